namespace Spindrift.Platform.Raylib;

/// <summary>Feeds keyboard, mouse and gamepad state into the engine's input model. (Placeholder.)</summary>
public static class RaylibInput
{
    public static void Poll(Engine engine) { _ = engine; }
}
