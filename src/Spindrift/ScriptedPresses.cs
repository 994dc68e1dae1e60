using Spindrift.Platform;

namespace Spindrift;

/// <summary>
/// Presses interface controls by object name, one every <see cref="Interval"/> seconds of game
/// time (for screenshots of screens deeper in the menus). A name that is not there is logged and skipped.
/// </summary>
internal sealed class ScriptedPresses : Behaviour
{
    public const float FirstAt = 0.5f, Interval = 0.6f;

    public string[] names = [];
    private int _next;
    private float _t;

    public static void Attach(Engine engine, string[] names)
    {
        var go = new GameObject("ScriptedPresses");
        go.AddComponent<ScriptedPresses>(p => p.names = names);
        engine.DontDestroyOnLoad(go);
    }

    public override void Update()
    {
        if (_next >= names.Length) return;
        _t += Time.unscaledDeltaTime;
        if (_t < FirstAt + _next * Interval) return;
        var name = names[_next++];
        if (!Ui.Click(Engine.Require(), name)) Log.Warning($"--press: no control named '{name}' to press.");
    }
}
