/*
 * Moves the focus by keyboard and gamepad and checks where it lands, what a press then activates
 * and what Back does. Most tests start from Grid, whose buttons are placed so that hierarchy order
 * and direction on screen lead to different neighbours. The fixture counts clicks by button name,
 * and EventSystem.current holds the focus. Nothing is focused at first, so tests begin with a Tab
 * or a pad press that lands on A.
 */
using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Tests.UI;

public class NavigationTests
{
    // A 2×2 grid:  A B
    //              C D      plus E, disabled, to the right of B.
    private static UiFixture Grid(out Button e)
    {
        var f = new UiFixture();
        Button disabled = null!;
        f.Engine.Build(() =>
        {
            f.Canvas = Ui.Canvas();
            f.AddButton(f.Canvas, "A", Ui.Center, new Vector2(-100, 60), new Vector2(150, 60));
            f.AddButton(f.Canvas, "B", Ui.Center, new Vector2(100, 60), new Vector2(150, 60));
            f.AddButton(f.Canvas, "C", Ui.Center, new Vector2(-100, -60), new Vector2(150, 60));
            f.AddButton(f.Canvas, "D", Ui.Center, new Vector2(100, -60), new Vector2(150, 60));
            disabled = f.AddButton(f.Canvas, "E", Ui.Center, new Vector2(300, 60), new Vector2(150, 60));
        });
        // Switched off before the first frame, so the grid never takes input with E usable. The
        // button is handed back so that a test can enable it later.
        disabled.interactable = false;
        f.Frame();
        e = disabled;
        return f;
    }

    /// <summary>
    /// Null when nothing has the focus.
    /// </summary>
    private static string? Focused(UiFixture f) => EventSystem.current!.currentSelectedGameObject?.name;

    [Fact]
    public void TabWalksHierarchyOrderSkippingDisabled_ShiftTabGoesBack()
    {
        using var f = Grid(out _);
        var order = new List<string?>();
        // Five presses over four usable buttons, so the last one shows the wrap from D back to A
        // without stopping at E.
        for (int i = 0; i < 5; i++) { f.Tap(KeyCode.Tab); order.Add(Focused(f)); }
        Assert.Equal(new[] { "A", "B", "C", "D", "A" }, order);
        // Shift stays held while Tab is tapped. Going back from A wraps to the end and lands on D,
        // again passing over E.
        f.Input.SetKey(KeyCode.LeftShift, true);
        f.Tap(KeyCode.Tab);
        Assert.Equal("D", Focused(f));
        Assert.True(EventSystem.current!.FocusVisible);
    }

    [Theory]
    [InlineData(KeyCode.RightArrow, "B")]
    [InlineData(KeyCode.DownArrow, "C")]
    [InlineData(KeyCode.LeftArrow, "A")]  // nothing to the left: focus stays
    [InlineData(KeyCode.UpArrow, "A")]
    public void ArrowsMoveFocusSpatially(KeyCode key, string expected)
    {
        using var f = Grid(out _);
        f.Tap(KeyCode.Tab); // A
        f.Tap(key);
        Assert.Equal(expected, Focused(f));
    }

