using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>How a weapon comes up after a switch: raised to the aim by itself, or left down until something enables it.</summary>
public enum ModeAim
{
    FREE = 0,
    DEFENCE = 1,
}

/// <summary>
/// The player character: carries a main and a backup weapon (the other one shows on the back),
/// aims them with the arms and head within ±45°, fires when the line weapon is ready, takes the
/// zombies' blows, regenerates slowly up to a threshold, dies, and counts the score and money
/// its hits earn. Exactly one is on stage (<see cref="onStage"/>); walking and the kick are
/// <see cref="PlayerMove"/> on the same object.
/// </summary>
public class Player : Behaviour, IWeaponHolder, IScreenApperancePlayExit
{
    /// <summary>Event name of the player's death for designer event lists; nothing uses it.</summary>
    public const string DEATH = "смерть_игрока";

    /// <summary>Seconds per regenerated point of health.</summary>
    const float timeRecoveryHealth = 2f;
    /// <summary>A swing of the body lasts this long.</summary>
    const float SwingSeconds = 0.4f;
    const string RotateAfterSwitchCall = nameof(RotateAfterSwitch);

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

    /// <summary>All weapon objects of the character; entries may be empty.</summary>
    public List<Weapon?> weapons = new();
    /// <summary>Shows the carried weapon that is not in the hands.</summary>
    public SpriteRenderer? renderSpareWeapon;
    /// <summary>Indices of the two carried weapons.</summary>
    public int mainWeapon, backupWeapon;
    /// <summary>Weapons other than the two carried ones are destroyed at creation.</summary>
    public bool clearOtherWeapon = true;
    /// <summary>
    /// The weapon objects turn about their parent's origin (the shoulder they hang from) rather
    /// than their own (the grip), so arms drawn with the weapon stay on the shoulder.
    /// </summary>
    public bool turnAboutParent;
    public Transform? head, body;
    /// <summary>Health points; also the full health.</summary>
    public int health = 10;
    /// <summary>Health regenerates up to this; 0 = none.</summary>
    public int recoveryHealth;
    public PlayerMove? mover;
    public ModeAim modeAim = ModeAim.DEFENCE;
    public AudioClip? soundDamage, soundDeath;
    public Text? textScores, textMoney;
    /// <summary>The health bar (scaled in x); its parent shows only while health is not full.</summary>
    public RectTransform? displayHealth;
    /// <summary>The in-game controls; destroyed at death.</summary>
    public Canvas? canvas;
    /// <summary>The aim-and-fire area.</summary>
    public TouchButton? buttonAimShot;
    public Button? buttonMainWeapon, buttonAddonWeapon, buttonReload, buttonUse;
    public TouchButtonPointer? buttonStrikeLeg;
    /// <summary>Loaded after death with lives left / without.</summary>
    public string sceneReplay = "", sceneGameOver = "";
    /// <summary>Seconds from the death to loading the replay or the game-over scene.</summary>
    public float deathDelay = 4f;
    /// <summary>
    /// The player of a session's room: he comes in with the health, weapon and magazines the
    /// last room left him, leaves them to the next, and a death costs a life. Off for a player
    /// outside the session (the training), who starts afresh and leaves the session as it was.
    /// </summary>
    public bool inSession = true;
    /// <summary>Raised at death.</summary>
    public UiEvent death = new();

    /// <summary>The weapon in the hands.</summary>
    [Runtime] public Weapon? hands;
    [Runtime] public int idWeapon = -1;
    [Runtime] public AudioSource? sound;
    /// <summary>Set at death.</summary>
    [Runtime] public bool isDead;
    /// <summary>Money earned by hits in this scene; the room result pays out its ceiling.</summary>
    [Runtime] public float moneyHits;
    /// <summary>The main and backup weapon ids last handed to the player (store ids, <see cref="Weapon.idString"/>).</summary>
    [Runtime] public string selectedMain = "", selectedBackup = "";

    // Kept scaled so that the plain score is not sitting in memory.
    const float ScoreScale = 8f;
    float scaledScores;

