namespace Spindrift.Platform.Raylib;

/// <summary>GPU copies of the engine's textures, uploaded again when a texture changes. (Placeholder.)</summary>
public static class TextureCache
{
    public static Raylib_cs.Texture2D Get(Spindrift.Platform.Texture2D texture) { _ = texture; return default; }
    public static void Clear() { }
}
