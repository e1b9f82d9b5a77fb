namespace Holdout;

/// <summary>One entry of a manager's spawn table: a zombie template, its variation and its weight.</summary>
public sealed class ZombieWithCharacter
{
    public float priority = 1f;
    public float rangePriorityMin, rangePriorityMax;
    public ZombieInHome? zombie;
    public ZombieCharacteristic? characters;
    public float sizeLowerPriority;

    /// <summary>So many picks of a deck of <paramref name="totalOnStage"/> take the table's whole weight.</summary>
    public void SetLowerPriority(List<ZombieWithCharacter> zombies, float totalOnStage)
    {
        float sum = 0f;
        for (int i = 0; i < zombies.Count; i++) sum += zombies[i].priority;
        sizeLowerPriority = MathF.Floor(sum / totalOnStage * 100f) / 100f;
    }

    public void LowerPriority() => priority = MathF.Max(priority - sizeLowerPriority, 0f);
}
