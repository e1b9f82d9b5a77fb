using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Holdout.Engine;

/// <summary>
/// A shape on a scene object, in the object's local space (scale and mirroring included),
/// shifted by <see cref="Offset"/>. It belongs to the rigid body on its object or nearest
/// ancestor; without one it is a static shape that follows its object wherever it is moved
/// (animated hit colliders). Its layer is its object's layer. Switching it on or off takes
/// effect at once for queries; a trigger is found by queries but never pushes anything.
/// </summary>
public abstract class Collider2D : Behaviour
{
    [Designer] Vector2 offset;
    [Designer] bool isTrigger;
    [Designer] PhysicsMaterial2D? sharedMaterial;

    // How the collider is held in the physics world. A trigger without a body exists for
    // queries only: its shapes sit in the world's query tree and never meet the simulation,
    // so switching it on and off and moving it with animation cost next to nothing. Everything
    // else is made of fixtures on a body (its rigid body's, or a static body of its own).
    enum Held { Nothing, QueryShapes, Fixtures }

    internal PhysicsWorld2D? world;
    internal int activeSlot = -1;
    internal bool queued;
    internal Rigidbody2D? attached;
    bool attachmentKnown;

    Held held;
    Matrix3x2 shapeMatrix;
    bool shapeDirty = true;
    long seenChainStamp = -1;
    int seenBodyEpoch = -1;
    int seenLayer = -1;
    bool warnedDegenerate;

    // Fixtures
    Body? ownBody;
    Body? host;
    bool fixturesInWorld;
    bool builtTrigger;
    readonly List<Fixture> fixtures = new();

    // Query shapes
    internal ATransform queryPose;
    readonly List<QueryShape> queryShapes = new();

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
            // Taken up at the next step or query: a collider flipped and flipped back in one frame costs nothing.
            if (world is not null && world.IsCurrent) world.MarkStructureDirty();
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
        return ContainsSynced(PoseMath.ToA(point));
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

    /// <summary>Whether the collider belongs in the world at all (on, on an active object).</summary>
    internal bool WantsToBeHeld => IsActiveAndEnabled;

    /// <summary>Whether a world point lies inside one of the collider's shapes as last synced.</summary>
    bool ContainsSynced(AVec point)
    {
        if (held == Held.QueryShapes)
        {
            foreach (var q in queryShapes) if (q.Shape.TestPoint(ref queryPose, ref point)) return true;
            return false;
        }
        foreach (var f in fixtures)
            if (f.Body is { Enabled: true } && f.TestPoint(ref point)) return true;
        return false;
    }

