/*
 * Places a probe in the current engine whose Update puts the down and up questions for each button
 * and adds the answers to a list the caller already holds, which therefore fills as frames run.
 */
using Spindrift.Platform;

namespace Spindrift.Tests.Input;

/// <summary>Records, frame by frame, which of a set of buttons went down ("name+") or up ("name-"); frames with no change are left out.</summary>
internal static class ChangeWatch
{
    /// <summary>
    /// An engine must be current before this is called. Within a frame, buttons come in index
    /// order, down before up, as in "0+ 0- 1+".
    /// </summary>
    public static List<string> Start(int buttons, Func<int, string> name, Func<int, bool> down, Func<int, bool> up)
    {
        var seen = new List<string>();
        new GameObject("probe").AddComponent<Probe>().OnFrame = () =>
        {
            var frame = new List<string>();
            for (int b = 0; b < buttons; b++)
            {
                if (down(b)) frame.Add($"{name(b)}+");
                if (up(b)) frame.Add($"{name(b)}-");
            }
            if (frame.Count > 0) seen.Add(string.Join(" ", frame));
        };
        return seen;
    }

    public static List<string> MouseButtons() =>
        Start(3, b => b.ToString(), Platform.Input.GetMouseButtonDown, Platform.Input.GetMouseButtonUp);

    public static List<string> GamepadButtons() =>
        Start((int)GamepadButton.Count, b => ((GamepadButton)b).ToString(),
            b => Platform.Input.GetButtonDown((GamepadButton)b), b => Platform.Input.GetButtonUp((GamepadButton)b));

    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Assigned only after AddComponent returns, hence nullable.
        /// </summary>
        public Action? OnFrame;
        public override void Update() => OnFrame?.Invoke();
    }
}
