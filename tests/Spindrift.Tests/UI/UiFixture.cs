/*
 * Gives UI tests an engine with a fixed screen size, buttons that count their clicks, and helpers
 * that pair input with the frames needed to process it.
 */
using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Tests.UI;

/// <summary>A small screen: a canvas with a few buttons, and a click counter per button.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly Engine Engine;
    public readonly InputState Input;
    /// <summary>
    /// Not set by the constructor; a test must assign it before reading it.
    /// </summary>
    public Canvas Canvas = null!;
    public readonly Dictionary<string, int> Clicks = new();

    public UiFixture(int width = 1280, int height = 720)
    {
        Engine = TestEngine.Create();
        Input = InputState.Of(Engine);
        Input.SetScreenSize(width, height);
    }

    public Button AddButton(Component parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        // Starting at zero lets a test read the count of a button that was never clicked without a
        // missing-key exception. Names must be unique, since a repeated name resets and shares the
        // counter.
        Clicks[name] = 0;
        return UiNode.Root(parent).Button(name, name, () => Clicks[name]++, Place.At(anchor, pos.X, pos.Y, size.X, size.Y), UiTheme.Default.Secondary);
    }

    public void Frame(int n = 1) => Engine.RunFrames(n);

    public void Tap(KeyCode key) { Input.TapKey(key); Frame(2); }

    public void Dispose() => Engine.Dispose();
}
