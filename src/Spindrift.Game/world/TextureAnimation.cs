namespace Spindrift.Game;

/// <summary>A waterfall or a current: its texture scrolls one full width per second of game time and wraps.</summary>
public class TextureAnimation : Behaviour
{
    private Material? _material;

    public override void Start() => _material = GetComponent<MeshRenderer>()?.material;

    public override void FixedUpdate()
    {
        if (_material == null) return;
        _material.SetTextureOffset("_MainTex", OffsetAt(Time.time));
    }

    public static Vector2 OffsetAt(float seconds) => new(-(seconds % 1f), 0f);
}
