using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The handling side of a weapon in the character's hands: the shot animation with its muzzle
/// flash, reloading by animation (a whole magazine, or round by round until full or cut short
/// by the trigger), sounds on animation frames, ejected cases and dropped magazines, the laser
/// sight, and the picture of the weapon slung on the back.
/// <para>
/// The ballistic side is the line weapon on the same object. What this class uses of it is
/// <see cref="WeaponLine.Shot"/>, <see cref="WeaponLine.AddBullets"/>, the magazine fields, the
/// muzzle and range for the laser, and the <see cref="WeaponLine.shot"/> event, which starts
/// the shot animation.
/// </para>
/// </summary>
public class Weapon : Behaviour
{
    /// <summary>Whether cases and magazines are thrown out at all; the "shells" setting.</summary>
    public static bool shells = true;

    /// <summary>The character holding the weapon; set by it.</summary>
    [Runtime] public IWeaponHolder? player;
    /// <summary>Matched against the store's selected main and backup weapons.</summary>
    public string idString = "";
    public List<NameAnimationFire> shotAnimations = new();
    /// <summary>Works the bolt after a reload that started from an empty magazine; empty = none.</summary>
    public string boltAfterShot = "";
    /// <summary>The first reload animation; empty = the weapon cannot be reloaded.</summary>
    public string addBulletAnim = "";
    /// <summary>Loads one more portion, repeated until the magazine is full; empty = whole-magazine reload.</summary>
    public string anotherBulletAnim = "";
    /// <summary>Closing animation of a reload; empty = none.</summary>
    public string completeReloadAnim = "";
    /// <summary>Draw animation, queued when the weapon is put away so it plays when it is next shown.</summary>
    public string onEnableAnim = "";
    /// <summary>Rounds added when an <see cref="addBulletAnim"/> or <see cref="anotherBulletAnim"/> run completes.</summary>
    public int addBullets = 1;
    /// <summary>The line weapon; found on the same object at first use when not set.</summary>
    public WeaponLine? weapon;
    /// <summary>Draws the weapon; found on the same object at creation when not set.</summary>
    public AnimatorSprite? animator;
    /// <summary>A reload is running.</summary>
    [Runtime] public bool reload;
    /// <summary>Sounds played when their frame comes on screen.</summary>
    public List<SoundFrameAnimation> soundsAnimation = new();
    /// <summary>Ejected cases.</summary>
    public SourceWeaponShell shell = new();
    /// <summary>Dropped magazines.</summary>
    public SourceWeaponShell magazine = new();
    /// <summary>Laser sight in the weapon's local space; point 1 follows what the muzzle points at.</summary>
    public LineRenderer? laser;
    /// <summary>The weapon's picture on the character's back while it is the other carried weapon.</summary>
    public Sprite? spriteInSpare;
    /// <summary>Body swing per shot in degrees (melee weapons); 0 = none.</summary>
    public int rotateBodyStrike;

    bool abortAddBullets;
    int lastFrame = -1;
    bool laserLastValue = true;
    bool emptyMagazine;
    bool runShell;
    bool runMagazin;
    readonly List<RaycastHit2D> laserHits = new();

    static Weapon()
    {
        StaticState.Register(static () => shells = true);
    }

    public WeaponLine? GetWeapon()
    {
        if (!weapon.Exists()) weapon = GetComponent<WeaponLine>();
        return weapon;
    }

    protected override void Awake()
    {
        weapon = GetWeapon();
        // A count, so below 1 it becomes 1: a portion of none would repeat a round-by-round
        // reload for ever and leave the weapon unable to fire.
        if (addBullets < 1) addBullets = 1;
        if (!animator.Exists()) animator = GetComponent<AnimatorSprite>();
        if (animator is not null) animator.loop = false;

        shell.CreatePool(Name);
        magazine.CreatePool(Name);

        SetActiveLaser(false);
        weapon?.shot.AddListener(AnimationShot);

        if (weapon is null) Log.Warning($"Weapon '{Name}': no WeaponLine on the object; it cannot fire.");
        if (animator is null) Log.Warning($"Weapon '{Name}': no AnimatorSprite on the object; it has no shot or reload animations.");
    }

