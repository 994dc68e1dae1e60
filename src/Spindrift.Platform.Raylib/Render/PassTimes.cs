using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Spindrift.Platform.Raylib;

/// <summary>The parts of a window frame that the bench times one by one.</summary>
internal enum FramePass { Game, Shadow, Reflection, Sky, Opaque, Water, Effects, ScaleUp, Interface, Present }

/// <summary>
/// Where a window frame's time goes. A software rasteriser draws behind the calls that ask for
/// it, so while timing is on each mark first waits for the GL to finish what was asked so far,
/// then charges the time since the previous mark to its pass. That waiting costs a little itself,
/// so the bench times its frames without it and its pass frames separately. Off, a mark is one
/// test of a flag.
/// </summary>
internal static unsafe class PassTimes
{
    public static readonly string[] Names = ["game", "shadow", "reflection", "sky", "opaque", "water", "effects", "scaleUp", "interface", "present"];
    public static readonly int Count = Names.Length;

    private static bool s_on;
    private static delegate* unmanaged<void> s_finish;
    private static readonly Stopwatch s_watch = new();
    private static double s_last;
    private static double[] s_frame = new double[Count];
    private static double[][] s_samples = [];
    private static int s_frames;

    public static bool Enabled => s_on;

    /// <summary>Starts timing for up to <paramref name="frames"/> frames; false when the GL's finish call cannot be found.</summary>
    public static bool Start(int frames)
    {
        if (s_finish == null)
        {
            foreach (var name in GlInfo.LibraryNames())
                if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFinish", out var fn))
                {
                    s_finish = (delegate* unmanaged<void>)fn;
                    break;
                }
            if (s_finish == null) return false;
        }
        s_samples = new double[Count][];
        for (int i = 0; i < Count; i++) s_samples[i] = new double[Math.Max(1, frames)];
        s_frames = 0;
        s_on = true;
        return true;
    }

    public static void Stop() => s_on = false;

    /// <summary>A new frame starts: nothing is charged yet.</summary>
    public static void BeginFrame()
    {
        if (!s_on) return;
        Array.Clear(s_frame);
        s_finish();
        s_watch.Restart();
        s_last = 0;
    }

    /// <summary>Charges everything since the last mark (once the GL has done it) to <paramref name="pass"/>.</summary>
    public static void Mark(FramePass pass)
    {
        if (!s_on) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        s_finish();
        double now = s_watch.Elapsed.TotalMilliseconds;
        s_frame[(int)pass] += now - s_last;
        s_last = now;
    }

    /// <summary>The frame is over: its split becomes one sample.</summary>
    public static void EndFrame()
    {
        if (!s_on || s_frames >= s_samples[0].Length) return;
        for (int i = 0; i < Count; i++) s_samples[i][s_frames] = s_frame[i];
        s_frames++;
    }

    /// <summary>The median milliseconds of each pass over the timed frames, as a JSON object.</summary>
    public static string Report()
    {
        var sb = new System.Text.StringBuilder("{");
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        for (int i = 0; i < Count; i++)
        {
            var s = s_samples.Length > i ? s_samples[i].AsSpan(0, s_frames).ToArray() : [];
            Array.Sort(s);
            double median = s.Length == 0 ? 0 : s[s.Length / 2];
            if (i > 0) sb.Append(',');
            sb.Append('"').Append(Names[i]).Append("\":").Append(median.ToString("F2", inv));
        }
        return sb.Append('}').ToString();
    }
}
