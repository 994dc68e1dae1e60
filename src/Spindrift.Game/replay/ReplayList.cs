/*
 * Reads the replays folder through ReplayLibrary into a list of entries and paints one page of it
 * onto a fixed set of rows. Reload refreshes the entries and then calls Show, which the paging
 * methods also use without touching the disk. The row actions take a row number on the current
 * page and turn it into an index into the entries, so they depend on the page and list last shown.
 * Watching hands the replay to the viewer through the library's pending state before the scene
 * changes. Deleting takes two calls, with the chosen path held between them.
 */
using System.Globalization;

namespace Spindrift.Game;

/// <summary>
/// The saved replays, a page at a time, newest first: course, mode, date, the player's place and
/// best lap; WATCH opens one in the viewer, DELETE asks first. A file that cannot be read is listed
/// with the reason and can still be deleted. The last race, when there is one, can be watched too.
/// </summary>
public sealed class ReplayList : Behaviour
{
    /// <summary>One row of the page.</summary>
    public sealed class Row
    {
        public GameObject? root;
        public Text? course, detail, result;
        public Button? watch, ghost, delete;
    }

    /// <summary>
    /// The length of this array is the page size.
    /// </summary>
    public Row[] rows = [];
    public Text? pageLabel, status, confirmText;
    public GameObject? confirmPanel, emptyNote;
    public Button? lastRaceButton, prevButton, nextButton, confirmNo;
    public int viewerScene;
    public int returnScene = SceneIndex.Menu;
    /// <summary>The scene this list is (the viewer's BACK comes here).</summary>
    public int listScene;

    /// <summary>
    /// What the folder held at the last Reload; files may have changed since then.
    /// </summary>
    private List<ReplayLibrary.Entry> _entries = new();
    private int _page;
    /// <summary>
    /// Path awaiting confirmation, or null when nothing is being asked. A path still names the same
    /// file if the list is reordered, which an index would not.
    /// </summary>
    private string? _deleting;

    public IReadOnlyList<ReplayLibrary.Entry> Entries => _entries;
    public int Page => _page;
    /// <summary>
    /// Division rounded up: 11 entries on 5 rows give (11 + 4) / 5 = 3 pages. An empty list still
    /// counts as one page, and an empty row array is treated as one row to avoid dividing by zero.
    /// </summary>
    public int Pages => Math.Max(1, (_entries.Count + Math.Max(1, rows.Length) - 1) / Math.Max(1, rows.Length));

    public override void Start() => Reload();

    public override void Update()
    {
        if (Actions.Pressed(GameAction.MenuBack))
        {
            // Back first closes an open question; only a further press leaves the scene.
            if (_deleting != null) CancelDelete();
            else Back();
        }
    }

    public void Reload()
    {
        _entries = ReplayLibrary.For(Engine.Require()).List();
        // The list may have shrunk: with 5 rows, deleting the eleventh entry leaves 2 pages, so
        // page index 2 drops to 1.
        _page = Math.Clamp(_page, 0, Pages - 1);
        Show();
    }

