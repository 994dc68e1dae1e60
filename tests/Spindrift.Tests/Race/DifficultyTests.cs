/*
 * Checks that the difficulty setting changes the opponents' pace, survives saving and loading, and
 * is one value shared by both screens that change it. The pace test runs three full races through
 * the Race helper, alike except for difficulty, and compares the opponents' mean laps. The other
 * tests work on the settings file and on the two controls, without racing.
 */
using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Race;

/// <summary>The difficulty setting: how it is stored, chosen and reported, and that it changes how fast the opponents race.</summary>
public class DifficultyTests
{
    /// <summary>The opponents' mean lap on the first Circuit course at a difficulty, and what the race reported.</summary>
    private static (float MeanLap, RaceReport Report) Race(string difficulty)
    {
        // Race state held in statics outlives an engine, so it is cleared before each of the runs
        // that one test makes in a row.
        CrossSceneState.ResetAll();
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 3 });
        engine.MakeCurrent();
        RaceSimulation.Apply(2, new RaceChoices { Laps = 3, Difficulty = difficulty });
        engine.LoadScene(2);
        engine.RunFrames(1);
        var laps = new RaceSimulation.LapWatch(engine);
        // 160 * 60 ticks of 1/60 s make 160 s of racing, whatever the difficulty, so slower
        // opponents simply complete fewer laps.
        for (int i = 0; i < 160 * 60; i++)
        {
            engine.Tick(1f / 60f);
            laps.Look(engine.Clock.GameTime);
        }
        var report = RaceSimulation.Report(engine, 2, GameMode.Circuit, 3, 0, 160f, laps);
        float sum = 0f;
        int n = 0;
        foreach (var r in report.Racers)
        {
            if (r.Tag != Tags.AI) continue;
            foreach (float t in r.LapTimes) { sum += t; n++; }
        }
        // Keeps the mean from resting on a lap or two, and rules out n = 0, where sum / n would be
        // NaN and the comparison would fail without saying why.
        Assert.True(n >= 4, $"only {n} opponent laps were timed at {difficulty}");
        return (sum / n, report);
    }

    [Fact]
    public void OpponentsLapFaster_FromEasyThroughNormalToHard()
    {
        var easy = Race(AIDifficulty.Easy);
        var normal = Race(AIDifficulty.Normal);
        var hard = Race(AIDifficulty.Hard);
        // A longer lap means a slower boat, so the means must fall strictly from easy to hard; a
        // tie fails.
        Assert.True(easy.MeanLap > normal.MeanLap && normal.MeanLap > hard.MeanLap,
            $"opponents' mean laps: easy {easy.MeanLap:0.0} s, normal {normal.MeanLap:0.0} s, hard {hard.MeanLap:0.0} s");
        Assert.Equal([AIDifficulty.Easy, AIDifficulty.Normal, AIDifficulty.Hard], new[] { easy.Report.Difficulty, normal.Report.Difficulty, hard.Report.Difficulty });
    }

    /// <summary>
    /// Letter case is forgiven: "HARD" loads as "hard" without a warning. An unknown or empty level
    /// loads as normal and is logged.
    /// </summary>
    [Theory]
    [InlineData("easy", "easy", false)]
    [InlineData("HARD", "hard", false)]
    [InlineData("brutal", "normal", true)]
    [InlineData("", "normal", true)]
    public void TheSettingIsKeptInTheSettingsFile_AndAnUnknownLevelFallsBackToNormal(string stored, string loaded, bool warned)
    {
        string dir = TestEngine.TempDir();
        File.WriteAllText(Path.Combine(dir, Settings.FileName), "{ \"difficulty\": \"" + stored + "\" }");
        using var log = new DebugLog(null, false);
        var s = Settings.Load(dir, log);
        Assert.Equal(loaded, s.Difficulty);
        Assert.Equal(warned, log.Lines.Any(l => l.Contains("difficulty")));

        s.Difficulty = AIDifficulty.Hard;
        s.Save();
        Assert.Equal(AIDifficulty.Hard, Settings.Load(dir, log).Difficulty);
    }

    [Fact]
    public void TheCourseScreenAndTheGameplayPage_StepTheSameSetting_AndTheProgressStoreKeepsNoneOfIt()
    {
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create() });
        engine.MakeCurrent();
        var go = new GameObject("Picker");
        var label = go.AddComponent<Text>();
        // The label is handed over in the set-up callback so that the picker has it from its first
        // frame.
        var choice = go.AddComponent<DifficultyChoice>(c => c.label = label);
        engine.RunFrames(1);
        Assert.Equal("NORMAL", label.text);

        // The levels run easy, normal, hard and wrap at both ends: from normal, two steps forward
        // give hard and then easy, and one step back from easy gives hard again.
        choice.Next();
        engine.RunFrames(1);
        Assert.Equal("HARD", label.text);
        choice.Next(); // wraps round
        engine.RunFrames(1);
        Assert.Equal("EASY", label.text);
        Assert.Equal(AIDifficulty.Easy, GameSettings.For(engine).Difficulty);

        // The settings page's row moves the same value, and the picker follows it.
        var panel = new GameObject("Settings").AddComponent<SettingsPanel>();
        panel.Step(SettingOption.Difficulty, -1);
        Assert.Equal(AIDifficulty.Hard, GameSettings.For(engine).Difficulty);
        Assert.Equal("HARD", panel.ValueText(SettingOption.Difficulty));
        // The picker was not touched this time, so its label changes only because it reads the
        // shared setting again during the frame.
        engine.RunFrames(1);
        Assert.Equal("HARD", label.text);
        // The setting belongs in the settings file, so no key resembling it may appear among the
        // saved progress.
        Assert.DoesNotContain(engine.Prefs.Keys, k => k.Contains("ifficult", StringComparison.OrdinalIgnoreCase));
    }
}