    /// <summary>
    /// Leaves the world. Switched off, a collider keeps what it has for a cheap return (hit
    /// colliders go on and off every shot): query shapes and trigger fixtures stay where they
    /// are and queries pass them over; solid fixtures leave the simulation. Destroyed, it lets
    /// everything go.
    /// </summary>
    internal void Deactivate(bool destroyed)
    {
        if (destroyed)
        {
            DropAll();
            if (ownBody is not null && ownBody.World is not null) world!.Aether.Remove(ownBody);
            ownBody = null;
            attached = null;
            attachmentKnown = false;
            return;
        }
        if (held == Held.Fixtures && !builtTrigger) TakeFixturesOut();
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

    void DropAll()
    {
        foreach (var f in fixtures)
        {
            var b = f.Body;
            if (b is null || b.World is null) continue;
            b.Remove(f);
            if (b.Tag is Rigidbody2D rb) rb.massDirty = true;
        }
        fixtures.Clear();
        fixturesInWorld = false;
        host = null;
        if (world is not null && world.IsCurrent)
            foreach (var q in queryShapes) world.QueryTree.RemoveProxy(q.Proxy);
        queryShapes.Clear();
        held = Held.Nothing;
        shapeDirty = true;
    }

    internal void ForgetWorld()
    {
        fixtures.Clear();
        queryShapes.Clear();
        held = Held.Nothing;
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
        shapeDirty = true;
    }

    static long ChainStamp(Transform from, Transform? stopBefore)
    {
        long max = 0;
        for (var x = from; x is not null && x != stopBefore; x = x.Parent) if (x.PoseStamp > max) max = x.PoseStamp;
        return max;
    }

    /// <summary>Before a step or query: put the shape where its object is now, as it is now.</summary>
    internal void SyncPose(bool attachmentsMayHaveChanged)
    {
        if (attachmentsMayHaveChanged || !attachmentKnown || (attached is not null && (attached.IsDestroyed || attached.body is null)))
            ResolveAttachment();
        var t = Transform;
        var rb = attached;
        var want = rb is null && isTrigger ? Held.QueryShapes : Held.Fixtures;
        long chain = ChainStamp(t, rb?.Transform);
        int bodyEpoch = rb?.PoseEpoch ?? 0;
        int layer = GameObject.Layer;
        bool inPlace = want == Held.QueryShapes || (fixturesInWorld && builtTrigger == isTrigger);
        if (!shapeDirty && held == want && inPlace && chain == seenChainStamp && bodyEpoch == seenBodyEpoch)
        {
            if (layer != seenLayer) RefreshFilters();
            return;
        }

        var local = t.LocalToWorld;
        Matrix3x2 toFrame;
        Body? target = null;
        if (rb is not null)
        {
            target = rb.body!;
            toFrame = PoseMath.Relative(local, PoseMath.ToN(target.Position), target.Rotation);
        }
        else
        {
            PoseMath.FrameOf(local, out var p, out float angle);
            toFrame = PoseMath.Relative(local, p, angle);
            var framePos = PoseMath.ToA(p);
            if (want == Held.QueryShapes) queryPose = new ATransform(framePos, angle);
            else
            {
                target = EnsureOwnBody();
                target.SetTransformIgnoreContacts(ref framePos, angle);
                if (!isTrigger && fixturesInWorld) WakeTouching(target);
            }
        }

        bool rebuild = shapeDirty || held != want || (want == Held.Fixtures && host != target) || !PoseMath.NearlyEqual(toFrame, shapeMatrix);
        if (rebuild) Rebuild(want, target, toFrame);
        else if (want == Held.QueryShapes) MoveQueryShapes();

        if (want == Held.Fixtures)
        {
            PutFixturesBack();
            if (builtTrigger != isTrigger)
            {
                builtTrigger = isTrigger;
                foreach (var f in fixtures) ApplyFixtureSettings(f);
                if (rb is not null) rb.massDirty = true;
            }
        }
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
        // Only bodies that ask for continuous collision sweep against it (see Rigidbody2D).
        var b = new Body { BodyType = nkast.Aether.Physics2D.Dynamics.BodyType.Static, Tag = this, IgnoreCCD = true };
        world!.Aether.Add(b);
        b.Enabled = false;
        ownBody = b;
        return b;
    }

    static readonly List<Shape> shapeScratch = new();

    void Rebuild(Held want, Body? target, in Matrix3x2 toFrame)
    {
        DropAll();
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

        if (want == Held.QueryShapes)
        {
            var tree = world!.QueryTree;
            foreach (var shape in shapes)
            {
                var q = new QueryShape(this, shape);
                shape.ComputeAABB(out var box, ref queryPose, 0);
                q.Proxy = tree.AddProxy(ref box);
                tree.SetUserData(q.Proxy, q);
                queryShapes.Add(q);
            }
        }
        else
        {
            host = target!;
            builtTrigger = isTrigger;
            // A static body of its own carries nothing else: its fixtures join while it is off and
            // it is switched on (below, by the caller) once the shape is in place.
            if (target == ownBody && target!.Enabled) target.Enabled = false;
            foreach (var shape in shapes)
            {
                var f = new Fixture(shape) { Tag = this };
                fixtures.Add(f);
                target!.Add(f);
                ApplyFixtureSettings(f);
            }
            fixturesInWorld = target != ownBody;
            if (target!.Tag is Rigidbody2D rb) rb.massDirty = true;
        }
        shapes.Clear();
        held = want;
        shapeMatrix = toFrame;
        shapeDirty = false;
        seenLayer = GameObject.Layer;
    }

    void MoveQueryShapes()
    {
        var tree = world!.QueryTree;
        foreach (var q in queryShapes)
        {
            q.Shape.ComputeAABB(out var box, ref queryPose, 0);
            var old = tree.GetFatAABB(q.Proxy);
            tree.MoveProxy(q.Proxy, ref box, box.Center - old.Center);
        }
    }

    void ApplyFixtureSettings(Fixture f)
    {
        int layer = GameObject.Layer;
        bool trigger = builtTrigger;
        if (f.IsSensor != trigger) f.IsSensor = trigger;
        float density = trigger ? 0f : 1f;
        if (f.Shape.Density != density) f.Shape.Density = density;
        f.Friction = sharedMaterial?.Friction ?? PhysicsMaterial2D.DefaultFriction;
        f.Restitution = sharedMaterial?.Bounciness ?? 0f;
        f.CollisionCategories = (Category)(1 << layer);
        // Triggers exist for queries only: they never pair up with anything.
        f.CollidesWith = trigger ? Category.None : (Category)Physics2D.GetLayerCollisionMask(layer).Value;
    }

    internal void RefreshFilters()
    {
        seenLayer = GameObject.Layer;
        foreach (var f in fixtures) if (f.Body is not null) ApplyFixtureSettings(f);
    }
}

/// <summary>One shape of a query-only collider in the world's query tree.</summary>
internal sealed class QueryShape(Collider2D collider, Shape shape)
{
    public readonly Collider2D Collider = collider;
    public readonly Shape Shape = shape;
    public int Proxy = -1;
}