    Animator? animator;
    int startHealth;
    float accumulatorHealth;
    float angleMouse = -8f;
    Vector3 targetPoint = new(0.98f, 0.17f, 0f);
    float distToAim;
    float angleStrikeAxe, angleDistStrike;
    bool triggerShotWeapon;
    // A press released before the late tick saw it (a click shorter than a frame) still fires once.
    bool tapPending;
    float recoil;
    bool unlockButtonLeg;
    float lastScale = 1f;
    float startAngleHead;
    Vector3[] restPositions = Array.Empty<Vector3>();
    MethodHitsBullets? onHitBullet;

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

    /// <summary>Full health (the designer's <see cref="health"/> at start).</summary>
    public int StartHealth => startHealth;

    /// <summary>The aim angle in degrees (the arm's, without recoil).</summary>
    public float AimAngle => angleMouse;

    /// <summary>Whether the trigger is held and the weapon may fire.</summary>
    public bool TriggerHeld => triggerShotWeapon;

    /// <summary>Forgets the remembered weapons and magazines (at death and when a session ends).</summary>
    public static void ResetWeapon()
    {
        idLastWeapon = -1;
        idLastWeaponMain = -1;
        idLastWeaponBackup = -1;
        magazinMain = -1;
        magazinBackup = -1;
    }

    // ---- creation ----

    protected override void Awake()
    {
        onStage = this;
        onHitBullet = OnHitBullet;
        ChooseStoreWeapons(StoreWeapons.mainWeapon, StoreWeapons.backupWeapon);
        restPositions = new Vector3[weapons.Count];
        for (int i = 0; i < weapons.Count; i++)
        {
            var w = weapons[i];
            if (!w.Exists()) { weapons[i] = null; continue; }
            w.player = this;
            restPositions[i] = w.Transform.LocalPosition;
            if (clearOtherWeapon && i != mainWeapon && i != backupWeapon)
            {
                World.Destroy(w.GameObject);
                weapons[i] = null;
            }
        }
        if (!mover.Exists()) mover = GetComponent<PlayerMove>();
    }

    /// <summary>Finds the indices of the store's weapon ids; an empty main id keeps the designer's choice.</summary>
    void ChooseStoreWeapons(string idMain, string idBackup)
    {
        selectedMain = idMain;
        selectedBackup = idBackup;
        if (string.IsNullOrEmpty(idMain)) return;
        for (int i = 0; i < weapons.Count; i++)
        {
            var w = weapons[i];
            if (!w.Exists()) continue;
            if (w.idString == idMain)
            {
                mainWeapon = i;
                if (string.IsNullOrEmpty(idBackup))
                {
                    backupWeapon = mainWeapon;
                    return;
                }
            }
            else if (w.idString == idBackup) backupWeapon = i;
        }
    }

    protected override void Start()
    {
        sound = GetComponent<AudioSource>();
        animator = GetComponent<Animator>();
        idWeapon = -1;

        SetDefaultRange();
        SelectWeapon(inSession && idLastWeapon == backupWeapon ? backupWeapon : mainWeapon);
        if (inSession && mainWeapon == idLastWeaponMain) SetMagazine(mainWeapon, magazinMain);
        if (inSession && backupWeapon == idLastWeaponBackup) SetMagazine(backupWeapon, magazinBackup);

        startAngleHead = head.Exists() ? head.LocalRotation : 0f;
        startHealth = health;
        if (inSession && currentHealth > 0) health = currentHealth;
        health = Math.Clamp(health, 0, startHealth);
        accumulatorHealth = health;
        UpdateHealthBar();

        Log.Info("SpriteWithDamage.textures:" + NumberText.Format(SpriteWithDamage.CountTextures()));
        Log.Info("SpriteWithDamage.sprites:" + NumberText.Format(SpriteWithDamage.Count()));

        if (buttonAimShot.Exists())
        {
            buttonAimShot.pointerDown.AddListener(d => { AimToPoint(d); if (PullsTrigger(d)) TriggerShot(true); });
            buttonAimShot.drag.AddListener(AimToPoint);
            buttonAimShot.pointerUp.AddListener(d => { if (PullsTrigger(d)) TriggerShot(false); });
        }
        if (buttonMainWeapon.Exists()) buttonMainWeapon.OnClick.AddListener(TakeMainWeapon);
        if (buttonAddonWeapon.Exists()) buttonAddonWeapon.OnClick.AddListener(TakeAdditWeapon);
        if (buttonStrikeLeg.Exists()) buttonStrikeLeg.pointerDown.baseEvent.AddListener(PlayStrikeLegButton);
        if (buttonReload.Exists()) buttonReload.OnClick.AddListener(ReloadWeapon);
    }

