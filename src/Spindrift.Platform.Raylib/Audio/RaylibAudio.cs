namespace Spindrift.Platform.Raylib;

/// <summary>Plays the engine's audio sources on the machine's audio device. (Placeholder.)</summary>
public static class RaylibAudio
{
    public static void Init(Engine engine) { _ = engine; }
    public static void Update(Engine engine) { _ = engine; }
    public static void SetPaused(bool paused) { _ = paused; }
    public static void Shutdown() { }
}
