using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Race;

/// <summary>The race clock starts at the GO, and the first lap with it (a standing start), so a race's laps
/// add up to its time: a one-lap race's total is its lap time.</summary>
public class ClockAtGoTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(2, GameMode.Circuit, 1)]
    [InlineData(2, GameMode.Circuit, 2)]
    [InlineData(22, GameMode.PoliceChase, 1)]
    [InlineData(32, GameMode.TimeInterval, 1)]
    public void AtFixedFrames_TheTotalIsTheSumOfTheLaps(int scene, int mode, int laps)
    {
        CrossSceneState.ResetAll();
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 4 });
        engine.MakeCurrent();
        RaceSimulation.Apply(scene, new RaceChoices { Mode = mode, Laps = laps });
        engine.LoadScene(scene);
        engine.Tick(0f);
        RaceSimulation.EnableAutopilot(engine);
        var gp = engine.FindObjectOfType<GamePlay>()!;
        var rules = gp.rules!;
        var recorder = engine.FindObjectOfType<LapRecorder>()!;
        var watch = new RaceSimulation.LapWatch(engine);

        // Up to the GO the clock stands at the mode's start and reads it in the frame of the GO.
        while (!gp.BoatsReleased) engine.Tick(Frame);
        Assert.Equal(rules.ClockAtStart, gp.timer);
        Assert.Equal((float)engine.Clock.GameTime, rules.ClockStartedAt, 3);

        float clockAtFinish = float.NaN, raced = float.NaN;
        for (int i = 0; i < 400 * 60 && float.IsNaN(clockAtFinish); i++)
        {
            engine.Tick(Frame);
            watch.Look(engine.Clock.GameTime);
            if (FinishLine.LapsCounter >= laps)
            {
                clockAtFinish = gp.timer;
                raced = rules.RaceSeconds((float)engine.Clock.GameTime);
            }
        }
        Assert.False(float.IsNaN(clockAtFinish), "the player never finished");
        // The recorder closes the lap in the physics step after the line counted it.
        for (int i = 0; i < 3; i++) { engine.Tick(Frame); watch.Look(engine.Clock.GameTime); }

        Assert.Equal(laps, recorder.LapTimes.Count);
        float sum = 0f;
        foreach (float t in recorder.LapTimes) sum += t;
        Assert.True(MathF.Abs(sum - raced) <= Frame * 1.5f, $"laps add up to {sum:0.000} s, the race ran {raced:0.000} s");
        // Counting up, the clock is the race's time; counting down, it fell by the time raced less what the checkpoints gave.
        float gained = 0f;
        foreach (var c in engine.FindObjectsOfType<TimerCheck>(true)) gained += c.Added;
        float expectedClock = mode == GameMode.TimeInterval ? rules.ClockAtStart + gained - raced : raced;
        Assert.True(MathF.Abs(clockAtFinish - expectedClock) <= Frame * 1.5f, $"the clock read {clockAtFinish:0.000} s at the finish, expected {expectedClock:0.000} s");

        // The race report's lap times for the player say the same.
        var player = engine.FindByTag(Tags.Player)!.GetComponent<CarHandler>()!;
        var reported = watch.LapTimesOf(player);
        Assert.Equal(laps, reported.Count);
        Assert.True(MathF.Abs(reported[0] - recorder.LapTimes[0]) <= Frame * 1.5f, $"the report's first lap {reported[0]:0.000} s, the recorder's {recorder.LapTimes[0]:0.000} s");
    }
}
