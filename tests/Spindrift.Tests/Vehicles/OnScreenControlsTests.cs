/*
 * Checks the on-screen driving controls: which ones each steering scheme shows, when they hide,
 * how pointer presses reach the boat, and how the layout listener is called. Most tests use Rig,
 * which joins a water fixture, the built controls and a counting listener in one scene, then
 * simulates the mouse frame by frame. A press travels from InputState through the UI to a pedal or
 * the wheel, and from there to a boat created with useInput. VehicleSettings is static and shared,
 * so the scheme is chosen after the fixture has reset it.
 */
using System.Numerics;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Vehicles;

/// <summary>Stands in for the race controller: counts the layout calls it gets.</summary>
internal sealed class FakeLayoutListener : Behaviour, IControlsLayoutListener
{
    /// <summary>
    /// The counts only grow, so a test that needs an exact number takes the difference between two
    /// readings.
    /// </summary>
    public int tiltCalls, steeringCalls;
    public void ControllerPosSetting() => tiltCalls++;
    public void ControllerPosSettingSteering() => steeringCalls++;
}

public class OnScreenControlsTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The field initialiser runs before the constructor body, so the fixture's reset of
        /// VehicleSettings comes first and cannot undo the scheme set there.
        /// </summary>
        public readonly BoatFixture F = new();
        public readonly OnScreenControls Controls;
        public readonly FakeLayoutListener Listener;

        public Rig(SteeringScheme scheme)
        {
            VehicleSettings.SetScheme(scheme);
            var canvas = Ui.Canvas("RaceCanvas");
            Controls = OnScreenControls.Build(canvas.transform);
            // The listener is not handed to the controls. They have to find it in the scene
            // themselves, which the tests on call counts depend on.
            Listener = new GameObject("GamePlay").AddComponent<FakeLayoutListener>();
            UseMouse();
        }

        /// <summary>The player picks up the mouse: the driving controls show.</summary>
        public void UseMouse()
        {
            // Two positions with a frame after each are needed, because use of the mouse is
            // recognised by movement between frames.
            F.Input.SetMousePosition(new Vector2(600, 300));
            F.Engine.RunFrames(1);
            F.Input.SetMousePosition(new Vector2(640, 320));
            F.Engine.RunFrames(1);
        }

        /// <summary>
        /// A missing object throws with its name, so a renamed control fails here and not later as
        /// a null reference.
        /// </summary>
        public GameObject Obj(string name) => F.Engine.FindByName(name) ?? throw new InvalidOperationException(name);
        public Vector2 Centre(string name) => Ui.ScreenCenterOf(F.Engine, name) ?? throw new InvalidOperationException(name);

        /// <summary>
        /// Two frames run after each pointer change so that it can pass through the UI and on to
        /// the boat. Tests read pedal and boat values straight afterwards and rely on this.
        /// </summary>
        public void PointerDown(Vector2 at)
        {
            F.Input.SetMousePosition(at);
            F.Input.SetMouseButton(0, true);
            F.Engine.RunFrames(2);
        }

        public void PointerMove(Vector2 to) { F.Input.SetMousePosition(to); F.Engine.RunFrames(2); }
        public void PointerUp() { F.Input.SetMouseButton(0, false); F.Engine.RunFrames(2); }
        public void Dispose() => F.Dispose();
    }

    [Theory]
    [InlineData(SteeringScheme.Arrows, false, true, false)]
    [InlineData(SteeringScheme.Wheel, true, false, false)]
    [InlineData(SteeringScheme.Tilt, false, false, true)]
    public void EachScheme_ShowsItsControls_AndAsksTheListenerToPlaceTheBrake(SteeringScheme scheme, bool wheel, bool arrows, bool tiltCall)
    {
        // The rig starts with Arrows and changes scheme while running, so the controls must follow
        // a change made during play.
        using var rig = new Rig(SteeringScheme.Arrows);
        rig.F.Engine.RunFrames(3);
        VehicleSettings.SetScheme(scheme);
        // Frames run earlier have already produced calls, so the starting counts are kept and
        // subtracted.
        int tilt0 = rig.Listener.tiltCalls, steer0 = rig.Listener.steeringCalls;

        rig.F.Engine.RunFrames(10);

        var c = rig.Controls;
        Assert.Equal("SteeringWheel", c.steeringWheel!.name);
        Assert.Equal(wheel, c.steeringWheel.activeInHierarchy);
        Assert.Equal(arrows, c.leftArrow!.activeInHierarchy);
        Assert.Equal(arrows, c.rightArrow!.activeInHierarchy);
        Assert.True(c.brakeButton!.activeInHierarchy, "the brake button stays in every scheme");
        Assert.True(c.gasPedal!.gameObject.activeInHierarchy && c.brakePedal!.gameObject.activeInHierarchy);
        // One call a frame, of the kind the scheme asks for.
        Assert.Equal(tiltCall ? 10 : 0, rig.Listener.tiltCalls - tilt0);
        Assert.Equal(tiltCall ? 0 : 10, rig.Listener.steeringCalls - steer0);
    }

    /// <summary>
    /// True as soon as one of the six controls is visible. activeInHierarchy also takes parents
    /// into account, so hiding a common parent counts as hidden.
    /// </summary>
    private static bool AnyShown(OnScreenControls c) =>
        c.leftArrow!.activeInHierarchy || c.rightArrow!.activeInHierarchy || c.steeringWheel!.activeInHierarchy
        || c.brakeButton!.activeInHierarchy || c.gasPedal!.gameObject.activeInHierarchy || c.brakePedal!.gameObject.activeInHierarchy;

    [Fact]
    public void Controls_start_hidden_on_the_desktop_and_show_once_the_mouse_moves()
    {
        // The fixture resets the settings on the next line, which also gives Arrows, so the arrows
        // are the controls to expect once the mouse moves.
        VehicleSettings.SetScheme(SteeringScheme.Arrows);
        using var f = new BoatFixture();
        var controls = OnScreenControls.Build(Ui.Canvas("RaceCanvas").transform);
        f.Engine.RunFrames(30);
        Assert.False(controls.PointerDriving);
        Assert.False(AnyShown(controls), "touch controls showed with nobody using the mouse");

        // The first position is only a starting point; the step of 60 by 40 to the second is the
        // movement that brings the controls up.
        f.Input.SetMousePosition(new Vector2(200, 200));
        f.Engine.RunFrames(1);
        f.Input.SetMousePosition(new Vector2(260, 240));
        f.Engine.RunFrames(2);
        Assert.True(controls.PointerDriving);
        Assert.True(controls.leftArrow!.activeInHierarchy && controls.gasPedal!.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData(KeyCode.UpArrow, "gas")]
    [InlineData(KeyCode.DownArrow, "brake")]
    [InlineData(KeyCode.LeftArrow, "left")]
    public void Held_keys_light_the_matching_control_then_hide_the_controls_until_the_mouse_is_used(KeyCode key, string lit)
    {
        using var rig = new Rig(SteeringScheme.Arrows);
        var c = rig.Controls;
        Assert.True(AnyShown(c));

        rig.F.Input.SetKey(key, true);
        rig.F.Engine.RunFor(0.5f);
        var pedals = new Dictionary<string, Pedal>
        {
            ["gas"] = c.gasPedal!, ["brake"] = c.brakePedal!, ["left"] = c.leftArrow!.GetComponent<Pedal>()!,
            ["right"] = c.rightArrow!.GetComponent<Pedal>()!,
        };
        // One control must look pressed and the other three must not: for the up arrow gas is lit
        // while brake, left and right stay dark.
        foreach (var (name, pedal) in pedals) Assert.Equal(name == lit, pedal.LooksPressed);
        Assert.True(AnyShown(c), "the controls hid at the first key");

        // The key has now been held for 2 s in all. The controls were still up at 0.5 s, so they
        // hide somewhere between the two.
        rig.F.Engine.RunFor(1.5f);
        Assert.False(AnyShown(c), "the controls stayed up while the keys drive");
        rig.F.Input.SetKey(key, false);

        rig.UseMouse();
        Assert.True(c.leftArrow!.activeInHierarchy && c.gasPedal!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void SchemeFlags_AreNeverBothSet_ByTheSchemeSetter()
    {
        VehicleSettings.SetScheme(SteeringScheme.Tilt);
        Assert.True(VehicleSettings.SteerByTilt && !VehicleSettings.SteerByWheel);
        VehicleSettings.SetScheme(SteeringScheme.Wheel);
        Assert.True(VehicleSettings.SteerByWheel && !VehicleSettings.SteerByTilt);
        Assert.Same(VehicleSettings.Instance, VehicleSettings.Instance);
        // Resetting shows that Arrows is the default. It also clears the static scheme, which no
        // fixture does here.
        VehicleSettings.Reset();
        Assert.Equal(SteeringScheme.Arrows, VehicleSettings.Scheme);
    }

    [Fact]
    public void ADestroyedListener_IsReplacedByTheNextOneInTheScene()
    {
        using var rig = new Rig(SteeringScheme.Arrows);
        rig.F.Engine.RunFrames(5);
        // One call a frame is expected; asking for 4 out of 5 leaves a frame for finding the
        // listener.
        Assert.True(rig.Listener.steeringCalls >= 4);

        rig.F.Engine.Destroy(rig.Listener.gameObject);
        var second = new GameObject("GamePlay2").AddComponent<FakeLayoutListener>();
        // The old count is read after Destroy and must stay the same, since the counter can still
        // be read once its object is destroyed. The 1.5 s give the controls time to search the
        // scene again.
        int oldCalls = rig.Listener.steeringCalls;
        rig.F.Run(1.5f);

        Assert.Equal(oldCalls, rig.Listener.steeringCalls);
        Assert.True(second.steeringCalls > 0, "the new listener should be found within a second or so");
    }

    [Fact]
    public void NoListenerInTheScene_IsHarmless()
    {
        using var f = new BoatFixture();
        var canvas = Ui.Canvas("RaceCanvas");
        var controls = OnScreenControls.Build(canvas.transform);
        f.Run(2f);
        // The 2 s cover repeated searches that find nothing, after which the reference must still
        // be null and the controls still registered as Current.
        Assert.Null(controls.layoutListener);
        Assert.Same(controls, OnScreenControls.Current);
    }

    [Fact]
    public void GasPedal_PressedByThePointer_DrivesThePlayersBoat_AndLetsGoOnRelease()
    {
        using var rig = new Rig(SteeringScheme.Arrows);
        var boat = rig.F.Boat(useInput: true);
        rig.F.Engine.RunFrames(2);

        rig.PointerDown(rig.Centre("GasPedal"));
        Assert.True(rig.Controls.gasPedal!.pressed);
        Assert.Null(EventSystem.Of(rig.F.Engine).currentSelected); // no keyboard focus on a pedal
        rig.F.Run(1f);
        Assert.Equal(1f, boat.throttle);
        Assert.True(boat.Speed > 10f);

        rig.PointerUp();
        Assert.False(rig.Controls.gasPedal.pressed);
        // PointerUp runs only two frames, and the throttle must be exactly zero by then, so pedal
        // release is not eased.
        Assert.Equal(0f, boat.throttle);
    }

    [Fact]
    public void PedalSetByCode_StaysPressed_UntilThePointerPressesAndReleasesIt()
    {
        using var rig = new Rig(SteeringScheme.Arrows);
        var gas = rig.Controls.gasPedal!;
        rig.F.Engine.RunFrames(2);
        gas.pressed = true; // as the brake/gas link does when the brake is let go
        rig.F.Run(1f);
        // With no pointer on the pedal nothing may clear the flag, so a pedal must not simply copy
        // the pointer's state each frame.
        Assert.True(gas.pressed);

        rig.PointerDown(rig.Centre("GasPedal"));
        rig.PointerUp();
        Assert.False(gas.pressed);
    }

    [Fact]
    public void BrakePedal_BacksTheBoatUp()
    {
        using var rig = new Rig(SteeringScheme.Arrows);
        var boat = rig.F.Boat(useInput: true);
        rig.PointerDown(rig.Centre("BrakePedal"));
        rig.F.Run(0.5f);
        // The brake pedal acts as reverse throttle, as the S key does, and does not set the boat's
        // brake value.
        Assert.Equal(-1f, boat.throttle);
    }

    [Theory]
    [InlineData(SteeringScheme.Arrows, "RightArrow", 1f)]
    [InlineData(SteeringScheme.Arrows, "LeftArrow", -1f)]
    public void HeldArrow_SteersThePlayersBoat(SteeringScheme scheme, string arrow, float expected)
    {
        using var rig = new Rig(scheme);
        var boat = rig.F.Boat(useInput: true);
        rig.F.Engine.RunFrames(2);
        rig.PointerDown(rig.Centre(arrow));
        // Half a second covers any easing on the way in. On release the two frames inside
        // PointerUp are all the time the steering gets to return to zero.
        rig.F.Run(0.5f);
        Assert.Equal(expected, boat.steer, 2);
        rig.PointerUp();
        Assert.Equal(0f, boat.steer, 2);
    }

    [Fact]
    public void HiddenArrows_DoNotSteer()
    {
        using var rig = new Rig(SteeringScheme.Arrows);
        var boat = rig.F.Boat(useInput: true);
        rig.F.Engine.RunFrames(2);
        // The flag is forced on and never cleared, so the boat can only go straight if a hidden
        // arrow's state is ignored. The wheel that replaces it is untouched and adds nothing.
        rig.Controls.rightArrow!.GetComponent<Pedal>()!.pressed = true;
        VehicleSettings.SetScheme(SteeringScheme.Wheel);
        rig.F.Run(0.3f);
        Assert.Equal(0f, boat.steer, 2);
    }

    [Fact]
    public void SteeringWheel_TurnsWithTheDrag_StopsAt135_AndSpringsBack()
    {
        using var rig = new Rig(SteeringScheme.Wheel);
        var boat = rig.F.Boat(useInput: true);
        rig.F.Engine.RunFrames(2);
        var wheel = rig.Obj("SteeringWheel").GetComponent<SteeringWheel>()!;
        var c = rig.Centre("SteeringWheel");
        const float r = 80f;

        // Screen Y grows downwards, so a negative offset is above the centre.
        rig.PointerDown(c + new Vector2(0f, -r));          // grab at the top
        rig.PointerMove(c + new Vector2(r, 0f));           // drag to the right: a quarter turn clockwise
        Assert.InRange(wheel.angle, 85f, 95f);
        rig.F.Engine.RunFrames(2);
        // Steer is the angle divided by the 135° stop: 90 / 135 is about 0.67.
        Assert.InRange(boat.steer, 0.6f, 0.7f);

        rig.PointerMove(c + new Vector2(0f, r));           // on round to the bottom: 180°, held at the stop
        // The pointer goes on to the left side, 270° from the start. The wheel must stay at its
        // stop there and not flip to the −90° that this position would mean if measured afresh
        // from the top.
        rig.PointerMove(c + new Vector2(-r, 0.1f));
        Assert.Equal(135f, wheel.angle, 1);
        Assert.Equal(1f, wheel.Value, 2);

        rig.PointerUp();
        rig.F.Run(0.5f);
        Assert.Equal(0f, wheel.angle, 1);
        Assert.Equal(0f, boat.steer, 2);
    }

    [Fact]
    public void SteeringWheel_TurnsLeftToo()
    {
        using var rig = new Rig(SteeringScheme.Wheel);
        rig.F.Engine.RunFrames(2);
        var wheel = rig.Obj("SteeringWheel").GetComponent<SteeringWheel>()!;
        var c = rig.Centre("SteeringWheel");
        rig.PointerDown(c + new Vector2(0f, -80f));
        // Only the direction from the centre matters, so the greater distance of this corner has
        // no effect. The result of −45 / 135 is about −0.33, which satisfies the limit of −0.25
        // below.
        rig.PointerMove(c + new Vector2(-80f, -80f));      // 45° anticlockwise
        Assert.InRange(wheel.angle, -50f, -40f);
        Assert.True(rig.Controls.SteerValue < -0.25f);
    }
}
