using System.Numerics;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Race;

/// <summary>KnockOut eliminations: last racer out after each lap, rows filled 4, 3, 2, then 0 and 1.</summary>
public class PositionsKnockOutTests
{
    private const string PlayerName = LapsRig.PlayerName;
    private static readonly Color Red = new(1, 0, 0, 1);

    private static (LapsRig rig, GameObject[] boats, MiniMap map) Field(int playerPlace)
    {
        var rig = new LapsRig(mode: 1, lapsCheck: 3);
        var map = MiniMap.Create(new GameObject("Canvas").AddComponent<RectTransform>());
        string[] others = ["Bolt", "Comet", "Dart", "Echo"];
        int o = 0;
        var boats = new GameObject[5];
        for (int i = 0; i < 5; i++)
            boats[i] = i == playerPlace
                ? rig.AddPlayer(i * 4 - 8, controller: true)
                : rig.AddBoat(others[o++], "AI", new Vector3(i * 4 - 8, 0, 5), controller: true);
        foreach (var b in boats) map.AddMarker(b, Color.white);
        rig.Begin();
        return (rig, boats, map);
    }

    /// <summary>Puts racer i on lap laps[i] at wall 4 − i, so the order stays as given.</summary>
    private static void SetLaps(LapsRig rig, GameObject[] boats, params int[] laps)
    {
        for (int i = 0; i < boats.Length; i++)
        {
            rig.Handler(boats[i]).currentLap = laps[i];
            rig.Handler(boats[i]).lastPointIndex = 4 - i;
        }
        rig.Engine.RunFrames(1);
    }

    private static bool Driving(GameObject boat) => boat.GetComponent<BoatController>()!.enabled;

    [Fact]
    public void Eliminations_fill_rows_from_the_bottom_and_the_leaders_fourth_lap_decides()
    {
        var (rig, boats, map) = Field(playerPlace: 1);
        using var _ = rig;

        SetLaps(rig, boats, 1, 1, 1, 1, 0);
        Assert.False(rig.KnockOut.fifthOut);
        SetLaps(rig, boats, 1, 1, 1, 1, 1);
        Assert.True(rig.KnockOut.fifthOut);
        Assert.Equal("Echo", rig.Names[4].text);
        Assert.Equal("KnockOut", rig.Knockoutname[4].text);
        Assert.Equal(Red, rig.PositionName[4].color);
        Assert.False(Driving(boats[4]));
        Assert.False(map.HasMarker(boats[4]));
        Assert.Equal("Opponent:-Echo-is Knockout", rig.Banner.text);

        SetLaps(rig, boats, 2, 2, 2, 2, 1);
        Assert.Equal("Dart", rig.Names[3].text);
        Assert.False(Driving(boats[3]));
        SetLaps(rig, boats, 3, 3, 3, 2, 1);
        Assert.Equal("Comet", rig.Names[2].text);
        Assert.Equal("KnockOut", rig.Knockoutname[2].text);
        Assert.False(Driving(boats[2]));
        Assert.Equal("", rig.Names[0].text);
        Assert.Equal("", rig.Names[1].text);

        SetLaps(rig, boats, 4, 3, 3, 2, 1);
        Assert.Equal("Bolt", rig.Names[0].text);
        Assert.Equal(PlayerName, rig.Names[1].text);
        Assert.Equal("Win", rig.Knockoutname[0].text);
        Assert.Equal("KnockOut", rig.Knockoutname[1].text);
        Assert.Equal(Red, rig.PositionName[1].color);
        Assert.NotEqual(Red, rig.PositionName[0].color);
        Assert.True(Driving(boats[0]));
        Assert.False(Driving(boats[1]));
        Assert.Equal("You are Knockout", rig.Banner.text);
        Assert.Equal(1, LapCounter.FinishCounter);
        Assert.Equal(1, map.MarkerCount);
        Assert.Equal(5, rig.KnockOut.StepsDone);

        // Each step runs once.
        SetLaps(rig, boats, 4, 3, 3, 2, 1);
        Assert.Equal("Bolt", rig.Names[0].text);
    }

    /// <summary>Frames of the race, each the racers in place order with their laps ("Bolt:2 Ace:2 …"),
    /// and the results rows at the end. A racer lapped before the end of its knock-out lap never
    /// completes it: it goes out when a later knock-out is due, before that one.</summary>
    public static TheoryData<string[], string[]> LappedRacers => new()
    {
        // Echo still on its first lap when the fourth boat completes lap 2.
        { ["Bolt:2 Ace:2 Comet:2 Dart:2 Echo:0"], ["", "", "", "Dart", "Echo"] },
        // Dart and Echo both a lap down when the third boat completes lap 3.
        { ["Bolt:3 Ace:3 Comet:3 Dart:1 Echo:0"], ["", "", "Comet", "Dart", "Echo"] },
        // Comet lapped by the winner: out before the runner-up.
        { ["Bolt:1 Ace:1 Comet:1 Dart:1 Echo:1", "Bolt:2 Ace:2 Comet:2 Dart:2 Echo:1", "Bolt:4 Ace:3 Comet:2 Dart:2 Echo:1"],
          ["Bolt", PlayerName, "Comet", "Dart", "Echo"] },
        // Dart, a lap down, sorts behind Echo, who is already out: Dart is the one to go.
        { ["Bolt:1 Ace:1 Comet:1 Dart:1 Echo:1", "Bolt:3 Ace:3 Comet:3 Echo:1 Dart:1"], ["", "", "Comet", "Dart", "Echo"] },
    };

