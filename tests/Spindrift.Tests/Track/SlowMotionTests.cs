/*
 * Checks how jump slow motion, crash slow motion, the camera spin and the motion blur share one
 * global time scale and one blur component. All but the last test build a Rig on top of a
 * TrackFixture, run one frame, then call the handlers by hand or tap keys. The sequences wait in
 * game time while Real steps frames in real time, so an expected moment is the game time divided
 * by the scale in force. The last two tests leave slow motion aside and cover the blur key and the
 * link from brake to gas.
 */
using System.Numerics;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Track;

public class SlowMotionTests
{
    /// <summary>
    /// Build fills every field before it returns, so a test never meets the initial nulls.
    /// </summary>
    private sealed class Rig
    {
        public MotionBlur Blur = null!;
        public SpinLogic Spin = null!;
        public SlowMotionJump[] Jumps = [];
        public SlowMotionWhenCollide Crash = null!;
        public ControllerCar Button = null!;
        public Collider Player = null!;
        public Collider Opponent = null!;
    }

    /// <summary>
    /// The jump volumes stand at z = 200 and 230 and the opponent 30 to the side, clear of the
    /// player at the origin, so only the handlers a test calls start a sequence.
    /// </summary>
    private static Rig Build()
    {
        var r = new Rig();
        var cam = new GameObject("Main Camera");
        r.Blur = cam.AddComponent<MotionBlur>();
        // Starts disabled, so finding it enabled later shows that a jump switched it on.
        r.Spin = new GameObject("SpinCamera").AddComponent<SpinLogic>(s => s.enabled = false);
        r.Jumps = new SlowMotionJump[2];
        for (int i = 0; i < 2; i++)
        {
            var v = TrackFixture.Volume("Untagged", new Vector3(0, 0, 200 + 30 * i), name: "Jump" + i);
            v.gameObject.AddComponent<AudioSource>();
            r.Jumps[i] = v.gameObject.AddComponent<SlowMotionJump>(s => { s.camera = r.Spin.gameObject; s.YahooClip = TrackFixture.Clip("yahoo"); });
        }
        var boat = TrackFixture.Boat("Ace", "Player");
        r.Player = boat.GetComponent<Collider>()!;
        r.Crash = boat.AddComponent<SlowMotionWhenCollide>(s => s.CollisionSound = TrackFixture.Clip("crash"));
        r.Opponent = TrackFixture.Boat("Marlin", "AI", new Vector3(30, 0, 0)).GetComponent<Collider>()!;
        r.Button = new GameObject("MotionButton").AddComponent<ControllerCar>(c => c.Motion = r.Blur);
        return r;
    }

    /// <summary>Runs real-time seconds of frames, returning the time scale after them.</summary>
    private static float Real(TrackFixture f, float seconds)
    {
        // Rounded because a float quotient such as 0.7 / 0.01 can fall just under the whole
        // number, and a plain cast would then drop a frame.
        int frames = (int)MathF.Round(seconds / TrackFixture.Frame);
        f.Frames(frames);
        return Time.timeScale;
    }

    /// <summary>
    /// At scale 0.4 the 1.5 game seconds last 1.5 / 0.4 = 3.75 s of real time, so the scale must
    /// still be 0.4 at 3.7 s and 1 at 3.8 s. The cheer must come between 0.7 and 0.8 s, which is
    /// 0.28 to 0.32 game seconds after the jump.
    /// </summary>
    [Fact]
    public void Jump_SlowsToPointFourForOneAndAHalfGameSeconds_SpinsTheCamera_AndCheers()
    {
        using var f = new TrackFixture();
        var r = Build();
        f.Frames(1);
        Assert.False(r.Blur.enabled);

        r.Jumps[0].OnTriggerEnter(r.Opponent);
        Assert.Equal(1f, Time.timeScale);

        r.Jumps[0].OnTriggerEnter(r.Player);
        Assert.Equal(0.4f, Time.timeScale);
        Assert.True(r.Spin.enabled);
        var before = r.Spin.transform.rotation;
        Assert.Equal(0.4f, Real(f, 0.7f));
        Assert.NotEqual(before, r.Spin.transform.rotation);
        Assert.Equal(0, r.Jumps[0].YahooClip!.PlayCount);
        Assert.Equal(0.4f, Real(f, 0.1f));
        Assert.Equal(1, r.Jumps[0].YahooClip!.PlayCount);
        Assert.Equal(0.4f, Real(f, 2.9f)); // 3.7 s of real time
        Assert.Equal(1f, Real(f, 0.1f));
        Assert.False(r.Spin.enabled);
    }

