namespace Spindrift.Game;

/// <summary>
/// The ghost of the course's best Circuit lap: a see-through boat that sets off each time the
/// player starts a lap and drives the recorded line. It has no collider and no lap tracker, so it
/// is never a racer: it takes no place, no result and no payment, and nothing can hit it.
/// </summary>
public sealed class GhostBoat : Behaviour
{
    public string courseId = "";
    public LapRecorder? recorder;
    /// <summary>The rules of the race's mode: only a mode that races the ghost shows it (set by the scene).</summary>
    public RaceRules? rules;
    /// <summary>The see-through model, shown while the ghost is on its lap.</summary>
    public GameObject? model;

    private GhostTrack? _track;

    public GhostTrack? Track => _track;
    /// <summary>Frames in which the ghost was on the water (for the race report and tests).</summary>
    public int FramesShown { get; private set; }

    public override void Start()
    {
        var engine = Engine.Require();
        rules = RaceRules.Resolve(this, rules);
        _track = rules.RacesTheGhost && GameSettings.For(engine).RaceGhost ? BestLaps.For(engine).Ghost(courseId) : null;
        Show(false);
        if (_track == null) enabled = false;
    }

    public override void Update()
    {
        var track = _track;
        if (track == null || recorder == null) return;
        float t = recorder.CurrentLapTime;
        if (t >= 0f && track.Sample(t, out var p, out var q))
        {
            transform.SetPositionAndRotation(p, q);
            Show(true);
            FramesShown++;
        }
        else Show(false);
    }

    private void Show(bool shown)
    {
        if (model != null && model.activeSelf != shown) model.SetActive(shown);
    }
}
