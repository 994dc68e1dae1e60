/*
 * Checks how energy points are stored, spent, granted when the countdown runs out and shown as
 * bars. The tests build a GarageFixture, run frames or seconds, then read the stored "Energy", the
 * bars and the label; one calls the label formatter directly. A spend works in two stages, the
 * sound at once and the stored value and bar about two seconds later, so tests wait past that
 * delay. Labels drop as frames run; the wall clock is moved by hand just in the three-hour test.
 */
using System.Numerics;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Garage;

public class EnergyPanelTests
{
    private static readonly DateTimeOffset T0 = new(2024, 3, 5, 14, 7, 9, TimeSpan.FromHours(1));

    private static bool[] Shown(GarageFixture f)
    {
        var s = new bool[f.EnergyBars.Length];
        for (int i = 0; i < s.Length; i++) s[i] = f.EnergyBars[i].activeSelf;
        return s;
    }

    /// <summary>
    /// Bars 0 to upTo inclusive are set, so zero energy still means one lit bar and Lit(6) means
    /// all seven. The i &lt; 7 bound keeps a larger value inside the array.
    /// </summary>
    private static bool[] Lit(int upTo)
    {
        var s = new bool[7];
        for (int i = 0; i <= upTo && i < 7; i++) s[i] = true;
        return s;
    }

    /// <summary>
    /// Built first, the panel takes the "Start" marker and stores its six points; with a full row
    /// no countdown is written to the label.
    /// </summary>
    [Fact]
    public void FreshStore_PanelFirst_SixPointsAllBars_LabelNotUpdated()
    {
        using var f = new GarageFixture(energyFirst: true, wall: new ManualWallClock(T0));
        f.Frames(3);
        Assert.Equal(6, f.Prefs.GetInt("Energy"));
        Assert.Equal(1, f.Prefs.GetInt("Start"));
        Assert.Equal(Lit(6), Shown(f));
        Assert.Equal("", f.Timer.text);
        // The garage found the marker set: no starting balance, no first vehicle, no colours.
        Assert.Equal(0, f.Coins);
        Assert.False(f.Prefs.HasKey("Car0"));
        Assert.False(f.Prefs.HasKey("CarColor1"));
    }

    [Fact]
    public void FreshStore_GarageFirst_EnergyZero_CountsDown_AndGrantsAPointWhenItRunsOut()
    {
        using var f = new GarageFixture(energyFirst: false, wall: new ManualWallClock(T0), interval: 3f);
        f.Frames();
        Assert.Equal(0, f.Prefs.GetInt("Energy"));
        Assert.Equal(Lit(0), Shown(f));
        // The fixture's own tick and this frame have taken a little off the 3 seconds, and 2.9-odd
        // is cut to 2.
        Assert.Equal("00:00:02", f.Timer.text);
        f.Seconds(3.05f);
        Assert.Equal(1, f.Prefs.GetInt("Energy"));
        Assert.True(f.EnergyBars[1].activeSelf);
        Assert.Equal("reset", f.LastSound!.name);
        var outline = f.EnergyBars[1].GetComponent<Outline>()!;
        Assert.True(outline.enabled);
        Assert.Equal(new Color(0, 1, 0, 1), outline.effectColor);
        // Two seconds on, the bar is back to size with a white, switched-off outline; the next interval runs.
        f.Seconds(2.05f);
        Assert.Equal(Vector3.One, f.EnergyBars[1].transform.localScale);
        Assert.False(outline.enabled);
        Assert.Equal(Color.white, outline.effectColor);
        // About 5.1 seconds have run in 3-second intervals, so the second point is due only at 6.
        Assert.Equal(1, f.Prefs.GetInt("Energy"));
    }

    [Fact]
    public void SpendAtSix_RestartsTheClock_HidesBarSixTwoSecondsLater()
    {
        using var f = new GarageFixture(energyFirst: true, wall: new ManualWallClock(T0), interval: 3600f,
            store: p => { p.SetInt("Start", 1); p.SetInt("Energy", 6); });
        f.Seconds(1f);
        f.Energy!.SpendEnergy();
        Assert.Equal("loss", f.LastSound!.name);
        Assert.False(f.Prefs.HasKey("TimedRewardsTime"));
        f.Seconds(1f);
        Assert.True(f.EnergyBars[6].transform.localScale.Y > 1.2f, "the bar grows while it goes");
        Assert.True(f.EnergyBars[6].activeSelf);
        f.Seconds(1.1f);
        Assert.Equal(5, f.Prefs.GetInt("Energy"));
        Assert.False(f.EnergyBars[6].activeSelf);
        Assert.Equal(Vector3.One, f.EnergyBars[6].transform.localScale);
        // Some 2.1 seconds after the spend 3597.9 are left, cut to 59:57; had the second before
        // the spend counted too, the label would read 59:56.
        f.Frames();
        Assert.Equal("00:59:57", f.Timer.text); // what is left of the full interval that began at the spend
    }

