using BenchmarkDotNet.Running;

namespace Holdout.Engine.Bench;

/// <summary>
/// Engine benchmarks. Run all: <c>dotnet run -c Release --project bench/Holdout.Engine.Bench -- --filter '*'</c>;
/// a quick pass: add <c>--job short</c>.
/// </summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
