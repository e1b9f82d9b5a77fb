/*
 * Holds the session values that SessionContent.Load binds from the table; integrityOffset is then
 * copied to SettingsStartGame, and devScene replaces a mode's own scene while the developer switch
 * is on.
 */
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>The [session] section of "session.table".</summary>
public sealed class SessionSettings
{
    [TuningRequired] public int integrityOffset;
    [TuningRange(0, 10)] public float statusDelay = 0.5f;
    [TuningRange(0.1, 10)] public float statusTickTime = 1.5f;
    [TuningRequired] public string modesScene = "";
    [TuningRequired] public string resultScene = "";
    [TuningRequired] public string menuScene = "";
    [TuningRange(0, 30)] public float deathDelay = 4f;
    [TuningRequired] public string devScene = "";
    [TuningRange(0, 100000)] public float devKillMoney;
}
