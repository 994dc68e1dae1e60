namespace Spindrift.Platform.Raylib;

/// <summary>
/// The lamps and headlights the lit shader takes this frame: the few whose reach comes nearest the
/// part of the world in view. Packed the way the shader reads them; picking allocates nothing.
/// </summary>
internal sealed class LocalLights
{
    public const int Max = 8;

    /// <summary>xyz position, w range.</summary>
    public readonly Vector4[] Position = new Vector4[Max];
    /// <summary>rgb colour times intensity, w cosine of the cone's outer edge (−2 for a point light).</summary>
    public readonly Vector4[] Color = new Vector4[Max];
    /// <summary>xyz direction a spot light shines along, w cosine of the cone's inner edge.</summary>
    public readonly Vector4[] Direction = new Vector4[Max];
    public int Count { get; private set; }

    private readonly float[] _score = new float[Max];

    /// <summary>
    /// Picks up to <paramref name="limit"/> point and spot lights from <paramref name="lights"/>, nearest
    /// first by how far <paramref name="focus"/> lies outside each light's reach; lights whose reach
    /// ends farther than <paramref name="farthest"/> from it are left out.
    /// </summary>
    public void Pick(FastList<Light> lights, Vector3 focus, float farthest, int limit)
    {
        Count = 0;
        limit = Math.Clamp(limit, 0, Max);
        if (limit == 0) return;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.type == LightType.Directional || !l.isActiveAndEnabled || l.intensity <= 0f || l.range <= 0f) continue;
            var at = l.transform.position;
            float score = MathF.Max(0f, Vector3.Distance(at, focus) - l.range);
            if (score > farthest) continue;
            // Insert in order; when full, a light only gets in ahead of the worst one.
            int slot = Count < limit ? Count : limit - 1;
            if (Count == limit && score >= _score[slot]) continue;
            while (slot > 0 && _score[slot - 1] > score)
            {
                _score[slot] = _score[slot - 1];
                Position[slot] = Position[slot - 1];
                Color[slot] = Color[slot - 1];
                Direction[slot] = Direction[slot - 1];
                slot--;
            }
            _score[slot] = score;
            var c = l.color * l.intensity;
            Position[slot] = new Vector4(at, l.range);
            if (l.type == LightType.Spot)
            {
                float half = Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
                Color[slot] = new Vector4(c.r, c.g, c.b, MathF.Cos(half));
                Direction[slot] = new Vector4(l.transform.forward, MathF.Cos(half * 0.8f));
            }
            else
            {
                Color[slot] = new Vector4(c.r, c.g, c.b, -2f);
                Direction[slot] = new Vector4(0f, -1f, 0f, -1f);
            }
            if (Count < limit) Count++;
        }
    }
}
