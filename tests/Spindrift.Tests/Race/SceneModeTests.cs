/*
 * Checks that a race scene runs under the mode asked for or is refused, from the command line down
 * to the built scene. RaceCatalogue.Refusal is the yardstick: null means the pair is allowed, and
 * any text must come back from CommandLine.Parse and RaceSimulation.Apply. Allowed pairs are then
 * loaded and inspected, restarted, and loaded again to see when the chosen mode stops applying.
 * Three longer runs race to the end under a borrowed mode and check the payment. Apply has to come
 * before LoadScene, because the load uses the choices it leaves behind.
 */
using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;
using Xunit.Abstractions;

namespace Spindrift.Tests.Race;

/// <summary>A race scene and the rules it races under agree: a scene races under its own mode's rules,
/// under another mode's where its course and setup allow (the command line's --mode), and refuses the rest.</summary>
public class SceneModeTests(ITestOutputHelper output)
{
    private static readonly int[] Modes = [GameMode.Circuit, GameMode.KnockOut, GameMode.TimeInterval, GameMode.PoliceChase];

    /// <summary>
    /// The fixed seed gives the engines of these tests the same random start, and the temporary
    /// data directory keeps saved data apart from a player's own.
    /// </summary>
    private static Engine NewEngine() => new(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 7 });

    [Fact]
    public void Every_scene_and_mode_is_either_raced_under_that_modes_rules_or_refused_with_one_line()
    {
        foreach (var setup in RaceCatalogue.All())
            foreach (int mode in Modes)
            {
                // Null when the scene may race under this mode, otherwise the reason as text. The
                // parser must reach the same verdict for the same pair.
                string? refusal = RaceCatalogue.Refusal(setup.Index, mode);
                var parsed = CommandLine.Parse(["--headless", "--autopilot", "--scene", I(setup.Index), "--mode", I(mode)], GameCatalogue.Create().Contains);
                if (refusal == null)
                {
                    Assert.NotNull(parsed.Options);
                    Assert.Equal(mode, parsed.Options!.Mode);
                    continue;
                }
                output.WriteLine($"scene {setup.Index} mode {mode}: {parsed.Message}");
                Assert.Null(parsed.Options);
                Assert.Equal(CommandLine.UsageError, parsed.ExitCode);
                // The parser may add words around the reason but must keep it whole and on one
                // line.
                Assert.Contains(refusal, parsed.Message);
                Assert.DoesNotContain('\n', parsed.Message!);
            }
        // Only a scene with a time limit runs under Time Interval rules; every lap race can run the rest.
        Assert.NotNull(RaceCatalogue.Refusal(SceneIndex.Circuit(0), GameMode.TimeInterval));
        Assert.NotNull(RaceCatalogue.Refusal(SceneIndex.PoliceChase(0), GameMode.TimeInterval));
        Assert.Null(RaceCatalogue.Refusal(SceneIndex.TimeInterval(0), GameMode.Circuit));
        Assert.Null(RaceCatalogue.Refusal(SceneIndex.Circuit(0), GameMode.KnockOut));
        Assert.Null(RaceCatalogue.Refusal(SceneIndex.Menu, GameMode.PoliceChase)); // the menus' choice only
    }

    public static TheoryData<int, int> OneSceneOfEachKindUnderEachMode()
    {
        var d = new TheoryData<int, int>();
        // Five scenes by four modes gives twenty cases, refused pairs included; the test sorts
        // those out itself.
        foreach (int scene in new[] { SceneIndex.Circuit(0), SceneIndex.Tournament(1), SceneIndex.KnockOut(0), SceneIndex.PoliceChase(0), SceneIndex.TimeInterval(0) })
            foreach (int mode in Modes) d.Add(scene, mode);
        return d;
    }

    [Theory]
    [MemberData(nameof(OneSceneOfEachKindUnderEachMode))]
    public void A_scene_is_built_with_the_rules_and_furniture_of_the_mode_it_races_under(int scene, int mode)
    {
        // Race choices live in static state that outlasts an engine, so what an earlier test left
        // has to go before this one starts.
        CrossSceneState.ResetAll();
        using var engine = NewEngine();
        engine.MakeCurrent();
        var choices = new RaceChoices { Mode = mode };
        if (RaceCatalogue.Refusal(scene, mode) is { } refusal)
        {
            // A refused pair must fail in Apply, before any scene is loaded. The comparison covers
            // the start of the message, so the exception may add text after the reason.
            var e = Assert.Throws<ArgumentException>(() => RaceSimulation.Apply(scene, choices));
            Assert.StartsWith(refusal, e.Message);
            return;
        }
        RaceSimulation.Apply(scene, choices);
        engine.LoadScene(scene);
        // A step of zero seconds lets the scene run its first update without taking time off the
        // clock, which is compared with the full limit below.
        engine.Tick(0f);

        // Exactly one rules object may exist, and the objects checked below must share that same
        // instance. A second copy could hold the right mode and still keep its own state.
        var rules = Assert.Single(engine.FindObjectsOfType<RaceRules>(true));
        Assert.Equal(mode, rules.Mode);
        var gp = engine.FindObjectOfType<GamePlay>()!;
        Assert.Same(rules, gp.rules);
        Assert.Same(rules, engine.FindObjectOfType<LapCounter>()!.rules);
        Assert.Same(rules, engine.FindObjectOfType<RoadPositionSystem>()!.rules);
        Assert.Same(rules, engine.FindObjectOfType<LapRecorder>()!.rules);
        var setup = RaceCatalogue.Find(scene)!;
        // The course's own time limit where its file sets one (tuned with its gates), else the scene's.
        float limit = Spindrift.Content.Tracks.CourseLibrary.Get(setup.CourseId).TimeLimit is > 0f and var l ? l : setup.StartTimer;
        // Outside Time Interval the timer stays at zero, even in a scene whose course or setup has
        // a limit. A Time Interval scene raced as a Circuit therefore expects 0.
        Assert.Equal(mode == GameMode.TimeInterval ? limit : 0f, gp.timer);
        // Each mode's own furniture, and no other mode's.
        Assert.Equal(mode == GameMode.TimeInterval, engine.FindObjectsOfType<TimerCheck>(true).Length > 0);
        Assert.Equal(mode == GameMode.PoliceChase, engine.FindObjectsOfType<PoliceSpawner>(true).Length > 0);
        // These two modes end on the race-over panel; the other two must not have one.
        Assert.Equal(mode is GameMode.TimeInterval or GameMode.PoliceChase, gp.RaceOverPanel != null);
        if (rules is KnockOutRules knockOut)
        {
            Assert.Equal(setup.RewardCoins, knockOut.rewardCoins);
            Assert.Equal(SceneIndex.TournamentOf(scene), knockOut.tournament);
        }

        // A restart races under the same rules; the same scene chosen without a mode races under its own,
        // and so does the scene loaded after any other (the menus picking it).
        gp.Restart();
        engine.Tick(0f);
        engine.Tick(0f);
        // GamePlay is looked up afresh here, since the gp found earlier belongs to the scene
        // before the restart.
        Assert.Equal(mode, engine.FindObjectOfType<GamePlay>()!.rules!.Mode);
        // Empty choices must clear the earlier mode. A Circuit scene just raced as KnockOut goes
        // back to Circuit here.
        RaceSimulation.Apply(scene, new RaceChoices());
        engine.LoadScene(scene);
        engine.Tick(0f);
        Assert.Equal(setup.Mode, engine.FindObjectOfType<GamePlay>()!.rules!.Mode);
        // The choice holds for the next load alone: loading the menu uses it up, so the race scene
        // loaded after that falls back to its own mode.
        RaceSimulation.Apply(scene, choices);
        engine.LoadScene(SceneIndex.Menu);
        engine.LoadScene(scene);
        engine.Tick(0f);
        Assert.Equal(setup.Mode, engine.FindObjectOfType<GamePlay>()!.rules!.Mode);
    }

    [Theory]
    [InlineData(2, GameMode.KnockOut)]
    [InlineData(32, GameMode.Circuit)]
    [InlineData(12, GameMode.PoliceChase)]
    public void A_scene_raced_under_another_modes_rules_runs_to_its_end(int scene, int mode)
    {
        CrossSceneState.ResetAll();
        using var engine = NewEngine();
        // The limit of 900 game seconds stops a race that never ends, and the Finished check below
        // then fails the test.
        var r = RaceSimulation.Run(engine, scene, new RaceChoices { Mode = mode, Boat = 4, Name = "Ace" }, maxSeconds: 900f);
        output.WriteLine($"scene {scene} mode {r.Mode}: finished {r.Finished} paid {r.Paid} in {r.GameSeconds:0} s, coins {r.CoinsBefore} -> {r.CoinsAfter}, " +
            string.Join(", ", r.Rows.Select(x => $"{x.Place} {x.Name} {x.Time}")));
        Assert.True(r.Finished);
        Assert.Equal(mode, r.Mode);
        switch (mode)
        {
            case GameMode.KnockOut:
                // Every racer has a row, and the player is paid for one of them.
                Assert.Equal(5, r.Rows.Select(x => x.Name).Where(n => n.Length > 0).Distinct().Count());
                Assert.True(r.Paid);
                // The gain must equal one of the two KnockOut amounts exactly, whichever place the
                // autopilot reached, so the test does not depend on who wins.
                Assert.Contains(r.CoinsAfter - r.CoinsBefore, new[] { RacePrizes.KnockOutOtherPlace, RacePrizes.KnockOutWinBonus });
                break;
            case GameMode.Circuit:
                Assert.True(r.Paid);
                // The player's row is found by the name given in the choices, and needs both a
                // place and a time.
                Assert.Contains(r.Rows, x => x.Name == "Ace" && x.Place.Length > 0 && x.Time.Length > 0);
                break;
            case GameMode.PoliceChase:
                Assert.False(r.Paid);
                // A Police Chase pays nothing, so the balance has to match as well as the flag.
                Assert.Equal(r.CoinsBefore, r.CoinsAfter);
                Assert.True(r.Pursuers > 0);
                break;
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void A_KnockOut_scene_without_five_racers_is_not_built(int opponents)
    {
        CrossSceneState.ResetAll();
        using var engine = NewEngine();
        engine.MakeCurrent();
        // The with expression changes a copy, so the catalogue's own setup keeps its number of
        // opponents for other tests.
        var setup = RaceCatalogue.Find(SceneIndex.KnockOut(0))! with { Opponents = opponents };
        var e = Assert.Throws<InvalidOperationException>(() => engine.Build(() => RaceScene.Build(setup)));
        // The count includes the player: 3 opponents make 4 racers and 5 make 6, one case on
        // either side of the 5 that are needed.
        Assert.Equal($"KnockOut scene 'KnockOut1' has {opponents + 1} racers; the eliminations need 5.", e.Message);
    }

    /// <summary>
    /// Writes the number in the invariant culture, so the arguments read the same on any machine.
    /// </summary>
    private static string I(int i) => i.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
