using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The barricade between the zombies and the player. Its health carries from room to room and
/// into the saved session through <see cref="currentHealth"/>. Blows, the bar, the breach and the
/// repair are not built yet; until they are, a barricade only takes its health from the session.
/// </summary>
public class ZombieBarricade : Behaviour
{
    public const float maxHealth = 100f;

    /// <summary>The barricade of the current scene, or none (zombies then go for the player).</summary>
    public static ZombieBarricade? onStage;
    /// <summary>The session's barricade health; −1 before any barricade has started.</summary>
    public static float currentHealth = -1f;

    /// <summary>Health of this barricade; starts from <see cref="currentHealth"/> once that is known.</summary>
    public float health = maxHealth;

    static ZombieBarricade()
    {
        StaticState.Register(static () =>
        {
            onStage = null;
            currentHealth = -1f;
        });
    }

    protected override void Awake()
    {
        onStage = this;
        if (currentHealth < 0f) currentHealth = health;
        currentHealth = MathX.Clamp(currentHealth, 0f, maxHealth);
        health = currentHealth;
    }

    /// <summary>
    /// A zombie's blow: the health drops by <paramref name="damage"/> (never below 0) and the
    /// session keeps it to the whole unit; at 0 the barricade is breached and the zombies turn to
    /// the player.
    /// </summary>
    public virtual void OnStrikeZombie(float damage)
    {
        health = MathF.Max(health - damage, 0f);
        currentHealth = MathX.Round(health);
        if (health == 0f && onStage == this) onStage = null;
    }

    protected override void OnDestroy()
    {
        if (onStage == this) onStage = null;
    }
}
