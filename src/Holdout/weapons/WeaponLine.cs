using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The ballistic core of every firearm (and of the bow, the rocket launcher and the mine): rate
/// of fire, trigger discipline, the magazine, recoil, and the shot itself, resolved at once along
/// one straight ray per bullet into hit records handed to the entities hit. A bullet may pass
/// through several bodies, each further hit with half the power of the one before.
/// <para>
/// The handling side (animations, reloads, shells, the laser) is <see cref="Weapon"/>, which
/// calls <see cref="Shot"/>, <see cref="IsReady(bool)"/> and <see cref="AddBullets"/> and
/// listens to <see cref="shot"/>; this class needs nothing back from it.
/// </para>
/// </summary>
public class WeaponLine : Behaviour
{
    /// <summary>Current recoil in degrees.</summary>
    [Runtime] public float recoil;
    /// <summary>Recoil added per shot.</summary>
    public float recoilSpeed;
    /// <summary>Recoil ceiling, before the per-shot jitter.</summary>
    public float recoilMax;
    /// <summary>Recoil decay in degrees per second.</summary>
    public float recoilDecrease;
    /// <summary>Amplitude of the per-shot jitter of the recoil ceiling.</summary>
    public float direction;
    /// <summary>The jitter drawn for the last shot.</summary>
    [Runtime] public float currentDirection;
    /// <summary>Fires while the trigger is held; otherwise one shot per press.</summary>
    public bool automat;
    public int shotsInMinute = 750;
    /// <summary>Magazine size; 0 or less means unlimited rounds (the counter stays at 1).</summary>
    public int magazineMax = 30;
    [Runtime] public int magazine;
    /// <summary>Seconds between trigger and shot; 0 = none. The sign is ignored.</summary>
    public float delayBullet;
    /// <summary>Muzzle position in the weapon's local space.</summary>
    public float boltX, boltY;
    /// <summary>Muzzle direction relative to the weapon's rotation.</summary>
    public float boltAngle;
    /// <summary>Bullets (pellets) per shot.</summary>
    public int bullets = 1;
    /// <summary>Half-width of the spread cone in degrees.</summary>
    public float angleScatter;
    public bool evenlySpread;
    /// <summary>Damage of the whole shot, shared by its bullets (<see cref="DamageOfBullet"/>).</summary>
    public float damage = 1f;
    /// <summary>Push of the whole shot, shared by its bullets (<see cref="ImpulseOfBullet"/>).</summary>
    public float impulse;
    /// <summary>Range of the rays.</summary>
    public float distance = 10f;
    public HitsBullet hitsBullet = new();
    public List<SoundHitBullet> soundsHit = new();
    public AudioClip? audioShot;
    /// <summary>The nearest audio source on the weapon or above it, found at creation.</summary>
    public AudioSource? audioSource;
    /// <summary>For the laser sight: when set, only hits on objects with this tag stop the laser.</summary>
    public string tagOfEntity = "";
    public LayerMask layerBodies = LayerMask.All;
    /// <summary>Raised at the moment of firing: at the trigger for a delayed weapon, after the rays otherwise.</summary>
    public UiEvent shot = new();

    /// <summary>Shots fired so far; a tracer or a flash that watches the weapon sees a new one by it.</summary>
    public int shotsFired;
    /// <summary>Where the last shot left the muzzle, in world space.</summary>
    public Vector2 lastMuzzle;
    /// <summary>
    /// Where each bullet of the last shot ended, in world space: at its last hit when its hits
    /// stopped it, else at the end of its reach.
    /// </summary>
    public readonly List<Vector2> bulletEnds = new();

    /// <summary>Counts hit-collider activations and deactivations; unequal while hit colliders are on.</summary>
    public static int numShots, numAfterShots;
    static readonly List<Entity> entities = new();
    static readonly List<RaycastHit2D> emptyRay = new(0);

    float lag;
    // Worked out at creation from the designer's totals, which stay as they are: a copy of a
    // started weapon then starts from the same totals.
    float damageOfBullet, impulseOfBullet;
    float pause;
    float currentDelayBullet;
    bool triggerShotWeapon = true;
    List<RaycastHit2D> hitRay = emptyRay;
    float distAimOnShot;

    // Kept from shot to shot so that a warm weapon allocates nothing: the records, one hit list
    // per bullet (a record's raycastAll must stay that bullet's), the colliders at the muzzle.
    readonly List<HitBullet> hits = new();
    readonly List<List<RaycastHit2D>> rays = new();
    readonly List<Collider2D> muzzleColliders = new();
    int hitsUsed;

    static WeaponLine()
    {
        StaticState.Register(static () =>
        {
            numShots = 0;
            numAfterShots = 0;
            entities.Clear();
        });
    }