    /// <summary>
    /// From 3, the first delayed step hides bar 3 and stores 2, then the second hides bar 2 and
    /// stores 1; a value captured at the spend would hide bar 3 twice. From 0, the first step
    /// stores -1 and the second leaves it there.
    /// </summary>
    [Theory]
    [InlineData(3, 1, new[] { 3, 2 })]
    [InlineData(0, -1, new[] { 0 })]
    public void TwoSpendsWithinTwoSeconds_EachDelayedStepReadsTheEnergyWhenItRuns(int start, int end, int[] hidden)
    {
        using var f = new GarageFixture(energyFirst: true, wall: new ManualWallClock(T0),
            store: p => { p.SetInt("Start", 1); p.SetInt("Energy", start); });
        f.Frames();
        f.Energy!.SpendEnergy();
        f.Seconds(0.5f);
        f.Energy.SpendEnergy();
        f.Seconds(2.5f);
        Assert.Equal(end, f.Prefs.GetInt("Energy"));
        for (int i = 0; i <= start; i++)
            Assert.Equal(Array.IndexOf(hidden, i) < 0, f.EnergyBars[i].activeSelf);
    }

    [Fact]
    public void SpendAtMinusOne_DoesNothing()
    {
        using var f = new GarageFixture(energyFirst: true, wall: new ManualWallClock(T0),
            store: p => { p.SetInt("Start", 1); p.SetInt("Energy", -1); });
        f.Seconds(1f);
        string stored = f.Prefs.GetString("TimedRewardsTime");
        int plays = f.Plays;
        f.Energy!.SpendEnergy();
        Assert.Equal(plays, f.Plays);
        Assert.Equal(stored, f.Prefs.GetString("TimedRewardsTime"));
        // Outlasts the two-second delay, so a lowering that was merely postponed would show as
        // well.
        f.Seconds(2.5f);
        Assert.Equal(-1, f.Prefs.GetInt("Energy"));
    }

    [Fact]
    public void ThreeHoursAway_GrantsOnePoint_AndStartsAFullInterval()
    {
        var dir = TestEngine.TempDir();
        var wall = new ManualWallClock(T0);
        using (var f = new GarageFixture(energyFirst: true, dataDir: dir, wall: wall,
                   store: p => { p.SetInt("Start", 1); p.SetInt("Energy", 2); p.SetString("TimedRewardsTime", (T0 - TimeSpan.FromMinutes(10)).ToString("O", System.Globalization.CultureInfo.InvariantCulture)); }))
        {
            f.Frames(2);
            Assert.Equal("00:49:59", f.Timer.text);
            f.Prefs.Save();
        }
        wall.Advance(TimeSpan.FromHours(3));
        // Nothing is seeded here: energy and countdown come from what the first engine saved in
        // the same folder.
        using var again = new GarageFixture(energyFirst: true, dataDir: dir, wall: wall);
        again.Frames(3);
        // Three hours hold three one-hour intervals, yet 2 becomes 3 and not 5.
        Assert.Equal(3, again.Prefs.GetInt("Energy"));
        Assert.Equal("00:59:59", again.Timer.text);
    }

    [Theory]
    [InlineData(3600.0, "01:00:00")]
    [InlineData(3599.98, "00:59:59")]
    [InlineData(0.7, "00:00:00")]
    [InlineData(90061.0, "01:01:01")] // a day and more: days are not shown
    public void Label_CutsToWholeSecondsWithTwoDigitsEach(double seconds, string text) =>
        Assert.Equal(text, TimedRewardsInterface.FormatTime(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void SpendDuringACountdown_JumpsTheLabelBackToTheFullInterval()
    {
        // 55 of the 60 minutes are gone, so the label starts just under five.
        using var f = new GarageFixture(energyFirst: true, wall: new ManualWallClock(T0),
            store: p => { p.SetInt("Start", 1); p.SetInt("Energy", 4); p.SetString("TimedRewardsTime", (T0 - TimeSpan.FromMinutes(55)).ToString("O", System.Globalization.CultureInfo.InvariantCulture)); });
        f.Frames(2);
        Assert.Equal("00:04:59", f.Timer.text);
        f.Energy!.SpendEnergy();
        f.Frames();
        Assert.Equal("01:00:00", f.Timer.text); // read before the clock's first frame of the new interval
        f.Frames();
        Assert.Equal("00:59:59", f.Timer.text);
    }

    [Fact]
    public void HandEditedEnergyAboveTheRow_LightsEveryBar_WithoutFailing()
    {
        using var f = new GarageFixture(energyFirst: true, wall: new ManualWallClock(T0),
            store: p => { p.SetInt("Start", 1); p.SetInt("Energy", 40); });
        f.Frames();
        Assert.Equal(Lit(6), Shown(f));
        f.Energy!.SpendEnergy();
        // The delayed step runs at energy 40 while the bar array ends at index 6, so it must lower
        // the number without reaching for that bar.
        f.Seconds(2.5f);
        Assert.Equal(39, f.Prefs.GetInt("Energy"));
    }
}
