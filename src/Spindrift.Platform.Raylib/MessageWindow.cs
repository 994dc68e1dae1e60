using static Raylib_cs.Raylib;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// A small window that says one thing before the game exits (the data folder is in use, for
/// one): the title and the message, until a key, a click, a gamepad button or the close button.
/// </summary>
public static class MessageWindow
{
    private static readonly RL.Color Back = new(5, 13, 26, 255);
    private static readonly RL.Color Gold = new(255, 209, 64, 255);
    private static readonly RL.Color Caption = new(178, 204, 242, 255);

    /// <summary>
    /// Shows <paramref name="message"/> under <paramref name="heading"/>. With
    /// <paramref name="screenshotPath"/> the first frames are written there as a PNG and the window
    /// closes by itself. False when no window could be opened (the caller has printed the message anyway).
    /// </summary>
    public static bool Show(string heading, string message, string? screenshotPath = null, float seconds = 120f)
    {
        if (!DisplayProbe.CanOpen(out _, hold: true)) return false;
        SetTraceLogLevel(RL.TraceLogLevel.Warning);
        SetConfigFlags(RL.ConfigFlags.VSyncHint);
        InitWindow(960, 260, "Spindrift");
        DisplayProbe.Release();
        if (!IsWindowReady()) return false;
        try
        {
            SetExitKey(RL.KeyboardKey.Null);
            SetTargetFPS(30);
            double start = GetTime();
            for (int frame = 0; !WindowShouldClose() && GetTime() - start < seconds; frame++)
            {
                BeginDrawing();
                ClearBackground(Back);
                Draw(heading, message);
                if (screenshotPath != null && frame == 2)
                {
                    Capture(screenshotPath);
                    EndDrawing();
                    break;
                }
                EndDrawing();
                if (frame > 5 && Dismissed()) break;
            }
        }
        finally
        {
            UiFonts.Unload();
            CloseWindow();
        }
        return true;
    }

    private static bool Dismissed()
    {
        if (GetKeyPressed() != 0 || IsMouseButtonPressed(RL.MouseButton.Left) || IsMouseButtonPressed(RL.MouseButton.Right)) return true;
        return IsGamepadAvailable(0) && (IsGamepadButtonPressed(0, RL.GamepadButton.RightFaceDown) || IsGamepadButtonPressed(0, RL.GamepadButton.RightFaceRight)
            || IsGamepadButtonPressed(0, RL.GamepadButton.MiddleRight));
    }

    private static void Draw(string heading, string message)
    {
        int w = GetScreenWidth();
        const float margin = 36f;
        var title = UiFonts.Get(34, true, heading);
        DrawTextEx(title, heading, new Vector2(margin, 30), 34, 0f, Gold);
        var body = UiFonts.Get(22, false);
        float y = 92;
        foreach (var line in Wrap(body, message, 22, w - 2 * margin))
        {
            DrawTextEx(body, line, new Vector2(margin, y), 22, 0f, RL.Color.White);
            y += 30;
        }
        const string hint = "Press any key to close.";
        DrawTextEx(body, hint, new Vector2(margin, GetScreenHeight() - 44), 20, 0f, Caption);
    }

    /// <summary>Breaks the text at spaces so each line fits <paramref name="width"/>.</summary>
    private static List<string> Wrap(RL.Font font, string text, float px, float width)
    {
        var lines = new List<string>();
        string current = "";
        foreach (var word in text.Split(' '))
        {
            string tried = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && MeasureTextEx(font, tried, px, 0f).X > width)
            {
                lines.Add(current);
                current = word;
            }
            else current = tried;
        }
        if (current.Length > 0) lines.Add(current);
        return lines;
    }

    private static void Capture(string path)
    {
        RL.Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(full, Png.Encode(image));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"spindrift: could not save the screenshot to '{path}': {ex.Message}");
        }
        finally { UnloadImage(image); }
    }
}
