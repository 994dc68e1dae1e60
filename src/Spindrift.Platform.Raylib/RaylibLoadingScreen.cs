using static Raylib_cs.Raylib;

namespace Spindrift.Platform.Raylib;

/// <summary>The loading screen drawn in the middle of a slow scene load: the title, "LOADING" and a bar.</summary>
internal sealed class RaylibLoadingScreen : ILoadingScreen
{
    private static readonly RL.Color Back = new(5, 13, 26, 255);
    private static readonly RL.Color Track = new(255, 255, 255, 34);
    private static readonly RL.Color Gold = new(255, 209, 64, 255);
    private static readonly RL.Color Caption = new(178, 204, 242, 255);

    public void ShowLoading(Engine engine, string sceneName, float progress)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        float s = MathF.Min(w / Canvas.ReferenceWidth, h / Canvas.ReferenceHeight);
        BeginDrawing();
        ClearBackground(Back);
        Centered("SPINDRIFT", h * 0.5f - 120 * s, 72 * s, true, RL.Color.White, w);
        Centered("LOADING", h * 0.5f - 10 * s, 26 * s, true, Caption, w);
        float bw = 520 * s, bh = 16 * s, bx = (w - bw) / 2, by = h * 0.5f + 40 * s;
        var track = new RL.Rectangle(bx, by, bw, bh);
        DrawRectangleRounded(track, 1f, 8, Track);
        float fill = Math.Clamp(progress, 0f, 1f) * bw;
        if (fill > bh) DrawRectangleRounded(new RL.Rectangle(bx, by, fill, bh), 1f, 8, Gold);
        EndDrawing();
        WindowHost.LatchClose();
        // The builders' garbage goes at each step of the bar: a full collection, not compacted. The
        // scenery's per-square builders live until their square is emitted, long enough to reach the
        // oldest generation, and big arrays start there; left to the collector's own budget the
        // launch's highest point stood 5-15 MB higher.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
        // The screen's own shaders are compiled by now: the compiler's code need not stay resident
        // under the scene being built.
        MemoryTrim.ReleaseCompilerCode();
    }

    private static void Centered(string text, float y, float px, bool bold, RL.Color color, int width)
    {
        var font = UiFonts.Get(px, bold, text);
        var size = MeasureTextEx(font, text, px, 0f);
        DrawTextEx(font, text, new Vector2((width - size.X) / 2, y - size.Y / 2), px, 0f, color);
    }
}
