using System.Diagnostics;

namespace Holdout.Content.Tests;

/// <summary>The committed art is what the generator makes now: a change to the drawing code without regenerating fails here.</summary>
public sealed class GeneratorTests
{
    [Fact]
    public async Task The_generator_regenerates_the_committed_assets_byte_for_byte()
    {
        string root = Path.GetDirectoryName(ShippedArt.Committed)!;
        Assert.True(File.Exists(Path.Combine(root, "Holdout.slnx")), "the repository is not beside the tests");
        // The tests and the generator are built side by side with the same configuration.
        var build = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tool = Path.Combine(root, "tools", "Holdout.AssetGen", "bin", build.Parent!.Name, build.Name, "Holdout.AssetGen.dll");
        Assert.True(File.Exists(tool), $"the generator is not built: {tool}");

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
        foreach (var a in new[] { tool, "--out", Path.Combine(root, "assets"), "--verify" }) start.ArgumentList.Add(a);
        using var run = Process.Start(start)!;
        var stderr = run.StandardError.ReadToEndAsync();
        string stdout = await run.StandardOutput.ReadToEndAsync();
        await run.WaitForExitAsync();
        Assert.True(run.ExitCode == 0, $"--verify failed ({run.ExitCode}):\n{stdout}\n{await stderr}");
        Assert.Contains("committed assets match the generator", stdout);
    }
}
