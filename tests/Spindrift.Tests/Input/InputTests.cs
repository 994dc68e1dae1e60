/*
 * Input state is set directly on an InputState, without the queue, and read back through the
 * static Platform.Input. Presses, releases, typed text and the smoothed key axis depend on frames,
 * so those tests run frames between setting and reading. Trigger and acceleration values are read
 * straight after being set, with no frame in between. Each test creates and disposes its own
 * engine, so held keys and stick positions do not carry over.
 */
using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Tests.Input;

public class InputTests
{
    [Fact]
    public void KeyDownAndUpLastOneFrame()
    {
        using var engine = TestEngine.Create();
        var input = InputState.Of(engine);
        var seen = new List<(bool held, bool down, bool up)>();
        var probe = new GameObject("probe").AddComponent<Probe>();
        probe.OnFrame = () => seen.Add((Platform.Input.GetKey(KeyCode.Space), Platform.Input.GetKeyDown(KeyCode.Space), Platform.Input.GetKeyUp(KeyCode.Space)));
        engine.RunFrames(1);
        // Set between frames, the press shows as down in the next frame only and as plain held in
        // the one after; the release behaves the same way, making five tuples in all.
        input.SetKey(KeyCode.Space, true);
        engine.RunFrames(2);
        input.SetKey(KeyCode.Space, false);
        engine.RunFrames(2);
        Assert.Equal(new[] { (false, false, false), (true, true, false), (true, false, false), (false, false, true), (false, false, false) }, seen);
    }

    [Fact]
    public void HorizontalAxisFromKeys_RampsAtThreePerSecond_AndSnapsOnReversal()
    {
        using var engine = TestEngine.Create();
        var input = InputState.Of(engine);
        input.SetKey(KeyCode.D, true);
        engine.RunFrames(6); // 0.1 s
        Assert.Equal(0.3f, Platform.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(1f, Platform.Input.GetAxisRaw("Horizontal"));
        // The remaining 0.7 takes about 0.23 s at three per second, so a full second also shows
        // that the value stops at exactly 1.
        engine.RunFrames(60);
        Assert.Equal(1f, Platform.Input.GetAxis("Horizontal"));
        input.SetKey(KeyCode.D, false);
        input.SetKey(KeyCode.LeftArrow, true);
        // Reversal drops the value from 1 to 0 before the first step of 3/60, giving about -0.05.
        // Without the snap it would still be near 0.95.
        engine.RunFrames(1);
        Assert.True(Platform.Input.GetAxis("Horizontal") < 0 && Platform.Input.GetAxis("Horizontal") > -0.1f);
        input.SetKey(KeyCode.LeftArrow, false);
        engine.RunFrames(60);
        Assert.Equal(0f, Platform.Input.GetAxis("Horizontal"));
        // An axis name that is not known reads as 0 and does not throw.
        Assert.Equal(0f, Platform.Input.GetAxis("Unknown"));
    }

    /// <summary>
    /// Travel past the 0.15 dead zone is rescaled to the full range: (0.575 - 0.15) / 0.85 = 0.5,
    /// with the sign kept. The smoothed and raw axes agree after one frame, so the stick is not
    /// ramped as keys are.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]       // inside the dead zone
    [InlineData(0.15f, 0f)]
    [InlineData(-0.575f, -0.5f)]
    [InlineData(1f, 1f)]
    public void HorizontalAxisFromStick_AppliesTheDeadZone(float raw, float expected)
    {
        using var engine = TestEngine.Create();
        var input = InputState.Of(engine);
        input.SetGamepadAxisRaw(GamepadAxis.LeftX, raw);
        engine.RunFrames(1);
        Assert.Equal(expected, Platform.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(expected, Platform.Input.GetAxisRaw("Horizontal"), 3);
    }

    /// <summary>
    /// Raw -1..1 first becomes travel 0..1, then the dead zone applies: raw 0 is travel 0.5, and
    /// (0.5 - 0.15) / 0.85 = 0.4118.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]   // resting trigger
    [InlineData(-0.8f, 0f)] // 0.1 travel: dead zone
    [InlineData(0f, 0.4118f)]
    [InlineData(1f, 1f)]
    public void TriggersRestAtMinusOneAndMapToZeroOne(float raw, float expected)
    {
        using var engine = TestEngine.Create();
        var input = InputState.Of(engine);
        input.SetGamepadAxisRaw(GamepadAxis.RightTrigger, raw);
        Assert.Equal(expected, Platform.Input.rightTrigger, 3);
        // A raw 0 would read as 0.4118, so a trigger that has reported nothing must not be treated
        // as raw 0.
        Assert.Equal(0f, Platform.Input.leftTrigger); // never touched
    }

    [Fact]
    public void AccelerationStandIn_UsesStickOrRightMouseAcrossTheWindow()
    {
        using var engine = TestEngine.Create();
        var input = InputState.Of(engine);
        input.SetMousePosition(new Vector2(960, 100));
        // The mouse position counts only while button 1 is held.
        Assert.Equal(0f, Platform.Input.acceleration.X);
        input.SetMouseButton(1, true);
        Assert.Equal(0.5f, Platform.Input.acceleration.X, 3);
        // The button is still held, so this also shows that a deflected stick wins over the mouse.
        input.SetGamepadAxisRaw(GamepadAxis.LeftX, -1f);
        Assert.Equal(-1f, Platform.Input.acceleration.X, 3);
    }

    [Fact]
    public void TypedTextAndAnyKeyLastOneFrame()
    {
        using var engine = TestEngine.Create();
        var input = InputState.Of(engine);
        // The line break is dropped from inputString, which keeps only "hi".
        input.AddTypedText("hi\n");
        input.TapKey(KeyCode.H);
        engine.RunFrames(1);
        Assert.Equal("hi", Platform.Input.inputString);
        Assert.True(Platform.Input.anyKeyDown);
        engine.RunFrames(1);
        Assert.Equal("", Platform.Input.inputString);
        Assert.False(Platform.Input.anyKeyDown);
        Assert.False(Platform.Input.GetKey(KeyCode.H));
    }

    private sealed class Probe : Behaviour
    {
        public Action? OnFrame;
        public override void Update() => OnFrame?.Invoke();
    }
}
