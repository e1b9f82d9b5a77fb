using Holdout.App;
using Holdout.Engine;

namespace Holdout.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class AppWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "holdout-window-" + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId);

    public AppWindowTests() => StaticState.ResetAll();

    public void Dispose()
    {
        StaticState.ResetAll();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Program.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [WindowFact]
    public void The_game_opens_its_window_and_saves_the_last_frame_as_png()
    {
        string shot = Path.Combine(dir, "shots", "frame.png");
        var (code, stdout, stderr) = Run("--frames", "5", "--screenshot", shot, "--no-vsync", "--data-dir", dir);
        Assert.True(code == 0, stderr);
        Assert.StartsWith("frames=5 ", stdout.Trim());
        var image = Texture.FromPng(File.ReadAllBytes(shot), "frame.png");
        Assert.Equal((1280, 720), (image.Width, image.Height));
    }

    [Fact]
    public void Without_a_display_the_window_refuses_to_open_with_a_clear_message()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var (code, _, stderr) = Run("--frames", "1", "--data-dir", dir);
            Assert.Equal(2, code);
            Assert.Contains("no display: set DISPLAY or run headless", stderr);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [Fact]
    public void A_screenshot_without_a_window_is_refused()
    {
        var (code, _, stderr) = Run("--headless", "--frames", "1", "--screenshot", Path.Combine(dir, "x.png"), "--data-dir", dir);
        Assert.Equal(2, code);
        Assert.Contains("--screenshot needs the window", stderr);
    }
}