    protected override void OnEnable()
    {
        if (animator.Exists()) animator.Enabled = true;
        if (weapon.Exists() && !reload) weapon.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (!reload && !string.IsNullOrEmpty(onEnableAnim) && animator.Exists())
        {
            animator.SwitchAnimation(onEnableAnim);
            animator.GotoAndPlay(1);
        }
        if (weapon.Exists()) weapon.Enabled = false;
        SetActiveLaser(false);
    }

    /// <summary>Fires one shot; every hit of it is passed to <paramref name="onHitBullet"/>.</summary>
    public virtual void Shot(float distToAim, MethodHitsBullets onHitBullet)
    {
        var line = GetWeapon();
        if (line is null) return;
        line.Shot(distToAim, onHitBullet);

        bool byFrame = shell.frame.Exists();
        runShell = shells && byFrame;
        // Without a frame the case flies at the moment of the shot. The setting switches it off
        // too: players turn cases off to have none on screen.
        if (!byFrame && shells) shell.Reset(Transform);

        // Single-shot weapons reload after every shot.
        if (line.magazineMax == 1 && !reload) player?.ReloadWeapon();
    }

    /// <summary>Plays the shot animation; runs when the line weapon raises its shot event.</summary>
    public void AnimationShot()
    {
        var a = animator;
        if (a is null) return;
        // Long animations (a pump, a bolt) hide the laser; it comes back once they have stopped.
        if (a.totalFrames > 5) SetActiveLaser(false);

        var entry = ChooseShotAnimation(a);
        if (entry is not null)
        {
            a.SwitchAnimation(entry.animation);
            var flash = entry.fire;
            if (flash.Exists())
            {
                if (flash.isPlaying)
                {
                    flash.SwitchNextAnimation();
                    flash.PlayRandomFrame(3);
                }
                else
                {
                    flash.SwitchRandomAnimation();
                    flash.GotoAndPlay(1);
                }
            }
        }
        a.GotoAndPlay(2);
        player?.AxeStrike(rotateBodyStrike, a.totalFrames, a.speed);
    }

    NameAnimationFire? ChooseShotAnimation(AnimatorSprite a)
    {
        int n = shotAnimations.Count;
        if (n == 0) return null;
        if (n == 1) return shotAnimations[0];
        // Two alternate; more are drawn at random.
        // An empty slot in the list plays no animation of its own: the current one restarts.
        if (n == 2) return a.currentAnimation.name == shotAnimations[0]?.animation ? shotAnimations[1] : shotAnimations[0];
        return shotAnimations[GameRandom.Range(0, n)];
    }

    /// <summary>The trigger was pressed or released: pressing it during a round-by-round reload closes the reload.</summary>
    public virtual void OnTriggerShot(bool trigger)
    {
        var a = animator;
        var line = GetWeapon();
        if (!trigger || abortAddBullets || !reload || string.IsNullOrEmpty(completeReloadAnim) || a is null || line is null) return;
        if (a.currentAnimation.name != anotherBulletAnim || line.magazine < 1) return;
        a.SwitchAnimation(completeReloadAnim);
        a.GotoAndPlay(1);
        abortAddBullets = true;
    }

    /// <summary>Starts a reload if one is possible; true when it started.</summary>
    public virtual bool StartReload()
    {
        var line = GetWeapon();
        var a = animator;
        if (!Enabled || reload || line is null || a is null) return false;
        if (line.magazineMax <= 0 || line.magazine >= line.magazineMax || string.IsNullOrEmpty(addBulletAnim)) return false;

        a.SwitchAnimation(addBulletAnim);
        a.GotoAndPlay(1);
        SetActiveLaser(false);

        reload = true;
        emptyMagazine = line.magazine <= 0;
        runMagazin = shells && magazine.frame.Exists();
        return true;
    }

    /// <summary>Ends any reload and goes back to the idle frame.</summary>
    public virtual void Reset()
    {
        if (!reload) Transform.LocalRotation = 0f;
        if (animator.Exists())
        {
            animator.SwitchAnimation("fire");
            animator.GotoAndStop(1);
        }
        reload = false;
        abortAddBullets = false;
        var line = GetWeapon();
        if (line is not null) line.Enabled = Enabled;
        SetActiveLaser(Enabled);
    }

    protected override void LateUpdate()
    {
        var a = animator;
        if (a is null) return;
        var shown = a.render?.Sprite;

        PlayFrameSound(a, shown);
        if (reload && a.currentFrame == a.totalFrames) ReloadStep(a);

        shown = a.render?.Sprite;
        if (runShell && shown is not null && shown.Name == shell.frame?.Name)
        {
            shell.Reset(Transform);
            runShell = false;
        }
        if (reload && runMagazin && shown is not null && shown.Name == magazine.frame?.Name)
        {
            magazine.Reset(Transform);
            runMagazin = false;
        }
    }

