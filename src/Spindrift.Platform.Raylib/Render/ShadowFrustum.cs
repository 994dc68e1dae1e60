namespace Spindrift.Platform.Raylib;

/// <summary>
/// The sun's view for the shadow map: an orthographic box around a square of ground, turned to
/// face the sun and cut as tight as the heights that receive shadows allow. A fixed square box
/// would spread its texels over a long strip of ground when the sun is low (four times longer
/// than wide at an evening sun), which turns shadow edges into streaks; fitted to the ground
/// the texels stay about square.
/// </summary>
internal readonly struct ShadowFrustum
{
    /// <summary>How far back along the sun the light's eye stands, and its far plane.</summary>
    public const float Distance = 250f, Far = 500f, Near = 1f;

    public readonly Matrix4x4 View, Projection;
    /// <summary>Size of one shadow-map texel in world units, across and along the sun.</summary>
    public readonly Vector2 Texel;

    public Matrix4x4 ViewProjection => View * Projection;

    /// <param name="center">Middle of the shadowed square (on the water plane).</param>
    /// <param name="sunDir">Direction the sunlight travels.</param>
    /// <param name="halfExtent">Half the side of the square, in world units.</param>
    /// <param name="low">Lowest height that receives shadows.</param>
    /// <param name="high">Highest height that receives shadows (taller casters still cast: in the sun's view a
    /// shadow falls on the same texel as what casts it).</param>
    /// <param name="size">Texels along each side of the map.</param>
    public ShadowFrustum(Vector3 center, Vector3 sunDir, float halfExtent, float low, float high, int size)
    {
        var sd = Vector3.Normalize(sunDir);
        var upRef = MathF.Abs(sd.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(center - sd * Distance, center, upRef);

        // The square is turned so its sides run across and along the sun's path over the ground
        // (the light's own right-hand axis, laid flat).
        var across = new Vector3(view.M11, 0f, view.M31);
        across = across.LengthSquared() > 1e-6f ? Vector3.Normalize(across) : Vector3.UnitX;
        var along = Vector3.Cross(across, Vector3.UnitY);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = center
                + across * ((i & 1) == 0 ? -halfExtent : halfExtent)
                + along * ((i & 2) == 0 ? -halfExtent : halfExtent)
                + Vector3.UnitY * ((i & 4) == 0 ? low : high);
            var p = Vector3.Transform(corner, view);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        // A texel of margin each side keeps the snapped box over the whole square.
        float width = (maxX - minX) * (1f + 2f / size), height = (maxY - minY) * (1f + 2f / size);
        var texel = new Vector2(width / size, height / size);

        // Move the box to its middle, then snap the world's origin to whole texels so shadows do not
        // shimmer as the camera moves (the box's size never changes while the sun stands still).
        var mid = new Vector2((minX + maxX) * 0.5f, (minY + maxY) * 0.5f);
        view *= Matrix4x4.CreateTranslation(-mid.X, -mid.Y, 0f);
        var origin = Vector3.Transform(Vector3.Zero, view);
        var snapped = new Vector3(MathF.Round(origin.X / texel.X) * texel.X, MathF.Round(origin.Y / texel.Y) * texel.Y, origin.Z);
        view *= Matrix4x4.CreateTranslation(snapped - origin);

        View = view;
        Projection = GlMath.Orthographic(width, height, Near, Far);
        Texel = texel;
    }
}
