namespace Spindrift.Game;

/// <summary>
/// REPLAY and SAVE REPLAY on the results screen: watch the race just run in the replay viewer, or
/// keep it in the replays folder. What happened shows on one line under the buttons (a full disk
/// says so; the race and its results are untouched either way).
/// </summary>
public sealed class ReplayResultsButtons : Behaviour
{
    public ReplayRecorder? recorder;
    public Text? status;
    public Button? saveButton;
    public int viewerScene;
    /// <summary>Where the viewer's BACK goes.</summary>
    public int returnScene = SceneIndex.Menu;

    private Replay? _taken;
    private string? _savedPath;

    public string? SavedPath => _savedPath;

    /// <summary>The race as recorded so far, taken once the results show and kept from then on.</summary>
    private Replay? Take()
    {
        if (_taken != null) return _taken;
        if (recorder == null || !recorder.Recording) { Say("Nothing of this race was recorded."); return null; }
        _taken = recorder.Snapshot();
        return _taken;
    }

    public void Watch()
    {
        var replay = Take();
        if (replay == null) return;
        var lib = ReplayLibrary.For(Engine.Require());
        lib.KeepLast(replay);
        lib.Pending = replay;
        lib.PendingProblem = null;
        lib.ReturnScene = returnScene;
        if (recorder != null) recorder.keepOnLeave = false;
        Time.timeScale = 1f;
        Scenes.LoadScene(viewerScene);
    }

    public void Save()
    {
        if (_savedPath != null) { Say("Already saved as " + System.IO.Path.GetFileName(_savedPath) + "."); return; }
        var replay = Take();
        if (replay == null) return;
        var outcome = ReplayLibrary.For(Engine.Require()).Save(replay);
        Say(outcome.Message);
        if (!outcome.Ok) return;
        _savedPath = outcome.Path;
        if (saveButton != null) saveButton.interactable = false;
    }

    /// <summary>Runs this race again with the player's best lap just run as a ghost that sets off each lap
    /// (the whole race when no lap was completed).</summary>
    public void RaceGhost() => Race(lap: true);

    /// <summary>Runs this race again with the player's whole race just run as the ghost.</summary>
    public void RaceGhostWholeRace() => Race(lap: false);

    private void Race(bool lap)
    {
        var replay = Take();
        if (replay == null) return;
        if (recorder != null) recorder.keepOnLeave = false;
        var lib = ReplayLibrary.For(Engine.Require());
        lib.KeepLast(replay);
        if (lap) lib.RaceGhostLap(replay);
        else lib.RaceGhost(replay);
    }

    private void Say(string line)
    {
        if (status != null) status.text = line;
    }
}
