using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Holdout.Window.Bench;

public static class Program
{
    /// <summary>
    /// Needs a display (under CI: DISPLAY from .ci/setup.d/10-xvfb.sh). Runs in-process because
    /// the window belongs to this process. Example: dotnet run -c Release --project bench/Holdout.Window.Bench
    /// </summary>
    public static void Main(string[] args)
    {
        var config = DefaultConfig.Instance
            .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(5).WithIterationCount(15));
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
    }
}
