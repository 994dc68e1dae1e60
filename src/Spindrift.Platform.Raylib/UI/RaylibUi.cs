namespace Spindrift.Platform.Raylib;

/// <summary>Draws the interface canvases over the 3D frame. (Placeholder.)</summary>
public static class RaylibUi
{
    public static void Draw(Engine engine, int screenWidth, int screenHeight) { _ = engine; _ = screenWidth; _ = screenHeight; }
}
