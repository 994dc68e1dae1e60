namespace Spindrift.Platform;

/// <summary>An axis-aligned rectangle: position of the minimum corner and size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 position => new(x, y);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    public readonly bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"(x:{x:F1}, y:{y:F1}, w:{width:F1}, h:{height:F1})";
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }
public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>A list of parameterless handlers, as interface controls fire them.</summary>
public class UiEvent
{
    private readonly List<Action> _handlers = new(2);

    public void AddListener(Action handler) { if (handler != null) _handlers.Add(handler); }
    public void RemoveListener(Action handler) => _handlers.Remove(handler);
    public void RemoveAllListeners() => _handlers.Clear();
    public int ListenerCount => _handlers.Count;

    /// <summary>Calls every handler in the order added; a failing handler is logged and the rest still run.</summary>
    public void Invoke()
    {
        for (int i = 0; i < _handlers.Count; i++)
        {
            try { _handlers[i](); }
            catch (Exception ex) { UiErrors.Report(ex); }
        }
    }
}

/// <summary>A list of handlers taking one value (text, a scrollbar position…).</summary>
public class UiEvent<T>
{
    private readonly List<Action<T>> _handlers = new(2);

    public void AddListener(Action<T> handler) { if (handler != null) _handlers.Add(handler); }
    public void RemoveListener(Action<T> handler) => _handlers.Remove(handler);
    public void RemoveAllListeners() => _handlers.Clear();
    public int ListenerCount => _handlers.Count;

    public void Invoke(T value)
    {
        for (int i = 0; i < _handlers.Count; i++)
        {
            try { _handlers[i](value); }
            catch (Exception ex) { UiErrors.Report(ex); }
        }
    }
}

/// <summary>What a button does when pressed. Handlers with an argument capture it when the scene is built.</summary>
public sealed class ButtonClickedEvent : UiEvent;

internal static class UiErrors
{
    public static void Report(Exception ex)
    {
        var e = Engine.Current;
        if (e == null) throw new InvalidOperationException("Interface handler failed", ex);
        e.Fault(null, "interface handler", ex);
    }
}

/// <summary>Tints of a control's graphic per state.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        // Above 1 brightens: the tint multiplies the graphic's colour (clamped when drawn).
        highlightedColor = new Color(1.15f, 1.15f, 1.15f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        selectedColor = new Color(1.1f, 1.1f, 1.1f, 1f),
        disabledColor = new Color(0.6f, 0.6f, 0.6f, 0.5f),
        colorMultiplier = 1f,
    };
}