    void PlayFrameSound(AnimatorSprite a, Sprite? shown)
    {
        if (!a.isPlaying || shown is null || shown.InstanceId == lastFrame) return;
        lastFrame = shown.InstanceId;
        for (int i = 0; i < soundsAnimation.Count; i++)
        {
            var entry = soundsAnimation[i];
            if (entry is null || entry.frame != shown) continue;
            if (entry.sound is not null) player?.PlaySound(entry.sound);
            return;
        }
    }

    /// <summary>The current reload animation has reached its last frame: load its rounds and go on to the next step.</summary>
    void ReloadStep(AnimatorSprite a)
    {
        var line = GetWeapon();
        if (line is null) return;
        string current = a.currentAnimation.name;
        if (current == addBulletAnim || current == anotherBulletAnim) line.AddBullets(addBullets);

        if (current == boltAfterShot) Reset();
        else if (!string.IsNullOrEmpty(anotherBulletAnim) && line.magazine < line.magazineMax && !abortAddBullets) PlayFromStart(a, anotherBulletAnim);
        else if (!string.IsNullOrEmpty(completeReloadAnim) && current != completeReloadAnim) PlayFromStart(a, completeReloadAnim);
        else if (string.IsNullOrEmpty(boltAfterShot) || !emptyMagazine) Reset();
        else PlayFromStart(a, boltAfterShot);

        Log.Info("AddBullets:" + (a.render?.Sprite?.Name ?? ""));
    }

    static void PlayFromStart(AnimatorSprite a, string animation)
    {
        a.SwitchAnimation(animation);
        a.GotoAndPlay(1);
    }

    protected override void FixedUpdate()
    {
        var line = weapon;
        if (!laser.Exists() || reload || !line.Exists() || !line.Enabled || animator is null || animator.isPlaying) return;

        SetActiveLaser(true);
        var t = Transform;
        var r = t.Right;
        float mirror = t.LossyScale.X;
        // A mirrored character aims the other way.
        var direction = new Vector2(r.X * mirror, r.Y * mirror);
        laser.SetPosition(1, new Vector3(line.distance, line.boltY, 0f));

        var o = t.TransformPoint(line.boltX, line.boltY, 0f);
        var origin = new Vector2(o.X, o.Y);
        RaycastHit2D hit = default;
        if (string.IsNullOrEmpty(line.tagOfEntity)) hit = Physics2D.Raycast(origin, direction, line.distance, line.layerBodies);
        else
        {
            Physics2D.RaycastAll(origin, direction, line.distance, line.layerBodies, laserHits);
            for (int i = 0; i < laserHits.Count; i++)
                if (laserHits[i].Collider is { } c && c.GameObject.Tag == line.tagOfEntity) { hit = laserHits[i]; break; }
            laserHits.Clear();
        }
        if (hit.Collider is null) return;
        var local = t.InverseTransformPoint(new Vector3(hit.Point, 0f));
        laser.SetPosition(1, new Vector3(local.X, line.boltY, 0f));
    }

    /// <summary>Switches the laser sight, remembering its state before the change.</summary>
    public void SetActiveLaser(bool active)
    {
        if (!laser.Exists())
        {
            laserLastValue = false;
            return;
        }
        if (laser.Enabled == active) return;
        laserLastValue = laser.Enabled;
        laser.Enabled = active;
        // Drawn just under the weapon.
        var sprite = animator.Exists() ? animator.render : null;
        if (sprite is not null)
        {
            laser.SortingLayerID = sprite.SortingLayerID;
            laser.SortingOrder = sprite.SortingOrder - 1;
        }
    }

    /// <summary>Puts the laser back as it was before the last switch.</summary>
    public void SetActiveLaser() => SetActiveLaser(laserLastValue);

    /// <summary>Shows this weapon slung on the back in <paramref name="renderSpare"/>; the renderer's object shows only when there is a picture.</summary>
    public void UpdateRenderSpare(SpriteRenderer renderSpare)
    {
        renderSpare.Sprite = spriteInSpare;
        renderSpare.GameObject.SetActive(spriteInSpare.Exists());
    }
}
