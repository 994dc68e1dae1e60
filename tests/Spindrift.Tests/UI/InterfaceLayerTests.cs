/*
 * Changes one thing at a time in a small interface and checks which kind of UiChange a digest
 * reports for it. Hud builds the interface, and its Describe writes the present state into the
 * digest, compares it with the kept state and normally keeps the new one. The result therefore
 * depends on earlier calls: a first Describe has to set the reference before a change can be
 * measured.
 */
using System.Numerics;
using Spindrift.Platform;
using Spindrift.Platform.Raylib;

namespace Spindrift.Tests.UI;

/// <summary>
/// The window keeps the interface in a texture and draws it again only when what it shows changed:
/// these check that every change a player would see is noticed, and that nothing else is.
/// </summary>
public class InterfaceLayerTests
{
    /// <summary>
    /// Holds one element of each sort that the tests alter. It owns its fixture, so disposing the
    /// Hud ends the engine too.
    /// </summary>
    private sealed class Hud : IDisposable
    {
        public readonly UiFixture F = new();
        public Text Label = null!;
        public Image Fill = null!;
        public Image Marker = null!;
        public Image Panel = null!;
        private readonly UiDigest _digest = new();

        public Hud()
        {
            F.Engine.Build(() =>
            {
                F.Canvas = Ui.Canvas();
                var root = UiNode.Root(F.Canvas);
                Panel = root.Panel("Panel", Place.Center(400, 300)).Backing;
                Label = root.Label("Speed", "12", Place.Center(200, 60, 0, 200));
                Fill = root.Bar("Boost", 0.5f, Place.Center(300, 20, 0, -200));
                Marker = root.Image("Marker", null, Place.Center(12, 12, 100, 100), Color.red);
            });
            F.Frame();
        }

        /// <summary>Describes the interface as the window would, and keeps it as drawn.</summary>
        public UiChange Describe(bool keep = true)
        {
            var es = F.Engine.Services.Get<EventSystem>()!;
            // Laid out again first, so that the digest receives current positions.
            es.Layout();
            _digest.Begin();
            Assert.True(RaylibUi.Describe(F.Engine, es, _digest, out bool anything));
            Assert.True(anything);
            var change = _digest.CompareWithKept();
            // Without keeping, the next comparison still runs against the older state, which lets
            // small differences add up.
            if (keep) _digest.Keep();
            return change;
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// The kinds split by what has to be redone: Tinted for colour alone, Drawn for new text, fill
    /// or position, Shown when an element appears, vanishes or gets another sprite. Fading to alpha
    /// 0 counts as vanishing, so it is Shown where fading to 0.5 is Tinted.
    /// </summary>
    public static TheoryData<string, UiChange> Changes => new()
    {
        { "nothing", UiChange.None },
        { "the same text again", UiChange.None },
        { "text", UiChange.Drawn },
        { "colour", UiChange.Tinted },
        { "fading", UiChange.Tinted },
        { "fill", UiChange.Drawn },
        { "position", UiChange.Drawn },
        { "a marker a tenth of a pixel on", UiChange.None },
        { "hidden", UiChange.Shown },
        { "disabled graphic", UiChange.Shown },
        { "faded out", UiChange.Shown },
        { "sprite", UiChange.Shown },
        { "a new label", UiChange.Shown },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryVisibleChangeIsNoticed_AndNothingElse(string what, UiChange expected)
    {
        using var h = new Hud();
        Assert.Equal(UiChange.Shown, h.Describe()); // nothing kept yet
        Assert.Equal(UiChange.None, h.Describe());
        // The row "nothing" matches no case on purpose and leaves the interface as it is.
        switch (what)
        {
            // Builds an equal string in a new object, so a comparison by reference would wrongly
            // report a change.
            case "the same text again": h.Label.text = new string("12".ToCharArray()); break;
            case "text": h.Label.text = "13"; break;
            case "colour": h.Panel.color = new Color(0.2f, 0.3f, 0.4f, 0.9f); break;
            case "fading": h.Marker.color = h.Marker.color.WithAlpha(0.5f); break;
            case "fill": h.Fill.fillAmount = 0.51f; break;
            case "position": h.Marker.rectTransform!.anchoredPosition += new Vector2(1f, 0f); break;
            case "a marker a tenth of a pixel on": h.Marker.rectTransform!.anchoredPosition += new Vector2(0.1f, 0f); break;
            case "hidden": h.Marker.gameObject.SetActive(false); break;
            case "disabled graphic": h.Label.enabled = false; break;
            case "faded out": h.Marker.color = h.Marker.color.WithAlpha(0f); break;
            case "sprite": h.Marker.sprite = new Sprite(new Texture2D(4, 4)); break;
            case "a new label": UiNode.Root(h.F.Canvas).Label("Lap", "1/3", Place.Center(100, 40, -300, 0)); break;
        }
        h.F.Frame();
        Assert.Equal(expected, h.Describe());
        // Once drawn, the same picture again is no change.
        Assert.Equal(UiChange.None, h.Describe());
    }

    [Fact]
    public void SmallStepsAddUp_SoAMarkerNeverLagsFarBehind()
    {
        using var h = new Hud();
        h.Describe();
        int redraws = 0;
        for (int i = 0; i < 40; i++)
        {
            h.Marker.rectTransform!.anchoredPosition += new Vector2(0.05f, 0f);
            h.F.Frame();
            // The state is kept only after a reported change. Keeping it at every step would move
            // the reference along, and no single step of 0.05 would ever be noticed.
            if (h.Describe(keep: false) != UiChange.None) { redraws++; h.Describe(); }
        }
        // Two pixels in twentieths: redrawn about every quarter pixel, not at every step nor never.
        Assert.InRange(redraws, 6, 10);
    }
}