    void PlayStrikeLegButton() => PlayStrikeLeg();

    /// <summary>
    /// Set by desktop controls that pull the trigger themselves from the fire action's mouse
    /// buttons (whichever the player bound): the aim area then only aims for the mouse, and
    /// fires for a finger.
    /// </summary>
    public bool MouseFiresByAction { get; set; }

    bool PullsTrigger(PointerEventData press) => press.PointerId >= 0 || !MouseFiresByAction;

    /// <summary>Weapons without a range of their own reach across the visible room and as far again as the camera is from the player.</summary>
    void SetDefaultRange()
    {
        var camera = Camera.main;
        if (!camera.Exists()) return;
        // Whole hundredths, divided as whole numbers: the range is a whole number of units.
        int h = (int)MathF.Ceiling(camera.Aspect * camera.OrthographicSize * 100f) / 100;
        float range = h + MathF.Abs(camera.Transform.Position.X - Transform.Position.X);
        foreach (var w in weapons)
        {
            var line = w.Exists() ? w.GetWeapon() : null;
            if (line is not null && line.distance == 0f) line.distance = range;
        }
    }

    void SetMagazine(int index, int rounds)
    {
        if (rounds < 0 || index < 0 || index >= weapons.Count) return;
        var line = weapons[index].Exists() ? weapons[index]!.GetWeapon() : null;
        if (line is not null) line.magazine = rounds;
    }

    protected override void OnDestroy()
    {
        if (!isDead && inSession)
        {
            idLastWeapon = idWeapon;
            idLastWeaponMain = mainWeapon;
            idLastWeaponBackup = backupWeapon;
            magazinMain = Magazine(mainWeapon);
            magazinBackup = Magazine(backupWeapon);
            currentHealth = Math.Max(health, recoveryHealth);
        }
        if (onStage == this) onStage = null;
    }

    int Magazine(int index)
    {
        if (index < 0 || index >= weapons.Count) return -1;
        var w = weapons[index];
        var line = w is not null && !w.IsDestroyed ? w.GetWeapon() : null;
        return line is null ? -1 : line.magazine;
    }

    // ---- weapons ----

    /// <summary>Sets the carried weapons by their ids (the store's selection) and takes the main one.</summary>
    public virtual void SelectWeapon(string idMain, string idBackup)
    {
        ChooseStoreWeapons(idMain, idBackup);
        SelectWeapon(mainWeapon);
    }

    /// <summary>Takes the weapon with that <see cref="Weapon.idString"/>; unknown ids change nothing.</summary>
    public void SelectWeaponById(string id)
    {
        for (int i = 0; i < weapons.Count; i++)
            if (weapons[i].Exists() && weapons[i]!.idString == id)
            {
                SelectWeapon(i);
                return;
            }
    }

    /// <summary>Takes weapon <paramref name="id"/> (clamped; with <see cref="clearOtherWeapon"/> one not carried means the main one) and raises it.</summary>
    public void SelectWeapon(int id)
    {
        if (weapons.Count == 0) return;
        id = Math.Clamp(id, 0, weapons.Count - 1);
        if (clearOtherWeapon && id != mainWeapon && id != backupWeapon) id = mainWeapon;
        var chosen = weapons[id];
        if (!chosen.Exists()) return;

        for (int i = 0; i < weapons.Count; i++)
        {
            var w = weapons[i];
            if (i == id || !w.Exists()) continue;
            w.GameObject.SetActive(false);
            if ((i == mainWeapon || i == backupWeapon) && renderSpareWeapon.Exists()) w.UpdateRenderSpare(renderSpareWeapon);
        }
        if (renderSpareWeapon.Exists() && mainWeapon == backupWeapon) renderSpareWeapon.GameObject.SetActive(false);

        chosen.GameObject.SetActive(true);
        hands = chosen;
        idWeapon = id;
        Log.Info("SelectWeapon:" + (chosen.GetWeapon()?.Name ?? chosen.Name));

        WeaponEnable(false);
        AimMouse(chosen.reload ? -60f : -80f);

        // The first step now, then every 0.05 s until the weapon is up (the step cancels the repeats).
        CancelInvoke(RotateAfterSwitchCall);
        InvokeRepeating(RotateAfterSwitchCall, 0.05f, 0.05f);
        RotateAfterSwitch();

        if (buttonMainWeapon.Exists()) buttonMainWeapon.GameObject.SetActive(id != mainWeapon);
        if (buttonAddonWeapon.Exists()) buttonAddonWeapon.GameObject.SetActive(id != backupWeapon);

        if (modeAim == ModeAim.FREE)
        {
            CancelInvoke(RotateAfterSwitchCall);
            WeaponEnable(false);
            if (head.Exists()) head.LocalRotation = 0f;
            AimMouse(-45f);
        }
    }

