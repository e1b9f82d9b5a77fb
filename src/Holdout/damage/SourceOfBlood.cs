using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A wound's source of flying blood drops. The size of the shared ring of drops lives here
/// already (the effects setting turns it to 0 and back); the drops themselves are not built yet.
/// </summary>
public class SourceOfBlood : ComponentArea
{
    public const int DefaultMax = 16;

    /// <summary>Size of the drop ring shared by every source; 0 = no drops.</summary>
    public static int max = DefaultMax;

    static SourceOfBlood()
    {
        StaticState.Register(static () => max = DefaultMax);
    }
}
