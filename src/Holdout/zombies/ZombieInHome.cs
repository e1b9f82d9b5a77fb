using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A zombie in the house. The shared registry of the scene's zombies and the list of the newest
/// ragdolls live here already; walking, striking and dying into ragdolls are not built yet.
/// </summary>
public class ZombieInHome : Entity
{
    public const int RegistrySize = 20;
    public const int DefaultRagdolls = 6;

    /// <summary>The zombies of the scene; a slot whose zombie was destroyed counts as free.</summary>
    public static readonly ZombieInHome?[] entities = new ZombieInHome?[RegistrySize];
    /// <summary>The newest dead zombies, newest first; its length is how many ragdolls a scene keeps.</summary>
    public static ZombieInHome?[] ragdolls = new ZombieInHome?[DefaultRagdolls];

    static ZombieInHome()
    {
        StaticState.Register(static () =>
        {
            Array.Clear(entities);
            ragdolls = new ZombieInHome?[DefaultRagdolls];
        });
    }

    /// <summary>
    /// How many ragdolls a scene keeps. Setting it starts an empty list of that length (at least
    /// 1); the ragdolls of the old list stay where they are.
    /// </summary>
    public static int maxRagdolls
    {
        get => ragdolls.Length;
        set => ragdolls = new ZombieInHome?[Math.Max(value, 1)];
    }
}
