/*
 * Checks the layout and theming of UiNode by building small trees under a canvas and reading back
 * positions, texts and colours. Ui.Canvas() is given no engine, so each test makes its own engine
 * current first. The expected positions are plain arithmetic on the sizes, gaps and insets passed
 * in, on a screen of 1280 by 720.
 */
using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Tests.UI;

/// <summary>The screen vocabulary: placements, rows and columns, themed controls.</summary>
public class ToolkitTests
{
    [Theory]
    [InlineData(LayoutAxis.Row)]
    [InlineData(LayoutAxis.Column)]
    public void RowsAndColumns_CentreTheirChildrenWithGaps_AndCloseUpForHiddenOnes(LayoutAxis axis)
    {
        using var e = TestEngine.Create();
        e.MakeCurrent();
        var root = UiNode.Root(Ui.Canvas());
        var group = root.Group("G", Place.Center(600, 600));
        group = axis == LayoutAxis.Row ? group.Row(10) : group.Column(10);
        var a = group.Group("A", Place.Sized(100, 100)).Rect;
        var b = group.Group("B", Place.Sized(200, 200)).Rect;
        var c = group.Group("C", Place.Sized(100, 100)).Rect;
        // Y grows upwards while a column runs downwards, so the sign is turned for columns and one
        // set of expected numbers serves both axes.
        float Along(RectTransform r) => axis == LayoutAxis.Row ? r.anchoredPosition.X : -r.anchoredPosition.Y;
        // 100 + 10 + 200 + 10 + 100 = 420 long, centred: A at −160, B at 0, C at 160.
        Assert.Equal(-160, Along(a), 3);
        Assert.Equal(0, Along(b), 3);
        Assert.Equal(160, Along(c), 3);
        b.gameObject.SetActive(false);
        // The row closes up only when a frame runs. What is left is 100 + 10 + 100 = 210 long and
        // starts at −105, so the centres lie at −55 and 55.
        e.RunFrames(1);
        Assert.Equal(-55, Along(a), 3);
        Assert.Equal(55, Along(c), 3);
    }

    [Fact]
    public void Place_PinsToAnAnchorWithTheAnchorAsPivot_AndFillInsets()
    {
        using var e = TestEngine.Create();
        e.MakeCurrent();
        var root = UiNode.Root(Ui.Canvas());
        var corner = root.Group("Corner", Place.At(Ui.TopRight, -20, -30, 200, 60)).Rect;
        var r = corner.GetWorldRect();
        // The offsets put the box's top right corner at (1260, 690). The rectangle's x and y are
        // its bottom left corner, hence 1260 − 200 = 1060 and 690 − 60 = 630.
        Assert.Equal(new Vector2(1280 - 20 - 200, 720 - 30 - 60), new Vector2(r.x, r.y));
        var fill = root.Group("Fill", Place.Fill(10)).Rect.GetWorldRect();
        Assert.Equal((10f, 10f, 1260f, 700f), (fill.x, fill.y, fill.width, fill.height));
    }

    [Fact]
    public void ThemedButton_TakesItsStyle_NamesItsLabel_AndCallsItsHandler()
    {
        using var e = TestEngine.Create();
        e.MakeCurrent();
        var theme = new UiTheme();
        var root = UiNode.Root(Ui.Canvas(), theme);
        int pressed = 0;
        var b = root.Button("Go", "GO", () => pressed++, Place.Center(200, 60), theme.Danger.WithSize(31));
        var label = Ui.Find<Text>(e, "GoText")!;
        Assert.Equal("GO", label.text);
        Assert.Equal(31, label.fontSize);
        // WithSize changed the font size on the danger style, and the background must still have
        // that style's colour.
        Assert.Equal(theme.Bad, b.GetComponent<Image>()!.color);
        Assert.True(Ui.Click(e, "Go"));
        Assert.Equal(1, pressed);
    }
}
