using BenchmarkDotNet.Running;

namespace Spindrift.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "replay-size") { ReplayBench.PrintSizes(Console.Out); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
