using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>
/// Shows the best lap kept for a course in a mode ("BEST LAP 0:54.10"), for the level screen.
/// The screen sets <see cref="courseId"/> and <see cref="mode"/> as the player picks a level;
/// the text is rebuilt only when they or the record change.
/// </summary>
public sealed class BestLapLabel : Behaviour
{
    public Text? label;
    public string courseId = "";
    public int mode;
    public string noneText = "NO BEST LAP YET";

    private string? _shownCourse;
    private int _shownMode = -1;
    private float _shownBest = -1f;

    public override void Update()
    {
        if (label == null) return;
        float best = BestLaps.Current.TryGetBest(courseId, mode, out float s) ? s : 0f;
        if (courseId == _shownCourse && mode == _shownMode && best == _shownBest) return;
        (_shownCourse, _shownMode, _shownBest) = (courseId, mode, best);
        label.text = best > 0f ? "BEST LAP " + LapRecorder.FormatLap(best) : noneText;
    }
}