    /// <summary>Raises the weapon 14° a step until it is within 8° of the aim, then enables it.</summary>
    public void RotateAfterSwitch()
    {
        AimMouse(angleMouse + 14f);
        var w = hands;
        if (w.Exists() && w.reload && MathX.DeltaAngle(angleMouse, 0f) <= 8f)
        {
            WeaponEnable(true);
            AimMouse(0f);
            CancelInvoke(RotateAfterSwitchCall);
        }
        else if (angleMouse > 360f || MathX.DeltaAngle(angleMouse, targetPoint.Z) <= 8f)
        {
            WeaponEnable(true);
            CancelInvoke(RotateAfterSwitchCall);
        }
    }

    public void NextWeapon() => SelectWeapon(idWeapon == mainWeapon ? backupWeapon : mainWeapon);

    public void TakeMainWeapon() => SelectWeapon(mainWeapon);

    public void TakeAdditWeapon() => SelectWeapon(backupWeapon);

    /// <summary>Switches every carried weapon that can fire and is not reloading on or off.</summary>
    public void WeaponEnable(bool value)
    {
        foreach (var w in weapons)
        {
            if (!w.Exists() || w.reload || w.GetWeapon() is null) continue;
            w.Enabled = value;
        }
    }

    public void EnableWeapon() => WeaponEnable(true);

    public void DisableWeapon() => WeaponEnable(false);

    // ---- trigger ----

    public void TriggerShotTrue() => TriggerShot(true);

    public void TriggerShotFalse() => TriggerShot(false);

    public void TriggerShot(bool trigger)
    {
        var w = hands;
        if (!w.Exists()) { triggerShotWeapon = false; return; }
        w.OnTriggerShot(trigger);
        var line = w.GetWeapon();
        if (trigger)
        {
            triggerShotWeapon = line is not null && line.magazine != 0 && !w.reload;
            if (line is not null && line.magazine <= 0 && !w.reload)
            {
                w.StartReload();
                triggerShotWeapon = false;
            }
            tapPending = triggerShotWeapon;
        }
        else triggerShotWeapon = false;
    }

    /// <summary>Starts a reload of the weapon in the hands.</summary>
    public void ReloadWeapon()
    {
        if (hands.Exists()) hands.StartReload();
    }

    /// <summary>The hit callback passed to the weapon's shot; the entities credit the hits themselves.</summary>
    public void OnHitBullet(HitBullet hit) { }

    // ---- aiming ----

    /// <summary>Aims at the pointer's screen position; with no data, down at 45°.</summary>
    public void AimToPoint(PointerEventData? eventData)
    {
        if (eventData is null)
        {
            targetPoint = new Vector3(1f, -1f, 45f);
            angleMouse = 45f;
            return;
        }
        AimToScreenPoint(eventData.Position);
    }

