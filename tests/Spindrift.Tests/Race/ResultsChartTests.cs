/*
 * Checks the race results chart: how recorded places become graph points, which laps the labels
 * and time rows keep, which modes show the chart, and how lap times are written. Build makes a
 * hidden chart panel tied to a LapRecorder. The tests then activate the panel and run a frame
 * before they read it, and the plotting test fills the recorder first. Each caller disposes the
 * engine it gets from Build.
 */
using System.Numerics;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Race;

public class ResultsChartTests
{
    private static (ResultsChart Chart, LapRecorder Recorder, Engine Engine) Build(int mode)
    {
        var e = TestEngine.Create();
        e.MakeCurrent();
        var rules = RulesFixture.Of(mode);
        var recorder = new GameObject("Recorder").AddComponent<LapRecorder>(r => r.courseId = "lake");
        var canvas = Ui.Canvas();
        // Hidden at first, so that a test can fill the recorder before the chart becomes active.
        var panel = UiNode.Root(canvas).Panel("Chart", Place.Center(300, 400), radius: 0).Hidden();
        var graph = panel.Object.AddComponent<LineGraph>();
        Text T(string n) => panel.Label(n, "", Place.At(Ui.Top, 0, 0, 160, 60));
        var chart = panel.Object.AddComponent<ResultsChart>(c =>
        {
            c.recorder = recorder; c.rules = rules; c.graph = graph; c.racers = 5; c.courseId = "lake";
            c.placeLabels = [T("p0"), T("p1"), T("p2"), T("p3"), T("p4")];
            c.lapLabels = [T("l0"), T("l1"), T("l2"), T("l3")];
            c.timeRows = [T("t0"), T("t1"), T("t2")];
            c.bestNote = T("note");
        });
        return (chart, recorder, e);
    }

    [Fact]
    public void TheChart_PlotsThePlaceAfterEachLap_AndMarksTheFastestLap()
    {
        var (chart, recorder, e) = Build(mode: 0);
        using var _ = e;
        recorder.Places.AddRange([5, 3, 1, 2]); // start line, then after laps 1..3
        recorder.LapTimes.AddRange([61.2f, 58.04f, 59.5f]);
        chart.gameObject.SetActive(true);
        e.RunFrames(1);

        var pts = chart.graph!.Points.ToArray();
        // Both axes run from 0 to 1: x is the index over the last index, and y is (place - 1) /
        // (racers - 1). Third of five after lap 1 gives (3 - 1) / 4 = 0.5 at x = 1/3, so first
        // place lies at y = 0 and last at y = 1.
        Assert.Equal([new Vector2(0, 1), new Vector2(1 / 3f, 0.5f), new Vector2(2 / 3f, 0), new Vector2(1, 0.25f)], pts);
        Assert.Equal(["S", "1", "2", "3"], chart.lapLabels.Select(l => l!.text));
        Assert.Equal(["1st", "2nd", "3rd", "4th", "5th"], chart.placeLabels.Select(l => l!.text));
        Assert.Equal("LAP 2   0:58.04   1st", chart.timeRows[1]!.text);
        Assert.Equal(ResultsChart.Gold, chart.timeRows[1]!.color);
        Assert.Equal(Color.white, chart.timeRows[0]!.color);

        // A lap that ends while the results show (a KnockOut leader still racing) joins the chart.
        recorder.Places.Add(1);
        // Five places and four laps now compete for four labels and three rows, so the start point
        // and the row of lap 1 drop out.
        recorder.LapTimes.Add(57f);
        e.RunFrames(1);
        Assert.Equal(4, chart.graph.Points.Length); // the latest four points fit
        Assert.Equal(["1", "2", "3", "4"], chart.lapLabels.Select(l => l!.text));
        Assert.Equal("LAP 4   0:57.00   1st", chart.timeRows[2]!.text);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void TheChart_ShowsOnCircuitAndKnockOutResultsOnly(int mode, bool shown)
    {
        var (chart, _, e) = Build(mode);
        using var __ = e;
        chart.gameObject.SetActive(true);
        e.RunFrames(1);
        // The test activates the panel itself, so in modes 2 and 3 the panel must be inactive
        // again after one frame.
        Assert.Equal(shown, chart.gameObject.activeSelf);
    }

    /// <summary>
    /// Rounding has to carry into the minutes: 59.996 rounds to 60.00 and reads 1:00.00, while
    /// 59.994 stays at 0:59.99. NaN reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.00")]
    [InlineData(59.994f, "0:59.99")]
    [InlineData(59.996f, "1:00.00")]
    [InlineData(125.5f, "2:05.50")]
    [InlineData(float.NaN, "0:00.00")]
    public void LapTimes_ReadAsMinutesSecondsAndHundredths(float seconds, string text) => Assert.Equal(text, LapRecorder.FormatLap(seconds));
}
