using System.Numerics;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Vehicles;

/// <summary>The attitude a still frame shows: the model banks and lifts its bow, the rigid body is left alone.</summary>
public class HullAttitudeTests
{
    private static (BoatController boat, HullAttitude attitude, Transform model) Dressed(BoatFixture f, string name = "boat", float x = 0f)
    {
        var boat = f.Boat(name, x: x);
        var model = new GameObject("Model");
        model.transform.SetParent(boat.transform, false);
        var attitude = boat.gameObject.AddComponent<HullAttitude>(a => { a.boat = boat; a.parts.Add(model.transform); });
        return (boat, attitude, model.transform);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    [InlineData(0.4f)]
    [InlineData(-0.4f)]
    public void At_speed_in_a_turn_the_hull_shows_a_bank_into_the_turn_of_eight_degrees_or_more(float steer)
    {
        using var f = new BoatFixture();
        var (boat, attitude, model) = Dressed(f);
        f.Run(1f);
        boat.SetInputs(1f, 0f, 0f);
        f.Run(8f);
        boat.SetInputs(1f, steer, 0f);
        f.Run(1.5f);

        // Right turns bank the right side down (positive), left turns the left side.
        float shown = attitude.ShownBank * MathF.Sign(steer);
        Assert.InRange(shown, 8f, 15f);
        Assert.InRange(attitude.AddedBank * MathF.Sign(steer), 0f, 15f);
        // The model really is turned by what was added: its right axis, in the boat's frame.
        var right = Vector3.Transform(Vector3.UnitX, model.localRotation);
        Assert.Equal(-MathF.Sin(attitude.AddedBank * MathUtil.Deg2Rad), right.Y, 2);
    }

    [Fact]
    public void Running_straight_on_the_plane_shows_a_bow_lift_and_no_bank_and_at_rest_neither()
    {
        using var f = new BoatFixture();
        var (boat, attitude, model) = Dressed(f);
        f.Run(2f);
        Assert.InRange(attitude.ShownLift, -1f, 1f);
        Assert.Equal(Quaternion.Identity, model.localRotation);

        boat.SetInputs(1f, 0f, 0f);
        f.Run(4f); // climbing onto the plane
        Assert.InRange(attitude.ShownLift, 4f, 12f);
        f.Run(8f);
        Assert.InRange(attitude.ShownLift, 4f, 12f);
        Assert.InRange(attitude.ShownBank, -1.5f, 1.5f);

        boat.SetInputs(0f, 0f, 1f);
        f.Run(10f);
        Assert.InRange(attitude.AddedLift, -0.3f, 0.3f);
        Assert.InRange(attitude.AddedBank, -0.3f, 0.3f);
    }

    [Fact]
    public void The_rigid_body_moves_exactly_as_it_does_without_the_attitude()
    {
        Vector3 Drive(bool dressed, out Quaternion rotation)
        {
            using var f = new BoatFixture(waves: true);
            var boat = dressed ? Dressed(f).boat : f.Boat();
            f.Run(1f);
            boat.SetInputs(1f, 0f, 0f);
            f.Run(5f);
            boat.SetInputs(1f, 0.7f, 0f);
            f.Run(3f);
            boat.SetInputs(0.6f, -1f, 0f);
            f.Run(3f);
            var rb = f.Body(boat);
            rotation = rb.rotation;
            return rb.position;
        }
        var plain = Drive(false, out var plainRot);
        var dressed = Drive(true, out var dressedRot);
        Assert.Equal(plain, dressed);
        Assert.Equal(plainRot, dressedRot);
    }

    [Theory]
    [InlineData(10f, 0f, 10f)]     // the body is level: the model shows it all
    [InlineData(10f, 4f, 6f)]      // the body leans part of the way
    [InlineData(10f, 14f, 0f)]     // the body leans further already
    [InlineData(10f, -5f, 10f)]    // the body leans the other way (a wave): never lean against it
    [InlineData(-10f, -4f, -6f)]
    [InlineData(-10f, 3f, -10f)]
    [InlineData(0f, 7f, 0f)]       // nothing wanted: nothing added
    public void The_model_adds_only_what_the_body_is_missing(float target, float body, float added) =>
        Assert.Equal(added, HullAttitude.Missing(target, body), 3);
}
