/*
 * Turns a bullet hit into wounds, damage and, at death, a ragdoll that later freezes into a
 * picture. OnHitBullet decides whether the hit wounds, then passes the damage on, gathers the
 * neighbouring parts, paints holes and pushes a dead body. Death moves the bodies to the sprites'
 * poses and starts them; from then on FixedUpdate copies the bodies' poses back to the sprites
 * until DisablePhysicBody finds the ragdoll at rest. The lists spritesRigidbodies and rigidbodies
 * are paired by index throughout, so they must be kept in the same order.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// What hits do to a zombie: flesh and armour, painted wounds, the order of hits on zombies in
/// one column, death into a ragdoll that falls onto the room's floor line whatever the row,
/// freezing at rest, and the ring of the newest ragdolls.
/// </summary>
public partial class ZombieInHome
{
    /// <summary>
    /// Push given to each struck body by the last hit on the dead zombie.
    /// </summary>
    [Runtime] public Vector2 force;
    [Runtime] public List<Collider2D> colldersHit = new();
    /// <summary>
    /// Filled by NeighbourParts with one entry per collider in colldersHit; null marks an unrelated
    /// part or a repeat of an earlier sprite.
    /// </summary>
    [Runtime] public List<SpriteRenderer?> spritiesHit = new();
    [Runtime] public ZombieInHome? sosed;
    [Runtime] public HingeJoint2D? hingle;
    [Runtime] public List<Joint2D> listDestroy = new();
    [Runtime] public List<Collider2D> colliders = new();

    /// <summary>
    /// Scratch list shared by all zombies; Death fills and empties it for one body at a time, so
    /// nothing may be kept in it.
    /// </summary>
    static readonly List<Collider2D> attached = new();

    /// <summary>
    /// True for flesh, or for any surface when the weapon has numsMin of at least 2 and distanceMin
    /// above 1.
    /// </summary>
    public override bool BulletOfDamage(RaycastHit2D raycastHit, WeaponLine weapon)
        => IsFlesh(raycastHit.Collider) || weapon.hitsBullet.numsMin >= 2 && weapon.hitsBullet.distanceMin > 1f;

    /// <summary>
    /// Materials are matched by name, so a different material object with the same name still
    /// counts as flesh; a missing collider or material does not.
    /// </summary>
    bool IsFlesh(Collider2D? c) => c is not null && materialBody is not null && c.SharedMaterial is { } m && m.Name == materialBody.Name;

    public override void OnHitBullet(HitBullet hitBullet)
    {
        var h = hitBullet.raycastHit;
        var c = h.Collider;
        var w = hitBullet.weapon;
        if (c is null || w is null) return;

        bool wounds;
        if (IsFlesh(c))
        {
            var player = Player.onStage;
            // maxScores goes in and comes back updated, so it carries over from hit to hit; a hit
            // on a dead zombie passes a factor of 0.5.
            if (player.Exists()) maxScores = player.AddScoresHits(c.GameObject, w.bullets, maxScores, isDead ? 0.5f : 1f);
            wounds = true;
        }
        else if (BulletOfDamage(h, w))
        {
            // Flesh was ruled out above, so only the weapon's numsMin and distanceMin can lead
            // here. The ray ends at this surface, yet the hit still wounds, and effects are added
            // for both the flesh and the surface struck.
            w.StopHitRayBullet();
            var effects = EffectsHitBullet.main;
            if (effects.Exists())
            {
                effects.AddObjectsOnStage(hitBullet, materialBody);
                effects.AddObjectsOnStage(hitBullet, c.SharedMaterial);
            }
            wounds = true;
        }
        else wounds = false;

        var zones = areas;
        for (int i = 0; i < zones.Count; i++)
        {
            var zone = zones[i];
            // A zone on the struck object that has listComps is switched on by a wounding hit and
            // off by a blocked one, before HitTestArea runs.
            if (zone.Exists() && zone.GameObject == c.GameObject && zone.listComps.Count > 0) zone.Enabled = wounds;
        }

        float damage = w.damage * hitBullet.power;
        // The areas get the damage before the part's coefficient: with damage 10, power 0.5 and
        // coefficient 3, they get 5 and the health loses 15.
        HitTestArea(h.Point, damage);
        for (int i = 0; i < coefficientDamageBody.Count; i++)
        {
            var part = coefficientDamageBody[i].partBody;
            if (part.Exists() && part.GameObject == c.GameObject)
            {
                damage *= coefficientDamageBody[i].coefficient;
                // The first matching entry decides. Death empties this list, so hits on a ragdoll
                // keep their plain damage.
                break;
            }
        }
        if (wounds) HealthDamage(damage);

        NeighbourParts(h.Point, c, w.layerBodies);

        if (!wounds)
        {
            // A blocked hit ends the ray only for weapons scattering by 45 degrees or less.
            if (w.angleScatter <= 45f) w.StopHitRayBullet();
        }
        else if (DamageOfSprite.enabledComponents && materialHolesSkin is not null)
        {
            for (int i = 0; i < spritiesHit.Count; i++)
            {
                var r = spritiesHit[i];
                if (r is null) continue;
                SpriteHoles.AddHole(r, h.Point, materialHolesSkin);
                ShowSpriteMeat(r.Transform, sprites);
            }
        }

        if (isDead && colldersHit.Count > 0)
        {
            // The normal points out of the surface, so the minus drives the body inwards. The push
            // is split over all colliders found, related or not: power 1 and impulse 300 over 3
            // colliders give 100 each. It runs after the damage, so a hit that has just killed
            // pushes too.
            force = h.Normal * (-(hitBullet.power * w.impulse) / colldersHit.Count);
            for (int k = 0; k < spritesRigidbodies.Count && k < rigidbodies.Count; k++)
            {
                var r = spritesRigidbodies[k];
                var rb = rigidbodies[k];
                if (r is not null && rb.Exists() && spritiesHit.Contains(r)) rb.AddForceAtPosition(force, h.Point, ForceMode2D.Force);
            }
        }

        if (wounds && GameRandom.Range(0, 2) == 0 && soundsPain.Count > 0)
        {
            var clip = soundsPain[GameRandom.Range(0, soundsPain.Count)];
            if (clip is not null) PlaySound(clip);
        }
        colldersHit.Clear();
    }

    /// <summary>The body parts next to the hit point that belong with the part hit (itself, its parent, children, siblings).</summary>
    void NeighbourParts(Vector2 point, Collider2D c, LayerMask layers)
    {
        // Collects colliders within 0.3 units of the point, on the weapon's body layers, whoever
        // owns them; the relation test below filters them.
        Physics2D.OverlapCircleAll(point, 0.3f, layers, colldersHit);
        spritiesHit.Clear();
        var ct = c.Transform;
        for (int i = 0; i < colldersHit.Count; i++)
        {
            var t = colldersHit[i].Transform;
            // The null check keeps two objects without a parent from passing as siblings. After
            // Death the paired sprites all hang directly under the zombie, so they count as
            // siblings of one another.
            bool related = t == ct || t == ct.Parent || t.Parent == ct || t.Parent is not null && t.Parent == ct.Parent;
            SpriteRenderer? found = null;
            if (related)
            {
                for (int k = 0; k < spritesRigidbodies.Count; k++)
                {
                    var r = spritesRigidbodies[k];
                    if (r.Exists() && r.GameObject == colldersHit[i].GameObject) { found = r; break; }
                }
            }
            spritiesHit.Add(found);
        }
        for (int i = 0; i < spritiesHit.Count; i++)
        {
            if (spritiesHit[i] is null) continue;
            // Several colliders on one object find the same sprite; only the first entry stays, so
            // the sprite gets one hole per hit.
            for (int j = i + 1; j < spritiesHit.Count; j++)
                if (ReferenceEquals(spritiesHit[j], spritiesHit[i])) spritiesHit[j] = null;
        }
    }

    /// <summary>A hit on a zombie is deferred while a living one stands at the same x in a nearer row.</summary>
    public override bool IsLowPriorityBullet(List<RaycastHit2D> raycastHit, bool hitFront)
    {
        // With hitFront set, a dead zombie yields at once, whatever its position.
        if (hitFront && isDead) return true;
        var own = Transform.LocalPosition;
        float m = own.Y;
        // Columns are a tenth of a unit wide: x of 1.23 and 1.27 both give 12, while 1.35 gives
        // 13.
        float column = MathF.Floor(10f * own.X);
        for (int i = 0; i < raycastHit.Count; i++)
        {
            var col = raycastHit[i].Collider;
            if (col is null) continue;
            sosed = col.GetComponentInParent<ZombieInHome>();
            if (sosed is null || sosed.isDead) continue;
            var p = sosed.Transform.LocalPosition;
            if (MathF.Floor(10f * p.X) == column) m = MathF.Min(m, p.Y);
        }
        sosed = null;
        // A lower y is the nearer row. Since m starts at this zombie's own y, only a living one
        // strictly lower in the column defers the hit; equal rows do not.
        return own.Y > m;
    }

    /// <summary>
    /// Runs once; later calls return at once, so the damage paths and zone events may call it
    /// freely.
    /// </summary>
    public override void Death()
    {
        if (isDead) return;
        base.Death();
        if (animator is not null) animator.Enabled = false;
        // Vertical gap between the zombie's row and the floor line. With the zombie at y -1 and
        // the floor at -3 it is -2: the bodies fall 2 units lower, and FixedUpdate draws the
        // sprites 2 units higher, back in their row.
        slideRagdoll.Y = floor - Transform.Position.Y;
        // Must come before the Invoke below, or it would cancel the rest check too.
        CancelInvoke();
        Invoke(nameof(DisablePhysicBody), timerBullet);

        // Every body is put at its sprite's pose before any comes alive, so the joints join them as they stand.
        for (int i = 0; i < rigidbodies.Count && i < spritesRigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            var sprite = spritesRigidbodies[i];
            if (!rb.Exists() || !sprite.Exists()) continue;
            // Body and sprite both move directly under the zombie, keeping their world pose, so
            // that placing one part does not drag another along.
            rb.Transform.SetParent(Transform, true);
            sprite.Transform.SetParent(Transform, true);
            rb.Transform.SetPositionAndRotation(sprite.Transform.Position + slideRagdoll, sprite.Transform.Rotation);
        }
        for (int i = 0; i < rigidbodies.Count && i < spritesRigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            if (!rb.Exists() || !spritesRigidbodies[i].Exists()) continue;
            rb.GameObject.SetActive(true);
            rb.Simulated = true;
            // The living zombie keeps its ragdoll's colliders off; the falling body needs them.
            rb.GetAttachedColliders(attached);
            for (int k = 0; k < attached.Count; k++) attached[k].Enabled = true;
            attached.Clear();

            // First push of the fall: a fixed one towards positive x within 1 unit of the
            // barricade, otherwise half of speedMove, and none during an attack.
            if (MathF.Abs(distBarricade.X) <= 1f) rb.AddForce(new Vector2(2f, 0f), ForceMode2D.Impulse);
            else if (!stateAnimator.IsTag(TagAttack)) rb.AddForce(new Vector2(speedMove * 0.5f, 0f), ForceMode2D.Impulse);

            hingle = rb.GetComponent<HingeJoint2D>();
            if (hingle is not null && hingle.ConnectedBody.Exists())
            {
                // Catches parts turned to within 40 degrees of 180. A rotation of 170 gives 10, so
                // the part is reset to 45 degrees past its connected body; a rotation of 90 gives
                // 90 and stays.
                float hanging = MathX.NormalizeAngle(180f - rb.Transform.Rotation);
                if (MathF.Abs(hanging) <= 40f)
                    hingle.Transform.Rotation = hingle.ConnectedBody.Transform.Rotation + 45f;
            }
        }
        hingle = null;
        UpdateSortingOrder();

        if (sound.Exists() && soundsDie.Count > 0)
        {
            var clip = soundsDie[GameRandom.Range(0, soundsDie.Count)];
            sound.Stop();
            if (clip is not null) sound.PlayOneShot(clip);
        }
        coefficientDamageBody.Clear();

        // Slot 0 holds the newest ragdoll and the last slot the oldest. With slots A, B, C, the
        // object of C is destroyed and the slots become this, A, B, which bounds the ragdolls kept
        // by the array's length.
        var oldest = ragdolls[^1];
        if (oldest.Exists() && !ReferenceEquals(oldest, this)) World.Destroy(oldest.GameObject);
        for (int i = ragdolls.Length - 1; i > 0; i--) ragdolls[i] = ragdolls[i - 1];
        ragdolls[0] = this;
    }

    /// <summary>
    /// Moves the sprites, which have no motion of their own after death, to their bodies, taking
    /// off the offset added in Death. Once frozen, rigidbodies is empty and nothing moves.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (!isDead) return;
        for (int i = 0; i < rigidbodies.Count && i < spritesRigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            var sprite = spritesRigidbodies[i];
            if (!rb.Exists() || !sprite.Exists()) continue;
            sprite.Transform.SetPositionAndRotation(rb.Transform.Position - slideRagdoll, rb.Transform.Rotation);
        }
    }

    // ---- freezing ----

    /// <summary>The delayed rest check after death.</summary>
    public void DisablePhysicBody() => DisablePhysicBody(false);

    /// <summary>
    /// Alive: the ragdoll goes inert (bodies not simulated, their colliders off) unless
    /// <paramref name="simulated"/>. Dead and not simulated: a ragdoll at rest loses its bodies,
    /// joints and colliders and stays as a picture; one still moving is checked again later.
    /// </summary>
    public void DisablePhysicBody(bool simulated)
    {
        // Only a dead zombie that is not simulated gets disabled; the overload taking a time
        // enables it again while the ragdoll still moves.
        Enabled = simulated || !isDead;
        if (sound.Exists())
        {
            sound.Stop();
            sound.Enabled = !isDead;
        }
        if (!isDead)
        {
            if (simulated) return;
            for (int i = 0; i < rigidbodies.Count; i++)
                if (rigidbodies[i].Exists()) rigidbodies[i]!.Simulated = false;
            for (int i = 0; i < collidersBody.Count; i++)
            {
                var c = collidersBody[i];
                // Only colliders attached to a body go off; the others stay on. Death switches the
                // ragdoll's own back on.
                if (c.Exists() && c.AttachedRigidbody is not null) c.Enabled = false;
            }
            return;
        }
        if (simulated) return;

        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            if (!rb.Exists()) continue;
            // One body turning faster than 5 or moving faster than 0.1 keeps the whole ragdoll
            // alive. The check ends before anything is destroyed, so a ragdoll is never half
            // frozen.
            if (MathF.Abs(rb.AngularVelocity) > 5f || rb.Velocity.Length() > 0.1f)
            {
                DisablePhysicBody(timerBullet);
                return;
            }
        }
        for (int i = 0; i < collidersBody.Count; i++) World.Destroy(collidersBody[i]);
        for (int i = 0; i < joints.Count; i++) World.Destroy(joints[i]);
        // The whole body objects go, while the sprites stay, because Death hung them directly
        // under the zombie.
        for (int i = 0; i < rigidbodies.Count; i++)
            if (rigidbodies[i].Exists()) World.Destroy(rigidbodies[i]!.GameObject);
        collidersBody.Clear();
        joints.Clear();
        rigidbodies.Clear();
        UpdateSortingOrder();
    }

    /// <summary>Keeps a dead ragdoll simulated for <paramref name="time"/> more seconds before the next rest check.</summary>
    public void DisablePhysicBody(float time)
    {
        DisablePhysicBody(true);
        // Drops a check already waiting, so only one is pending at a time.
        CancelInvoke(nameof(DisablePhysicBody));
        Invoke(nameof(DisablePhysicBody), time);
    }

    // ---- operations for the zones' events ----

    public void DamageFromArea(int damage)
    {
        // Health stops at 0, and Death is called only by the blow that takes a living zombie
        // there.
        bool wasAlive = !isDead;
        health = MathF.Max(health - damage, 0f);
        if (wasAlive && health == 0f) Death();
    }

    /// <summary>Kills the zombie and lets the joint swing wider.</summary>
    public void BreakHingeJoint(HingeJoint2D? joint)
    {
        Death();
        if (joint is null) return;
        float lower = joint.LowerAngle - GameRandom.Range(30, 40);
        float upper = joint.UpperAngle + GameRandom.Range(15, 40);
        // Limits of -20 and 30 may become -55 and 50. Repeated calls keep widening them, until
        // either new limit would leave the range; then both stay as they are.
        if (lower > -360f && upper < 540f) joint.SetLimits(lower, upper);
    }

    /// <summary>Kills the zombie and lets the part fall off the ragdoll.</summary>
    public void DestroyAllJoints(Rigidbody2D body)
    {
        Death();
        listDestroy.Clear();
        // Read after Death, which puts the ragdoll's bodies directly under the zombie, so the
        // search covers the joints of the whole ragdoll.
        var parent = body.Transform.Parent;
        if (parent is null) return;
        parent.GameObject.GetComponentsInChildren(listDestroy);
        for (int i = 0; i < listDestroy.Count; i++)
        {
            var j = listDestroy[i];
            // Joints are switched off at both ends: those on the body itself and those on other
            // parts that connect to it.
            if (j.GameObject == body.GameObject || ReferenceEquals(j.ConnectedBody, body)) j.Enabled = false;
        }
    }

    /// <summary>Shows the raw flesh under a wound: the first hidden renderer of <paramref name="sprites"/> below <paramref name="body"/>.</summary>
    public static void ShowSpriteMeat(Transform body, List<SpriteRenderer> sprites)
    {
        for (int i = 0; i < sprites.Count; i++)
        {
            var r = sprites[i];
            // Only direct children of the body count, and one is shown per call, so each further
            // wound uncovers the next hidden one.
            if (!r.Exists() || r.GameObject.ActiveSelf || r.Transform.Parent != body) continue;
            r.GameObject.SetActive(true);
            return;
        }
    }

    // ---- start-up wounding ----

    readonly int[] woundParts = new int[2];
    /// <summary>
    /// Point k belongs to the part whose index is in woundParts[k]; the size of both matches the
    /// two tries in StartWounds.
    /// </summary>
    readonly Vector2[] woundPoints = new Vector2[2];

    /// <summary>Two wounds at random points of random flesh parts; a wound at a joint shows on both parts.</summary>
    void StartWounds()
    {
        if (materialHolesSkin is null) return;
        int kept = 0;
        // Two tries without a retry: a part that is not flesh, or is drawn twice, is skipped, so
        // the zombie may start with two wounds, one or none. The part list must not be empty.
        for (int w = 0; w < 2; w++)
        {
            int r = GameRandom.Range(0, spritesRigidbodies.Count);
            var renderer = spritesRigidbodies[r];
            var c = renderer.Exists() ? renderer.GetComponent<Collider2D>() : null;
            // Compares the material object itself, which is stricter than the name test in
            // IsFlesh.
            if (c is null || !ReferenceEquals(c.SharedMaterial, materialBody)) continue;
            var b = c.Bounds;
            float x = GameRandom.Range(MathF.Floor(b.XMin * 100f), MathF.Floor(b.XMax * 100f)) / 100f;
            float y = GameRandom.Range(MathF.Floor(b.YMin * 100f), MathF.Floor(b.YMax * 100f)) / 100f;
            bool duplicate = false;
            for (int k = 0; k < kept; k++) duplicate |= woundParts[k] == r;
            if (duplicate) continue;
            woundParts[kept] = r;
            woundPoints[kept] = new Vector2(x, y);
            kept++;
        }

        var first = spritesRigidbodies[0].Alive()?.Sprite.Alive();
        // Hole width in world units, by the scale of the first part's sprite: 40 pixels at 100 per
        // unit give 0.4. Without that sprite the radius is 0.
        float radius = first is not null ? SpriteHoles.GetHoleWidth(materialHolesSkin) / first.PixelsPerUnit : 0f;
        for (int k = 0; k < kept; k++)
        {
            var r = spritesRigidbodies[woundParts[k]]!;
            var point = woundPoints[k];
            SpriteHoles.AddHole(r, point, materialHolesSkin);
            ShowSpriteMeat(r.Transform, sprites);
            Physics2D.OverlapCircleAll(point, radius, colliders);
            for (int i = 0; i < colliders.Count; i++)
            {
                var go = colliders[i].GameObject;
                for (int l = 0; l < spritesRigidbodies.Count; l++)
                {
                    var other = spritesRigidbodies[l];
                    if (!other.Exists() || other.GameObject != go || ReferenceEquals(other, r)) continue;
                    // Only a direct parent or child shares the wound; siblings within the radius
                    // are left out.
                    if (other.Transform.Parent != r.Transform && r.Transform.Parent != other.Transform) continue;
                    SpriteHoles.AddHole(other, point, materialHolesSkin);
                    ShowSpriteMeat(other.Transform, sprites);
                    break;
                }
            }
        }
    }
}
