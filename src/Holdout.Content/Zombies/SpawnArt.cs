using Holdout.Engine;

namespace Holdout.Content;

/// <summary>What a manager's builder needs beyond the manager's own fields: its spawn table and its rows.</summary>
public sealed class SpawnArt
{
    /// <summary>Zombie kinds of "zombies.table"; each of its variants gets an equal share of the kind's weight.</summary>
    public string[] kinds = [];
    public float[] weights = [];
    /// <summary>Depth rows of the spawn points, above the floor line (a higher row is further back).</summary>
    public float[] rows = [0f];
    /// <summary>Spawn points this far right of the room's right edge.</summary>
    [TuningRange(-20, 20)] public float beyondRight;
}
