using System.Globalization;

namespace Spindrift;

/// <summary>
/// Keeps a file telling where the game stands, for a test that drives the window with real input:
/// "scene INDEX SECONDS" (the active scene and the whole seconds of game time since it loaded) and
/// "focus NAME" (the control with the keyboard focus; "focus" alone when none has it). It is
/// rewritten whenever either changes, so the test waits until the screen it expects has taken the
/// focus, or a race has run its countdown, instead of guessing how long that takes on this machine.
/// </summary>
internal sealed class UiWatch : Behaviour
{
    public string path = "";

    private Selectable? _focus;
    private int _load = -1;
    private double _loadedAt;
    private long _seconds = -1;

    public static void Attach(Engine engine, string path)
    {
        var go = new GameObject("UiWatch");
        go.AddComponent<UiWatch>(w => w.path = Path.GetFullPath(path));
        engine.DontDestroyOnLoad(go);
    }

    public override void Update()
    {
        var engine = Engine.Require();
        if (engine.SceneLoads != _load) { _load = engine.SceneLoads; _loadedAt = engine.Clock.GameTime; _seconds = -1; }
        long seconds = (long)(engine.Clock.GameTime - _loadedAt);
        var focus = EventSystem.Of(engine).currentSelected;
        if (seconds == _seconds && ReferenceEquals(focus, _focus)) return;
        _seconds = seconds;
        _focus = focus;
        string text = string.Create(CultureInfo.InvariantCulture, $"scene {engine.ActiveSceneIndex} {seconds}\nfocus{(focus == null ? "" : " " + focus.name)}\n");
        // Written aside and moved over the old file, so a reader never sees half of it.
        string temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"--ui-watch: could not write {path} ({ex.Message}).");
        }
    }
}