    /// <summary>Seconds between shots: 60 / <see cref="shotsInMinute"/> at five decimals.</summary>
    public float Lag => lag;

    /// <summary>Damage of one bullet: <see cref="damage"/> shared by the bullets of a shot.</summary>
    public float DamageOfBullet => damageOfBullet;

    /// <summary>Push of one bullet: <see cref="impulse"/> shared by the bullets of a shot.</summary>
    public float ImpulseOfBullet => impulseOfBullet;

    /// <summary>The hit records of the last shot; the used ones come first.</summary>
    public IReadOnlyList<HitBullet> Hits => hits;

    /// <summary>The entities whose hit colliders the last activation switched on.</summary>
    public static IReadOnlyList<Entity> Entities => entities;

    protected override void Awake()
    {
        audioSource = GetComponentInParent<AudioSource>();
        lag = MathF.Round(1f / (shotsInMinute / 60f) * 100000f, MidpointRounding.ToEven) / 100000f;
        bullets = Math.Max(bullets, 1);
        magazine = Math.Max(magazineMax, 1);
        hitsBullet.numsMin = Math.Max(hitsBullet.numsMin, 1);
        hitsBullet.numsMax = Math.Max(hitsBullet.numsMax, 1);
        if (hitsBullet.numsMin > hitsBullet.numsMax)
            Log.Warning($"WeaponLine '{Name}': hitsBullet.numsMin {NumberText.Format(hitsBullet.numsMin)} > numsMax {NumberText.Format(hitsBullet.numsMax)}; every bullet makes up to {NumberText.Format(hitsBullet.numsMin)} hits.");
        damageOfBullet = damage / bullets;
        impulseOfBullet = impulse / bullets;

        for (int i = 0; i < bullets * RecordsPerBullet; i++) hits.Add(new HitBullet());
        for (int i = 0; i < bullets; i++) rays.Add(new List<RaycastHit2D>(16));
    }

    protected override void OnDisable() => DeactivateTriggers();

    protected override void OnDestroy() => DeactivateTriggers();

    /// <summary>
    /// Called once per late frame tick with the shooter's trigger: runs the fire-rate and delay
    /// timers and says whether to fire now.
    /// </summary>
    public bool IsReady(bool trigger)
    {
        if (pause < 0f) pause += Time.deltaTime;

        bool ready = false;
        if (trigger == triggerShotWeapon)
        {
            // A one-shot weapon is re-armed by the first call with the trigger released.
            triggerShotWeapon = true;
            if (trigger && Enabled && pause >= 0f) ready = magazine > 0;
        }

        if (currentDelayBullet > 0f)
        {
            currentDelayBullet -= Time.deltaTime;
            if (currentDelayBullet > 0f) return false;
            currentDelayBullet = 0f;
            return triggerShotWeapon;
        }

        if (!ready) return false;

        if (delayBullet != 0f)
        {
            // The shot animation starts at the trigger; the rays follow after the delay.
            currentDelayBullet = MathF.Abs(delayBullet);
            shot.Invoke();
            return false;
        }
        return triggerShotWeapon;
    }

    /// <summary>Runs the fire-rate timer only: true when it has run out and the magazine is not empty.</summary>
    public bool IsReady()
    {
        if (pause < 0f) pause += Time.deltaTime;
        return pause >= 0f && magazine > 0;
    }

    /// <summary>Decays the recoil by the time passed (never below 0) and returns it.</summary>
    public float GetRecoil(float deltaTime)
    {
        recoil = MathF.Max(recoil - recoilDecrease * deltaTime, 0f);
        return recoil;
    }

    /// <summary>Sets the shot's total damage; it holds at once, also for the rest of a shot being resolved.</summary>
    public void SetDamage(float total)
    {
        damage = total;
        damageOfBullet = total / Math.Max(bullets, 1);
    }

    /// <summary>Rounds added by a reload.</summary>
    public void AddBullets(int bullets)
    {
        // An unlimited weapon keeps its counter at 1.
        if (magazineMax <= 0) { magazine = 1; return; }
        magazine = MathX.Clamp(magazine + Math.Min(bullets, magazineMax), 1, magazineMax);
    }

    /// <summary>Called by an entity from inside its hit handling: the bullet being resolved goes no further.</summary>
    public void StopHitRayBullet() => hitRay = emptyRay;

