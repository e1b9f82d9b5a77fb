using Holdout.Engine;

namespace Holdout.Content;

/// <summary>The [highscore] section of "online.table".</summary>
public sealed class OnlineSettings
{
    [TuningRequired] public int hashConstant;
}
