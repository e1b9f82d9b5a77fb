using Holdout.Engine.Raylib;

namespace Holdout.Window.Tests;

/// <summary>
/// A test that needs a real window. Without a display it skips with that reason, unless the
/// test run demands a display (HOLDOUT_REQUIRE_DISPLAY=1, set by the CI set-up), where it runs
/// and fails loudly instead of hiding the missing display.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.Present && !Display.Required) Skip = NoDisplayException.DefaultMessage + " (the window tests need an X display; .ci/setup.d/10-xvfb.sh starts one as root)";
    }
}

/// <summary>A theory that needs a real window; skips like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Display.Present && !Display.Required) Skip = NoDisplayException.DefaultMessage + " (the window tests need an X display; .ci/setup.d/10-xvfb.sh starts one as root)";
    }
}

public static class Display
{
    public static bool Present => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool Required => Environment.GetEnvironmentVariable("HOLDOUT_REQUIRE_DISPLAY") == "1";
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "One window at a time";
}