    [Theory]
    [MemberData(nameof(LappedRacers))]
    public void A_lapped_racer_is_knocked_out_and_takes_its_row(string[] frames, string[] rows)
    {
        var (rig, boats, map) = Field(playerPlace: 1);
        using var _ = rig;
        foreach (var frame in frames)
        {
            var entries = frame.Split(' ');
            var order = new GameObject[entries.Length];
            var laps = new int[entries.Length];
            for (int i = 0; i < entries.Length; i++)
            {
                var parts = entries[i].Split(':');
                order[i] = boats.Single(b => b.name == parts[0]);
                laps[i] = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            }
            SetLaps(rig, order, laps);
        }

        Assert.Equal(rows, rig.Names.Select(t => t.text).ToArray());
        // Everyone named below the winner's row is out of the race; everyone else still drives.
        foreach (var boat in boats)
        {
            bool placedOut = Array.IndexOf(rows, boat.name) > 0;
            Assert.Equal(!placedOut, Driving(boat));
            Assert.Equal(!placedOut, map.HasMarker(boat));
        }
        // Each racer holds one row at most.
        Assert.Equal(rows.Count(r => r.Length > 0), rows.Where(r => r.Length > 0).Distinct().Count());
    }

    [Fact]
    public void Player_last_after_lap_one_is_knocked_out_and_the_race_ends()
    {
        var (rig, boats, _) = Field(playerPlace: 4);
        using var __ = rig;
        GamePlay.countStart = 5f;
        SetLaps(rig, boats, 1, 1, 1, 1, 1);
        Assert.Equal("You are Knockout", rig.Banner.text);
        Assert.Equal(PlayerName, rig.Names[4].text);
        Assert.False(Driving(boats[4]));
        rig.Engine.RunFrames(1);
        Assert.True(GamePlay.RaceFinished);
    }

    [Fact]
    public void Fewer_than_five_racers_does_not_throw()
    {
        using var rig = new LapsRig(mode: 1);
        var a = rig.AddBoat("Bolt", "AI", new Vector3(-4, 0, 5));
        var p = rig.AddPlayer(4);
        rig.Begin();
        rig.Handler(a).currentLap = 4;
        rig.Handler(p).currentLap = 1;
        rig.Engine.RunFrames(3);
        Assert.Equal(1, rig.LogCount(KnockOutRules.NeedsFiveMessage));
        Assert.Equal("Bolt", rig.Names[0].text);
        Assert.Equal(PlayerName, rig.Names[1].text);
    }

    [Fact]
    public void Main_menu_three_lap_race_waits_for_the_leaders_fourth_lap()
    {
        using var rig = new LapsRig(mode: 1, lapsCheck: 2);
        DriveFiveAtSteadySpeeds(rig);

        // The player's third lap ends at about 6.9 s, the third racer's at 7.8 s, the leader's fourth at 8.25 s.
        rig.Engine.RunFor(7.3f);
        Assert.Equal("3/3", rig.LapText.text);
        Assert.True(GamePlay.RaceFinished);
        Assert.Equal(["", "", "", "Dart", "Echo"], rig.Names.Select(t => t.text).ToArray());
        rig.Engine.RunFor(0.7f);
        Assert.Equal("Comet", rig.Names[2].text);
        Assert.Equal("", rig.Names[0].text);
        rig.Engine.RunFor(0.6f);
        Assert.Equal(["Bolt", PlayerName, "Comet", "Dart", "Echo"], rig.Names.Select(t => t.text).ToArray());
        Assert.Equal("Win", rig.Knockoutname[0].text);
    }

    [Fact]
    public void Main_menu_three_lap_race_pays_the_runner_up_only_when_the_leader_completes_lap_four()
    {
        using var rig = new LapsRig(mode: 1, lapsCheck: 2, withGamePlay: true);
        rig.Game!.FinishRowNames = rig.Names;
        DriveFiveAtSteadySpeeds(rig);

        rig.Engine.RunFor(7.3f);
        Assert.True(GamePlay.RaceFinished);
        Assert.Equal(0, rig.Engine.Prefs.GetInt("Coins"));   // the player's row is not filled yet: nothing paid
        rig.Engine.RunFor(0.7f);
        Assert.Equal(0, rig.Engine.Prefs.GetInt("Coins"));
        rig.Engine.RunFor(0.6f);
        Assert.Equal(PlayerName, rig.Names[1].text);
        Assert.Equal(30, rig.Engine.Prefs.GetInt("Coins"));  // knocked out as runner-up: 30, once
        rig.Engine.RunFor(2f);
        Assert.Equal(30, rig.Engine.Prefs.GetInt("Coins"));
        Assert.True(rig.Game.ResultPaid);
    }

    /// <summary>Bolt, the player, Comet, Dart and Echo lapping at steady, falling speeds.</summary>
    private static void DriveFiveAtSteadySpeeds(LapsRig rig)
    {
        float[] speeds = [40f, 36f, 32f, 28f, 24f];
        string[] names = ["Bolt", PlayerName, "Comet", "Dart", "Echo"];
        for (int i = 0; i < 5; i++)
        {
            float x = i * 4 - 8;
            var boat = i == 1 ? rig.AddPlayer(x) : rig.AddBoat(names[i], "AI", new Vector3(x, 0, LapsRig.BeforeStart));
            boat.AddComponent<LapDriver>(d =>
            {
                d.start = new Vector3(x, 0, LapsRig.BeforeStart);
                d.end = new Vector3(x, 0, LapsRig.PastEnd);
                d.speed = speeds[i];
            });
        }
        rig.Begin();
    }
}
