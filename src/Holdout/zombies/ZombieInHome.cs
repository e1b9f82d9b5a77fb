/*
 * Steers a living zombie once per frame. Update takes a snapshot of the animator's layer 0 state,
 * Step moves the zombie and chooses the next state from its distance to the barricade or the
 * player, and UpdateTriggers then fits the colliders to the same snapshot. The methods that
 * strike, throw or play sounds act on the distances Step last measured and on the designer's
 * values. Awake must enter the zombie in the static registry first, because the kick and the news
 * of the player's death reach zombies only through that array. The registry, the ragdoll list and
 * the last clip name are shared by all zombies and are emptied by the reset registered in the
 * static constructor.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A zombie in the house: registers in the scene's shared registry, walks, limps or runs
/// towards the barricade or the player by driving its animator, strikes, throws its cudgel,
/// reacts to the player's kick and groans. Its hits, death and ragdoll are in
/// ZombieInHome.Damage.cs.
/// </summary>
public partial class ZombieInHome : Entity
{
    public const int RegistrySize = 20;
    public const int DefaultRagdolls = 6;

    // Animator contract: the controller built for the zombies uses these names.
    public const string StateWalk = "Идти";
    public const string StateWalkFast = "ИдтиБыстро";
    public const string StateRun = "Бег";
    public const string StateStrike = "Удар";
    public const string StateStrikeRun = "УдарРазбег";
    public const string StateEat = "Жрать";
    public const string StateKicked = "ПринятьУдар";
    public const string StateKickedCrouch = "ПолучитьУдарПрисесть";
    public const string StateThrow = "Бросить";
    public const string TagMove = "move";
    public const string TagAttack = "attack";
    public const string ParamSpeed = "speedMove";
    public const string ParamMove = "move";
    public const string ParamLame = "lame";
    public const string ParamPain = "pain";

    /// <summary>The zombies of the scene; a slot whose zombie was destroyed counts as free.</summary>
    public static readonly ZombieInHome?[] entities = new ZombieInHome?[RegistrySize];
    /// <summary>The newest dead zombies, newest first; its length is how many ragdolls a scene keeps.</summary>
    public static ZombieInHome?[] ragdolls = new ZombieInHome?[DefaultRagdolls];
    /// <summary>The clip any zombie last played through <see cref="PlaySoundOnce"/>.</summary>
    public static string lastPlaySound = "";
    /// <summary>The sorting groups the last <see cref="UpdateSortingOrder"/> found.</summary>
    public static readonly List<SortingGroup> listSortGroup = new();

    /// <summary>
    /// Set when the first living zombie is displaced, so a crowded scene logs the warning once
    /// until the reset.
    /// </summary>
    static bool warnedDisplaced;

    /// <summary>
    /// The registry is readonly and is cleared in place, while the ragdoll list is replaced, which
    /// also undoes a length set through maxRagdolls.
    /// </summary>
    static ZombieInHome()
    {
        StaticState.Register(static () =>
        {
            Array.Clear(entities);
            ragdolls = new ZombieInHome?[DefaultRagdolls];
            lastPlaySound = "";
            listSortGroup.Clear();
            warnedDisplaced = false;
        });
    }

    /// <summary>
    /// How many ragdolls a scene keeps. Setting it starts an empty list of that length (at least
    /// 1); the ragdolls of the old list stay where they are.
    /// </summary>
    public static int maxRagdolls
    {
        get => ragdolls.Length;
        set => ragdolls = new ZombieInHome?[Math.Max(value, 1)];
    }

    // ---- designer values ----
    public PhysicsMaterial2D? materialBody;
    public float scaleSpeedMove;
    public float speedMove;
    public Color colorBody = Color.White, colorLegs = Color.White;
    public List<SpriteRenderer?> spritesOfBody = new(), spritesOfLegs = new();
    public Material? materialHolesSkin;
    public float floor;
    public Vector3 slideRagdoll;
    public List<Rigidbody2D?> rigidbodies = new();
    public List<SpriteRenderer?> spritesRigidbodies = new();
    [Runtime] public List<Joint2D> joints = new();
    public float timerBullet = 5f;
    public List<AudioClip?> soundsRage = new(), soundsPain = new(), soundsDie = new();
    public List<PartBodyDamage> coefficientDamageBody = new();
    public List<ColliderTriggerAnimation> triggersAnimations = new();
    public float coefficientMin = 0.1f;
    public CudgelZombie? cudgel;
    public SpriteRenderer? handOfCudgel;
    public Vector3 cudgelPosition;
    public float speedCudgel;
    public float angleCudgel;
    public ZombieCharacteristic? character;
    public float damageStrike = 1f;
    public Vector3 currentSpeed;

    // ---- run-time state ----
    [Runtime] public Animator? animator;
    [Runtime] public AnimatorStateInfo stateAnimator;
    [Runtime] public AudioSource? sound;
    [Runtime] public SortingGroup? sorter;
    [Runtime] public bool lateUpdate;
    [Runtime] public Transform? body;
    [Runtime] public Vector3 startPositionBody;
    [Runtime] public List<SpriteRenderer> sprites = new();
    /// <summary>
    /// X is the unsigned distance rounded down to hundredths, Y is positive when the player stands
    /// higher. The 100 means "far away" and stays until Step first measures the player, which it
    /// does not do while a barricade stands.
    /// </summary>
    [Runtime] public Vector2 distPlayer = new(100f, 100f);
    /// <summary>
    /// X is the distance to the right of the barricade and becomes 0 on arrival. The starting 100
    /// keeps AttackStrike from hitting a barricade the zombie has not reached.
    /// </summary>
    [Runtime] public Vector2 distBarricade = new(100f, 100f);
    [Runtime] public float angleToPlayer;
    /// <summary>
    /// Allows a single running strike from up to 3 away; Step clears it when that strike starts.
    /// </summary>
    [Runtime] public bool strikeOnRun = true;
    /// <summary>
    /// Counts the running strike and each return from an attack to the plain walk. Above 2, Step
    /// sends the zombie after a distant player at the fast walk.
    /// </summary>
    [Runtime] public int numOfSrike;
    [Runtime] public int idHitBullets;
    [Runtime] public float maxScores = 40f;
    [Runtime] public string lastSound = "";

    // ---- creation ----

    protected override void Awake()
    {
        // Named calls are looked up once per kind; done now, at the arrival, not in the middle of a fight.
        var type = GetType();
        MethodCache.NoArgument(type, nameof(AddScaleSpeed));
        MethodCache.NoArgument(type, nameof(AttackCudgel));
        MethodCache.NoArgument(type, nameof(DisablePhysicBody));
        Register();
        if (DamageOfSprite.enabledComponents && materialHolesSkin is not null) SpriteHoles.TestMaterial(materialHolesSkin);

        animator = GetComponent<Animator>();
        if (animator is not null) animator.animateAlways = true;
        sound = GetComponent<AudioSource>();
        sorter = GetComponent<SortingGroup>();
        joints.Clear();
        GameObject.GetComponentsInChildren(joints);
        sprites.Clear();
        GameObject.GetComponentsInChildren(sprites, includeInactive: true);

        SetActiveTriggers(false);
        DisablePhysicBody(false);
    }

    /// <summary>The first free slot of the registry; with none free, the last slot.</summary>
    void Register()
    {
        for (int i = 0; i < entities.Length; i++)
        {
            if (entities[i].Exists()) continue;
            entities[i] = this;
            return;
        }
        // Reached only when every slot holds an existing zombie. The displaced one goes on walking
        // and striking, and its OnDestroy compares references, so it cannot remove the newcomer
        // from this slot.
        var displaced = entities[^1];
        if (displaced is not null && !displaced.isDead && !warnedDisplaced)
        {
            warnedDisplaced = true;
            Log.Warning("ZombieInHome: the registry of " + RegistrySize + " zombies is full; '" + displaced.Name + "' is no longer listed (no kick, no mine, no word of the player's death).");
        }
        entities[^1] = this;
    }

    protected override void Start()
    {
        // Comes before SetScaleSpeed, so that a scaleSpeedMove changed here still reaches the
        // animator.
        if (character is not null) character.ChangeZombie(this);
        SetScaleSpeed(scaleSpeedMove);

        for (int i = 0; i < spritesOfBody.Count; i++)
        {
            var r = spritesOfBody[i];
            if (!r.Exists()) continue;
            r.Color = colorBody;
            // The first body sprite directly under the zombie becomes the reference for IsStand,
            // which compares its later local position with the one stored here.
            if (body is null && r.Transform.Parent == Transform)
            {
                body = r.Transform;
                startPositionBody = body.LocalPosition;
            }
        }
        for (int i = 0; i < spritesOfLegs.Count; i++)
        {
            var r = spritesOfLegs[i];
            if (r.Exists()) r.Color = colorLegs;
        }

        if (DamageOfSprite.enabledComponents && spritesRigidbodies.Count > 0)
        {
            SetActiveTriggers(true);
            StartWounds();
        }
        if (cudgel is not null)
        {
            // Must follow SetScaleSpeed above: taking a cudgel draws a speed of its own, which has
            // to win. The throw is tried once, two seconds later.
            TakeCudgel(cudgel);
            Invoke(nameof(AttackCudgel), 2f);
        }
        if (health == 0f) Death();
        UpdateSortingOrder();
        SetActiveTriggers(false);
        colliders.Clear();
    }

    protected override void OnDestroy()
    {
        lastPlaySound = "";
        for (int i = 0; i < entities.Length; i++)
            if (ReferenceEquals(entities[i], this)) entities[i] = null;
        // Closes the gap by moving later zombies one slot down in their old order. With the first
        // of A, B, C gone, the pass turns (null, B, C) into (B, null, C) and then (B, C, null).
        // The order matters because PlayerStrike spends its hits from the front.
        for (int i = 0; i + 1 < entities.Length; i++)
        {
            if (entities[i].Exists() || !entities[i + 1].Exists()) continue;
            entities[i] = entities[i + 1];
            entities[i + 1] = null;
        }
        for (int i = 0; i < ragdolls.Length; i++)
            if (ReferenceEquals(ragdolls[i], this)) ragdolls[i] = null;
    }

    // ---- the state machine ----

    protected override void Update()
    {
        // The whole frame works from this snapshot, so a state started in Step is seen by the
        // tests here in the next frame at the earliest.
        stateAnimator = animator is not null ? animator.GetCurrentStateInfo(0) : AnimatorStateInfo.None;
        if (!isDead)
        {
            Step();
        }
        // Runs for dead zombies too, because its first loop is what takes their colliders out of
        // trigger mode.
        UpdateTriggers();
    }

    void Step()
    {
        if (speedMove != 0f)
        {
            // While the zombie moves, the animator's speed is copied back, so AddScaleSpeed starts
            // from the speed really played. The same value scales the step: 1.5 with speedMove -1
            // over 0.02 s gives -0.03.
            float v = stateAnimator.EffectiveSpeed;
            scaleSpeedMove = v;
            currentSpeed.X = v * speedMove * Time.deltaTime;
            currentSpeed.Y = 0f;
            if (distPlayer.X < 12f)
            {
                // Uses the distances of the previous measurement. X is never negative, so the sine
                // has the sign of Y and the zombie drifts towards the player's row: 3 across and 4
                // up gives 0.8 of the horizontal speed. In the same row the drift is 0.
                angleToPlayer = MathF.Atan2(distPlayer.Y, distPlayer.X);
                currentSpeed.Y = MathF.Abs(currentSpeed.X) * MathF.Sin(angleToPlayer);
            }
            Transform.Position += currentSpeed;
            if (isDead) return;
        }

        // A standing barricade comes before the player: this branch returns, so distPlayer is not
        // updated and no player rule below is tried.
        var barricade = ZombieBarricade.onStage;
        if (barricade.Exists())
        {
            var p = Transform.Position;
            var b = barricade.Transform.Position;
            distBarricade.Y = p.Y - b.Y;
            // Rounding down decides arrival: 0.007 to the right becomes 0 and counts as there,
            // while 0.003 past it becomes -0.01 and is put back onto the barricade's X in the
            // zombie's own row.
            distBarricade.X = MathF.Floor((p.X - b.X) * 100f) / 100f;
            if (distBarricade.X < 0f)
            {
                Transform.Position = b + new Vector3(0f, distBarricade.Y, 0f);
                distBarricade.X = 0f;
            }
            // A strike starts only from a moving state or once the current state has played
            // through; otherwise it would restart in every frame and never land.
            if (distBarricade.X == 0f && (stateAnimator.IsTag(TagMove) || Finished)) Play(StateStrike);
            return;
        }

        var player = Player.onStage;
        if (!player.Exists() || player.isDead) return;
        var pp = player.Transform.Position;
        var zp = Transform.Position;
        distPlayer.Y = pp.Y - zp.Y;
        distPlayer.X = MathF.Floor(MathF.Abs(pp.X - zp.X) * 100f) / 100f;
        float d = distPlayer.X;
        float t = stateAnimator.NormalizedTime;

        // The first rule that fits wins, so the order carries meaning. The running strike has the
        // longest reach and works once; a finished running strike within 2.5 goes on to the
        // standing strike; from below 1.8 a strike also starts out of any moving or finished
        // state. The rules that push zombie and player apart come later and so act only when no
        // strike starts.
        if (d < 3f && stateAnimator.IsName(StateRun) && strikeOnRun)
        {
            Play(StateStrikeRun);
            strikeOnRun = false;
            numOfSrike++;
        }
        else if (d < 2.5f && stateAnimator.IsName(StateWalkFast)) Play(StateStrikeRun);
        else if (d < 2.5f && Finished && stateAnimator.IsName(StateStrikeRun)) Play(StateStrike);
        else if (d < 1.8f && (Finished || stateAnimator.IsTag(TagMove))) Play(StateStrike);
        else if (d < 1.75f && speedMove < 0f) Transform.Position = pp + new Vector3(1.75f, 0f, 0f);
        else if (d > 3f && numOfSrike > 2 && t >= 0.9f && stateAnimator.IsTag(TagAttack))
        {
            // The speed goes back to 1, dropping earlier boosts. The count is not reset, so from
            // now on an attack ending with the player more than 3 away leads here and not to the
            // plain walk.
            SetScaleSpeed(1f);
            Play(StateWalkFast);
        }
        else if (d >= 3f && speedMove == 0f && t >= 0.9f && stateAnimator.IsTag(TagAttack))
        {
            // Reached with a count of at most 2, or at exactly 3 away. The 0.9 lets the blow
            // nearly finish before the blend to the walk begins.
            animator?.CrossFade(StateWalk, 0.1f);
            numOfSrike++;
        }
        else if (d < 1.75f) PushPlayer(player, zp);
        else if (d < 10f && stateAnimator.IsTag(TagMove) && !IsInvoking(nameof(AddScaleSpeed))) Invoke(nameof(AddScaleSpeed), 3f);
    }

    /// <summary>The player is put 1.75 left of the zombie, in its own row, but never through the walls it walks between.</summary>
    void PushPlayer(Player player, Vector3 zombie)
    {
        // Adding distPlayer.Y to the zombie's height gives the player's own height again, so only
        // the row position along X changes: a zombie at 10 puts the player at 8.25.
        var target = zombie + new Vector3(-1.75f, distPlayer.Y, 0f);
        var move = player.GetComponent<PlayerMove>();
        // The walls count only when they enclose a range; with a left wall at 9 the player from
        // the example above stops at 9.
        if (move is not null && move.rightWall > move.leftWall) target.X = MathX.Clamp(target.X, move.leftWall, move.rightWall);
        player.Transform.Position = target;
    }

    bool Finished => stateAnimator.NormalizedTime >= 1f;

    /// <summary>Starts a state on layer 0 from its beginning.</summary>
    void Play(string state) => animator?.Play(state, 0, 0f);

    /// <summary>
    /// Clears first and sets afterwards, because one collider may be listed under several names: a
    /// match in one entry must not be undone by a later entry that does not match.
    /// </summary>
    void UpdateTriggers()
    {
        for (int i = 0; i < triggersAnimations.Count; i++)
        {
            var t = triggersAnimations[i].trigger;
            if (t.Exists()) t.IsTrigger = false;
        }
        if (isDead) return;
        for (int i = 0; i < triggersAnimations.Count; i++)
        {
            var entry = triggersAnimations[i];
            var t = entry.trigger;
            if (!t.Exists()) continue;
            t.IsTrigger = t.IsTrigger || stateAnimator.Name == entry.nameOrTag || stateAnimator.Tag == entry.nameOrTag;
        }
    }

    /// <summary>
    /// Opens PlaySound, which stays silent until the zombie has lived through its first frame.
    /// </summary>
    protected override void LateUpdate() => lateUpdate = true;

    // ---- operations for the clips ----

    public void StartMove(float speedMove) => this.speedMove = speedMove;

    public void Stand() => animator?.SetBool(ParamMove, false);

    public void SwitchMoveLame() => animator?.SetBool(ParamLame, true);

    /// <summary>
    /// Sets the field and the animator parameter together. While the zombie moves, Step overwrites
    /// the field with the speed the animator reports.
    /// </summary>
    public void SetScaleSpeed(float scaleSpeed)
    {
        scaleSpeedMove = scaleSpeed;
        animator?.SetFloat(ParamSpeed, scaleSpeed);
    }

    /// <summary>The speed moves 50 to 100 % of the way towards 1.6.</summary>
    public void AddScaleSpeed()
    {
        // From speed 1, a draw of 50 gives 1.3 and a draw of 100 gives 1.6. A speed above 1.6 is
        // lowered by the same formula.
        float t = MathX.Clamp01(GameRandom.Range(50f, 100f) * 0.01f);
        float s = scaleSpeedMove;
        SetScaleSpeed(s + (1.6f - s) * t);
    }

    /// <summary>
    /// Refused within 5 of the player, so that a request cannot break into a close fight. A state
    /// already playing is left to run on.
    /// </summary>
    public void AnimatorPlay(string state)
    {
        if (isDead || distPlayer.X < 5f || animator is null) return;
        if (animator.GetCurrentStateInfo(0).IsName(state)) return;
        animator.Play(state, 0, 0f);
    }

    /// <summary>
    /// Same limits as AnimatorPlay, but without the test for the state already playing.
    /// </summary>
    public void AnimatorCrossFade(string state)
    {
        if (isDead || distPlayer.X < 5f || animator is null) return;
        animator.CrossFade(state, 0.2f);
    }

    public void AnimatorPlayStand(string state)
    {
        if (IsStand() && speedMove <= 0f) AnimatorPlay(state);
    }

    /// <summary>
    /// A walking zombie needs the distance and a moving state. If that fails, the request gets a
    /// second chance through AnimatorPlayStand, but only while a barricade stands.
    /// </summary>
    public void AnimatorPlayInMove(string state)
    {
        if (speedMove != 0f && !isDead && distPlayer.X >= 5f && animator is not null && animator.GetCurrentStateInfo(0).IsTag(TagMove))
        {
            animator.Play(state, 0, 0f);
            return;
        }
        if (ZombieBarricade.onStage.Exists()) AnimatorPlayStand(state);
    }

    /// <summary>The blow lands: on the barricade while it stands, else on the player in reach.</summary>
    public void AttackStrike()
    {
        var barricade = ZombieBarricade.onStage;
        if (distBarricade.X <= 0f && !isDead && barricade.Exists())
        {
            barricade.OnStrikeZombie(damageStrike);
            return;
        }
        var player = Player.onStage;
        // The reach of 3 is wider than the 2.5 at which most strikes begin, so a player who steps
        // back a little during the swing is still hit.
        if (distPlayer.X > 3f || isDead || !player.Exists() || player.isDead) return;
        player.StrikeZombie();
        if (player.isDead) TellPlayerIsDead();
    }

    /// <summary>The finishing move; no clip calls it (the player dies of blows).</summary>
    public void KillPlayer()
    {
        var player = Player.onStage;
        if (speedMove != 0f || !player.Exists() || player.isDead) return;
        Transform.Position = player.Transform.Position + new Vector3(2f, 0f, 0f);
        player.Death();
        TellPlayerIsDead();
    }

    static void TellPlayerIsDead()
    {
        for (int i = 0; i < entities.Length; i++)
        {
            var z = entities[i];
            if (z.Exists()) z.PlayerIsDead();
        }
    }

    public void DisableTriggers() { }

    /// <summary>
    /// A crouch shows as the body sprite lying 0.5 or more from its starting place. Without a body
    /// the zombie counts as standing.
    /// </summary>
    public bool IsStand() => body is null || Vector3.Distance(body.LocalPosition, startPositionBody) < 0.5f;

    /// <summary>The player died: attackers near it eat, the others walk on or stop far away.</summary>
    public void PlayerIsDead()
    {
        // Drops the waiting speed boost and cudgel throw, which would otherwise still fire after
        // the player's death.
        CancelInvoke();
        var player = Player.onStage;
        // Measured afresh, since distPlayer may be old. Without a player the distance is infinite:
        // attackers walk and the others stop.
        float d = player.Exists() ? MathF.Abs(player.Transform.Position.X - Transform.Position.X) : float.PositiveInfinity;
        if (stateAnimator.IsTag(TagAttack)) animator?.CrossFade(d <= 3f ? StateEat : StateWalk, 0.1f);
        else if (d >= 6f) Stand();
    }

    // ---- the player's kick ----

    /// <summary>
    /// The player's kick: up to <paramref name="numHits"/> zombies in reach react, attackers
    /// first, and up to <paramref name="numHits"/> + 1 upright ragdolls in reach are kicked.
    /// True when every hit was used on a living zombie.
    /// </summary>
    public static bool PlayerStrike(Transform player, int numHits, string methodOnHit)
    {
        int hits = numHits;
        float px = player.Position.X;
        for (int i = 0; i < entities.Length && hits > 0; i++)
        {
            var z = entities[i];
            if (!z.Exists() || !z.InReach(px) || !z.stateAnimator.IsTag(TagAttack)) continue;
            z.ReactToKick(player, methodOnHit);
            hits--;
        }
        for (int i = 0; i < entities.Length && hits > 0; i++)
        {
            var z = entities[i];
            if (!z.Exists() || !z.InReach(px)) continue;
            z.ReactToKick(player, methodOnHit);
            hits--;
        }

        // One pass over the ragdolls: a kick that reaches none must not wait for one.
        int b = numHits;
        // Counting down to 0 inclusive gives the one extra kick: numHits 2 allows b = 2, 1 and 0.
        for (int i = 0; i < ragdolls.Length && b >= 0; i++)
        {
            var r = ragdolls[i];
            if (!r.Exists()) break;
            var heaviest = r.HeaviestBody();
            if (heaviest is null) continue;   // frozen: a still picture
            float up = MathX.NormalizeAngle(heaviest.Rotation);
            if (MathF.Abs(up) > 45f || MathF.Abs(px - heaviest.WorldCenterOfMass.X) >= 3.5f) continue;
            r.DisablePhysicBody(5f);
            heaviest.AddForce(new Vector2(5f, 3f), ForceMode2D.Impulse);
            player.GameObject.SendMessage(methodOnHit, null, SendMessageOptions.DontRequireReceiver);
            b--;
        }
        return hits == 0;
    }

    /// <summary>
    /// Reads the live position and not distPlayer, which is not measured while a barricade stands.
    /// Both sides of the player count, but a zombie moving right does not.
    /// </summary>
    bool InReach(float playerX) => !isDead && speedMove <= 0f && MathF.Abs(playerX - Transform.Position.X) < 3.5f;

    /// <summary>
    /// With equal masses the first in the list wins; null means that no body is left to push.
    /// </summary>
    Rigidbody2D? HeaviestBody()
    {
        Rigidbody2D? best = null;
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            if (rb.Exists() && (best is null || rb.Mass > best.Mass)) best = rb;
        }
        return best;
    }

    void ReactToKick(Transform player, string methodOnHit)
    {
        // The draw is 0 to 3, so a standing zombie takes the upright reaction three times in four.
        // A crouched one always gets the crouching reaction together with the pain trigger.
        if (IsStand() && GameRandom.Range(0, 4) != 1) Play(StateKicked);
        else
        {
            animator?.ResetTrigger(ParamPain);
            animator?.SetTrigger(ParamPain);
            Play(StateKickedCrouch);
        }
        player.GameObject.SendMessage(methodOnHit, null, SendMessageOptions.DontRequireReceiver);
    }

    // ---- cudgel ----

    public void TakeCudgel(CudgelZombie cudgelNew)
    {
        Log.Info("TakeCudgel");
        cudgel = cudgelNew;
        // The cudgel's own component sleeps while it is carried; ShotCudgel wakes it at the
        // release.
        cudgel.Enabled = false;
        if (handOfCudgel.Exists())
        {
            cudgel.Transform.SetParent(handOfCudgel.Transform, false);
            cudgel.Transform.LocalPosition = cudgelPosition;
            var r = cudgel.GetComponent<SpriteRenderer>();
            // One step below the hand, so the hand is drawn over the cudgel.
            if (r is not null) r.SortingOrder = handOfCudgel.SortingOrder - 1;
        }
        SetScaleSpeed(GameRandom.Range(100, 125) * 0.01f);
        UpdateSortingOrder();
    }

    /// <summary>
    /// Only starts the throwing state; the cudgel leaves the hand in ShotCudgel. A zombie standing
    /// still at this moment does not throw.
    /// </summary>
    public void AttackCudgel()
    {
        Log.Info("AttackCudgel");
        if (cudgel.Exists() && !isDead && speedMove != 0f) animator?.Play(StateThrow, 0, 0f);
    }

    public void ShotCudgel()
    {
        if (!cudgel.Exists() || isDead) return;
        Log.Info("ShotCudgel");
        cudgel.Enabled = true;
        cudgel.SetSpeed(speedCudgel, angleCudgel);
        // Letting go of the reference makes a second release, or another AttackCudgel, do nothing.
        cudgel = null;
    }

    // ---- sounds ----

    public void PlaySound(AudioClip audio)
    {
        // Never cuts off a running sound: the new clip is dropped, not queued.
        if (!lateUpdate || !sound.Exists() || !sound.Enabled || isDead || sound.IsPlaying) return;
        sound.PlayOneShot(audio);
    }

    /// <summary>Never the clip any zombie played last, nor this zombie's own last one.</summary>
    public void PlaySoundOnce(AudioClip audio)
    {
        // Clips are compared by name. As lastPlaySound is shared, a clip one zombie has just
        // played is barred for the others until a different one plays here or a zombie is
        // destroyed.
        if (audio.Name == lastPlaySound || audio.Name == lastSound || !sound.Exists() || !sound.Enabled) return;
        sound.PlayOneShot(audio);
        lastPlaySound = audio.Name;
        lastSound = audio.Name;
    }

    /// <summary>
    /// Uses the source's own clip, so repeated calls with the same clip let it play on, while
    /// another clip replaces it at once. Dead zombies may use it too.
    /// </summary>
    public void PlaySoundOneClip(AudioClip audio)
    {
        if (!sound.Exists()) return;
        if (sound.IsPlaying && ReferenceEquals(sound.Clip, audio)) return;
        sound.Stop();
        sound.Clip = audio;
        sound.Play();
    }

    /// <summary>One rage sound per zombie.</summary>
    public void PlaySoundRage()
    {
        if (soundsRage.Count == 0) return;
        var clip = soundsRage[GameRandom.Range(0, soundsRage.Count)];
        if (clip is not null) PlaySoundOnce(clip);
        // The list is emptied even if the chosen clip was missing or refused, so the one chance is
        // spent either way.
        soundsRage.Clear();
    }

    // ---- depth sorting ----

    /// <summary>Every sorting group of the scene gets 1 + the number of groups standing higher: nearer rows draw in front.</summary>
    public static void UpdateSortingOrder()
    {
        SceneSearch.Collect(listSortGroup);
        Log.Info("UpdateSortingOrder");
        int n = listSortGroup.Count;
        // Compares each group with all others. Heights 3, 1 and 1 give orders 1, 2 and 2: groups
        // at the same height share an order.
        for (int i = 0; i < n; i++)
        {
            var g = listSortGroup[i];
            float y = g.Transform.Position.Y;
            int order = 1;
            for (int j = 0; j < n; j++)
                if (listSortGroup[j].Transform.Position.Y > y) order++;
            g.SortingOrder = order;
        }
    }
}
