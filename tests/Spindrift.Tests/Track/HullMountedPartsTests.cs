using System.Numerics;
using Spindrift.Content.Boats;
using Spindrift.Content.Procedural;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Track;

/// <summary>What stands on a hull (the police light bar, the lamps of a race after dark) banks with the
/// drawn hull in a turn; what lies on the water (the headlights' pool) stays level.</summary>
public class HullMountedPartsTests
{
    public static TheoryData<string, string[]> Boats() => new()
    {
        { "police", ["Red", "Blue"] },
        { "player at night", ["PortLight", "StarboardLight", "SternLight", "Headlights", "HeadlightLamp"] },
        { "opponent at night", ["PortLight", "StarboardLight", "SternLight", "Headlights", "HeadlightLamp"] },
    };

    private static GameObject Build(string which) => which switch
    {
        "police" => Objects.Instantiate(TrackRules.PoliceBoat(null, []), new Vector3(0, 0.3f, 0), Quaternion.Identity),
        "player at night" => Objects.Instantiate(BoatTemplates.ShopBoat(0, b => { BoatTemplates.AddNightLights(b); TrackRules.DressPlayer(b, BoatStyle.Shop[0]); }), new Vector3(0, 0.3f, 0), Quaternion.Identity),
        _ => Objects.Instantiate(BoatTemplates.Opponent(1, 0.5f, b => { BoatTemplates.AddNightLights(b); TrackRules.DressOpponent(b); }), new Vector3(0, 0.3f, 0), Quaternion.Identity),
    };

    /// <summary>The roll of <paramref name="part"/> in its boat's own frame, in degrees (positive: right side down).</summary>
    private static float Roll(Transform boat, Transform part)
    {
        var rel = Quaternion.Inverse(boat.rotation) * part.rotation;
        return -MathF.Asin(Math.Clamp(Vector3.Transform(Vector3.UnitX, rel).Y, -1f, 1f)) * MathUtil.Rad2Deg;
    }

    [Theory]
    [MemberData(nameof(Boats))]
    public void In_a_turn_the_lamps_on_the_hull_bank_with_it_and_the_pool_on_the_water_stays_level(string which, string[] lamps)
    {
        using var f = new TrackFixture();
        new GameObject("Water").AddComponent<WaterSurface>(w => w.waves = []);
        var boat = Build(which);
        if (boat.GetComponent<AIDriver>() is { } ai) ai.enabled = false;
        var controller = boat.GetComponent<BoatController>()!;
        controller.useInput = false;
        var attitude = boat.GetComponent<HullAttitude>()!;
        f.Seconds(0.5f);
        // Full throttle along the straight, then half over (the inputs are read afresh each frame).
        for (int i = 0; i < 750; i++)
        {
            controller.SetInputs(1f, i < 600 ? 0f : 0.5f, 0f);
            f.Frames(1);
        }

        Assert.True(attitude.AddedBank > 3f, $"the hull shows only {attitude.AddedBank:0.0}° of added bank");
        foreach (var name in lamps)
        {
            var lamp = boat.transform.FindDeep(name);
            Assert.True(lamp != null, $"the {which} has no {name}");
            Assert.Equal(attitude.AddedBank, Roll(boat.transform, lamp!), 1);
        }
        if (boat.transform.FindDeep("HeadlightBeam") is { } beam)
            Assert.Equal(0f, Roll(boat.transform, beam), 1);
    }
}