    /// <summary>
    /// The crash comes 0.5 x 0.4 = 0.2 game seconds into the jump, and its scale replaces the
    /// jump's instead of multiplying with it.
    /// </summary>
    [Fact]
    public void CrashDuringAJumpsSlowMotion_DropsToPointThree_ThenTheCrashEndsIt_AndTheJumpSetsOneAgain()
    {
        using var f = new TrackFixture();
        var r = Build();
        f.Frames(1);
        r.Jumps[0].OnTriggerEnter(r.Player);
        Real(f, 0.5f);

        r.Crash.OnCollisionEnter(TrackFixture.Hit(r.Opponent));
        Assert.Equal(0.3f, Time.timeScale);
        Assert.True(r.Blur.enabled);
        Assert.True(SlowMotionWhenCollide.MotionBlurHeld);
        Assert.Equal(1, r.Crash.CollisionSound!.PlayCount);

        // Off after 0.3 game seconds = 1 s real; the jump's sequence is still waiting.
        Assert.Equal(1f, Real(f, 1.05f));
        // About 0.2 + 0.3 + 0.05 = 0.55 of the jump's 1.5 game seconds have passed, so the spin
        // goes on although the scale is already back at 1.
        Assert.True(r.Spin.enabled);
        Real(f, 0.3f);
        Assert.False(r.Blur.enabled);
        Assert.False(SlowMotionWhenCollide.MotionBlurHeld);
        // The jump's 1.5 game seconds run out; it sets 1 and stops the spin.
        Real(f, 1.5f);
        Assert.False(r.Spin.enabled);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Each jump keeps its own timer, but the scale and the spin are shared, so the first to end
    /// resets them for both. The first jump is at 1.48 game seconds at the first check and at 1.52,
    /// past its end, 0.1 s later.
    /// </summary>
    [Fact]
    public void TwoJumpsOneGameSecondApart_TheFirstEndStopsTheSpinWhileTheSecondRuns()
    {
        using var f = new TrackFixture();
        var r = Build();
        f.Frames(1);
        r.Jumps[0].OnTriggerEnter(r.Player);
        Real(f, 2.5f); // 1 s of game time at 0.4
        r.Jumps[1].OnTriggerEnter(r.Player);

        Assert.Equal(0.4f, Real(f, 1.2f)); // 0.48 game s on
        // The first ends 0.5 game s after the second started: scale 1 and no spin, the second still running.
        Assert.Equal(1f, Real(f, 0.1f));
        Assert.False(r.Spin.enabled);
        Assert.Equal(1f, Real(f, 1.1f));   // the second ends at 1.5 game s after its start and sets 1 again
        Assert.Equal(2, r.Jumps[0].Triggered + r.Jumps[1].Triggered);
    }

    /// <summary>
    /// Stay contacts every 0.1 s must not restart the crash's timers; if they did, the scale would
    /// still be 0.3 after the loop.
    /// </summary>
    [Fact]
    public void ScrapingAlongAnOpponent_TheFirstEndsStillFireOnTime()
    {
        using var f = new TrackFixture();
        var r = Build();
        f.Frames(1);
        r.Crash.OnCollisionEnter(TrackFixture.Hit(r.Opponent));
        for (int i = 0; i < 11; i++)
        {
            r.Crash.OnCollisionStay(TrackFixture.Hit(r.Opponent));
            f.Frames(10);
        }
        // 1.1 s of frames: just over 0.3 game s at the slow scale have passed.
        Assert.Equal(1f, Time.timeScale);
        // Brings the time since the first contact to about 0.65 game seconds: 0.3 slowed, then
        // 0.35 at full speed.
        Real(f, 0.25f);
        Assert.False(r.Blur.enabled);
    }

    /// <summary>
    /// The 1.5 s of real time hold 0.3 game seconds slowed and 0.5 at full speed, enough for the
    /// crash to give up its hold. The blur that remains is then the button's alone.
    /// </summary>
    [Fact]
    public void MotionButton_HeldOverACrashBlur_KeepsTheBlurUntilReleased()
    {
        using var f = new TrackFixture();
        var r = Build();
        f.Frames(1);
        r.Crash.OnCollisionEnter(TrackFixture.Hit(r.Opponent));
        r.Button.MotionEnter();
        Real(f, 1.5f);
        Assert.False(SlowMotionWhenCollide.MotionBlurHeld);
        Assert.True(r.Blur.enabled);

        r.Button.MotionExit();
        f.Frames(1);
        Assert.False(r.Blur.enabled);
    }

    /// <summary>
    /// The mirror case: letting go of the button must not cut short a blur the crash still holds.
    /// It is still on 0.05 s later, and the crash ends it within the next 1.5 s.
    /// </summary>
    [Fact]
    public void MotionButton_ReleasedDuringACrashBlur_LeavesItToTheCrash()
    {
        using var f = new TrackFixture();
        var r = Build();
        f.Frames(1);
        r.Button.MotionEnter();
        f.Frames(1);
        r.Crash.OnCollisionEnter(TrackFixture.Hit(r.Opponent));
        r.Button.MotionExit();
        f.Frames(5);
        Assert.True(r.Blur.enabled);
        Real(f, 1.5f);
        Assert.False(r.Blur.enabled);
    }

    /// <summary>
    /// The key's choice must reach both the component and GameSettings. After the rebind the old
    /// key does nothing, and the new one switches off the blur that M switched on.
    /// </summary>
    [Fact]
    public void MotionBlurKey_SwitchesTheBlurAndKeepsTheChoice_ARemapMovesIt()
    {
        using var f = new TrackFixture();
        var r = Build();
        var settings = GameSettings.For(f.Engine);
        var input = InputState.Of(f.Engine);
        f.Frames(1);
        Assert.False(r.Blur.enabled);

        input.TapKey(KeyCode.M);
        f.Frames(2);
        Assert.True(r.Blur.enabled);
        Assert.True(settings.MotionBlur); // the display setting shows the same choice

        settings.Controls.Rebind(GameAction.MotionBlur, 0, InputBinding.Of(KeyCode.B));
        input.TapKey(KeyCode.M);
        f.Frames(2);
        Assert.True(r.Blur.enabled);      // M no longer does it
        input.TapKey(KeyCode.B);
        f.Frames(2);
        Assert.False(r.Blur.enabled);
        Assert.False(settings.MotionBlur);
    }

    /// <summary>
    /// Releasing the brake presses the gas even though nothing pressed it beforehand. The three
    /// frames show that the pressed state outlives the release call.
    /// </summary>
    [Fact]
    public void BrakeReleasedWithoutGas_LeavesGasPressed_BrakeLetsItGo()
    {
        using var f = new TrackFixture();
        var gas = new GameObject("Gas");
        var pedal = gas.AddComponent<Pedal>();
        var link = new GameObject("Brake").AddComponent<BrakeGasLink>(b => b.GasInput = gas);
        f.Frames(1);

        link.BrakePress();
        Assert.False(pedal.pressed);
        link.BrakeRelease();
        f.Frames(3);
        Assert.True(pedal.pressed);
        link.BrakePress();
        Assert.False(pedal.pressed);
    }
}
