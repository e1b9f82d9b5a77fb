using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Carries a zombie's look from one scene to the next: <see cref="Save"/> keeps the sprites,
/// colours and visibility of <see cref="renders"/>; a stage set to read applies them at creation.
/// </summary>
public class ZombieStage : Behaviour
{
    public enum Operation { save = 0, read = 1 }

    public Operation action;
    public List<SpriteRenderer?> renders = new();

    /// <summary>The look saved last; survives scene changes.</summary>
    public static ZombieDetails details = new();

    static ZombieStage()
    {
        StaticState.Register(static () => details = new ZombieDetails());
    }

    protected override void Awake()
    {
        if (action != Operation.read || details.sprites.Count == 0) return;
        // A look saved from fewer renderers is applied as far as it goes.
        int n = Math.Min(renders.Count, Math.Min(details.sprites.Count, Math.Min(details.colors.Count, details.enabled.Count)));
        for (int i = 0; i < n; i++)
        {
            var r = renders[i];
            if (!r.Exists()) continue;
            r.Sprite = details.sprites[i];
            r.Color = details.colors[i];
            r.Enabled = details.enabled[i];
        }
    }

    public void Save()
    {
        var saved = new ZombieDetails();
        for (int i = 0; i < renders.Count; i++)
        {
            var r = renders[i];
            saved.sprites.Add(r.Exists() ? r.Sprite : null);
            saved.colors.Add(r.Exists() ? r.Color : Color.White);
            saved.enabled.Add(r.Exists() && r.Enabled && r.GameObject.ActiveInHierarchy);
        }
        details = saved;
    }
}
