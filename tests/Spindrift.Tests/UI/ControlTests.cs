/*
 * Exercises the text field, the scrollbar and the filled bar through simulated input and through
 * values set in code. Input is queued on the fixture and takes effect when a frame runs, so typed
 * text is followed by a frame before anything is checked. FieldFixture builds the field together
 * with a spare button and records the submit and end-edit events. The field tests share two rules:
 * the character limit holds whichever way text arrives, and no edit splits a visible character.
 */
using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Returns the fixture undisposed, so each caller takes it over with a using declaration. A
    /// limit of 0 means no limit, as the thirteen-character paste result shows.
    /// </summary>
    private static (UiFixture f, InputField field, List<string> submits, List<string> ends) FieldFixture(int limit)
    {
        var f = new UiFixture();
        InputField field = null!;
        var submits = new List<string>();
        var ends = new List<string>();
        f.Engine.Build(() =>
        {
            f.Canvas = Ui.Canvas();
            field = Ui.InputField(f.Canvas, "Name", "Your name", Ui.Center, Ui.Center, characterLimit: limit);
            // Present only to show that Return pressed in the field does not reach another
            // control.
            f.AddButton(f.Canvas, "Ok", Ui.Bottom, new Vector2(0, 20), new Vector2(100, 50));
        });
        field.onSubmit.AddListener(submits.Add);
        field.onEndEdit.AddListener(ends.Add);
        f.Frame();
        return (f, field, submits, ends);
    }

    [Fact]
    public void TypingRespectsTheLimit_EnterSubmitsOnce_AndDoesNotPressOtherControls()
    {
        var (f, field, submits, ends) = FieldFixture(5);
        using var _ = f;
        Ui.PointerClick(f.Engine, Ui.ScreenCenterOf(f.Engine, "Name")!.Value);
        Assert.True(field.isFocused);
        f.Input.AddTypedText("Skipper"); f.Frame();
        Assert.Equal("Skipp", field.text);
        Assert.Equal("Skipp", field.textComponent!.text);
        Assert.False(field.placeholder!.enabled);
        f.Tap(KeyCode.Backspace);
        Assert.Equal("Skip", field.text);
        // Return raises both events once, with the same text, and gives up the focus, so the "x"
        // typed afterwards goes nowhere.
        f.Tap(KeyCode.Return);
        Assert.Equal(new[] { "Skip" }, submits);
        Assert.Equal(new[] { "Skip" }, ends);
        Assert.False(field.isFocused);
        Assert.Equal(0, f.Clicks["Ok"]);
        f.Input.AddTypedText("x"); f.Frame();
        Assert.Equal("Skip", field.text); // no longer editing
    }

    /// <summary>
    /// The room left is the limit minus the present length: "Abcd" with limit 6 takes two
    /// characters of "XYZ". A pasted line break turns into a space, as the field holds a single
    /// line.
    /// </summary>
    [Theory]
    [InlineData("", "Captain Nemo", 8, "Captain ")]
    [InlineData("Ab", "line1\nline2", 0, "Abline1 line2")]
    [InlineData("Abcdef", "XYZ", 6, "Abcdef")]   // full: nothing fits
    [InlineData("Abcd", "XYZ", 6, "AbcdXY")]
    public void PasteIsCutToTheRoomLeft(string start, string clip, int limit, string expected)
    {
        var (f, field, _, _) = FieldFixture(limit);
        using var __ = f;
        field.text = start;
        field.ActivateInputField();
        // Activating selects the whole text; placing the caret at the end drops that selection, so
        // the paste adds to the text instead of replacing it.
        field.caretPosition = start.Length;
        f.Input.Clipboard.SetText(clip);
        // Held down rather than tapped, so that Control is still pressed when V arrives.
        f.Input.SetKey(KeyCode.LeftControl, true);
        f.Tap(KeyCode.V);
        Assert.Equal(expected, field.text);
        Assert.Equal(expected.Length, field.caretPosition);
    }

    [Fact]
    public void SettingTextInCodeIsCappedToo_AndEscapeEndsEditingWithoutGoingBack()
    {
        var (f, field, _, ends) = FieldFixture(3);
        using var _ = f;
        int backs = 0;
        EventSystem.current!.Back += () => backs++;
        field.text = "Harbour";
        Assert.Equal("Har", field.text);
        Ui.Click(f.Engine, "Name");
        // The field uses up this first Escape to end editing, so Back is not raised. The second
        // finds no field being edited and does raise it.
        f.Tap(KeyCode.Escape);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "Har" }, ends);
        Assert.Equal(0, backs);
        f.Tap(KeyCode.Escape);
        Assert.Equal(1, backs);
    }

    // The limit counts the characters a player sees: an emoji, a flag or an accented letter is one.
    [Theory]
    [InlineData("ab🚤cd", 3, "ab🚤")]
    [InlineData("🇫🇷🇩🇪🇮🇹", 2, "🇫🇷🇩🇪")]
    [InlineData("👨‍👩‍👧 crew", 2, "👨‍👩‍👧 ")]
    [InlineData("e\u0301e\u0301e\u0301", 2, "e\u0301e\u0301")]
    [InlineData("half<lone> pair", 0, "half pair")] // a lone surrogate never gets in
    public void TheLimitCutsByCharacters_NeverInsideOne(string typed, int limit, string expected)
    {
        typed = typed.Replace("<lone>", "\ud83d"); // test data cannot carry half a pair itself
        var (f, field, _, _) = FieldFixture(limit);
        using var _ = f;
        field.ActivateInputField();
        f.Input.AddTypedText(typed); f.Frame();
        Assert.Equal(expected, field.text);
        // Assigned text must be cut the same way as typed text. The family emoji is several code
        // points joined together yet counts as one, so a limit of 2 keeps it and the space after
        // it.
        field.text = typed;
        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void CaretAndDeletion_StepOverWholeCharacters()
    {
        var (f, field, _, _) = FieldFixture(0);
        using var _ = f;
        // The boat takes two UTF-16 units and the flag four, so deleting by unit would leave
        // broken halves behind. One Backspace must remove the whole flag.
        field.text = "a🚤b🇫🇷";
        field.ActivateInputField();
        f.Tap(KeyCode.End);
        f.Tap(KeyCode.Backspace);
        Assert.Equal("a🚤b", field.text);
        // Steps over the b, which puts the caret just after the boat. Backspace then removes the
        // boat and leaves the caret at 1, between a and b.
        f.Tap(KeyCode.LeftArrow);
        f.Tap(KeyCode.Backspace);
        Assert.Equal("ab", field.text);
        Assert.Equal(1, field.caretPosition);
        field.text = "🚤x";
        f.Tap(KeyCode.Home);
        f.Tap(KeyCode.Delete);
        Assert.Equal("x", field.text);
    }

    [Fact]
    public void CaretMovesAndSelectionIsReplaced()
    {
        var (f, field, _, _) = FieldFixture(0);
        using var _ = f;
        field.text = "boat";
        field.ActivateInputField(); // selects everything
        f.Input.AddTypedText("ship"); f.Frame();
        Assert.Equal("ship", field.text);
        f.Tap(KeyCode.Home);
        f.Input.AddTypedText("big "); f.Frame();
        Assert.Equal("big ship", field.text);
        f.Tap(KeyCode.End);
        // The caret now stands before the p, so Delete removes that letter and not the one to the
        // left.
        f.Tap(KeyCode.LeftArrow);
        f.Tap(KeyCode.Delete);
        Assert.Equal("big shi", field.text);
    }

    /// <summary>
    /// NaN needs a row of its own because it compares false with both bounds and would slip through
    /// a plain clamp.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void ScrollbarValueClamps(float set, float expected)
    {
        using var f = new UiFixture();
        Scrollbar bar = null!;
        f.Engine.Build(() => { f.Canvas = Ui.Canvas(); bar = Ui.Scrollbar(f.Canvas, "Bar", Ui.Center, Ui.Center, value: 0.5f); });
        bar.value = set;
        Assert.Equal(expected, bar.value);
    }

    [Fact]
    public void ScrollbarDragFollowsThePointer_AndStepsWithArrowsWhenFocused()
    {
        using var f = new UiFixture();
        Scrollbar bar = null!;
        var seen = new List<float>();
        f.Engine.Build(() =>
        {
            f.Canvas = Ui.Canvas();
            // The handle covers 0.2 of the track, which leaves 0.8 for it to travel.
            bar = Ui.Scrollbar(f.Canvas, "Bar", Ui.Center, Ui.Center, size: new Vector2(400, 30), handleSize: 0.2f);
        });
        bar.onValueChanged.AddListener(seen.Add);
        f.Frame();
        var r = Ui.Find<RectTransform>(f.Engine, "Bar")!.GetScreenRect();
        f.Input.SetMousePosition(new Vector2(r.xMin + 5, r.center.Y)); f.Frame();
        f.Input.SetMouseButton(0, true); f.Frame();
        // Exactly 0 although the pointer is 5 pixels in, so the value is not simply the pointer's
        // share of the full width.
        Assert.Equal(0f, bar.value);
        // The pointer is outside the bar, but the button is still held, so the drag goes on and
        // the value stops at 1.
        f.Input.SetMousePosition(new Vector2(r.xMax + 50, r.center.Y)); f.Frame();
        Assert.Equal(1f, bar.value);
        f.Input.SetMousePosition(new Vector2(r.center.X, r.center.Y)); f.Frame();
        Assert.Equal(0.5f, bar.value, 3);
        f.Input.SetMouseButton(0, false); f.Frame();
        Assert.Equal(0.5f, seen[^1], 3);

        // The drag left the bar focused, so the arrow reaches it and moves the value by 0.1.
        f.Tap(KeyCode.RightArrow);
        Assert.Equal(0.6f, bar.value, 3);
        var h = bar.handleRect!;
        // The value is spread over the free 0.8 of the track: 0.6 puts the handle's left edge at
        // 0.48 and its right edge at 0.68.
        Assert.Equal(0.6f * 0.8f, h.anchorMin.X, 3);
        Assert.Equal(0.6f * 0.8f + 0.2f, h.anchorMax.X, 3);
    }

    [Fact]
    public void FilledImageAmountClamps()
    {
        using var f = new UiFixture();
        Image bar = null!;
        f.Engine.Build(() => { f.Canvas = Ui.Canvas(); bar = UiNode.Root(f.Canvas).Bar("Speed", 0.5f, Place.Center(160, 60)); });
        // 0.5 plus 0.7 would be 1.2, so this checks the upper bound; the −1 below checks the lower
        // one.
        bar.fillAmount += 0.7f;
        Assert.Equal(1f, bar.fillAmount);
        bar.fillAmount = -1;
        Assert.Equal(0f, bar.fillAmount);
    }
}
