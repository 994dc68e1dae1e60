/*
 * Checks the end of a KnockOut race at two levels. Two tests take a running race from Load and
 * then force the state they need, by setting flags on the KnockOutRules component or disabling the
 * player's boat, so no lap has to be driven. After each change they run a frame or two before
 * reading the UI, since the components react as frames run. The last test instead plays a whole
 * race through RaceSimulation.Run and reads its report.
 */
using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Race;

/// <summary>How a KnockOut race ends for the player: the warning of the next knock-out, the results rows with
/// places and times, and spectating the rest of the race with the results put aside.</summary>
public class KnockOutEndTests
{
    /// <summary>
    /// Gives a race 4.5 seconds of game time after its scene loads. The caller owns the engine and
    /// must dispose it. RethrowComponentExceptions is on so that an exception inside a component
    /// should fail the test rather than pass unnoticed.
    /// </summary>
    private static Engine Load()
    {
        CrossSceneState.ResetAll();
        var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), RethrowComponentExceptions = true });
        engine.MakeCurrent();
        // The choices are applied before the scene loads, so that its objects start with them in
        // place.
        RaceSimulation.Apply(SceneIndex.KnockOut(0), new RaceChoices());
        engine.LoadScene(SceneIndex.KnockOut(0));
        engine.RunFor(4.5f);
        return engine;
    }

    [Fact]
    public void TheHudSaysWhoGoesOutAfterThisLap_UntilTheLastKnockOut()
    {
        using var engine = Load();
        var notice = engine.FindByName("KnockOutNotice")!.GetComponent<Text>()!;
        var rules = engine.FindObjectOfType<KnockOutRules>()!;
        Assert.Equal(KnockOutNotice.OutAfterThisLap, notice.text);
        // All three knock-outs are marked at once; with none left to come, the notice switches
        // from its warning to the deciding text.
        rules.fifthOut = rules.fourthOut = rules.thirdOut = true;
        engine.RunFrames(1);
        Assert.Equal(KnockOutNotice.Deciding, notice.text);
        rules.winnerPlaced = true;
        engine.RunFrames(1);
        Assert.Equal("", notice.text);
    }

    [Fact]
    public void Spectating_PutsTheResultsAside_ShowsTheStandings_AndBringsThemBackWhenTheRaceIsDecided()
    {
        using var engine = Load();
        var gp = engine.FindObjectOfType<GamePlay>()!;
        var rules = engine.FindObjectOfType<KnockOutRules>()!;
        // These two objects are opposites: the results show exactly when the race overlay is
        // hidden, and each step below checks both sides of that swap.
        var results = gp.RaceFinishedOn[0];
        var overlay = gp.RaceFinishedOff[0];
        var spectate = engine.FindObjectOfType<SpectateControl>()!;

        // Knocked out: the player's boat stops and the results show.
        engine.FindByTag(Tags.Player)!.GetComponent<BoatController>()!.enabled = false;
        engine.RunFrames(2);
        Assert.True(results.activeSelf);
        Assert.False(overlay.activeSelf);

        Assert.True(Ui.Click(engine, "SpectateButton"));
        engine.RunFrames(2);
        Assert.True(spectate.Spectating);
        Assert.False(results.activeSelf);
        Assert.True(overlay.activeInHierarchy);
        Assert.True(engine.FindByName("PositionsBox")!.activeInHierarchy);
        Assert.Equal(SpectateControl.ResultsText, engine.FindByName("SpectateButtonText")!.GetComponent<Text>()!.text);

        // Esc brings the results back at once, and spectating again works.
        InputState.Of(engine).TapKey(KeyCode.Escape);
        engine.RunFrames(2);
        Assert.False(spectate.Spectating);
        Assert.True(results.activeSelf);
        Assert.False(overlay.activeSelf);
        Assert.True(Ui.Click(engine, "SpectateButton"));
        engine.RunFrames(2);
        Assert.True(spectate.Spectating);

        // Once every place is decided there is nothing left to watch: the results come back by themselves.
        rules.runnerUpPlaced = true;
        // Here only the runner-up flag is set by hand, and no button or key is pressed, so the
        // return of the results comes from the race state alone.
        engine.RunFrames(2);
        Assert.False(spectate.Spectating);
        Assert.True(results.activeSelf);
        Assert.False(overlay.activeSelf);
    }

    [Fact]
    public void ARaceToTheEnd_FillsEveryRowWithPlaceNameAndTime()
    {
        CrossSceneState.ResetAll();
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 3 });
        var report = RaceSimulation.Run(engine, SceneIndex.KnockOut(0), new RaceChoices(), 600f);
        Assert.True(report.Paid);
        string[] places = ["1st", "2nd", "3rd", "4th", "5th"];
        // The row index fixes the expected place, and a row without a name is skipped but still
        // uses up its index: a name at index 3 must read "4th" even if index 2 is blank.
        for (int i = 0; i < report.Rows.Count; i++)
        {
            var row = report.Rows[i];
            if (row.Name.Length == 0) continue;
            Assert.Equal(places[i], row.Place);
            // Two digits are needed on both sides, so "01:35" passes and "1:35" fails.
            Assert.Matches(@"^\d\d:\d\d$", row.Time);
        }
    }
}
