namespace Spindrift.Game;

/// <summary>
/// The chart beside the results rows of a Circuit or KnockOut race: the player's place at the
/// start line and at the end of every lap, joined by a line, and the time of each lap below it
/// (the fastest in gold, with a note when it is a new best for the course). Other modes hide it.
/// </summary>
public sealed class ResultsChart : Behaviour
{
    public LapRecorder? recorder;
    /// <summary>The rules of the race's mode: they say whether the chart shows and whose best lap the note gives (set by the scene).</summary>
    public RaceRules? rules;
    public LineGraph? graph;
    /// <summary>The place names down the side, "1st" at the top.</summary>
    public Text?[] placeLabels = [];
    /// <summary>Under the graph: "S" for the start line, then the lap numbers.</summary>
    public Text?[] lapLabels = [];
    public Text?[] timeRows = [];
    public Text? bestNote;
    /// <summary>Number of racers (the places the chart spans).</summary>
    public int racers = 5;
    /// <summary>The course whose best lap the note under the times shows.</summary>
    public string courseId = "";
    public static readonly Color NewBestColor = new(0.45f, 1f, 0.5f, 1f);

    public static readonly Color Gold = new(1f, 0.82f, 0.25f, 1f);
    private int _shownLaps = -1, _shownPlaces = -1;

    public override void OnEnable()
    {
        rules = RaceRules.Resolve(this, rules);
        if (!rules.ShowsResultsChart) { gameObject.SetActive(false); return; }
        Refresh();
    }

    public override void Update()
    {
        if (recorder != null && (recorder.LapTimes.Count != _shownLaps || recorder.Places.Count != _shownPlaces)) Refresh();
    }

    public void Refresh()
    {
        var r = recorder;
        if (r == null) return;
        _shownLaps = r.LapTimes.Count;
        _shownPlaces = r.Places.Count;
        int n = racers;
        for (int i = 0; i < placeLabels.Length; i++)
            if (placeLabels[i] is { } l) l.text = i < n ? PlaceNames.Of(i + 1) : "";

        // Show at most as many points as there are lap labels; a long race keeps its latest laps.
        int count = Math.Min(r.Places.Count, Math.Max(1, lapLabels.Length));
        int first = r.Places.Count - count;
        var pts = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            int place = Math.Clamp(r.Places[first + i], 1, Math.Max(1, n));
            pts[i] = new Vector2(count == 1 ? 0.5f : i / (float)(count - 1), n <= 1 ? 0.5f : (place - 1) / (float)(n - 1));
        }
        graph?.SetPoints(pts);
        for (int i = 0; i < lapLabels.Length; i++)
        {
            if (lapLabels[i] is not { } l) continue;
            int index = first + i;
            l.text = i < count ? (index == 0 ? "S" : index.ToString(System.Globalization.CultureInfo.InvariantCulture)) : "";
            if (l.rectTransform is { } rt && count > 0)
            {
                float x = count == 1 ? 0.5f : i / (float)(count - 1);
                rt.anchorMin = new Vector2(x, rt.anchorMin.Y);
                rt.anchorMax = new Vector2(x, rt.anchorMax.Y);
            }
        }

        int fastest = -1;
        for (int i = 0; i < r.LapTimes.Count; i++)
            if (fastest < 0 || r.LapTimes[i] < r.LapTimes[fastest]) fastest = i;
        int firstLap = Math.Max(0, r.LapTimes.Count - timeRows.Length);
        for (int i = 0; i < timeRows.Length; i++)
        {
            if (timeRows[i] is not { } row) continue;
            int lap = firstLap + i;
            if (lap < r.LapTimes.Count)
            {
                row.text = "LAP " + (lap + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "   " + LapRecorder.FormatLap(r.LapTimes[lap])
                    + "   " + PlaceNames.Of(lap + 1 < r.Places.Count ? r.Places[lap + 1] : 0);
                row.color = lap == fastest ? Gold : Color.white;
            }
            else row.text = "";
        }
        if (bestNote != null)
        {
            bool known = BestLaps.Current.TryGetBest(courseId, rules?.Mode ?? GameMode.Circuit, out float best);
            bestNote.text = r.NewBest ? "NEW BEST LAP!" : known ? "COURSE BEST " + LapRecorder.FormatLap(best) : "";
            bestNote.color = r.NewBest ? NewBestColor : new Color(0.7f, 0.8f, 0.95f, 1f);
        }
    }
}
