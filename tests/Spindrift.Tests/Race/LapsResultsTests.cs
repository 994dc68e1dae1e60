/*
 * Checks the results rows that Laps.FinishedRace writes when a boat finishes. Field builds a rig
 * whose boats stand in a known order with the clock at 01:40; most tests then report finishes by
 * hand and read the Names, Places and Times labels back. LapCounter.FinishCounter is shared static
 * state holding the index of the last row decided, so the order of the FinishedRace calls, not the
 * order on the course, picks the row. The last test drives two boats over the lap line instead.
 */
using System.Numerics;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Race;

/// <summary>Results rows of Circuit races: finishing order, times and the player's forecast.</summary>
public class LapsResultsTests
{
    private const string PlayerName = LapsRig.PlayerName;

    /// <summary>Five racers in the tracker's order: player at <paramref name="playerPlace"/> (0-based).</summary>
    private static LapsRig Field(int playerPlace, int rows = 5, int racers = 5)
    {
        var rig = new LapsRig(withGamePlay: true, rows: rows);
        string[] others = ["Bolt", "Comet", "Dart", "Echo"];
        int o = 0;
        var boats = new GameObject[racers];
        for (int i = 0; i < racers; i++)
            boats[i] = i == playerPlace ? rig.AddPlayer(i * 4 - 8) : rig.AddBoat(others[o++], "AI", new Vector3(i * 4 - 8, 0, 5));
        rig.Begin();
        for (int i = 0; i < racers; i++) rig.Handler(boats[i]).currentLap = 10 - i; // keeps the order when sorted
        // The frame must run before the clock is set: the race controller rewrites the label from
        // its timer each frame, so the values below hold only while no further frame runs.
        rig.Engine.RunFrames(1);
        // Timer and label agree: 100.4 s is one minute and 40 seconds. A finisher's row copies the
        // label, while forecast times are checked against the timer's 100 whole seconds.
        rig.Game!.timer = 100.4f;
        rig.Clock!.text = "01:40";
        return rig;
    }

    /// <summary>
    /// Turns a row's time back into seconds so it can be range-checked: "01:43" gives 1 * 60 + 43 =
    /// 103.
    /// </summary>
    private static int Seconds(string mmss)
    {
        var parts = mmss.Split(':');
        return int.Parse(parts[0]) * 60 + int.Parse(parts[1]);
    }

    /// <summary>
    /// The forecast reaches down to 4th place at most, so the fifth row stays empty. For place 2
    /// the player takes row 1, and rows 2 and 3 get 100 + 3 and 100 + 5 seconds, each possibly one
    /// second more.
    /// </summary>
    [Theory]
    [InlineData(1, "1st", new[] { 2, 4, 6 }, new[] { "2nd", "3rd", "4th" })]
    [InlineData(2, "2nd", new[] { 3, 5 }, new[] { "3rd", "4th" })]
    [InlineData(3, "3rd", new[] { 4 }, new[] { "4th" })]
    [InlineData(4, "4th", new int[0], new string[0])]
    public void Player_finish_forecasts_the_boats_behind(int place, string label, int[] behind, string[] placeLabels)
    {
        using var rig = Field(playerPlace: place - 1);
        // The boats ahead have to finish first, since each call moves FinishCounter on by one; for
        // place 3 they take rows 0 and 1 and the player lands in row 2.
        for (int p = 1; p < place; p++) rig.Laps.FinishedRace(rig.Roads.cars[p - 1].gameObject);
        rig.Laps.FinishedRace(rig.Boat(PlayerName));

        int f = place - 1;
        // The forecast rows do not advance the counter, which stays on the player's own row.
        Assert.Equal(f, LapCounter.FinishCounter);
        Assert.Equal(PlayerName, rig.Names[f].text);
        Assert.Equal(label, rig.Places[f].text);
        Assert.Equal("01:40", rig.Times[f].text);
        for (int k = 0; k < behind.Length; k++)
        {
            int row = f + 1 + k;
            // A forecast name comes from the tracker's list at the same index as the row.
            Assert.Equal(rig.Roads.cars[row].name, rig.Names[row].text);
            Assert.Equal(placeLabels[k], rig.Places[row].text);
            Assert.InRange(Seconds(rig.Times[row].text), 100 + behind[k], 100 + behind[k] + 1);
            Assert.Matches(@"^\d\d:\d\d$", rig.Times[row].text);
        }
        for (int row = f + 1 + behind.Length; row < 5; row++) Assert.Equal("", rig.Names[row].text);
    }

    [Fact]
    public void Forecast_times_stay_in_their_ranges_over_many_draws()
    {
        using var rig = Field(playerPlace: 0);
        for (int n = 0; n < 40; n++)
        {
            // Back to the value before any finish, so the player takes row 0 again and the three
            // rows behind are drawn afresh.
            LapCounter.FinishCounter = -1;
            rig.Laps.FinishedRace(rig.Boat(PlayerName));
            Assert.InRange(Seconds(rig.Times[1].text), 102, 103);
            Assert.InRange(Seconds(rig.Times[2].text), 104, 105);
            Assert.InRange(Seconds(rig.Times[3].text), 106, 107);
        }
    }

