namespace Spindrift.Platform.Raylib;

/// <summary>What the app asks of the window.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Write a PNG here after <see cref="ScreenshotAfterSeconds"/> of game time, then quit.</summary>
    public string? ScreenshotPath { get; init; }
    public float ScreenshotAfterSeconds { get; init; } = 3f;
    /// <summary>Quit after this many seconds of game time (0 = run until closed).</summary>
    public float QuitAfterSeconds { get; init; }
    public string Title { get; init; } = "Spindrift";
}

/// <summary>Opens the window and runs the engine's frame loop in it. (Placeholder.)</summary>
public static class WindowHost
{
    /// <summary>Runs until the window closes or the game quits; returns the process exit code.</summary>
    public static int Run(Engine engine, WindowOptions options)
    {
        _ = engine; _ = options;
        Console.Error.WriteLine("The window is not available in this build yet.");
        return 1;
    }
}
