/*
 * Key and mouse-button changes are queued on an InputState, frames are run, and the result is
 * checked either through Platform.Input or through the queue's own count. A test first creates its
 * engine and takes the InputState of that engine. Where the frame-by-frame picture matters, a
 * Probe component is attached before the frames run, and its Update records what a game script
 * would see. The rule behind the expected values is that a frame takes changes in order and stops
 * at a second change to a key already changed in it.
 */
using Spindrift.Platform;

namespace Spindrift.Tests.Input;

/// <summary>Presses and releases seen between frames reach the game in order, one change per key a frame.</summary>
public class InputQueueTests
{
    /// <summary>
    /// Returns the list while it is still empty; the closure adds one tuple at each Update, so
    /// entry 0 belongs to the first frame run after this call.
    /// </summary>
    private static List<(bool held, bool down, bool up)> Watch(Engine engine, KeyCode key)
    {
        var seen = new List<(bool, bool, bool)>();
        new GameObject("probe").AddComponent<Probe>().OnFrame =
            () => seen.Add((Platform.Input.GetKey(key), Platform.Input.GetKeyDown(key), Platform.Input.GetKeyUp(key)));
        return seen;
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_is_down_one_frame_and_up_the_next()
    {
        using var engine = TestEngine.Create();
        var input = InputState.Of(engine);
        var seen = Watch(engine, KeyCode.Tab);
        engine.RunFrames(1);
        // Both changes arrive before the second frame. That frame takes only the press, the third
        // takes the release and the fourth is idle, which gives four tuples with the idle first
        // frame.
        input.QueueKey(KeyCode.Tab, true);
        input.QueueKey(KeyCode.Tab, false);
        engine.RunFrames(3);
        Assert.Equal(new[] { (false, false, false), (true, true, false), (false, false, true), (false, false, false) }, seen);
        Assert.Equal(0, input.QueuedChanges);
    }

    [Fact]
    public void Six_quick_taps_in_one_frame_all_count()
    {
        using var engine = TestEngine.Create();
        var input = InputState.Of(engine);
        var seen = Watch(engine, KeyCode.Tab);
        for (int i = 0; i < 6; i++) { input.QueueKey(KeyCode.Tab, true); input.QueueKey(KeyCode.Tab, false); }
        // Six taps are 12 changes to one key, so they need 12 frames; the two spare frames would
        // expose a change counted twice.
        engine.RunFrames(14);
        Assert.Equal(6, seen.Count(s => s.down));
        Assert.Equal(6, seen.Count(s => s.up));
    }

    [Fact]
    public void A_release_and_a_press_in_one_frame_count_in_order()
    {
        using var engine = TestEngine.Create();
        var input = InputState.Of(engine);
        var seen = Watch(engine, KeyCode.Space);
        input.QueueKey(KeyCode.Space, true);
        engine.RunFrames(2);
        // The key is already held here, so the third frame shows the release and the fourth a
        // fresh press.
        input.QueueKey(KeyCode.Space, false);
        input.QueueKey(KeyCode.Space, true);
        engine.RunFrames(2);
        Assert.Equal(new[] { (true, true, false), (true, false, false), (false, false, true), (true, true, false) }, seen);
    }

    [Fact]
    public void Changes_to_different_keys_keep_their_order_across_frames()
    {
        using var engine = TestEngine.Create();
        var input = InputState.Of(engine);
        var order = new List<string>();
        // Within a frame the entries follow the order of these checks, so the list shows queue
        // order only between frames.
        new GameObject("probe").AddComponent<Probe>().OnFrame = () =>
        {
            if (Platform.Input.GetKeyDown(KeyCode.A)) order.Add("A down");
            if (Platform.Input.GetKeyUp(KeyCode.A)) order.Add("A up");
            if (Platform.Input.GetKeyDown(KeyCode.B)) order.Add("B down");
            if (Platform.Input.GetMouseButtonDown(0)) order.Add("click");
            if (Platform.Input.GetMouseButtonUp(0)) order.Add("click up");
        };
        // A tapped, then B pressed, then a quick click: B must not overtake A's release.
        input.QueueKey(KeyCode.A, true);
        input.QueueKey(KeyCode.A, false);
        input.QueueKey(KeyCode.B, true);
        input.QueueMouseButton(0, true);
        input.QueueMouseButton(0, false);
        // Frame 1 takes A's press, frame 2 A's release with B and the click, frame 3 the click's
        // release; frame 4 is spare.
        engine.RunFrames(4);
        Assert.Equal(new[] { "A down", "A up", "B down", "click", "click up" }, order);
    }

    [Fact]
    public void Repeated_states_are_no_change_and_release_all_drops_the_queue()
    {
        using var engine = TestEngine.Create();
        var input = InputState.Of(engine);
        input.QueueKey(KeyCode.Return, true);
        input.QueueKey(KeyCode.Return, true); // the same state twice is one press
        engine.RunFrames(1);
        Assert.True(Platform.Input.GetKey(KeyCode.Return));
        Assert.Equal(0, input.QueuedChanges);
        for (int i = 0; i < 200; i++) input.QueueGamepadButton(GamepadButton.A, i % 2 == 0); // grows past the first buffer
        Assert.Equal(200, input.QueuedChanges);
        input.ReleaseAll();
        Assert.Equal(0, input.QueuedChanges);
        // No key and a mouse button number out of range are ignored, not queued.
        input.QueueKey(KeyCode.None, true);
        input.QueueMouseButton(7, true);
        Assert.Equal(0, input.QueuedChanges);
    }

    private sealed class Probe : Behaviour
    {
        public Action? OnFrame;
        public override void Update() => OnFrame?.Invoke();
    }
}