    /// <summary>
    /// Fires one shot now. <paramref name="distToAim"/> is the distance from the muzzle to the
    /// aimed point (hits nearer than that are in front of the target); the callback hears of
    /// every accepted hit.
    /// </summary>
    public void Shot(float distToAim, MethodHitsBullets onHitsBulletsSource)
    {
        ActivateTriggers();
        distAimOnShot = distToAim;
        PrepareRecords();

        currentDirection = -direction + MathF.Ceiling(GameRandom.Value * direction * 2f);
        recoil = MathF.Min(recoil + recoilSpeed, currentDirection + recoilMax);

        pause = -lag;
        if (hitsBullet.distanceMin >= hitsBullet.distanceMax) hitsBullet.distanceMax = distance;

        var weaponTransform = Transform;
        float baseAngle = boltAngle + weaponTransform.Rotation;
        var m = weaponTransform.TransformPoint(boltX, boltY, 0f);
        var muzzle = new Vector2(m.X, m.Y);
        float scaleX = weaponTransform.LossyScale.X;
        Physics2D.OverlapPointAll(muzzle, layerBodies, muzzleColliders);
        lastMuzzle = muzzle;
        bulletEnds.Clear();

        for (int i = 0; i < bullets; i++)
        {
            float angle = evenlySpread
                ? baseAngle - angleScatter + (float)i / bullets * 2f * angleScatter + angleScatter / bullets
                : baseAngle - angleScatter + GameRandom.Value * 2f * angleScatter;
            float a = angle * MathX.Deg2Rad;
            // A mirrored character shoots the other way.
            var dir = new Vector2(MathF.Cos(a) * scaleX, MathF.Sin(a) * scaleX);

            hitRay = rays[i];
            Physics2D.RaycastAll(muzzle, dir, distance, layerBodies, hitRay);
            int numHits = hitsBullet.GetRandomNumHits();

            FilterMuzzle();
            MoveLowPriorityBack();
            SwapCoincidentParts();
            ApplyDistanceWindow();
            var ray = hitRay;
            int accepted = AcceptHits(i, numHits, onHitsBulletsSource);
            // Stopped: all its hits taken, or a body that took it swapped the ray for the empty one.
            bool stopped = accepted > 0 && (accepted >= numHits || hitRay != ray);
            var reach = muzzle + Vector2.Normalize(dir) * distance;
            // A bullet nothing stopped stops on the room's floor or end wall, and marks it.
            var room = RoomImpacts.current;
            bulletEnds.Add(stopped ? lastAcceptedPoint : room.Exists() ? room.Stop(muzzle, reach) : reach);
        }
        shotsFired++;

        hitRay = emptyRay;
        muzzleColliders.Clear();
        DeactivateTriggers();

        if (hitsUsed > 0)
        {
            var first = hits[0].raycastHit.Collider;
            if (first.Exists()) first.Enabled = true;
        }

        if (audioSource.Exists())
        {
            audioSource.Clip = audioShot;
            audioSource.Play();
        }
        if (magazineMax >= 1) magazine--;
        if (delayBullet == 0f) shot.Invoke();
        triggerShotWeapon = automat;
    }

    // A minimum above the maximum (swapped in the data) draws the minimum, so room for that many.
    int RecordsPerBullet => Math.Max(hitsBullet.numsMin, hitsBullet.numsMax);

    void PrepareRecords()
    {
        int needed = bullets * RecordsPerBullet;
        while (hits.Count < needed) hits.Add(new HitBullet());
        while (rays.Count < bullets) rays.Add(new List<RaycastHit2D>(16));
        for (int i = 0; i < hits.Count; i++) hits[i].Reset();
        hitsUsed = 0;
    }

    /// <summary>
    /// Colliders the muzzle is inside (the shooter's own body, a wall the barrel pokes through)
    /// are overwritten by the entry behind them; the copy is then skipped as a second hit on the
    /// same object. The last entry is never overwritten.
    /// </summary>
    void FilterMuzzle()
    {
        for (int c = 0; c < muzzleColliders.Count; c++)
        {
            var collider = muzzleColliders[c];
            for (int j = 0; j < hitRay.Count - 1; j++)
                if (hitRay[j].Collider == collider) hitRay[j] = hitRay[j + 1];
        }
    }

    /// <summary>Corpses and hidden bodies go behind everything else on the ray.</summary>
    void MoveLowPriorityBack()
    {
        int moved = 0;
        long now = (long)MathF.Floor((float)Time.time * 100f);
        for (int k = 0; k < hitRay.Count - moved; k++)
        {
            var entry = hitRay[k];
            var collider = entry.Collider;
            if (collider is null || collider.SharedMaterial is null) continue;
            var entity = collider.GetComponentInParent<Entity>();
            if (entity is null) continue;
            // A body that died in this very hundredth of a second still stops the bullet.
            if ((long)MathF.Floor(entity.timeDeath * 100f) == now) continue;
            if (!entity.IsLowPriorityBullet(hitRay, entry.Distance < distAimOnShot)) continue;
            hitRay.RemoveAt(k);
            hitRay.Add(entry);
            moved++;
            k--;
        }
    }

