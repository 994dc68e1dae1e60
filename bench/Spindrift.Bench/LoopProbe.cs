using System.Diagnostics;
using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Bench;

/// <summary>
/// A plain timed run of the headless race loop, for profiling under an outside sampler and for a
/// quick figure without BenchmarkDotNet's rounds: `loop [boats] [seconds]` (the lake's race, see
/// <see cref="RaceBench.CreateRace"/>; `loop open [boats] [seconds]` for the boats alone) warms the scene up, then
/// runs the given game seconds of 60 fps frames and prints the mean frame, the speed-up over real
/// time, the process's CPU time over the run and what the frames allocated (the steady ones and the
/// worst one, with the game time it fell on). `loop race [laps]` runs a whole race of the lake with a
/// data folder (so new best laps and the result are saved as in the game) and lists every frame after
/// the start that allocated anything. The game's runtime settings (see Program) are the caller's to set.
/// </summary>
public static class LoopProbe
{
    public static void Run(TextWriter output, string[] args)
    {
        if (args.Length > 1 && args[1] == "race") { Events(output, args.Length > 2 ? int.Parse(args[2]) : 3); return; }
        // "loop open N S": the boats alone on open water (BoatBench's scene).
        bool open = args.Length > 1 && args[1] == "open";
        int first = open ? 2 : 1;
        int boats = args.Length > first ? int.Parse(args[first]) : 5;
        float seconds = args.Length > first + 1 ? float.Parse(args[first + 1], System.Globalization.CultureInfo.InvariantCulture) : 300f;
        using var engine = open ? BoatBench.CreateScene(boats) : RaceBench.CreateRace(laps: 50, boats: boats);
        int frames = (int)(seconds * 60f);
        long worst = 0, allocFrames = 0, total = 0;
        double worstAt = 0;
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Tick(1f / 60f);
            long a = GC.GetAllocatedBytesForCurrentThread() - before;
            if (a > 0) { allocFrames++; total += a; }
            if (a > worst) { worst = a; worstAt = engine.Clock.GameTime; }
        }
        sw.Stop();
        var ph = engine.Physics;
        output.WriteLine($"bodies {ph.BodyCount}, colliders {ph.ColliderCount}, broad-phase pairs {ph.BroadPhasePairs} in {ph.PairTableSlots} slots; {engine.Log.Lines.Count} log lines");
        if (Environment.GetEnvironmentVariable("PROBE_LOG") == "1") foreach (var l in engine.Log.Lines) output.WriteLine("  | " + l);
        // Where every boat ended, to the bit: two builds that should race alike print the same lines.
        if (Environment.GetEnvironmentVariable("PROBE_STATE") == "1")
            foreach (var b in engine.FindObjectsOfType<Spindrift.Vehicles.BoatController>())
            {
                var p = b.transform.position;
                output.WriteLine($"  @ {b.gameObject.name} {BitConverter.SingleToInt32Bits(p.X):x8} {BitConverter.SingleToInt32Bits(p.Y):x8} {BitConverter.SingleToInt32Bits(p.Z):x8}");
            }
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu0;
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
        output.WriteLine($"boats {boats}, {frames} frames: {us:0.00} us a frame ({16666.7 / us:0}x real time), CPU {cpu.TotalSeconds:0.000} s over {sw.Elapsed.TotalSeconds:0.000} s; " +
            $"allocating frames {allocFrames}, {total} B in all, worst {worst} B at {worstAt:0.00} s");
    }

    /// <summary>A whole race of the given laps: every frame after the start that allocated, and when.</summary>
    private static void Events(TextWriter output, int laps)
    {
        string dir = Directory.CreateTempSubdirectory("spindrift-probe-").FullName;
        using var engine = RaceBench.CreateRace(laps, dir);
        using var samples = new AllocationSamples();
        AllocationSamples.On = true;
        int after = 120;
        for (int i = 0; i < 60 * 900 && engine.ActiveSceneIndex == 2; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Tick(1f / 60f);
            long a = GC.GetAllocatedBytesForCurrentThread() - before;
            if (a > 0) output.WriteLine($"{engine.Clock.GameTime,8:0.00} s: {a,8} B{(GamePlay.RaceFinished ? " (finished)" : "")}");
            // Two seconds past the paid result, as the headless race does.
            if (GamePlay.RaceFinished && engine.FindObjectOfType<GamePlay>() is { ResultPaid: true } && --after <= 0) break;
        }
    }
}

/// <summary>Prints the runtime's allocation samples (one about every 100 KB, with the type) while on.</summary>
internal sealed class AllocationSamples : System.Diagnostics.Tracing.EventListener
{
    public static volatile bool On;
    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }
    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        Console.WriteLine($"      (the runtime's sample of about 100 KB allocated ends in a {(i >= 0 ? e.Payload![i] : "?")})");
    }
}
