using System.Globalization;
using System.Text;

namespace Spindrift;

/// <summary>
/// Presses interface controls by object name, one every <see cref="Interval"/> seconds of game
/// time and each once the panels sliding in stand still (for screenshots of screens deeper in the
/// menus; a screenshot asked for waits until the presses are done). A name that is not there is logged and skipped.
/// With a report file it also writes, before each press and once after the last, the window's
/// size and the screen rectangle of every control shown, so a test can check a layout in a real window.
/// </summary>
internal sealed class ScriptedPresses : Behaviour
{
    public const float FirstAt = 0.5f, Interval = 0.6f;
    /// <summary>The longest a press waits for the sliding panels to come to rest (a busy machine's frames can
    /// be far apart, and a press's own clock counts from the frame it last saw).</summary>
    public const float MostSettle = 15f;

    public string[] names = [];
    public string? report;
    private int _next;
    private float _t;
    // What the presses so far waited for panels to come to rest, and what the next one has waited.
    private float _delay, _settling;

    /// <summary>Every press made and the last report written: a screenshot asked for waits until then.</summary>
    public bool Done => _next >= names.Length && (report == null || _reportedLast);
    private bool _reportedLast;

    public static void Attach(Engine engine, string[] names, string? report = null)
    {
        var go = new GameObject("ScriptedPresses");
        engine.Services.Set(go.AddComponent<ScriptedPresses>(p => { p.names = names; p.report = report; }));
        engine.DontDestroyOnLoad(go);
        if (report != null) File.WriteAllText(report, "");
    }

    public override void Update()
    {
        _t += Time.unscaledDeltaTime;
        if (_next >= names.Length)
        {
            if (report != null && !_reportedLast && _t >= FirstAt + _next * Interval + _delay && Settled()) { _reportedLast = true; Report("end"); }
            return;
        }
        if (_t < FirstAt + _next * Interval + _delay || !Settled()) return;
        var name = names[_next++];
        if (report != null) Report(name);
        var engine = Engine.Require();
        if (!Ui.Click(engine, name))
            Log.Warning(Ui.Find<Selectable>(engine, name) == null
                ? $"--press: no control named '{name}' to press."
                : $"--press: the control '{name}' is there but cannot be pressed now (inactive or not interactable).");
    }

    /// <summary>Whether the screen stands still, or the wait for it is over: a screen that slides in is pressed (and
    /// reported) once it is in place, however few frames a busy machine draws.</summary>
    private bool Settled()
    {
        if (_settling >= MostSettle || AtRest()) { _settling = 0; return true; }
        _settling += Time.unscaledDeltaTime;
        _delay += Time.unscaledDeltaTime;
        return false;
    }

    private static bool AtRest()
    {
        foreach (var s in Objects.FindObjectsOfType<Spindrift.Game.PanelSlideIn>())
            if (s.isActiveAndEnabled && !s.Resting) return false;
        foreach (var c in Objects.FindObjectsOfType<Spindrift.Game.TournamentCarousel>())
            if (c.isActiveAndEnabled && !c.Resting) return false;
        return true;
    }

    /// <summary>One block: "screen W H before", then "name x0 y0 x1 y1 id parent open" per shown control
    /// (pixels, y down; id numbers the controls of the block, parent is the id of the nearest control it
    /// lies inside in the hierarchy or -1, open is 1 when the player can reach it and 0 when a screen or a
    /// popup over it holds the focus and the presses).</summary>
    private void Report(string before)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"screen {Screen.width} {Screen.height} {before}\n");
        var shown = new List<Selectable>();
        foreach (var s in Objects.FindObjectsOfType<Selectable>())
            if (s.isActiveAndEnabled && s.GetComponent<RectTransform>() != null) shown.Add(s);
        var modal = TopModal();
        for (int i = 0; i < shown.Count; i++)
        {
            var s = shown[i];
            var r = s.GetComponent<RectTransform>()!.GetScreenRect();
            int open = Unlocked(s.transform) && (modal == null || modal.IsInside(s.transform)) ? 1 : 0;
            sb.Append(CultureInfo.InvariantCulture, $"{s.name} {r.xMin:0.#} {r.yMin:0.#} {r.xMax:0.#} {r.yMax:0.#} {i} {EnclosingControl(shown, s)} {open}\n");
        }
        File.AppendAllText(report!, sb.ToString());
    }

    /// <summary>The topmost open popup, which keeps the focus inside it.</summary>
    private static FocusScope? TopModal()
    {
        FocusScope? modal = null;
        foreach (var e in EventSystem.Of(Engine.Require()).Elements)
            if (e.Object.GetComponent<FocusScope>() is { modal: true } fs && fs.isActiveAndEnabled) modal = fs;
        return modal;
    }

    /// <summary>Whether no group above <paramref name="t"/> has switched its controls off (a screen opened over it does).</summary>
    private static bool Unlocked(Transform? t)
    {
        for (; t != null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { enabled: true, interactable: false }) return false;
        return true;
    }

    private static int EnclosingControl(List<Selectable> shown, Selectable s)
    {
        for (var t = s.transform.parent; t != null; t = t.parent)
            for (int j = 0; j < shown.Count; j++)
                if (shown[j].transform == t) return j;
        return -1;
    }
}