    /// <summary>Aims at a screen point (pixels, origin bottom-left), within ±45°.</summary>
    public void AimToScreenPoint(Vector2 screen)
    {
        var w = hands;
        var camera = Camera.main;
        if (!Enabled || !w.Exists() || !camera.Exists()) return;
        var world = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        var parent = w.Transform.Parent;
        var p = parent is null ? world : parent.InverseTransformPoint(world);
        float boltY = w.GetWeapon()?.boltY ?? 0f;
        float angle;
        if (turnAboutParent)
        {
            // The muzzle line runs boltY above the grip, which turns with the weapon about the
            // parent's origin: the angle that lays that line through the point.
            var rest = restPositions[Math.Clamp(idWeapon, 0, restPositions.Length - 1)];
            float r = MathF.Sqrt(p.X * p.X + p.Y * p.Y);
            float offset = rest.Y + boltY;
            if (r <= MathF.Abs(offset) + 1e-4f) return;
            angle = MathX.Atan2Deg(p.Y, p.X) - MathF.Asin(offset / r) * MathX.Rad2Deg;
            distToAim = MathF.Max(MathF.Sqrt(r * r - offset * offset) - rest.X, 0f);
        }
        else
        {
            var local = w.Transform.LocalPosition;
            float x = p.X - local.X, y = p.Y - local.Y - boltY;
            distToAim = MathF.Sqrt(x * x + y * y);
            angle = MathX.Atan2Deg(y, x);
        }
        angle = Math.Clamp(MathX.DeltaAngle(0f, angle), -45f, 45f);
        targetPoint = new Vector3(p.X, p.Y, angle);
        angleMouse = angle;
    }

    /// <summary>Turns the weapon in the hands to <paramref name="angle"/>.</summary>
    public void AimMouse(float angle)
    {
        TurnWeapon(angle);
        angleMouse = angle;
    }

    /// <summary>Turns weapon and head: the head half as far (without its start angle).</summary>
    public void AimTarget(float angle)
    {
        TurnWeapon(angle);
        if (head.Exists()) head.LocalRotation = angle / 2f;
        if (hands.Exists())
        {
            var t = hands.Transform;
            var r = angle * MathX.Deg2Rad;
            var local = t.LocalPosition + new Vector3(MathF.Cos(r), MathF.Sin(r), 0f);
            targetPoint = new Vector3(local.X, local.Y, angle);
        }
        angleMouse = angle;
    }

    void TurnWeapon(float angle)
    {
        var w = hands;
        if (!w.Exists()) return;
        var t = w.Transform;
        t.LocalRotation = angle;
        if (turnAboutParent && idWeapon >= 0 && idWeapon < restPositions.Length)
        {
            var rest = restPositions[idWeapon];
            float r = angle * MathX.Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
            t.LocalPosition = new Vector3(rest.X * c - rest.Y * s, rest.X * s + rest.Y * c, rest.Z);
        }
    }

    // ---- the late tick: aim, reload lowering, body, fire ----

    protected override void LateUpdate()
    {
        if (isDead) return;
        var w = hands;
        var line = w.Exists() ? w.GetWeapon() : null;
        if (line is not null && w is not null)
        {
            recoil = line.GetRecoil(Time.deltaTime);
            if (!w.reload && line.Enabled)
            {
                TurnWeapon(angleMouse);
                SetHead(angleMouse / 2f + startAngleHead);
                if (recoil != 0f)
                {
                    TurnWeapon(angleMouse + recoil);
                    if (head.Exists() && line.recoilMax != 0f) head.LocalRotation -= 5f * recoil / line.recoilMax;
                }
            }
            else LowerForReload(w);

            SwingBody(line);

            bool trigger = triggerShotWeapon || tapPending;
            tapPending = false;
            if (line.IsReady(trigger)) w.Shot(distToAim, onHitBullet!);
        }
        if (GameActions.Down(GameActions.Kick) && !isDead) PlayStrikeLeg();
    }

    void SetHead(float angle)
    {
        if (head.Exists()) head.LocalRotation = angle;
    }

    /// <summary>Lowers the weapon at the start of a reload and raises it at its end.</summary>
    void LowerForReload(Weapon w)
    {
        var a = w.animator;
        if (a is null || a.totalFrames == 0) return;
        string current = a.currentAnimation.name;
        float frame = a.currentFrame, total = a.totalFrames;
        float t;
        if (w.reload && current == w.addBulletAnim && frame <= total / 2f) t = frame / total;
        else if (w.reload && (string.IsNullOrEmpty(w.completeReloadAnim) || current == w.completeReloadAnim)) t = 1f - frame / total;
        else return;
        float lowered = targetPoint.Z * (1f - MathX.Clamp01(10f * t));
        TurnWeapon(lowered);
        SetHead(lowered / 2f + startAngleHead);
    }

