using BenchmarkDotNet.Running;

namespace Holdout.Engine.Bench;

/// <summary>
/// Engine benchmarks. Run all: <c>dotnet run -c Release --project bench/Holdout.Engine.Bench -- --filter '*'</c>;
/// a quick pass: add <c>--job short</c>. <c>-- --allocations</c> prints the bytes allocated per
/// steady drawn frame without running BenchmarkDotNet.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--allocations")
        {
            SteadyFrameBench.PrintAllocations(Console.Out);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
