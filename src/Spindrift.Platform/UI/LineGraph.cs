namespace Spindrift.Platform;

/// <summary>
/// A line through points over its rectangle, with a dot on each point and faint guide lines:
/// x and y run 0..1 from the left and from the top. Used for the results chart.
/// </summary>
public sealed class LineGraph : Graphic
{
    private Vector2[] _points = [];

    /// <summary>Line thickness and dot radius in canvas units.</summary>
    public float lineWidth = 4f;
    public float dotRadius = 7f;
    /// <summary>Horizontal guide lines (0 for none), evenly spaced from top to bottom, and their colour.</summary>
    public int guides;
    public Color guideColor = new(1f, 1f, 1f, 0.12f);
    /// <summary>The dot of the last point, drawn larger in this colour (the result).</summary>
    public Color lastDotColor = Color.white;

    public ReadOnlySpan<Vector2> Points => _points;

    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        var copy = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++)
            copy[i] = new Vector2(Clamp(points[i].X), Clamp(points[i].Y));
        _points = copy;
    }

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    public LineGraph() => raycastTarget = false;
}
