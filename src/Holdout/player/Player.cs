using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The player character: carries a main and a backup weapon, aims, fires, takes blows and dies.
/// <para>
/// What other subsystems read of the player lives here already: the process-wide lives and
/// health that the session saves, the player on stage with its score, hit money and death, the
/// remembered weapons and the weapon selection. The character itself (weapons in the hands,
/// aiming, blows, the HUD) is not built yet; until it is, <see cref="SelectWeapon(string, string)"/>
/// only remembers the ids.
/// </para>
/// </summary>
public class Player : Behaviour
{
    /// <summary>Event name of the player's death for designer event lists; nothing uses it.</summary>
    public const string DEATH = "смерть_игрока";

    /// <summary>Lives left; one goes at each death.</summary>
    public static int numOfLives;
    /// <summary>Index of the weapon in the hands when the last game scene ended alive; −1 = none.</summary>
    public static int idLastWeapon = -1;
    public static int idLastWeaponMain = -1, idLastWeaponBackup = -1;
    /// <summary>Rounds in the main and backup magazines when the last game scene ended alive; −1 = full.</summary>
    public static int magazinMain = -1, magazinBackup = -1;
    /// <summary>Health carried into the next scene; 0 = start with full health.</summary>
    public static int currentHealth;
    /// <summary>Health lost in the session, sent with the score.</summary>
    public static int totalDamageHealth;
    /// <summary>The player of the current scene.</summary>
    public static Player? onStage;

    /// <summary>Set at death.</summary>
    [Runtime] public bool isDead;
    /// <summary>Money earned by hits in this scene; the room result pays out its ceiling.</summary>
    [Runtime] public float moneyHits;
    /// <summary>The main and backup weapon ids last handed to the player (store ids, <see cref="Weapon.idString"/>).</summary>
    [Runtime] public string selectedMain = "", selectedBackup = "";

    // Kept scaled so that the plain score is not sitting in memory.
    const float ScoreScale = 7f;
    float scaledScores;

    static Player()
    {
        StaticState.Register(static () =>
        {
            numOfLives = 0;
            currentHealth = 0;
            totalDamageHealth = 0;
            onStage = null;
            ResetWeapon();
        });
    }

    /// <summary>Score of the scene.</summary>
    public float scores
    {
        get => scaledScores / ScoreScale;
        set => scaledScores = value * ScoreScale;
    }

    /// <summary>Whether the player on stage exists and is dead; false with no player.</summary>
    public static bool IsDead => onStage.Exists() && onStage.isDead;

    /// <summary>Forgets the remembered weapons and magazines (at death and when a session ends).</summary>
    public static void ResetWeapon()
    {
        idLastWeapon = -1;
        idLastWeaponMain = -1;
        idLastWeaponBackup = -1;
        magazinMain = -1;
        magazinBackup = -1;
    }

    protected override void Awake() => onStage = this;

    /// <summary>A zombie's blow landed on the player; the character's own reaction comes with it.</summary>
    public virtual void StrikeZombie() { }

    /// <summary>Kills the player once.</summary>
    public virtual void Death() => isDead = true;

    /// <summary>
    /// Credits score and money for a hit on a zombie's body part and returns the zombie's score
    /// budget left; the character's own crediting comes with it, until then the budget is kept.
    /// </summary>
    public virtual float AddScoresHits(GameObject objectHit, int bullets, float maxScores, float scale) => maxScores;

    /// <summary>Sets the carried weapons by their ids and takes the main one.</summary>
    public virtual void SelectWeapon(string idMain, string idBackup)
    {
        selectedMain = idMain;
        selectedBackup = idBackup;
    }
}
