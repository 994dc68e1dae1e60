/*
 * Pins down the names and numbers the game's saved state and scene changes rest on: preference
 * keys, scene indices and the cross-scene variables. The key and scene tests compare pure
 * functions and constants with literal values, so a changed spelling or offset fails here. The
 * last two tests write the shared static variables, one to see them all reset and one to see them
 * outlive a scene load.
 */
using Spindrift.Game;

namespace Spindrift.Tests.State;

public class GameStateTests
{
    [Theory]
    [InlineData("Cars3", "Cars", 3)]
    [InlineData("UpgradeCars0", "UpgradeCars", 0)]
    [InlineData("Mode2", "Mode", 2)]
    [InlineData("Car6", "Car", 6)]
    [InlineData("Upgrade4", "Upgrade", 4)]
    [InlineData("CarColor7", "CarColor", 7)]
    [InlineData("CarColorwheel1", "CarColorwheel", 1)]
    [InlineData("FormulaTrack12", "FormulaTrack", 12)]
    [InlineData("Cars100", "Cars", 100)]
    public void CompositeKeys_ArePrefixPlusPlainDecimal(string expected, string prefix, int index)
    {
        // A new prefix in the data needs its own arm here, or it falls through to FormulaTrack and
        // fails the comparison.
        string actual = prefix switch
        {
            "Cars" => PrefKeys.Cars(index),
            "UpgradeCars" => PrefKeys.UpgradeCars(index),
            "Mode" => PrefKeys.Mode(index),
            "Car" => PrefKeys.Car(index),
            "Upgrade" => PrefKeys.Upgrade(index),
            "CarColor" => PrefKeys.CarColor(index),
            "CarColorwheel" => PrefKeys.CarColorwheel(index),
            _ => PrefKeys.FormulaTrack(index),
        };
        Assert.Equal(expected, actual);
        // The general Compose must agree with the named helpers: the index follows the prefix
        // directly, with no separator or padding.
        Assert.Equal(expected, PrefKeys.Compose(prefix, index));
    }

    [Fact]
    public void CompositeKeys_ForSmallIndices_AreCachedStrings()
    {
        // Same compares references, not text: the second call has to return the very string the
        // first one did, so asking again for a key builds no new one.
        Assert.Same(PrefKeys.Cars(2), PrefKeys.Cars(2));
        Assert.Same(PrefKeys.BodyColourOwned(3, 2), PrefKeys.BodyColourOwned(3, 2));
        Assert.Same(PrefKeys.Dist("Button (GameObject)"), PrefKeys.Dist("Button (GameObject)"));
    }

