namespace Spindrift.Platform;

/// <summary>Something an interface object draws; a raycast target receives the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    private RectTransform? _rt;

    public RectTransform? rectTransform => _rt ??= GetComponent<RectTransform>();

    /// <summary>The colour after the owning control's state tint and any canvas group fade.</summary>
    public Color DrawColor
    {
        get
        {
            var c = color;
            var sel = GetComponent<Selectable>();
            if (sel != null && sel.targetGraphic == this) c *= sel.CurrentTint;
            return c.WithAlpha(c.a * UiTree.GroupAlpha(transform));
        }
    }
}

/// <summary>A text label.</summary>
public sealed class Text : Graphic
{
    private string _text = "";

    public Text() => raycastTarget = false;

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text) || value == _text) return;
            _text = value;
            Version++;
        }
    }

    public int fontSize = 24;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public FontStyle fontStyle = FontStyle.Normal;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    public float lineSpacing = 1f;
    /// <summary>Shrink the font (down to <see cref="resizeTextMinSize"/>) until the text fits.</summary>
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;

    /// <summary>Bumped whenever <see cref="text"/> changes (drawing caches compare it).</summary>
    public int Version { get; private set; }
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite or a plain (optionally rounded) rectangle, with optional partial fill.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    private float _fillAmount = 1f;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;
    /// <summary>Corner radius in canvas units for a plain (sprite-less) image; 0 = square corners.</summary>
    public float cornerRadius;

    /// <summary>0..1 (values outside are clamped; not-a-number reads as 0).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }
}

/// <summary>A texture drawn as-is over its rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;
    /// <summary>Normalised texture rectangle to show.</summary>
    public Rect uvRect = new(0, 0, 1, 1);
}

/// <summary>Draws the graphic on the same object offset in a colour behind it.</summary>
public class Shadow : Behaviour
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    /// <summary>Offset in canvas units (x right, y up).</summary>
    public Vector2 effectDistance = new(1, -1);
}

/// <summary>Draws the graphic on the same object offset in four diagonal directions, as an outline.</summary>
public sealed class Outline : Shadow;

/// <summary>Tree queries shared by the event system and the drawer.</summary>
internal static class UiTree
{
    public static float GroupAlpha(Transform t)
    {
        float a = 1f;
        for (var p = t; p != null; p = p.parent)
            if (p.gameObject.GetComponent<CanvasGroup>() is { } g && g.enabled) a *= g.alpha;
        return a;
    }

    public static bool GroupsAllow(Transform t, bool raycast)
    {
        for (var p = t; p != null; p = p.parent)
            if (p.gameObject.GetComponent<CanvasGroup>() is { } g && g.enabled && (raycast ? !g.blocksRaycasts : !g.interactable)) return false;
        return true;
    }
}
