using System.Globalization;
using System.Text;
using Spindrift.Platform;

namespace Spindrift;

/// <summary>
/// Presses interface controls by object name, one every <see cref="Interval"/> seconds of game
/// time (for screenshots of screens deeper in the menus). A name that is not there is logged and skipped.
/// With a report file it also writes, before each press and once after the last, the window's
/// size and the screen rectangle of every control shown, so a test can check a layout in a real window.
/// </summary>
internal sealed class ScriptedPresses : Behaviour
{
    public const float FirstAt = 0.5f, Interval = 0.6f;

    public string[] names = [];
    public string? report;
    private int _next;
    private float _t;
    private bool _reportedLast;

    public static void Attach(Engine engine, string[] names, string? report = null)
    {
        var go = new GameObject("ScriptedPresses");
        go.AddComponent<ScriptedPresses>(p => { p.names = names; p.report = report; });
        engine.DontDestroyOnLoad(go);
        if (report != null) File.WriteAllText(report, "");
    }

    public override void Update()
    {
        _t += Time.unscaledDeltaTime;
        if (_next >= names.Length)
        {
            if (report != null && !_reportedLast && _t >= FirstAt + _next * Interval) { _reportedLast = true; Report("end"); }
            return;
        }
        if (_t < FirstAt + _next * Interval) return;
        var name = names[_next++];
        if (report != null) Report(name);
        if (!Ui.Click(Engine.Require(), name)) Log.Warning($"--press: no control named '{name}' to press.");
    }

    /// <summary>One block: "screen W H before", then "name x0 y0 x1 y1" per shown control (pixels, y down).</summary>
    private void Report(string before)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"screen {Screen.width} {Screen.height} {before}\n");
        foreach (var s in Objects.FindObjectsOfType<Selectable>())
        {
            if (!s.isActiveAndEnabled || s.GetComponent<RectTransform>() is not { } rt) continue;
            var r = rt.GetScreenRect();
            sb.Append(CultureInfo.InvariantCulture, $"{s.name} {r.xMin:0.#} {r.yMin:0.#} {r.xMax:0.#} {r.yMax:0.#}\n");
        }
        File.AppendAllText(report!, sb.ToString());
    }
}
