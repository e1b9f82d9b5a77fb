/*
 * Holds the version and time steps as plain fields, which reach the engine's global state only
 * through Apply.
 */
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>The [project] section of "project.table".</summary>
public sealed class ProjectSettings
{
    [TuningRequired] public string version = "1.0";
    [TuningRange(0.005, 0.1)] public float fixedStep = Time.DefaultFixedDeltaTime;
    [TuningRange(0.02, 1)] public float maximumFrame = Time.DefaultMaximumDeltaTime;

    /// <summary>
    /// Copies the values once, so a field changed afterwards has no effect until the next call.
    /// </summary>
    public void Apply()
    {
        Application.Version = version;
        Time.fixedDeltaTime = fixedStep;
        Time.maximumDeltaTime = maximumFrame;
    }
}
