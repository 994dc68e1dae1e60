using System.Numerics;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Race;

/// <summary>
/// The same race under each mode's rules: five boats on the straight course, lapping at steady
/// speeds (Bolt leading, the player second, Comet third), Dart so slow it is lapped, Echo held at
/// the start. What the results rows, the player's place, the clock, the race-over panel and the
/// store show at the end is the mode's doing.
/// </summary>
public class ModeRulesTests
{
    private const int BasePrize = 300;

    /// <summary>The race after <paramref name="seconds"/>, as one line per thing shown: the rows
    /// ("place name time" each), the player's place, the clock, the panel's title, and the store.</summary>
    private static string[] Race(int mode, float seconds, float timeLimit = 0f)
    {
        using var rig = new LapsRig(mode: mode, lapsCheck: 2, withGamePlay: true);
        var game = rig.Game!;
        game.FinishRowNames = rig.Names;
        game.RaceOverPanel = new GameObject("RaceOverPanel");
        game.RaceOverTitle = new GameObject("RaceOverTitle").AddComponent<Text>();
        game.RaceOverTitle.text = "-";
        if (rig.Rules is KnockOutRules knockOut) knockOut.rewardCoins = BasePrize;
        if (rig.Rules is TimeIntervalRules timeInterval) timeInterval.timeLimit = timeLimit;
        game.timer = rig.Rules.ClockAtStart;

        float[] speeds = [40f, 36f, 32f, 14f, 0f];
        string[] names = ["Bolt", LapsRig.PlayerName, "Comet", "Dart", "Echo"];
        for (int i = 0; i < 5; i++)
        {
            float x = i * 4 - 8;
            var boat = i == 1 ? rig.AddPlayer(x) : rig.AddBoat(names[i], "AI", new Vector3(x, 0, LapsRig.BeforeStart));
            if (speeds[i] == 0f) continue; // held at the start
            float speed = speeds[i];
            boat.AddComponent<LapDriver>(d =>
            {
                d.start = new Vector3(x, 0, LapsRig.BeforeStart);
                d.end = new Vector3(x, 0, LapsRig.PastEnd);
                d.speed = speed;
            });
        }
        rig.Begin();
        rig.Engine.RunFor(seconds);

        var store = rig.Engine.Prefs;
        var lines = new List<string>();
        for (int i = 0; i < rig.Names.Length; i++) lines.Add($"{rig.Places[i].text} {rig.Names[i].text} {rig.Times[i].text}".Trim());
        lines.Add("place " + rig.PlayerPlace.text);
        lines.Add("clock " + rig.Clock!.text);
        lines.Add("over " + GamePlay.RaceFinished + " panel " + (game.RaceOverPanel.activeSelf ? game.RaceOverTitle.text : "hidden"));
        lines.Add($"coins {store.GetInt(PrefKeys.Coins)} wins {store.GetInt(PrefKeys.WinCarrier)} ach {store.GetInt(PrefKeys.Ach1)} paid {(game.ResultPaid ? 1 : 0)}");
        return lines.ToArray();
    }

    public static TheoryData<int, float, float, string[]> Races => new()
    {
        // Circuit: a row for each racer as it finishes, the player's finish forecasting the boats
        // behind (Dart's row), Comet's own finish replacing its forecast; second place paid.
        { GameMode.Circuit, 12f, 0f, ["1st Bolt 00:02", "2nd Ace 00:02", "3rd Comet 00:03", "4th Dart 00:08", "", "place 2nd", "clock 00:08",
            "over True panel hidden", "coins 2000 wins 1 ach 1 paid 1"] },
        // KnockOut: filled from the bottom: the held boat and the lapped one go out first; the player,
        // knocked out as runner-up by the leader's fourth lap, is paid 30. (The rows held names only;
        // each now has its place and the clock when it was decided.)
        { GameMode.KnockOut, 12f, 0f, ["1st Bolt 00:04", "2nd Ace 00:04", "3rd Comet 00:03", "4th Dart 00:03", "5th Echo 00:03", "place 2nd", "clock 00:08", "over True panel hidden",
            "coins 30 wins 0 ach 0 paid 1"] },
        // Time Interval: no rows and nothing paid; the clock runs down from the limit and stops when the laps are in.
        { GameMode.TimeInterval, 12f, 60f, ["", "", "", "", "", "place 2nd", "clock 00:57", "over True panel FINISHED", "coins 0 wins 0 ach 0 paid 0"] },
        // Time Interval, the clock running out before the laps are done.
        { GameMode.TimeInterval, 12f, 1f, ["", "", "", "", "", "place 2nd", "clock 00:00", "over True panel TIME UP", "coins 0 wins 0 ach 0 paid 0"] },
        // Police Chase: rows as in a Circuit race, the clock stopped at the player's finish, nothing paid.
        // (The panel said "FINISHED"; a Police Chase finished without a catch now says the player escaped.)
        { GameMode.PoliceChase, 12f, 0f, ["1st Bolt 00:02", "2nd Ace 00:02", "3rd Comet 00:02", "4th Dart 00:08", "", "place 2nd", "clock 00:02",
            "over True panel ESCAPED", "coins 0 wins 0 ach 0 paid 0"] },
    };

    [Theory]
    [MemberData(nameof(Races))]
    public void The_same_race_gives_each_modes_rows_places_and_pay(int mode, float seconds, float timeLimit, string[] expected)
    {
        Assert.Equal(expected, Race(mode, seconds, timeLimit));
    }
}
