namespace Holdout;

/// <summary>Told of every entity death (the population managers count their kills with it).</summary>
public interface IEntityDeath
{
    void OnDeathEntity(Entity entity);
}
