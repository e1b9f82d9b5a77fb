/*
 * Tunes how Autopilot picks buttons, aims, kicks, walks and fires; Load binds the values from one
 * table section, and Autopilot reads them as it drives.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>The [autopilot] section of "autopilot.table".</summary>
public sealed class AutopilotSettings
{
    public string[] menuButtons = [];
    /// <summary>Buttons of a room's panels that stop the game (the repair), pressed to go on.</summary>
    public string[] roomButtons = [];
    /// <summary>
    /// Counted in real time, so presses still come while the time scale is zero.
    /// </summary>
    [TuningRange(0.05, 30)] public float menuPause = 1f;
    [TuningRange(0, 100)] public float sight = 18f;
    [TuningRange(0, 10)] public float kickDistance = 1.3f;
    [TuningRange(0.05, 10)] public float kickPause = 0.9f;
    [TuningRange(0.05, 10)] public float usePause = 1.5f;
    /// <summary>
    /// Walking stops once a living target is this near along X.
    /// </summary>
    [TuningRange(0, 100)] public float clearDistance = 7f;
    [TuningRange(0, 10)] public float wallMargin = 0.4f;
    [TuningRange(0, 10)] public float idleBurst = 0.35f;
    /// <summary>
    /// Divides the clock, so it must stay above zero; at 2 with a burst of 0.35, time 4.3 fires and
    /// 4.4 does not.
    /// </summary>
    [TuningRange(0.1, 60)] public float idlePeriod = 2f;
    public Vector2 idleAim = new(6f, 1.5f);
    [TuningRange(0, 10)] public float bodyHeight = 1.4f;
    public string headName = "";

    public const string TableFile = "autopilot.table";

    public static AutopilotSettings Load() => TuningBinder.Bind<AutopilotSettings>(TuningTable.Load(ContentFiles.DataPath(TableFile))["autopilot"]);
}