    void SwingBody(WeaponLine line)
    {
        if (!body.Exists()) return;
        if (angleDistStrike != 0f)
        {
            body.LocalRotation = -MathX.PingPong(2f * angleStrikeAxe, angleDistStrike);
            angleStrikeAxe += angleDistStrike * Time.deltaTime / SwingSeconds;
            if (MathF.Abs(angleStrikeAxe) >= MathF.Abs(angleDistStrike)) angleStrikeAxe = angleDistStrike = 0f;
        }
        else if (recoil != 0f && line.recoilMax != 0f) body.LocalRotation = 5f * recoil / line.recoilMax;
    }

    // ---- swings and the kick ----

    /// <summary>Starts a swing of the body of <paramref name="angleBody"/> degrees.</summary>
    public void AxeStrike(int angleBody)
    {
        angleDistStrike = angleBody;
        angleStrikeAxe = 0f;
    }

    /// <summary>A melee weapon's shot swings the body and locks the kick for half the animation.</summary>
    public void AxeStrike(int angleBody, int frames, int speedAnimation)
    {
        if (angleBody == 0 || frames < 3) return;
        AxeStrike(angleBody);
        BlockStrikeLeg(frames, speedAnimation);
    }

    public void BlockStrikeLeg(int frames, int speedAnimation)
    {
        if (!buttonStrikeLeg.Exists() || speedAnimation <= 0) return;
        buttonStrikeLeg.GameObject.SetActive(false);
        Invoke(nameof(UnlockStrikeLeg), MathF.Floor(frames * 0.5f / speedAnimation * 1000f) / 1000f);
        unlockButtonLeg = true;
    }

    public void UnlockStrikeLeg()
    {
        if (!buttonStrikeLeg.Exists() || !unlockButtonLeg) return;
        buttonStrikeLeg.GameObject.SetActive(true);
        CancelInvoke(nameof(UnlockStrikeLeg));
    }

    /// <summary>Kicks (W or the kick button): the trigger lets go and the weapon stays down until the kick ends.</summary>
    public void PlayStrikeLeg()
    {
        TriggerShot(false);
        bool buttonUp = !buttonStrikeLeg.Exists() || buttonStrikeLeg.GameObject.ActiveInHierarchy;
        if (buttonUp && mover.Exists() && mover.PlayStrikeLeg()) WeaponEnable(false);
    }

    public void OnStrikeLegComplete()
    {
        TriggerShot(false);
        WeaponEnable(true);
    }

    /// <summary>A walk started: turned to the other side, the weapon comes up again.</summary>
    public void OnStartMove()
    {
        float scale = Transform.LocalScale.X;
        if (scale == lastScale) return;
        AimTarget(10f);
        SelectWeapon(idWeapon);
        TriggerShot(false);
        lastScale = scale;
    }

    // ---- sounds ----

    public void PlaySound(AudioClip clip)
    {
        if (sound.Exists()) sound.PlayOneShot(clip);
    }

    // ---- health ----

    /// <summary>The amount one blow takes: a sixth of full health, at least one point.</summary>
    public int BlowDamage => Math.Max(1, startHealth / 6);

    /// <summary>A zombie's blow landed.</summary>
    public virtual void StrikeZombie()
    {
        if (isDead) return;
        AxeStrike(15);
        int blow = BlowDamage;
        health = Math.Clamp(health - blow, 0, startHealth);
        UpdateHealthBar();
        accumulatorHealth = health;
        if (inSession && health >= recoveryHealth) totalDamageHealth += blow;
        if (soundDamage is not null) PlaySound(soundDamage);
        if (health == 0)
        {
            if (inSession) totalDamageHealth += recoveryHealth;
            Death();
        }
    }

    protected override void Update()
    {
        if (isDead || recoveryHealth <= 0 || !displayHealth.Exists() || accumulatorHealth == 0f) return;
        accumulatorHealth += Time.deltaTime / timeRecoveryHealth;
        health = Math.Clamp((int)MathF.Floor(accumulatorHealth), 0, startHealth);
        UpdateHealthBar();
        if (health >= recoveryHealth) accumulatorHealth = 0f;
    }

    /// <summary>The fraction the bar shows: health over full health, rounded up to thousandths.</summary>
    public static float HealthFraction(int health, int startHealth)
    {
        if (startHealth <= 0) return 1f;
        // In whole thousandths, so 2/3 shows 0.667 and a full bar is exactly 1.
        return MathX.Clamp01(MathF.Ceiling(health * 1000f / startHealth) / 1000f);
    }