    [Fact]
    public void ColourKeys_MatchTheFirstRunNames()
    {
        // Body colours of the first run: 1, 3, 5, 2, 3, 4, 5 for vehicles 1..7.
        int[] firstRun = [1, 3, 5, 2, 3, 4, 5];
        // Read with the numbers above, this gives the body colours: 1 Red, 2 Green, 3 Blue, 4
        // Black, 5 Orange. Vehicle 4 has colour 2, hence GreenCar4.
        string[] names = ["RedCar1", "BlueCar2", "OrangeCar3", "GreenCar4", "BlueCar5", "BlackCar6", "OrangeCar7"];
        for (int n = 1; n <= 7; n++)
        {
            Assert.Equal(names[n - 1], PrefKeys.BodyColourOwned(firstRun[n - 1], n));
            // Wheels have their own list of names: colour 1 is White here but Red on a body.
            Assert.Equal("WhiteCarwheel" + n, PrefKeys.WheelColourOwned(1, n));
        }
        Assert.Equal("OrangeCarwheel2", PrefKeys.WheelColourOwned(5, 2));
        // Colours count from 1 to 5, and a number outside that throws rather than composing a key
        // that nothing else uses.
        Assert.Throws<ArgumentOutOfRangeException>(() => PrefKeys.BodyColourOwned(0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => PrefKeys.WheelColourOwned(6, 1));
    }

    [Fact]
    public void FixedKeys_KeepTheStoreSpellings()
    {
        // These strings are the keys values are stored under, so odd spellings stay: a corrected
        // one would no longer find what was saved. "start" and "Start" differ only in case and are
        // two separate keys.
        Assert.Equal("start", PrefKeys.MenuStart);
        Assert.Equal("Start", PrefKeys.Start);
        Assert.Equal("T", PrefKeys.Tutorial);
        Assert.Equal("Controlls", PrefKeys.Controlls);
        Assert.Equal("RewardWacthed", PrefKeys.RewardWacthed);
        Assert.Equal("RewardAdCallDB", PrefKeys.RewardAdCallDB);
        Assert.Equal("TimedRewardsTime", PrefKeys.TimedRewardsTime);
        // The platform's clock and the game each name this key, and the two must stay equal to
        // share one stored value.
        Assert.Equal(Spindrift.Platform.TimedRewardClock.TimeKey, PrefKeys.TimedRewardsTime);
        Assert.Equal(new[] { "1stwin", "2ndwin", "3rdwin", "4rdwin" }, Enumerable.Range(1, 4).Select(PrefKeys.TournamentWins));
        Assert.Equal("distTournament1 (GameObject)", PrefKeys.Dist("Tournament1 (GameObject)"));
        Assert.Equal("AlphaTournament1 (GameObject)", PrefKeys.Alpha("Tournament1 (GameObject)"));
    }

    /// <summary>
    /// Each mode has a block of scenes, and the level is added to its first: 2 for mode 0, 12 for
    /// mode 1, 22 for mode 3 and 32 for the rest. Mode 3 at level 2 gives 24.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2)]
    [InlineData(0, 4, 6)]
    [InlineData(1, 0, 12)]
    [InlineData(1, 3, 15)]
    [InlineData(3, 2, 24)]
    [InlineData(2, 1, 33)]
    [InlineData(7, 1, 33)] // any other mode takes the Time Interval block
    public void ForMode_FollowsTheGarageFormula(int mode, int level, int scene)
    {
        Assert.Equal(scene, SceneIndex.ForMode(mode, level));
    }

    [Fact]
    public void FixedScenes_AndTournaments()
    {
        Assert.Equal(0, SceneIndex.Splash);
        Assert.Equal(1, SceneIndex.Menu);
        // Tournaments count from 1 and take scenes 7 to 10, so tournament n is scene n + 6.
        Assert.Equal(new[] { 7, 8, 9, 10 }, Enumerable.Range(1, 4).Select(SceneIndex.Tournament));
        Assert.True(SceneIndex.IsTournament(7));
        Assert.False(SceneIndex.IsTournament(6));
        Assert.Equal(4, SceneIndex.TournamentOf(10));
        // Zero is the answer for a scene that is not a tournament.
        Assert.Equal(0, SceneIndex.TournamentOf(11));
        Assert.Equal(5, SceneIndex.Circuit(3));
        Assert.Equal(13, SceneIndex.KnockOut(1));
        Assert.Equal(22, SceneIndex.PoliceChase(0));
        Assert.Equal(32, SceneIndex.TimeInterval(0));
    }

    [Fact]
    public void ResetAll_PutsEveryVariableBackToItsProcessStartValue()
    {
        Menu.counter = 6; Menu.counterMode = 2; Menu.counterLevel = 3; Menu.LapsCheck = 2;
        VehicleSelection.counterVehicle = 4; VehicleSelection.LevelToPlay = 9; VehicleSelection.NoVideoYet = 1;
        VehiclesSelection.Counter = 5;
        GamePlay.RaceFinished = true; GamePlay.countStart = 12.5f;
        LapCounter.FinishCounter = -1;
        WrongWay.RoutineCaller = true; AIPosSetter.RoutineCaller = true;
        SplashSetter.ParticlesEmit = true; SlowMotionWhenCollide.MotionBlurHeld = true;

        CrossSceneState.ResetAll();

        // Each value set above was positive, so one left unreset could not be cancelled by
        // another, and a sum of 0 means that all are 0.
        Assert.Equal(0, Menu.counter + Menu.counterMode + Menu.counterLevel + Menu.LapsCheck);
        Assert.Equal(0, VehicleSelection.counterVehicle + VehicleSelection.LevelToPlay + VehicleSelection.NoVideoYet);
        Assert.Equal(0, VehiclesSelection.Counter);
        Assert.False(GamePlay.RaceFinished);
        Assert.Equal(0f, GamePlay.countStart);
        // Checked on its own: it was set to -1, which could hide a leftover 1 in a sum.
        Assert.Equal(0, LapCounter.FinishCounter);
        Assert.False(WrongWay.RoutineCaller || AIPosSetter.RoutineCaller || SplashSetter.ParticlesEmit || SlowMotionWhenCollide.MotionBlurHeld);
    }

    [Fact]
    public void CrossSceneVariables_SurviveASceneLoad()
    {
        CrossSceneState.ResetAll();
        // Both scenes build nothing, so no component in them can write the variables between
        // setting and checking.
        var cat = new Spindrift.Platform.SceneCatalogue().Add(0, "a", _ => { }).Add(1, "b", _ => { });
        using var e = TestEngine.Create(catalogue: cat);
        e.LoadScene(0);
        Menu.counterMode = 3;
        VehicleSelection.LevelToPlay = 8;
        e.LoadScene(1);
        e.RunFrames(1);
        Assert.Equal(3, Menu.counterMode);
        Assert.Equal(8, VehicleSelection.LevelToPlay);
        // Leaves the shared values clean for whatever runs next.
        CrossSceneState.ResetAll();
    }
}
