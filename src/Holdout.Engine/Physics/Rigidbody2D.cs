using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Holdout.Engine;

/// <summary>
/// A rigid body on a scene object. Its colliders are the colliders on its object and on
/// descendants that have no body of their own. The body and its transform are kept in step
/// both ways: moving the object (or, for kinematic and static bodies, any of its parents) moves
/// the body before the next physics step or query; each step writes the simulated pose back to
/// the object. A dynamic body is not dragged along when only a parent moves.
/// Rotations are degrees in the transform's own convention; angular speeds and torques follow it.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    [Designer] RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    [Designer] bool simulated = true;
    [Designer] float mass = 1f;
    [Designer] float gravityScale = 1f;
    [Designer] float drag;
    [Designer] float angularDrag = 0.05f;
    [Designer] bool freezeRotation;
    [Designer] bool allowSleep = true;
    [Designer] bool continuousCollision;

    PhysicsWorld2D? world;
    internal Body? body;
    internal int listSlot = -1;
    Vector2 pendingVelocity;
    float pendingAngularVelocity;

    // What the body last saw of its transform: stamps of the object itself and of its chain.
    long seenOwnStamp = -1;
    long seenChainStamp = -1;
    Vector2 writtenPosition;
    float writtenAngle;
    internal bool massDirty = true;
    float mirrorSign = 1f;

    /// <summary>Grows whenever the body's pose or frame was changed from outside the simulation.</summary>
    internal int PoseEpoch { get; private set; }

    /// <summary>Grows whenever the body was put at its transform's pose (a teleport).</summary>
    internal int TeleportCount { get; private set; }

    // ---- designer values ----

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (LiveBody() is { } b)
            {
                b.BodyType = ToAether(value);
                ApplyDynamicsSettings(b);
                massDirty = true;
                world!.MarkStructureDirty();
            }
        }
    }

    /// <summary>Kinematic bodies move only when the program moves them; setting false makes the body dynamic.</summary>
    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>
    /// A body that is not simulated keeps its place, takes no part in contacts, and its colliders
    /// and joints are seen by no query. Its object may be moved freely meanwhile.
    /// </summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated == value) return;
            simulated = value;
            ApplyEnabledState();
        }
    }

    /// <summary>The body's mass, set directly (colliders only place the centre of mass and shape the inertia).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "A body's mass must be positive.");
            massDirty = true;
            world?.MarkStructureDirty();
        }
    }

    /// <summary>Fraction of the world gravity that acts on the body (0 = none).</summary>
    public float GravityScale
    {
        get => gravityScale;
        set { gravityScale = value; if (LiveBody() is { } b) ApplyDynamicsSettings(b); }
    }

    /// <summary>Linear damping.</summary>
    public float Drag
    {
        get => drag;
        set { drag = value; if (LiveBody() is { } b) ApplyDynamicsSettings(b); }
    }

    /// <summary>Angular damping.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = value; if (LiveBody() is { } b) ApplyDynamicsSettings(b); }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (LiveBody() is { } b) { b.FixedRotation = value; massDirty = true; world!.MarkStructureDirty(); }
        }
    }

    /// <summary>Whether the body may fall asleep when at rest (a sleeping body costs nothing).</summary>
    public bool AllowSleep
    {
        get => allowSleep;
        set { allowSleep = value; if (LiveBody() is { } b) b.SleepingAllowed = value; }
    }

    /// <summary>
    /// Sweeps the body's motion between steps so a fast small body cannot pass through thin
    /// shapes. Off by default: discrete contacts are cheaper and enough for bodies the size of limbs.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set { continuousCollision = value; if (LiveBody() is { } b) ApplyCollisionDetection(b); }
    }

    void ApplyCollisionDetection(Body b)
    {
        b.IsBullet = continuousCollision;
        b.IgnoreCCD = !continuousCollision;
    }

    // ---- pose ----

    /// <summary>World position of the body's object.</summary>
    public Vector2 Position
    {
        get { var p = Transform.Position; return new Vector2(p.X, p.Y); }
        set => Transform.Position = new Vector3(value.X, value.Y, Transform.Position.Z);
    }

    /// <summary>World rotation of the body's object in degrees, read in [0, 360).</summary>
    public float Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Places the body's object; the body follows before the next step or query.</summary>
    public void SetPose(Vector2 position, float rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector2 WorldCenterOfMass
    {
        get
        {
            if (LiveBody() is not { } b) return Position;
            world!.Sync();
            return PoseMath.ToN(b.WorldCenter);
        }
    }

    // ---- motion ----

    public Vector2 Velocity
    {
        get => LiveBody() is { } b ? PoseMath.ToN(b.LinearVelocity) : pendingVelocity;
        set
        {
            if (LiveBody() is { } b) b.LinearVelocity = PoseMath.ToA(value);
            else pendingVelocity = value;
        }
    }

    /// <summary>Degrees per second, counter-clockwise in the transform's convention.</summary>
    public float AngularVelocity
    {
        get => LiveBody() is { } b ? b.AngularVelocity * MathX.Rad2Deg * mirrorSign : pendingAngularVelocity;
        set
        {
            if (LiveBody() is { } b) b.AngularVelocity = value * MathX.Deg2Rad * mirrorSign;
            else pendingAngularVelocity = value;
        }
    }

    /// <summary>Whether the body is awake (asleep or not simulated: false).</summary>
    public bool IsAwake => LiveBody() is { } b && b.Enabled && b.Awake;

    public void WakeUp() { if (LiveBody() is { } b) b.Awake = true; }

    /// <summary>Puts the body to rest: it keeps still and costs nothing until something wakes it.</summary>
    public void Sleep() { if (LiveBody() is { } b && b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) b.Awake = false; }

    /// <summary>
    /// Pushes the body at its centre of mass. A force acts during the next physics step only
    /// (forces add up until then); an impulse changes the velocity at once. Only dynamic bodies move.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (LiveBody() is not { } b || !IsFinite(force)) return;
        world!.Sync();
        var f = PoseMath.ToA(force);
        if (mode == ForceMode2D.Force) { var c = b.WorldCenter; b.ApplyForce(ref f, ref c); }
        else b.ApplyLinearImpulse(ref f);
    }

    /// <summary>Pushes the body at a world point; off the centre of mass this also turns it.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (LiveBody() is not { } b || !IsFinite(force) || !IsFinite(position)) return;
        world!.Sync();
        var f = PoseMath.ToA(force);
        var p = PoseMath.ToA(position);
        if (mode == ForceMode2D.Force) b.ApplyForce(ref f, ref p);
        else b.ApplyLinearImpulse(ref f, ref p);
    }

    /// <summary>Turns the body (positive: counter-clockwise in the transform's convention).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (LiveBody() is not { } b || !float.IsFinite(torque)) return;
        if (mode == ForceMode2D.Force) b.ApplyTorque(torque * mirrorSign);
        else b.ApplyAngularImpulse(torque * mirrorSign);
    }

    /// <summary>The rotational inertia about the centre of mass.</summary>
    public float Inertia
    {
        get
        {
            if (LiveBody() is not { } b) return 0f;
            world!.Sync();
            var lc = b.LocalCenter;
            return b.Inertia - b.Mass * (lc.X * lc.X + lc.Y * lc.Y);
        }
    }

    /// <summary>Fills <paramref name="results"/> with the colliders attached to this body; returns their count.</summary>
    public int GetAttachedColliders(List<Collider2D> results)
    {
        results.Clear();
        Collect(GameObject, results, this);
        return results.Count;

        static void Collect(GameObject go, List<Collider2D> results, Rigidbody2D owner)
        {
            if (go.IsDestroyed) return;
            var rb = go.GetComponent<Rigidbody2D>();
            if (rb is not null && rb != owner) return;
            foreach (var b in go.Behaviours)
                if (b is Collider2D c && !c.IsDestroyed) results.Add(c);
            foreach (var child in go.Transform.Children) Collect(child.GameObject, results, owner);
        }
    }

    // ---- lifecycle ----

    protected internal override void Awake() => EnsureBody();

    protected internal override void OnEnable() => ApplyEnabledState();

    protected internal override void OnDisable() => ApplyEnabledState();

    protected internal override void OnDestroy()
    {
        if (world is not null && body is not null && world.IsCurrent) world.RemoveBody(this);
        body = null;
        world = null;
    }

    // ---- engine side ----

    /// <summary>The physics body if this behaviour is live in the current world; created on first need.</summary>
    internal Body? LiveBody()
    {
        if (IsDestroyed || !awoken) return null;
        return EnsureBody();
    }

    internal Body? EnsureBody()
    {
        if (IsDestroyed) return null;
        var current = Physics2D.World;
        if (body is not null && world == current) return body;
        world = current;
        var b = new Body { BodyType = ToAether(bodyType), Tag = this };
        PoseMath.FrameOf(Transform.LocalToWorld, out var p, out float a);
        b.Position = PoseMath.ToA(p);
        b.Rotation = a;
        body = b;
        ApplyDynamicsSettings(b);
        b.FixedRotation = freezeRotation;
        b.SleepingAllowed = allowSleep;
        ApplyCollisionDetection(b);
        current.AddBody(this);
        b.Enabled = false;   // joins the simulation below, once it is known to be wanted
        b.LinearVelocity = PoseMath.ToA(pendingVelocity);
        b.AngularVelocity = pendingAngularVelocity * MathX.Deg2Rad;
        seenOwnStamp = Transform.PoseStamp;
        seenChainStamp = ChainStamp(Transform);
        mirrorSign = PoseMath.Determinant(Transform.LocalToWorld) < 0 ? -1f : 1f;
        massDirty = true;
        ApplyEnabledState();
        return b;
    }

    void ApplyDynamicsSettings(Body b)
    {
        b.LinearDamping = drag;
        b.AngularDamping = angularDrag;
        b.IgnoreGravity = gravityScale == 0f;
    }

    /// <summary>Simulated, enabled and on an active object: the body takes part in the world.</summary>
    internal bool IsSimulatedNow => simulated && IsActiveAndEnabled;

    void ApplyEnabledState()
    {
        if (body is null || world is null || !world.IsCurrent) return;
        bool want = IsSimulatedNow;
        if (body.Enabled == want) return;
        if (want) TeleportFromTransform();
        body.Enabled = want;
        world.MarkStructureDirty();
    }

    static long ChainStamp(Transform t)
    {
        long max = 0;
        for (var x = t; x is not null; x = x.Parent) if (x.PoseStamp > max) max = x.PoseStamp;
        return max;
    }

    /// <summary>Before a step or query: follow the transform where it moved.</summary>
    internal void SyncFromTransform()
    {
        if (body is null) return;
        var t = Transform;
        long chain = ChainStamp(t);
        if (chain == seenChainStamp) return;
        bool ownChanged = t.PoseStamp != seenOwnStamp;
        if (!ownChanged && bodyType == RigidbodyType2D.Dynamic && body.Enabled)
        {
            // Only a parent moved: the simulated body stays where it is and the object is put back.
            PoseEpoch++;
            WriteTransform(force: true);
            return;
        }
        TeleportFromTransform();
    }

    void TeleportFromTransform()
    {
        var b = body!;
        var t = Transform;
        var m = t.LocalToWorld;
        PoseMath.FrameOf(m, out var p, out float a);
        a = PoseMath.Nearest(b.Rotation, a);
        var ap = PoseMath.ToA(p);
        if (b.World is not null) b.SetTransformIgnoreContacts(ref ap, a);
        mirrorSign = PoseMath.Determinant(m) < 0 ? -1f : 1f;
        writtenPosition = p;
        writtenAngle = a;
        seenOwnStamp = t.PoseStamp;
        seenChainStamp = ChainStamp(t);
        PoseEpoch++;
        TeleportCount++;
        if (b.Enabled) WakeTouching(b);
    }

    static void WakeTouching(Body b)
    {
        if (b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) b.Awake = true;
        for (var ce = b.ContactList; ce is not null; ce = ce.Next)
            if (ce.Other is { } other && other.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) other.Awake = true;
    }

    /// <summary>After a step: copy the simulated pose onto the object where the body moved.</summary>
    internal void WriteTransform(bool force = false)
    {
        var b = body!;
        if (!force && (!b.Enabled || !b.Awake || b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static)) return;
        var p = PoseMath.ToN(b.Position);
        float a = b.Rotation;
        if (!force && p == writtenPosition && a == writtenAngle) return;
        var t = Transform;
        PoseMath.SetWorldPose(t, p, a);
        writtenPosition = p;
        writtenAngle = a;
        seenOwnStamp = t.PoseStamp;
        seenChainStamp = t.PoseStamp;   // the newest stamp of all
    }

    /// <summary>Designer mass over the shape the solid colliders give.</summary>
    internal void ApplyMass()
    {
        massDirty = false;
        var b = body;
        if (b is null || b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        b.ResetMassData();
        float shapeMass = b.Mass;
        var lc = b.LocalCenter;
        float lc2 = lc.X * lc.X + lc.Y * lc.Y;
        float centralInertia = b.Inertia - shapeMass * lc2;
        b.Mass = mass;
        if (freezeRotation) return;
        float inertia = centralInertia > 0f && shapeMass > 0f
            ? centralInertia * mass / shapeMass
            : mass * 0.05f;   // no solid collider: a small disc, so torques still turn it
        b.Inertia = inertia + mass * lc2;
    }

    /// <summary>Extra gravity for scales other than 0 and 1, added before each step.</summary>
    internal void ApplyGravityScale(AVec gravity)
    {
        var b = body!;
        if (gravityScale == 1f || gravityScale == 0f || !b.Enabled || !b.Awake
            || b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        var f = gravity * ((gravityScale - 1f) * b.Mass);
        var c = b.WorldCenter;
        b.ApplyForce(ref f, ref c);
    }

    internal void ForgetWorld()
    {
        body = null;
        world = null;
        listSlot = -1;
    }

    static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
