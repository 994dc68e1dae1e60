using System.Numerics;
using Spindrift.Content;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Race;

/// <summary>The game played with nothing but a gamepad, through the input layer's gamepad state.</summary>
public class GamepadPlayTests
{
    [Fact]
    public void MenuRaceAndResults_ArePlayableWithAGamepadAlone()
    {
        CrossSceneState.ResetAll();
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 3 });
        engine.MakeCurrent();
        var pad = InputState.Of(engine);
        void Press(GamepadButton b) { pad.TapGamepadButton(b); engine.RunFrames(2); }

        // A returning player (a first run asks for a name, which a gamepad skips past).
        engine.Prefs.SetInt(PrefKeys.User, 1);
        engine.Prefs.SetInt(PrefKeys.MenuStart, 1);
        engine.Prefs.SetString(PrefKeys.Name, "Skipper");
        engine.LoadScene(GameCatalogue.Splash);
        engine.RunFor(SplashScreen.LoadSeconds + 0.5f);
        Press(GamepadButton.A); // skips the splash once its bar is full
        Assert.Equal(GameCatalogue.Menu, engine.ActiveSceneIndex);
        engine.RunFrames(3);
        // PLAY, the mode's NEXT, the course's GO!, the garage's RACE: each screen gives its main button the focus.
        foreach (var button in new[] { "PlayButton", "ModeGo", "LevelGo", "GarageRace" })
        {
            Assert.Equal(button, EventSystem.current!.currentSelectedGameObject?.name);
            Press(GamepadButton.A);
            engine.RunFrames(3);
        }
        for (int i = 0; i < 900 && engine.ActiveSceneIndex != SceneIndex.Circuit(0); i++) engine.RunFrames(1);
        Assert.Equal(SceneIndex.Circuit(0), engine.ActiveSceneIndex);

        // Start pauses the race and resumes it.
        engine.RunFor(5f);
        Press(GamepadButton.Start);
        Assert.Equal(0f, Time.timeScale);
        Press(GamepadButton.Start);
        Assert.Equal(1f, Time.timeScale);

        // Drive a lap: right trigger down, the left stick steering at the next waypoint.
        var boat = engine.FindByTag("Player")!;
        var circuit = engine.FindObjectOfType<WaypointCircuit>()!;
        int next = Nearest(circuit, boat.transform.position);
        pad.SetGamepadAxisRaw(GamepadAxis.RightTrigger, 1f);
        double until = engine.Clock.GameTime + 240;
        while (!GamePlay.RaceFinished && engine.Clock.GameTime < until)
        {
            var p = boat.transform.position;
            var target = circuit.PositionOf(next);
            if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(target.X, target.Z)) < 14f) next = (next + 1) % circuit.Count;
            pad.SetGamepadAxisRaw(GamepadAxis.LeftX, Math.Clamp(SignedAngle(boat.transform.forward, target - p) * 2.5f, -1f, 1f));
            engine.RunFrames(1);
        }
        pad.SetGamepadAxisRaw(GamepadAxis.RightTrigger, -1f);
        pad.SetGamepadAxisRaw(GamepadAxis.LeftX, 0f);
        Assert.True(GamePlay.RaceFinished, "the gamepad-driven lap did not finish");
        Assert.Equal(1, FinishLine.LapsCounter);
        engine.RunFrames(2);
        var recorder = engine.FindObjectOfType<LapRecorder>()!;
        Assert.Single(recorder.LapTimes);

        // Results: the continue button has the focus; A leaves for the splash.
        engine.RunFor(6f);
        Assert.True(engine.FindByName("ResultsScreen")!.activeInHierarchy);
        Press(GamepadButton.A);
        engine.RunFrames(2);
        Assert.Equal(GameCatalogue.Splash, engine.ActiveSceneIndex);
    }

    private static int Nearest(WaypointCircuit c, Vector3 p)
    {
        int best = 0;
        for (int i = 1; i < c.Count; i++)
            if (Vector3.DistanceSquared(c.PositionOf(i), p) < Vector3.DistanceSquared(c.PositionOf(best), p)) best = i;
        return (best + 1) % c.Count;
    }

    /// <summary>Radians to turn right (positive) from <paramref name="from"/> to <paramref name="to"/>, in the water plane.</summary>
    private static float SignedAngle(Vector3 from, Vector3 to)
    {
        float a = MathF.Atan2(from.X, -from.Z), b = MathF.Atan2(to.X, -to.Z);
        float d = b - a;
        while (d > MathF.PI) d -= 2 * MathF.PI;
        while (d < -MathF.PI) d += 2 * MathF.PI;
        return d;
    }
}

public class FocusPauseTests
{
    /// <summary>A Circuit race scene just loaded, on an engine with these settings.</summary>
    internal static Engine RaceWith(Settings settings)
    {
        CrossSceneState.ResetAll();
        var engine = new Engine(new EngineOptions { Catalogue = GameCatalogue.Create(), Seed = 3 });
        engine.MakeCurrent();
        GameSettings.Use(engine, settings);
        Spindrift.Content.Race.RaceSimulation.Apply(SceneIndex.Circuit(0), new Spindrift.Content.Race.RaceChoices());
        engine.LoadScene(SceneIndex.Circuit(0));
        return engine;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LosingTheWindowFocus_PausesTheRace_WhenTheSettingSaysSo(bool pauseOnFocusLoss)
    {
        using var engine = RaceWith(new Settings { PauseOnFocusLoss = pauseOnFocusLoss });
        engine.RunFor(5f);
        var input = InputState.Of(engine);
        input.WindowFocused = false;
        engine.RunFrames(2);
        Assert.Equal(pauseOnFocusLoss ? 0f : 1f, Time.timeScale);
        input.WindowFocused = true; // coming back does not resume by itself: the player resumes
        engine.RunFrames(2);
        Assert.Equal(pauseOnFocusLoss ? 0f : 1f, Time.timeScale);
    }
}

public class OnScreenControlsModeTests
{
    [Theory]
    [InlineData(Settings.ControlsAuto, false, false, true)]
    [InlineData(Settings.ControlsAlways, true, true, true)]
    [InlineData(Settings.ControlsNever, false, false, false)]
    public void TheDrivingControls_FollowTheSetting(string mode, bool atStart, bool afterKeys, bool afterClick)
    {
        using var engine = FocusPauseTests.RaceWith(new Settings { OnScreenControls = mode });
        var controls = engine.FindObjectOfType<OnScreenControls>(true)!;
        controls.runWithoutWindow = true; // headless, the controls otherwise stand still
        var pedal = controls.gasPedal!.gameObject;
        engine.RunFor(4.5f);
        Assert.Equal(atStart, pedal.activeInHierarchy);
        var input = InputState.Of(engine);
        input.TapMouseButton(0);
        engine.RunFrames(2);
        Assert.Equal(afterClick, pedal.activeInHierarchy);
        input.SetKey(KeyCode.W, true); // driving by the keys for a while hides them again in auto
        engine.RunFor(2.5f);
        input.SetKey(KeyCode.W, false);
        engine.RunFrames(2);
        Assert.Equal(afterKeys, pedal.activeInHierarchy);
    }
}
