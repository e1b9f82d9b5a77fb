namespace Holdout.Engine;

/// <summary>
/// The engine's clocks. Game time is scaled and stops at time scale 0, as do physics steps;
/// real time always runs. In tests the backend's virtual clock drives both.
/// </summary>
public static class Time
{
    /// <summary>Scaled game time in seconds since start.</summary>
    public static double time { get; internal set; }

    /// <summary>Scaled length of this frame; the fixed step inside physics ticks; 0 while paused.</summary>
    public static float deltaTime { get; internal set; }

    /// <summary>Unscaled length of this frame.</summary>
    public static float unscaledDeltaTime { get; internal set; }

    /// <summary>Game-time length of one physics tick.</summary>
    public static float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Longest frame the clocks accept, so a long load does not cause a burst of physics steps.</summary>
    public static float maximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>Real length of this frame, not clamped to <see cref="maximumDeltaTime"/>.</summary>
    internal static float RealFrameDelta { get; set; }

    /// <summary>Real seconds since start, whatever the time scale and however long a frame took.</summary>
    public static double realtimeSinceStartup { get; internal set; }

    /// <summary>Frames run so far.</summary>
    public static int frameCount { get; internal set; }

    /// <summary>True while physics ticks run.</summary>
    public static bool inFixedTimeStep { get; internal set; }

    static float scale = 1f;

    /// <summary>1 is normal speed; 0 pauses physics and the scaled clock, not frame ticks.</summary>
    public static float timeScale
    {
        get => scale;
        set => scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    internal static void Reset()
    {
        time = 0; deltaTime = 0; unscaledDeltaTime = 0; RealFrameDelta = 0; realtimeSinceStartup = 0; frameCount = 0;
        fixedDeltaTime = DefaultFixedDeltaTime; maximumDeltaTime = DefaultMaximumDeltaTime;
        scale = 1f; inFixedTimeStep = false;
    }
}
