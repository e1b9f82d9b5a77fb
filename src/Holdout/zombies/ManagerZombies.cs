using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A zombie population manager. What the rooms and results read of it lives here already: the
/// kills of the current scene and the zombies its managers still have to release. Spawning is not
/// built yet; until it is, <see cref="CountDeath"/> is how a death reaches the counters.
/// </summary>
public class ManagerZombies : Behaviour
{
    /// <summary>Zombies of the current scene killed so far; every manager's creation resets it.</summary>
    public static int kills;
    /// <summary>Zombies all managers of the scene have still to release or kill.</summary>
    public static int totalCurrentScene;

    /// <summary>Zombies this manager releases in all.</summary>
    public int total = 10;

    static ManagerZombies()
    {
        StaticState.Register(static () =>
        {
            kills = 0;
            totalCurrentScene = 0;
        });
    }

    protected override void Awake()
    {
        kills = 0;
        totalCurrentScene += total;
    }

    /// <summary>One of the scene's zombies died.</summary>
    public static void CountDeath()
    {
        kills++;
        totalCurrentScene = Math.Max(totalCurrentScene - 1, 0);
    }
}