    /// <summary>
    /// Two parts of one figure drawn at the same spot (an arm over the body) are hit first in
    /// either order, half the time each.
    /// </summary>
    void SwapCoincidentParts()
    {
        if (hitRay.Count < 2 || GameRandom.Value > 0.5f) return;
        var c0 = hitRay[0].Collider;
        var c1 = hitRay[1].Collider;
        if (c0 is null || c1 is null) return;
        var e0 = c0.GetComponentInParent<Entity>();
        if (e0 is null || e0 != c1.GetComponentInParent<Entity>()) return;
        if (Vector2.DistanceSquared(c0.Offset, c1.Offset) >= 1e-10f) return;
        if (c0.GameObject == c1.GameObject || c0.SharedMaterial != c1.SharedMaterial) return;
        (hitRay[0], hitRay[1]) = (hitRay[1], hitRay[0]);
    }

    /// <summary>Further hits must lie inside (distanceMin, distanceMax] behind the first.</summary>
    void ApplyDistanceWindow()
    {
        if (hitRay.Count == 0) return;
        float first = hitRay[0].Distance;
        for (int k = 1; k < hitRay.Count; k++)
        {
            float behind = hitRay[k].Distance - first;
            if (behind <= hitsBullet.distanceMin || behind > hitsBullet.distanceMax) hitRay[k] = hitRay[k].Emptied();
        }
    }

    // The point of the last hit AcceptHits took.
    Vector2 lastAcceptedPoint;

    /// <summary>Takes up to <paramref name="numHits"/> hits off the ray; returns how many it took.</summary>
    int AcceptHits(int bullet, int numHits, MethodHitsBullets onHitsBulletsSource)
    {
        int accepted = 0;
        GameObject? last = null;
        var ray = hitRay;
        // hitRay is swapped for an empty list when the entity stops the bullet.
        for (int k = 0; accepted < numHits && k < hitRay.Count; k++)
        {
            var entry = ray[k];
            var collider = entry.Collider;
            if (!collider.Exists() || collider.SharedMaterial is null) continue;
            var go = collider.GameObject;
            if (accepted > 0 && IsSamePart(go, last!)) continue;

            var entity = collider.GetComponentInParent<Entity>();
            var record = hits[hitsUsed++];
            record.bullet = bullet;
            record.raycastHit = entry;
            record.raycastAll = ray;
            record.power = MathF.Pow(2f, -accepted);
            record.damage = record.power * damageOfBullet;
            record.countHits = accepted;
            record.weapon = this;
            record.idShot = (int)Math.Floor(Time.time) + 100 * magazine;
            record.entity = entity;
            last = go;
            accepted++;
            lastAcceptedPoint = entry.Point;

            var effects = EffectsHitBullet.main;
            if (effects.Exists()) effects.AddObjectsOnStage(record);
            PlaySoundHit(record);
            // Every hit collider must sit under an entity; a stray one still stops the bullet.
            if (entity.Exists()) entity.OnHitBullet(record);
            onHitsBulletsSource(record);
        }
        return accepted;
    }

    /// <summary>The same object, a sibling, the parent or a child of the last accepted one.</summary>
    static bool IsSamePart(GameObject go, GameObject last)
    {
        if (go == last) return true;
        var parent = go.Transform.Parent;
        var lastParent = last.Transform.Parent;
        return (parent is not null && parent == lastParent)
            || parent == last.Transform
            || lastParent == go.Transform;
    }

    /// <summary>Plays a random hit sound of the first entry whose surface is the hit collider's.</summary>
    public void PlaySoundHit(HitBullet hitRay)
    {
        if (soundsHit.Count == 0 || !audioSource.Exists()) return;
        var material = hitRay.raycastHit.Collider?.SharedMaterial;
        if (material is null) return;
        for (int i = 0; i < soundsHit.Count; i++)
        {
            var entry = soundsHit[i];
            if (entry?.material is null || entry.material.Name != material.Name) continue;
            var sounds = entry.sounds;
            if (sounds is null || sounds.Count == 0) return;
            var clip = sounds[GameRandom.Range(0, sounds.Count)];
            if (clip is not null) audioSource.PlayOneShot(clip, 0.7f);
            return;
        }
    }

    /// <summary>Switches on the hit colliders of every entity in the scene, unless they are on already.</summary>
    public static void ActivateTriggers()
    {
        if (numShots != numAfterShots) return;
        numShots++;
        SceneSearch.Collect(entities);
        for (int i = 0; i < entities.Count; i++) entities[i].SetActiveTriggers(true);
    }

    /// <summary>Switches off the hit colliders that <see cref="ActivateTriggers"/> switched on.</summary>
    public static void DeactivateTriggers()
    {
        if (numShots == numAfterShots) return;
        numAfterShots++;
        for (int i = 0; i < entities.Count; i++)
            if (entities[i].Exists()) entities[i].SetActiveTriggers(false);
    }
}