    [Fact]
    public void A_later_finisher_overwrites_the_forecast_row()
    {
        using var rig = Field(playerPlace: 0);
        rig.Laps.FinishedRace(rig.Boat(PlayerName));
        Assert.Equal("Bolt", rig.Names[1].text);
        rig.Clock!.text = "01:52";
        // Dart is third in the tracker, yet takes row 1 because it is the second boat to finish.
        rig.Laps.FinishedRace(rig.Boat("Dart"));
        Assert.Equal("Dart", rig.Names[1].text);
        Assert.Equal("01:52", rig.Times[1].text);
        Assert.Equal("2nd", rig.Places[1].text);
        Assert.Equal("Comet", rig.Names[2].text); // the rest of the forecast stays
    }

    [Fact]
    public void Opponent_winning_writes_1st_and_no_forecast()
    {
        using var rig = Field(playerPlace: 2);
        rig.Laps.FinishedRace(rig.Boat("Bolt"));
        Assert.Equal("Bolt", rig.Names[0].text);
        Assert.Equal("1st", rig.Places[0].text);
        Assert.Equal("01:40", rig.Times[0].text);
        Assert.Equal("", rig.Names[1].text);
        Assert.Equal("", rig.Times[1].text);
    }

    [Fact]
    public void Calls_after_every_row_is_filled_are_ignored()
    {
        // Five racers but four rows, so the last finisher has nowhere to go.
        using var rig = Field(playerPlace: 4, rows: 4);
        foreach (var n in new[] { "Bolt", "Comet", "Dart", "Echo" }) rig.Laps.FinishedRace(rig.Boat(n));
        rig.Laps.FinishedRace(rig.Boat(PlayerName));
        // The counter stops at the last row's index, and Echo keeps that row.
        Assert.Equal(3, LapCounter.FinishCounter);
        Assert.Equal(["Bolt", "Comet", "Dart", "Echo"], rig.Names.Select(t => t.text).ToArray());
        Assert.Equal("4th", rig.Places[3].text);
    }

    [Fact]
    public void Forecast_with_fewer_racers_than_it_names_fills_what_it_can()
    {
        // Just one boat is behind the player, so the forecasts for 3rd and 4th have no racer to
        // name.
        using var rig = Field(playerPlace: 0, racers: 2);
        rig.Laps.FinishedRace(rig.Boat(PlayerName));
        Assert.Equal("Bolt", rig.Names[1].text);
        Assert.Equal("", rig.Names[2].text);
        // One message covers both missing rows.
        Assert.Equal(1, rig.LogCount(LapCounter.ForecastRowsMissingMessage));
    }

    [Fact]
    public void Driven_circuit_race_fills_rows_in_crossing_order()
    {
        using var rig = new LapsRig(lapsCheck: 0, withGamePlay: true);
        var player = rig.AddPlayer(0);
        var bolt = rig.AddBoat("Bolt", "AI", new Vector3(6, 0, LapsRig.BeforeStart));
        rig.Begin();
        // The race controller writes its clock label every frame from its timer once the countdown is over.
        rig.Engine.RunFor(4.2f);
        rig.Game!.timer = 31.2f;
        rig.CrossLapLine(bolt, 6);
        rig.FinishLap(bolt, 6);
        // The first crossing only opened the lap; this one completes it, as a lapsCheck of 0 means
        // a single lap.
        rig.CrossLapLine(bolt, 6);       // Bolt's one lap
        rig.CrossLapLine(player);
        rig.FinishLap(player);
        // Moves the clock on so the two finishing times cannot be mistaken for each other.
        rig.Game.timer = 35.2f;
        rig.CrossLapLine(player);
        Assert.Equal(["Bolt", PlayerName], rig.Names.Take(2).Select(t => t.text).ToArray());
        // Each row holds the clock as it read at that boat's final crossing (the clock runs while they drive).
        var times = rig.Times.Take(2).Select(t => t.text).ToArray();
        Assert.All(times, t => Assert.Matches(@"^\d\d:\d\d$", t));
        // Zero-padded mm:ss strings of equal length sort in time order, so a result of 0 or more
        // means no earlier than 00:31.
        Assert.InRange(string.CompareOrdinal(times[0], "00:31"), 0, int.MaxValue);
        Assert.True(string.CompareOrdinal(times[0], "00:35") < 0, $"first finisher's time {times[0]} is before the second's clock");
        Assert.InRange(string.CompareOrdinal(times[1], "00:35"), 0, int.MaxValue);
        Assert.Equal(["1st", "2nd"], rig.Places.Take(2).Select(t => t.text).ToArray());
        Assert.True(GamePlay.RaceFinished);
    }
}
