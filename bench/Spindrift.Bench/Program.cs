using BenchmarkDotNet.Running;

namespace Spindrift.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "replay-size") { ReplayBench.PrintSizes(Console.Out); return; }
        if (args.Length > 0 && args[0] == "loop") { LoopProbe.Run(Console.Out, args); return; }
        // The game runs with these (Spindrift.csproj): without profile-guided tiering, hot methods promoted
        // at once after 1000 calls. The measured processes inherit them, so they run the game's code as the game does.
        Environment.SetEnvironmentVariable("DOTNET_TieredPGO", "0");
        Environment.SetEnvironmentVariable("DOTNET_TC_CallCountThreshold", "1000");
        Environment.SetEnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "0");
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