    void UpdateHealthBar()
    {
        if (!displayHealth.Exists()) return;
        float p = HealthFraction(health, startHealth);
        var frame = displayHealth.Transform.Parent;
        if (p == 1f)
        {
            frame?.GameObject.SetActive(false);
            return;
        }
        frame?.GameObject.SetActive(true);
        displayHealth.Transform.LocalScale = new Vector3(p, 1f, 1f);
        var image = displayHealth.GetComponent<Image>();
        if (image.Exists()) image.Color = Color.Lerp(new Color(1f, 0f, 0f, 1f), new Color(1f, 0.92156863f, 0.015686275f, 1f), p);
    }

    /// <summary>Kills the player; a second call does nothing.</summary>
    public virtual void Death()
    {
        if (isDead) return;
        if (inSession)
        {
            currentHealth = 0;
            numOfLives -= 1;
            ResetWeapon();
        }

        if (mover.Exists()) mover.Enabled = false;
        TriggerShot(false);
        WeaponEnable(false);

        Invoke(nameof(SceneGameOver), deathDelay);

        if (soundDeath is not null) PlaySound(soundDeath);
        death.Invoke();
        if (canvas.Exists()) World.Destroy(canvas.GameObject);

        isDead = true;
        if (head.Exists()) head.LocalRotation = 0f;
        foreach (var w in weapons)
            if (w.Exists() && w.GetWeapon() is not null) w.Enabled = false;

        if (animator.Exists()) animator.Play("Death");
        Enabled = true;
        CancelInvoke(RotateAfterSwitchCall);
    }

    public void SceneGameOver() => SceneManager.LoadScene(inSession && numOfLives <= 0 ? sceneGameOver : sceneReplay);

    // ---- scores ----

    /// <summary>
    /// Credits a hit on a body part: by its name, a head pays 5 points and 10 money, a body 2.5
    /// and 5, any other part 1 and 2, shared among half the bullets of a shot; only parts tagged
    /// "Zombie" pay. Returns what is left of the zombie's budget <paramref name="maxScores"/>.
    /// </summary>
    public virtual float AddScoresHits(GameObject objectHit, int bullets, float maxScores, float scale)
    {
        if (maxScores == 0f) return 0f;
        int b = bullets > 1 ? bullets / 2 : bullets;
        if (b < 1) b = 1;
        float points = 0f;
        if (objectHit.Exists() && objectHit.Tag == "Zombie")
        {
            (points, float money) = objectHit.Name switch
            {
                "Голова" => (5f, 10f),
                "Тело" => (2.5f, 5f),
                _ => (1f, 2f),
            };
            moneyHits += money / b;
            points /= b;
        }
        if (points != 0f)
        {
            points *= scale;
            scores += points;
            if (textMoney.Exists()) textMoney.Content = "$" + NumberText.Format(MathF.Floor(moneyHits));
            if (textScores.Exists()) textScores.Content = NumberText.Format(MathF.Floor(scores));
        }
        return MathF.Max(maxScores - points, 0f);
    }

    // ---- the use button ----

    /// <summary>An interaction area offers its use: the use button shows and activates it.</summary>
    public void InteractionAreaActive(InteractionArea area)
    {
        Log.Info("测试2");
        if (!buttonUse.Exists() || buttonUse.GameObject.ActiveSelf) return;
        Log.Info("测试3");
        buttonUse.GameObject.SetActive(true);
        buttonUse.OnClick.RemoveAllListeners();
        buttonUse.OnClick.AddListener(area.Activation);
    }

    public void InteractionAreaDisable()
    {
        Log.Info("测试1");
        if (buttonUse.Exists()) buttonUse.GameObject.SetActive(false);
    }

    // ---- screens and UI events ----

    /// <summary>The screen is fading out to leave: the player stops acting.</summary>
    public void OnScreenPlayExit(string nameObject)
    {
        foreach (var b in GameObject.GetComponents<Behaviour>()) b.Enabled = false;
    }

    public void LoadScene(string sceneName) => SceneManager.LoadScene(sceneName);

    public void Quit() => Application.Quit();

    public void DeathZombie(GameObject zombie) { }
}
