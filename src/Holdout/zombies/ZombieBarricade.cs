using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The barricade between the zombies and the player. While it stands, zombies strike it instead
/// of the player; it shows a bar while hurt, shakes and leans further as it weakens, and at 0
/// plays its breaking frames and sound, walks the player back to <see cref="targetPositionX"/>
/// and gives back the player's controls. Its health carries from room to room and into the saved
/// session through <see cref="currentHealth"/>.
/// </summary>
public class ZombieBarricade : Behaviour
{
    public const float maxHealth = 100f;
    /// <summary>Colours of the bar's fill at no health and at full health.</summary>
    public static readonly Color BarEmpty = new(1f, 235f / 255f, 4f / 255f, 1f), BarFull = new(0f, 1f, 0f, 1f);

    /// <summary>The barricade of the current scene, or none (zombies then go for the player).</summary>
    public static ZombieBarricade? onStage;
    /// <summary>The session's barricade health; −1 before any barricade has started.</summary>
    public static float currentHealth = -1f;

    /// <summary>Health of this barricade; starts from <see cref="currentHealth"/> once that is known.</summary>
    public float health = maxHealth;
    /// <summary>Fill of the health bar; its parent is the bar.</summary>
    public RectTransform? indicatorHealth;
    public PlayerMove? player;
    /// <summary>World x the player walks back to after the breach.</summary>
    public float targetPositionX;
    /// <summary>The wall's frames; the last shows it broken.</summary>
    public AnimatorSprite? animatorWall;
    public AudioSource? sourceAudio;
    public AudioClip? soundDamage, soundBreak;
    /// <summary>Lean of the wall at no health, degrees.</summary>
    public float angleBreak;
    /// <summary>Controls shown once the player stands back at <see cref="targetPositionX"/>.</summary>
    public List<GameObject?> buttonsControlls = new();

    [Runtime] public float rotate;
    [Runtime] public float rotationWallStart, rotationWallEnd;
    bool breached;

    static ZombieBarricade()
    {
        StaticState.Register(static () =>
        {
            onStage = null;
            currentHealth = -1f;
        });
    }

    /// <summary>True once the barricade has been breached in this scene.</summary>
    public bool Breached => breached;

    protected override void Awake()
    {
        if (currentHealth < 0f) currentHealth = health;
        currentHealth = MathX.Clamp(currentHealth, 0f, maxHealth);
        health = currentHealth;
        if (health > 0f) onStage = this;
    }

    protected override void Start()
    {
        UpdateInidicatorHealth(health);
        if (health == 0f)
        {
            // Broken earlier in the session: shown broken at once, and silent.
            if (sourceAudio.Exists()) World.Destroy(sourceAudio);
            sourceAudio = null;
            if (animatorWall.Exists()) animatorWall.GotoAndStop(animatorWall.totalFrames);
            OnStrikeZombie(0f);
        }
    }

    /// <summary>Redraws the bar for <paramref name="health"/>; returns the fraction shown (hundredths).</summary>
    public float UpdateInidicatorHealth(float health)
    {
        float k = MathX.Clamp01(MathF.Floor(health / maxHealth * 100f) / 100f);
        if (!indicatorHealth.Exists()) return k;
        var bar = indicatorHealth.Transform.Parent;
        if (k == 1f)
        {
            bar?.GameObject.SetActive(false);
        }
        else if (!indicatorHealth.GameObject.ActiveInHierarchy && bar is not null)
        {
            bar.SetAsLastSibling();
            bar.GameObject.SetActive(true);
        }
        indicatorHealth.Transform.LocalScale = new System.Numerics.Vector3(k, 1f, 1f);
        var image = indicatorHealth.GetComponent<Image>();
        if (image.Exists()) image.Color = Color.Lerp(BarEmpty, BarFull, k);
        return k;
    }

    /// <summary>
    /// A zombie's blow: the health drops by <paramref name="damage"/> (never below 0) and the
    /// session keeps it to the whole unit (halves to the even one); the wall shakes and leans by
    /// what is left, and at 0 it is breached.
    /// </summary>
    public virtual void OnStrikeZombie(float damage)
    {
        health = MathF.Max(health - damage, 0f);
        currentHealth = MathX.Round(health);
        if (health != 0f)
        {
            if (damage > 0f) Shake();
            return;
        }
        Breach();
    }

    void Shake()
    {
        float k = UpdateInidicatorHealth(health);
        float a = angleBreak * (1f - MathX.Clamp01(k));
        if (animatorWall.Exists())
        {
            animatorWall.Transform.LocalRotation = a;
            rotationWallEnd = animatorWall.Transform.LocalEulerAngles.Z;
            rotationWallStart = GameRandom.Range(a + 1f, a + 2.5f);
            rotate = 1f;
        }
        if (sourceAudio.Exists() && soundDamage is not null)
        {
            // A fresh blow does not cut the start of the one still sounding.
            float guard = soundBreak is not null ? soundBreak.Length * 0.25f : 0f;
            if (sourceAudio.IsPlaying && sourceAudio.Time <= guard) return;
            sourceAudio.Clip = soundDamage;
            sourceAudio.Play();
        }
    }

    void Breach()
    {
        if (breached) return;
        breached = true;
        if (indicatorHealth.Exists()) indicatorHealth.Transform.Parent?.GameObject.SetActive(false);
        if (onStage == this) onStage = null;
        if (animatorWall.Exists())
        {
            animatorWall.Play();
            animatorWall.Transform.LocalRotation = 0f;
        }
        rotate = 0f;
        var collider = GetComponent<Collider2D>();
        if (collider.Exists()) World.Destroy(collider);
        if (sourceAudio.Exists() && soundBreak is not null)
        {
            sourceAudio.Clip = soundBreak;
            sourceAudio.Play();
        }
    }

    /// <summary>
    /// The session's health was raised by a repair: a standing barricade takes it too, so the
    /// next blow counts from the repaired health, and its bar and lean follow.
    /// </summary>
    public void Repaired()
    {
        if (breached) return;
        health = MathX.Clamp(currentHealth, 0f, maxHealth);
        float k = UpdateInidicatorHealth(health);
        if (animatorWall.Exists())
        {
            float a = angleBreak * (1f - MathX.Clamp01(k));
            animatorWall.Transform.LocalRotation = a;
            rotationWallEnd = rotationWallStart = animatorWall.Transform.LocalEulerAngles.Z;
            rotate = 0f;
        }
    }

    protected override void Update()
    {
        if (health == 0f)
        {
            if (player.Exists() && targetPositionX < player.Transform.Position.X)
            {
                player.MoveLeft();
                return;
            }
            if (player.Exists()) player.MoveStop();
            foreach (var b in buttonsControlls)
                if (b.Exists()) b.SetActive(true);
            if (indicatorHealth.Exists()) World.Destroy(indicatorHealth.GameObject);
            // The breaking frames play to their end first (a player already back would cut them off).
            if (animatorWall.Exists() && animatorWall.isPlaying) return;
            if (animatorWall.Exists()) World.Destroy(animatorWall);
            World.Destroy(this);
            return;
        }
        if (rotate != 0f && animatorWall.Exists())
        {
            rotate = MathF.Max(rotate - 4f * Time.deltaTime, 0f);
            // Blended along the shorter way round, so a lean to the left does not spin the wall.
            float r = MathX.Clamp01(rotate);
            animatorWall.Transform.LocalRotation = rotationWallEnd + MathX.DeltaAngle(rotationWallEnd, rotationWallStart) * r;
        }
    }

    protected override void OnDestroy()
    {
        if (onStage == this) onStage = null;
    }
}