    private void Show()
    {
        int first = _page * rows.Length;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            int k = first + i;
            bool has = k < _entries.Count;
            row.root?.SetActive(has);
            if (!has) continue;
            var e = _entries[k];
            if (e.Header is { } h)
            {
                Set(row.course, h.CourseId.ToUpperInvariant() + "  " + ReplayLibrary.ModeName(h.Mode).ToUpperInvariant());
                Set(row.detail, h.RecordedUtc.ToLocalTime().ToString("d MMM yyyy  HH:mm", CultureInfo.InvariantCulture) + "   " +
                    h.Racers.Length.ToString(CultureInfo.InvariantCulture) + " boats, " + h.Laps.ToString(CultureInfo.InvariantCulture) + " laps");
                // A best lap of 0 means no lap was timed, so a dash is shown.
                Set(row.result, (string.IsNullOrEmpty(h.PlayerPlace) ? "-" : h.PlayerPlace) + "   best " + (h.BestLap > 0 ? LapRecorder.FormatLap(h.BestLap) : "-"));
            }
            else
            {
                Set(row.course, System.IO.Path.GetFileName(e.Path));
                Set(row.detail, "Cannot be played: " + e.Problem);
                Set(row.result, "");
            }
            // Without a readable header there is nothing to play or race, but delete is left alone
            // so a broken file can be removed.
            if (row.watch != null) row.watch.interactable = e.Header != null;
            if (row.ghost != null) row.ghost.interactable = e.Header != null;
        }
        emptyNote?.SetActive(_entries.Count == 0);
        Set(pageLabel, _entries.Count == 0 ? "" : (_page + 1).ToString(CultureInfo.InvariantCulture) + " / " + Pages.ToString(CultureInfo.InvariantCulture));
        if (prevButton != null) prevButton.interactable = _page > 0;
        if (nextButton != null) nextButton.interactable = _page < Pages - 1;
        lastRaceButton?.gameObject.SetActive(ReplayLibrary.For(Engine.Require()).Last != null);
    }

    public void NextPage() { _page = Math.Min(Pages - 1, _page + 1); Show(); }
    public void PrevPage() { _page = Math.Max(0, _page - 1); Show(); }

    public void Watch(int row)
    {
        int k = _page * rows.Length + row;
        // The unsigned cast turns a negative index into a huge one, so a single comparison rejects
        // both ends of the range.
        if ((uint)k >= (uint)_entries.Count) return;
        var lib = ReplayLibrary.For(Engine.Require());
        var loaded = lib.Load(_entries[k].Path);
        // The file is read in full only now, so it can fail even though its header was listed;
        // reloading brings the rows up to date.
        if (!loaded.Ok) { Set(status, loaded.Message); Reload(); return; }
        Open(lib, loaded.Replay);
    }

    /// <summary>Races the player's boat of that row's replay as a ghost.</summary>
    public void RaceGhost(int row)
    {
        int k = _page * rows.Length + row;
        if ((uint)k >= (uint)_entries.Count) return;
        var lib = ReplayLibrary.For(Engine.Require());
        var loaded = lib.Load(_entries[k].Path);
        if (!loaded.Ok || loaded.Replay == null) { Set(status, loaded.Message); Reload(); return; }
        // With no racer given, the library picks the player's boat, then sets the mode and laps
        // and loads the race scene itself.
        lib.RaceGhost(loaded.Replay);
    }

    public void WatchLastRace()
    {
        var lib = ReplayLibrary.For(Engine.Require());
        if (lib.Last != null) Open(lib, lib.Last);
    }

    private void Open(ReplayLibrary lib, Replay? replay)
    {
        lib.Pending = replay;
        // Clears an earlier failure, which the viewer would otherwise show in place of this
        // replay.
        lib.PendingProblem = null;
        lib.ReturnScene = listScene;
        Scenes.LoadScene(viewerScene);
    }

    /// <summary>Asks before deleting the replay of that row.</summary>
    public void AskDelete(int row)
    {
        int k = _page * rows.Length + row;
        if ((uint)k >= (uint)_entries.Count) return;
        var e = _entries[k];
        _deleting = e.Path;
        Set(confirmText, e.Header is { } h
            ? "Delete the replay of " + h.CourseId.ToUpperInvariant() + ", " + ReplayLibrary.ModeName(h.Mode) + ", " +
              h.RecordedUtc.ToLocalTime().ToString("d MMM yyyy HH:mm", CultureInfo.InvariantCulture) + "?"
            : "Delete " + System.IO.Path.GetFileName(e.Path) + "?");
        confirmPanel?.SetActive(true);
        // Focus starts on the refusing button, so a repeated submit press does not delete the
        // file.
        if (confirmNo != null) EventSystem.current?.SetSelectedGameObject(confirmNo.gameObject);
    }

    public void ConfirmDelete()
    {
        if (_deleting == null) return;
        var outcome = ReplayLibrary.For(Engine.Require()).Delete(_deleting);
        Set(status, outcome.Message);
        // Clears the path only after Delete has used it; the question closes and the list reloads
        // whether or not the deletion worked.
        CancelDelete();
        Reload();
    }

    public void CancelDelete()
    {
        _deleting = null;
        confirmPanel?.SetActive(false);
    }

    public bool Confirming => _deleting != null;

    public void Back() => Scenes.LoadScene(returnScene);

    private static void Set(Text? label, string text)
    {
        if (label != null) label.text = text;
    }
}
