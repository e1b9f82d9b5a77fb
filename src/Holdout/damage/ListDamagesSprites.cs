using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The damages of a level, registered by the loading screen one per step, so that the level's
/// zones find all their copies made when they start and a level starts without a burst of copying.
/// </summary>
public sealed class ListDamagesSprites : EngineObject, IScreenLoadingGame
{
    public ParametersDamageSprites[] listToCreate = Array.Empty<ParametersDamageSprites>();
    public SpriteSkins[] sprites = Array.Empty<SpriteSkins>();
    /// <summary>Index of the next entry.</summary>
    public int current;
    /// <summary>The entry being registered.</summary>
    public ParametersDamageSprites damage;

    public ListDamagesSprites(string name = "ListDamagesSprites") => Name = name;

    public int GetNumSteps()
    {
        current = 0;
        return listToCreate.Length;
    }

    public void OnStepLoad()
    {
        Log.Warning("ListDamagesSprites.OnLoad:" + NumberText.Format(current));
        if (current < 0 || current >= listToCreate.Length) return;
        damage = listToCreate[current];
        if (!damage.IsEmpty() && damage.sprite.Exists())
        {
            Register(damage.sprite);
            // Skins share the shape, so they take the same damages.
            for (int i = 0; i < sprites.Length; i++)
            {
                if (!ReferenceEquals(sprites[i].sprite, damage.sprite)) continue;
                foreach (var skin in sprites[i].skins ?? Array.Empty<Sprite?>())
                    if (skin.Exists()) Register(skin);
                break;
            }
        }
        current++;
    }

    void Register(Sprite sprite)
        => DamageOfSprite.Create(sprite, damage.group ?? "", damage.idDamage, damage.localPositionRender, damage.createOnEdge, true, damage.hole, damage.blood);
}