    // A panel with three buttons whose scope names the first as its first focus; the first is
    // usable, not interactable, switched off, or not usable and the second switched off too.
    [Theory]
    [InlineData(true, true, true, "First")]
    [InlineData(false, true, true, "Second")]
    [InlineData(true, false, true, "Second")]
    [InlineData(false, true, false, "Third")]
    public void ShownScope_FocusesItsFirstFocusOnlyWhenUsable_ElseTheFirstUsableControl(
        bool firstInteractable, bool firstActive, bool secondInteractable, string expected)
    {
        using var f = new UiFixture();
        RectTransform panel = null!;
        Button first = null!, second = null!;
        f.Engine.Build(() =>
        {
            f.Canvas = Ui.Canvas();
            panel = Ui.Rect(f.Canvas, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            first = f.AddButton(panel, "First", Ui.Center, new Vector2(0, 100), new Vector2(150, 60));
            second = f.AddButton(panel, "Second", Ui.Center, new Vector2(0, 0), new Vector2(150, 60));
            f.AddButton(panel, "Third", Ui.Center, new Vector2(0, -100), new Vector2(150, 60));
            // The first focus is only a preference. When First cannot be used, the scope goes on
            // to the next usable button, and to Third when Second is disabled as well.
            panel.gameObject.AddComponent<FocusScope>(s => s.firstFocus = first);
        });
        // Hidden for a frame and then shown, because it is the act of showing that makes the scope
        // choose a focus. The buttons' states are set while it is hidden, so the choice already
        // sees them.
        panel.gameObject.SetActive(false);
        first.interactable = firstInteractable;
        first.gameObject.SetActive(firstActive);
        second.interactable = secondInteractable;
        f.Frame();
        panel.gameObject.SetActive(true);
        f.Frame(2);
        Assert.Equal(expected, Focused(f));
    }

    [Fact]
    public void DiagonalNeighbourAndDisabledTargetsAreHandled()
    {
        using var f = Grid(out var e);
        f.Tap(KeyCode.Tab); f.Tap(KeyCode.Tab); // B
        f.Tap(KeyCode.RightArrow);              // E is disabled: stay on B
        Assert.Equal("B", Focused(f));
        e.interactable = true;
        f.Tap(KeyCode.RightArrow);
        Assert.Equal("E", Focused(f));
        // D lies 120 below E and 200 to its left. C is just as far below but 400 to the left, so
        // the nearer D wins.
        f.Tap(KeyCode.DownArrow);               // D is below-left: the only thing below
        Assert.Equal("D", Focused(f));
    }

    [Fact]
    public void EnterSpaceAndGamepadA_PressTheFocusedButton()
    {
        using var f = Grid(out _);
        f.Tap(KeyCode.Tab);
        f.Tap(KeyCode.Return);
        f.Tap(KeyCode.Space);
        f.Input.TapGamepadButton(GamepadButton.A); f.Frame(2);
        // One click each from Return, Space and the gamepad's A.
        Assert.Equal(3, f.Clicks["A"]);
        Assert.Equal(0, f.Clicks["B"]);
    }

    [Fact]
    public void GamepadDpadAndStickNavigate_StickRepeatsWhileHeld()
    {
        using var f = Grid(out _);
        f.Input.TapGamepadButton(GamepadButton.DPadDown); f.Frame(2); // nothing focused → first
        Assert.Equal("A", Focused(f));
        f.Input.TapGamepadButton(GamepadButton.DPadRight); f.Frame(2);
        Assert.Equal("B", Focused(f));
        f.Input.SetGamepadAxisRaw(GamepadAxis.LeftY, 0.9f); // stick down
        f.Frame();
        Assert.Equal("D", Focused(f));
        // The stick returns to the centre before the sideways push, so the two moves count as
        // separate ones.
        f.Input.SetGamepadAxisRaw(GamepadAxis.LeftY, 0f);
        f.Frame();
        f.Input.SetGamepadAxisRaw(GamepadAxis.LeftX, -0.9f); // stick left, held
        // The first step goes from D to C. Repeats during the remaining frames find nothing
        // further left, so the focus rests there.
        f.Frame(60);
        Assert.Equal("C", Focused(f));
    }

    [Fact]
    public void PointerMoveDropsTheKeyboardFocusHighlight()
    {
        using var f = Grid(out _);
        f.Tap(KeyCode.Tab);
        Assert.True(EventSystem.current!.FocusVisible);
        // An empty corner, so it is the movement itself that drops the highlight and not the
        // hovering of another button.
        f.Input.SetMousePosition(new Vector2(5, 5)); f.Frame();
        Assert.False(EventSystem.current!.FocusVisible);
    }

    [Fact]
    public void FocusedButtonDeactivated_LosesFocus()
    {
        using var f = Grid(out _);
        f.Tap(KeyCode.Tab);
        GameObject.Find("A")!.SetActive(false);
        // The focus is cleared while this frame runs, which leaves the Return below with nothing
        // to press.
        f.Frame();
        Assert.Null(Focused(f));
        f.Tap(KeyCode.Return);
        Assert.Equal(0, f.Clicks["A"]);
    }

    [Fact]
    public void EscapeRaisesBack_AndPressesTheTopmostVisibleBackButton()
    {
        using var f = new UiFixture();
        int backs = 0;
        Image second = null!;
        f.Engine.Build(() =>
        {
            f.Canvas = Ui.Canvas();
            var first = UiNode.Root(f.Canvas).Panel("First", Place.Fill()).Backing;
            f.AddButton(first, "CloseFirst", Ui.TopLeft, new Vector2(10, -10), new Vector2(100, 50)).AsBack();
            // Added after First and filling the same area, so it lies on top and its button is the
            // one that Back should press.
            second = UiNode.Root(f.Canvas).Panel("Second", Place.Fill()).Backing;
            f.AddButton(second, "CloseSecond", Ui.TopLeft, new Vector2(10, -10), new Vector2(100, 50)).AsBack();
        });
        EventSystem.current!.Back += () => backs++;
        f.Tap(KeyCode.Escape);
        // Escape does two things at once: it raises Back and clicks the topmost back button only.
        Assert.Equal((1, 0, 1), (f.Clicks["CloseSecond"], f.Clicks["CloseFirst"], backs));
        second.gameObject.SetActive(false);
        // With Second hidden, CloseFirst is the topmost visible back button. The gamepad's B
        // follows the same rule as Escape.
        f.Input.TapGamepadButton(GamepadButton.B); f.Frame(2);
        Assert.Equal((1, 1, 2), (f.Clicks["CloseSecond"], f.Clicks["CloseFirst"], backs));
    }

    [Fact]
    public void BackSubscribersOfAnOldSceneAreDroppedOnLoad()
    {
        var catalogue = new SceneCatalogue()
            .Add(0, "A", _ => Ui.Canvas())
            .Add(1, "B", _ => Ui.Canvas());
        // Built from a catalogue because the test needs a real change of scene.
        using var engine = TestEngine.Create(catalogue: catalogue);
        engine.LoadScene(0);
        int calls = 0;
        // Subscribed while scene 0 is loaded. Loading scene 1 must drop the handler, or the Escape
        // below would run code that belongs to a scene already gone.
        EventSystem.current!.Back += () => calls++;
        engine.LoadScene(1);
        InputState.Of(engine).TapKey(KeyCode.Escape);
        engine.RunFrames(2);
        Assert.Equal(0, calls);
    }
}
