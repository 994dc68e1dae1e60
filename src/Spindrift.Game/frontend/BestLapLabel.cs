namespace Spindrift.Game;

/// <summary>
/// Shows the best lap kept for a course in a mode ("BEST LAP 0:54.10"), for the level screen.
/// The screen sets <see cref="courseId"/> and <see cref="mode"/> as the player picks a level (or
/// gives <see cref="courseOf"/> to follow the menu's choice); the text is rebuilt only when they
/// or the record change.
/// </summary>
public sealed class BestLapLabel : Behaviour
{
    public Text? label;
    public string courseId = "";
    public int mode;
    public string noneText = "NO BEST LAP YET";
    /// <summary>When set, the label follows the menu's mode and level choice: this gives the course of a (mode, level).</summary>
    public Func<int, int, string>? courseOf;

    private string? _shownCourse;
    private int _shownMode = -1;
    private float _shownBest = -1f;
    private int _shownVersion = -1;

    public override void Update()
    {
        if (label == null) return;
        if (courseOf != null)
        {
            mode = Menu.counterMode;
            courseId = courseOf(mode, Menu.counterLevel);
        }
        var store = BestLaps.Current;
        if (courseId == _shownCourse && mode == _shownMode && store.Version == _shownVersion) return;
        float best = store.TryGetBest(courseId, mode, out float s) ? s : 0f;
        (_shownCourse, _shownMode, _shownVersion) = (courseId, mode, store.Version);
        if (best == _shownBest && label.text.Length > 0) return;
        _shownBest = best;
        label.text = best > 0f ? "BEST LAP " + LapRecorder.FormatLap(best) : noneText;
    }
}
