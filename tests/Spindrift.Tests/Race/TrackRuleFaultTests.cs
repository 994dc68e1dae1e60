/*
 * Checks what the player sees when the track's rules step in. The first test crosses the lap line
 * without the checkpoints and expects a banner for the player but not for an opponent. The second
 * ends a Time Interval or Police Chase race in a full scene, then follows the race-over panel, the
 * stopped clock, the unchanged coins and the way back through the menu button.
 */
using System.Numerics;
using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Race;

/// <summary>What the player is told when the track's rules end a lap or a race without a word in the log alone.</summary>
public class TrackRuleFaultTests
{
    [Theory]
    [InlineData("Player", true)]
    [InlineData("AI", false)]
    public void MissedCheckpoint_IsShownToThePlayer_NotForAnOpponent(string tag, bool shown)
    {
        using var rig = new LapsRig(lapsCheck: 2);
        var boat = tag == "Player" ? rig.AddPlayer() : rig.AddBoat("Marlin", "AI", new Vector3(0, 0, LapsRig.BeforeStart));
        rig.Begin();
        // No checkpoint is passed between the two crossings, and together they must log the
        // message once, whichever boat it is.
        rig.CrossLapLine(boat);
        rig.CrossLapLine(boat);

        Assert.Equal(1, rig.LogCount(FinishLine.MissedCheckPointMessage));
        // The log line is the same in both cases; the banner is what differs. For an opponent it
        // may not be showing this text.
        Assert.Equal(shown, rig.Banner.enabled && rig.Banner.text == FinishLine.MissedCheckPointMessage);
    }

    [Theory]
    [InlineData(32, GameMode.TimeInterval, true, GamePlay.TimeUpText)]
    [InlineData(32, GameMode.TimeInterval, false, GamePlay.FinishedText)]
    // A Police Chase finished without a catch used to read "FINISHED"; it now says the player escaped.
    [InlineData(22, GameMode.PoliceChase, false, PoliceChaseRules.EscapedText)]
    public void OverTimeIntervalOrPoliceChase_ShowsTheRaceOverPanel_StopsTheClock_PaysNothing(int scene, int mode, bool clockRunsOut, string title)
    {
        CrossSceneState.ResetAll();
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), RethrowComponentExceptions = true });
        engine.MakeCurrent();
        RaceSimulation.Apply(scene, new RaceChoices { Mode = mode, Name = "Ace" });
        engine.LoadScene(scene);
        engine.RunFor(4.5f);
        var gp = engine.FindObjectOfType<GamePlay>()!;
        Assert.False(gp.RaceOverPanel!.activeSelf);

        // A tenth of a second is left, so the clock expires during the next second and the game
        // must set RaceFinished by itself. In the other cases the test sets that flag directly,
        // with time still on the clock.
        if (clockRunsOut) gp.timer = 0.1f;
        else GamePlay.RaceFinished = true;
        engine.RunFor(1f);

        Assert.True(GamePlay.RaceFinished);
        Assert.True(gp.RaceOverPanel.activeInHierarchy);
        Assert.Equal(title, gp.RaceOverTitle!.text);
        Assert.False(gp.RaceFinishedOn[0].activeSelf); // no results screen
        // The clock is sampled after the end and compared exactly two seconds later, so even one
        // more tick of it would fail.
        float clock = gp.timer;
        engine.RunFor(2f);
        Assert.Equal(clock, gp.timer);
        // The data directory is new, so the balance began at zero and any payment would show.
        Assert.Equal(0, engine.Prefs.GetInt(PrefKeys.Coins));

        Assert.True(Ui.Click(engine, "RaceOverMenuButton"));
        // The click only starts the change of scene; the four seconds give it time to arrive.
        engine.RunFor(4f);
        Assert.Equal(SceneIndex.Splash, engine.ActiveSceneIndex);
    }
}
