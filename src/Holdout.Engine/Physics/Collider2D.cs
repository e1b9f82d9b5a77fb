using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Holdout.Engine;

/// <summary>
/// A shape on a scene object, in the object's local space (scale and mirroring included),
/// shifted by <see cref="Offset"/>. It belongs to the rigid body on its object or nearest
/// ancestor; without one it is a static shape that follows its object wherever it is moved
/// (animated hit colliders). Its layer is its object's layer. Switching it off takes effect at
/// once for queries; a trigger is found by queries but never pushes anything.
/// </summary>
public abstract class Collider2D : Behaviour
{
    [Designer] Vector2 offset;
    [Designer] bool isTrigger;
    [Designer] PhysicsMaterial2D? sharedMaterial;

    internal PhysicsWorld2D? world;
    internal int activeSlot = -1;
    internal bool queued;
    internal Rigidbody2D? attached;
    Body? ownBody;
    Body? host;
    bool fixturesInWorld;
    readonly List<Fixture> fixtures = new();
    Matrix3x2 shapeMatrix;
    bool shapeDirty = true;
    bool attachmentKnown;
    long seenChainStamp = -1;
    int seenBodyEpoch = -1;
    int seenLayer = -1;
    bool warnedDegenerate;

    // Per-query bookkeeping so a query reports each collider once.
    internal int queryMark;
    internal int queryIndex;

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { if (offset == value) return; offset = value; ShapeChanged(); }
    }

    /// <summary>A trigger is seen by queries (ray casts, overlaps) but takes no part in contacts.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            RefreshFilters();
            if (attached is not null) { attached.massDirty = true; world?.MarkStructureDirty(); }
        }
    }

    /// <summary>The shared surface; its name is the surface kind. May be none.</summary>
    public PhysicsMaterial2D? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            RefreshFilters();
        }
    }

    /// <summary>The body this collider moves with: the one on its object or nearest ancestor, if any.</summary>
    public Rigidbody2D? AttachedRigidbody => GetComponentInParent<Rigidbody2D>();

    /// <summary>The world-space box around the shape at its object's current pose.</summary>
    public Rect Bounds
    {
        get
        {
            var acc = new BoundsAccumulator();
            AddBoundsPoints(Transform.LocalToWorld, ref acc);
            return acc.IsEmpty ? new Rect(Transform.Position.X, Transform.Position.Y, 0, 0) : acc.ToRect();
        }
    }

    /// <summary>Whether a world point lies inside this collider (always false while it is off).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!IsActiveAndEnabled) return false;
        var w = Physics2D.World;
        w.Sync();
        if (!IsQueryable) return false;
        var p = PoseMath.ToA(point);
        foreach (var f in fixtures)
            if (f.Body is { Enabled: true } && f.TestPoint(ref p)) return true;
        return false;
    }

    // ---- lifecycle ----

    protected internal override void OnEnable() => Queue();
    protected internal override void OnDisable() => Queue();
    protected internal override void OnDestroy() => Queue();

    void Queue()
    {
        var current = Physics2D.World;
        if (world is not null && world != current) ForgetWorld();
        world = current;
        current.Enqueue(this);
    }

    /// <summary>Subclasses call this when a shape value changes.</summary>
    protected void ShapeChanged()
    {
        shapeDirty = true;
        if (world is not null && world.IsCurrent && activeSlot >= 0) world.MarkStructureDirty();
    }

    // ---- shapes, for subclasses ----

    /// <summary>Adds the physics shapes of this collider, with every point mapped through <paramref name="toFrame"/>.</summary>
    internal abstract void BuildShapes(in Matrix3x2 toFrame, float density, List<Shape> shapes);

    /// <summary>Adds points (with a radius) whose box covers the shape mapped through <paramref name="toWorld"/>.</summary>
    internal abstract void AddBoundsPoints(in Matrix3x2 toWorld, ref BoundsAccumulator acc);

    // ---- engine side ----

    /// <summary>Enabled, on an active object, and not on a body that is out of the simulation.</summary>
    internal bool IsQueryable => IsActiveAndEnabled && (attached is null || attached.IsSimulatedNow);

    internal bool WantsFixtures => IsActiveAndEnabled;

    /// <summary>
    /// Leaves the world. A collider switched off keeps its fixtures for a cheap return (hit
    /// colliders go on and off every shot); a destroyed one lets everything go.
    /// </summary>
    internal void Deactivate(bool destroyed)
    {
        if (destroyed)
        {
            DropFixtures();
            if (ownBody is not null && ownBody.World is not null) world!.Aether.Remove(ownBody);
            ownBody = null;
            attached = null;
            attachmentKnown = false;
        }
        else TakeFixturesOut();
        seenChainStamp = -1;
    }

    void TakeFixturesOut()
    {
        if (!fixturesInWorld) return;
        fixturesInWorld = false;
        if (host is null || host.World is null) return;
        if (host == ownBody) { host.Enabled = false; return; }
        foreach (var f in fixtures) if (f.Body == host) host.Remove(f);
        if (host.Tag is Rigidbody2D rb) rb.massDirty = true;
    }

    void PutFixturesBack()
    {
        if (fixturesInWorld || host is null) return;
        fixturesInWorld = true;
        if (host == ownBody) { host.Enabled = true; return; }
        foreach (var f in fixtures)
            if (f.Body is null) { host.Add(f); ApplyFixtureSettings(f); }
        if (host.Tag is Rigidbody2D rb) rb.massDirty = true;
    }

    void DropFixtures()
    {
        TakeFixturesOut();
        fixtures.Clear();
        host = null;
        shapeDirty = true;
    }

    internal void ForgetWorld()
    {
        fixtures.Clear();
        fixturesInWorld = false;
        host = null;
        ownBody = null;
        attached = null;
        attachmentKnown = false;
        activeSlot = -1;
        queued = false;
        shapeDirty = true;
        seenChainStamp = -1;
        world = null;
    }

    /// <summary>The attached body may have changed (new parent, body added or removed).</summary>
    void ResolveAttachment()
    {
        var rb = GetComponentInParent<Rigidbody2D>();
        if (rb is not null && rb.EnsureBody() is null) rb = null;
        if (attachmentKnown && rb == attached) return;
        attached = rb;
        attachmentKnown = true;
        seenChainStamp = -1;
        shapeDirty = true;
    }

    static long ChainStamp(Transform from, Transform? stopBefore)
    {
        long max = 0;
        for (var x = from; x is not null && x != stopBefore; x = x.Parent) if (x.PoseStamp > max) max = x.PoseStamp;
        return max;
    }

    /// <summary>Before a step or query: put the shape where its object is now.</summary>
    internal void SyncPose(bool attachmentsMayHaveChanged)
    {
        if (attachmentsMayHaveChanged || !attachmentKnown || (attached is not null && (attached.IsDestroyed || attached.body is null)))
            ResolveAttachment();
        var t = Transform;
        var rb = attached;
        long chain = ChainStamp(t, rb?.Transform);
        int bodyEpoch = rb?.PoseEpoch ?? 0;
        int layer = GameObject.Layer;
        if (!shapeDirty && fixturesInWorld && chain == seenChainStamp && bodyEpoch == seenBodyEpoch)
        {
            if (layer != seenLayer) RefreshFilters();
            return;
        }

        var local = t.LocalToWorld;
        Body target;
        Matrix3x2 toFrame;
        AVec framePos = default;
        float frameAngle = 0;
        if (rb is not null)
        {
            target = rb.body!;
            toFrame = PoseMath.Relative(local, PoseMath.ToN(target.Position), target.Rotation);
        }
        else
        {
            target = EnsureOwnBody();
            PoseMath.FrameOf(local, out var p, out frameAngle);
            framePos = PoseMath.ToA(p);
            toFrame = PoseMath.Relative(local, p, frameAngle);
            target.SetTransformIgnoreContacts(ref framePos, frameAngle);
            if (!isTrigger && fixturesInWorld) WakeTouching(target);
        }

        if (shapeDirty || host != target || !PoseMath.NearlyEqual(toFrame, shapeMatrix)) Rebuild(target, toFrame);
        PutFixturesBack();

        seenChainStamp = chain;
        seenBodyEpoch = bodyEpoch;
        if (layer != seenLayer) RefreshFilters();
    }

    static void WakeTouching(Body b)
    {
        for (var ce = b.ContactList; ce is not null; ce = ce.Next)
            if (ce.Other is { } other && other.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) other.Awake = true;
    }

    Body EnsureOwnBody()
    {
        if (ownBody is not null && ownBody.World is not null) return ownBody;
        var b = new Body { BodyType = nkast.Aether.Physics2D.Dynamics.BodyType.Static, Tag = this };
        world!.Aether.Add(b);
        b.Enabled = false;
        ownBody = b;
        return b;
    }

    static readonly List<Shape> shapeScratch = new();

    void Rebuild(Body target, in Matrix3x2 toFrame)
    {
        DropFixtures();
        var shapes = shapeScratch;
        shapes.Clear();
        try
        {
            BuildShapes(toFrame, isTrigger ? 0f : 1f, shapes);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            shapes.Clear();
            Log.Warning($"{GetType().Name} on '{Name}': its shape can't be used ({e.Message}).");
        }
        if (shapes.Count == 0 && !warnedDegenerate)
        {
            warnedDegenerate = true;
            Log.Warning($"{GetType().Name} on '{Name}' has no area and takes no part in physics.");
        }
        host = target;
        bool hostLive = target.Enabled;
        foreach (var shape in shapes)
        {
            var f = new Fixture(shape) { Tag = this };
            fixtures.Add(f);
        }
        shapes.Clear();
        // Own static bodies carry nothing else: their fixtures join while the body is off and
        // the body is switched on once the shape is in place.
        if (target == ownBody)
        {
            if (hostLive) target.Enabled = false;
            foreach (var f in fixtures) { target.Add(f); ApplyFixtureSettings(f); }
            fixturesInWorld = false;
        }
        else
        {
            foreach (var f in fixtures) { target.Add(f); ApplyFixtureSettings(f); }
            fixturesInWorld = true;
            if (target.Tag is Rigidbody2D rb) rb.massDirty = true;
        }
        shapeMatrix = toFrame;
        shapeDirty = false;
        seenLayer = GameObject.Layer;
    }

    void ApplyFixtureSettings(Fixture f)
    {
        int layer = GameObject.Layer;
        if (f.IsSensor != isTrigger) f.IsSensor = isTrigger;
        float density = isTrigger ? 0f : 1f;
        if (f.Shape.Density != density) f.Shape.Density = density;
        f.Friction = sharedMaterial?.Friction ?? PhysicsMaterial2D.DefaultFriction;
        f.Restitution = sharedMaterial?.Bounciness ?? 0f;
        f.CollisionCategories = (Category)(1 << layer);
        // Triggers exist for queries only: they never pair up with anything.
        f.CollidesWith = isTrigger ? Category.None : (Category)Physics2D.GetLayerCollisionMask(layer).Value;
    }

    internal void RefreshFilters()
    {
        seenLayer = GameObject.Layer;
        foreach (var f in fixtures) if (f.Body is not null) ApplyFixtureSettings(f);
    }

    internal IReadOnlyList<Fixture> Fixtures => fixtures;
}
