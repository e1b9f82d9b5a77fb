using BenchmarkDotNet.Running;

namespace Holdout.Bench;

/// <summary>
/// Game-logic benchmarks. Run all: <c>dotnet run -c Release --project bench/Holdout.Bench -- --filter '*'</c>
/// (a quick pass: add <c>--job short</c>). <c>-- --allocations</c> prints the bytes allocated per
/// shot of the weapon-fire scene and per frame of the zombie fight without running BenchmarkDotNet.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--allocations")
        {
            WeaponFireBench.PrintAllocations(Console.Out);
            ZombieFightBench.PrintAllocations(Console.Out);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
