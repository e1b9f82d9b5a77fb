/*
 * Steps the simulation and answers ray, point and circle queries over one set of shared state.
 * Adding or removing components leaves dirty marks here; Sync works them off in a fixed order, and
 * FixedStep and the queries call it before they read anything. A query then searches up to two
 * places, the simulation's fixtures and QueryTree, through callbacks that take their parameters
 * from fields and leave hits in fields. Since those fields are shared, one query has to finish
 * before the next begins. After Reset the object is finished: Sync and FixedStep return at once,
 * and Physics2D makes another world on demand.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Holdout.Engine;

/// <summary>
/// The physics world of the running game: steps after the behaviours' physics ticks, brings
/// moved, switched and reshaped objects into the simulation before every step and every query
/// (cheaply: only what changed since it last looked), and answers the queries.
/// </summary>
internal sealed class PhysicsWorld2D : IEngineSystem
{
    internal readonly nkast.Aether.Physics2D.Dynamics.World Aether;
    /// <summary>
    /// Static body without fixtures that stands in for the world: Joint2D.Sync uses it as the other
    /// body when no connected body is set.
    /// </summary>
    internal readonly Body Ground;

    /// <summary>Shapes that exist for queries only (triggers without a body), apart from the simulation.</summary>
    internal readonly DynamicTree<QueryShape> QueryTree = new();

    readonly List<Rigidbody2D> bodies = new();
    readonly List<Collider2D> active = new();
    /// <summary>
    /// Colliders whose state may have changed. Sync decides from their state at that moment, so
    /// several switches between two syncs cost one visit.
    /// </summary>
    readonly List<Collider2D> queue = new();
    readonly List<Joint2D> joints = new();

    /// <summary>
    /// Clock readings taken at the end of the last Sync. Equal readings, with structureDirty unset,
    /// let the next call return without walking a list.
    /// </summary>
    long syncedPoseClock = -1;
    long syncedDestroyClock = -1;
    long syncedHierarchyClock = -1;
    /// <summary>
    /// Counts bodies added and removed. When it differs from syncedAttachEpoch, Sync tells every
    /// active collider to look at its attachment again, just as after a hierarchy change.
    /// </summary>
    int attachEpoch;
    int syncedAttachEpoch = -1;
    bool structureDirty = true;
    bool filtersDirty;
    bool dropped;
    /// <summary>
    /// Stops a Sync that is reached from inside a running one; the nested call returns without
    /// doing anything.
    /// </summary>
    bool syncing;

    public PhysicsWorld2D(Vector2 gravity)
    {
        Aether = new nkast.Aether.Physics2D.Dynamics.World(PoseMath.ToA(gravity));
        Ground = new Body { BodyType = BodyType.Static, IgnoreCCD = true };
        Aether.Add(Ground);
        // The callbacks are bound to delegates once here, so a query does not allocate a new
        // delegate each time.
        rayAll = OnRayAll;
        rayFirst = OnRayFirst;
        pointQuery = OnPointQuery;
        circleQuery = OnCircleQuery;
        treeRay = OnTreeRay;
        treePoint = OnTreePoint;
        treeCircle = OnTreeCircle;
    }

    /// <summary>After the other systems' physics hooks, so the world steps last in a fixed step.</summary>
    public int Order => 100;

    /// <summary>
    /// Components test this before they touch the world in OnDisable or OnDestroy, so one that
    /// shuts down after a Reset leaves the old simulation alone.
    /// </summary>
    internal bool IsCurrent => !dropped && Physics2D.CurrentWorld == this;

    public void Reset()
    {
        // Set first, so IsCurrent is already false while the components below let go of the world.
        dropped = true;
        foreach (var b in bodies) b.ForgetWorld();
        foreach (var c in active) c.ForgetWorld();
        foreach (var c in queue) c.ForgetWorld();
        foreach (var j in joints) j.ForgetWorld();
        bodies.Clear();
        active.Clear();
        queue.Clear();
        joints.Clear();
        Physics2D.Forget(this);
    }

    internal void MarkStructureDirty() => structureDirty = true;
    /// <summary>
    /// Sync's early return does not look at filtersDirty, so structureDirty has to be set with it
    /// or the new filters would wait for some unrelated change.
    /// </summary>
    internal void MarkFiltersDirty() { filtersDirty = true; structureDirty = true; }

    // ---- membership ----

    internal void AddBody(Rigidbody2D rb)
    {
        // The body must have been made before this call; a null body is not handled here.
        Aether.Add(rb.body!);
        rb.listSlot = bodies.Count;
        bodies.Add(rb);
        attachEpoch++;
        structureDirty = true;
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        // A body that has already left its world is skipped, because it can't be removed twice.
        if (rb.body is { World: not null } b) Aether.Remove(b);
        int slot = rb.listSlot;
        if (slot >= 0 && slot < bodies.Count && bodies[slot] == rb)
        {
            // Removal in constant time: the last body moves into the gap and takes over its slot
            // number. With bodies A, B, C, removing A gives C, B, and C gets slot 0. The order of
            // the list is therefore not stable.
            var last = bodies[^1];
            bodies[slot] = last;
            last.listSlot = slot;
            bodies.RemoveAt(bodies.Count - 1);
        }
        // Must follow the swap: when rb is itself the last body, the swap has just written its old
        // slot back into it.
        rb.listSlot = -1;
        attachEpoch++;
        structureDirty = true;
    }

    internal void Enqueue(Collider2D c)
    {
        structureDirty = true;
        // The flag keeps a collider from standing in the queue twice. Sync clears it when it takes
        // the collider up.
        if (c.queued) return;
        c.queued = true;
        queue.Add(c);
    }

    void AddActive(Collider2D c)
    {
        c.activeSlot = active.Count;
        active.Add(c);
    }

    /// <summary>
    /// Same swap with the last entry as in RemoveBody, but without a slot check: callers must make
    /// sure that activeSlot is not negative.
    /// </summary>
    void RemoveActive(Collider2D c)
    {
        int slot = c.activeSlot;
        var last = active[^1];
        active[slot] = last;
        last.activeSlot = slot;
        active.RemoveAt(active.Count - 1);
        c.activeSlot = -1;
    }

    internal void AddJoint(Joint2D j)
    {
        // Enabling a joint that is still listed must not add it again, or Sync would visit it
        // twice.
        if (!joints.Contains(j)) joints.Add(j);
        structureDirty = true;
    }

    internal void RemoveJoint(Joint2D j)
    {
        joints.Remove(j);
        // Unbuilds at once rather than at the next Sync, so the joined bodies are free as soon as
        // the joint is disabled.
        j.Unbuild(this);
    }

    // ---- keeping in step ----

    /// <summary>Brings every change since the last look into the simulation. Cheap when nothing changed.</summary>
    internal void Sync()
    {
        if (dropped || syncing) return;
        // A destroyed joint or body must let go at once, though its removal waits for the end of the phase.
        if (!structureDirty && Transform.PoseClock == syncedPoseClock && Lifecycle.DestroyClock == syncedDestroyClock) return;
        syncing = true;
        try
        {
            // Compared before the passes, since the synced values are overwritten at the end.
            bool attachments = Transform.HierarchyClock != syncedHierarchyClock || attachEpoch != syncedAttachEpoch;

            for (int i = 0; i < bodies.Count; i++) bodies[i].SyncFromTransform();

            // Count is read on every turn, so a collider that is queued while this loop runs is
            // still handled by it.
            for (int i = 0; i < queue.Count; i++)
            {
                var c = queue[i];
                c.queued = false;
                // The collider may have let go of this world, or joined another, since it was
                // queued.
                if (c.world != this) continue;
                if (c.IsDestroyed)
                {
                    if (c.activeSlot >= 0) RemoveActive(c);
                    c.Deactivate(destroyed: true);
                }
                else if (c.WantsToBeHeld)
                {
                    if (c.activeSlot < 0) AddActive(c);
                }
                else
                {
                    if (c.activeSlot >= 0) RemoveActive(c);
                    c.Deactivate(destroyed: false);
                }
            }
            queue.Clear();

            if (filtersDirty)
            {
                filtersDirty = false;
                foreach (var c in active) c.RefreshFilters();
            }
            // Comes after the queue, so colliders that have just become active get their pose in
            // this same sync.
            for (int i = 0; i < active.Count; i++) active[i].SyncPose(attachments);

            // Comes after the collider passes, so a body they mark gets its new mass before the
            // next step.
            for (int i = 0; i < bodies.Count; i++) if (bodies[i].massDirty) bodies[i].ApplyMass();

            // Walked from the end, because RemoveAt shifts the later entries down and a forward
            // walk would skip one. Joints come last, when bodies and colliders are already up to
            // date.
            for (int i = joints.Count - 1; i >= 0; i--)
            {
                var j = joints[i];
                if (j.IsDestroyed || j.world != this) { joints.RemoveAt(i); j.Unbuild(this); continue; }
                j.Sync(this);
            }

            // Reached only when every pass succeeded; after an exception the old marks and clock
            // readings stay and the next call tries again. Reading the clocks here also counts
            // pose changes made by the passes themselves as seen.
            structureDirty = false;
            syncedPoseClock = Transform.PoseClock;
            syncedDestroyClock = Lifecycle.DestroyClock;
            syncedHierarchyClock = Transform.HierarchyClock;
            syncedAttachEpoch = attachEpoch;
        }
        finally
        {
            syncing = false;
        }
    }

    public void FixedStep(float dt)
    {
        if (dropped) return;
        Sync();
        var g = Aether.Gravity;
        // Runs on every step, before the solver, with the gravity of this moment, so a change of
        // gravity or scale takes effect in the next step.
        for (int i = 0; i < bodies.Count; i++) bodies[i].ApplyGravityScale(g);
        var iterations = new SolverIterations
        {
            VelocityIterations = Physics2D.VelocityIterations,
            PositionIterations = Physics2D.PositionIterations,
            TOIVelocityIterations = Physics2D.VelocityIterations,
            TOIPositionIterations = 20,
            AutoClearForces = true,
        };
        Aether.Step(dt, ref iterations);
        for (int i = 0; i < bodies.Count; i++) bodies[i].WriteTransform();
        // A body written before a body above it in the hierarchy was dragged by it: put it back,
        // so physics ticks read every body where the simulation left it.
        for (int i = 0; i < bodies.Count; i++) bodies[i].SyncFromTransform();
    }

    internal void SetGravity(Vector2 gravity)
    {
        Aether.Gravity = PoseMath.ToA(gravity);
        // The solver does not move sleeping bodies, so without waking them a resting body would
        // ignore the new gravity until something touched it.
        foreach (var b in bodies) if (b.body is { } body && body.Enabled) body.Awake = true;
    }

    // ---- queries ----

    struct RawHit
    {
        public Collider2D Collider;
        public Vector2 Point;
        public Vector2 Normal;
        public float Distance;
    }

    RawHit[] hits = new RawHit[64];
    int hitCount;
    /// <summary>
    /// Raised by each query before it searches. A collider whose queryMark equals it has been
    /// recorded in this query; older marks go stale by themselves and need no clearing.
    /// </summary>
    int queryId;
    int queryMask;
    Vector2 rayOrigin, rayDirection;
    float rayLength;
    readonly RayCastReportFixtureDelegate rayAll, rayFirst;
    readonly QueryReportFixtureDelegate pointQuery, circleQuery;
    readonly BroadPhaseRayCastCallback treeRay;
    readonly BroadPhaseQueryCallback treePoint, treeCircle;
    bool rayFirstOnly;
    AVec queryPoint;
    Vector2 circleCentre;
    float circleRadius;
    List<Collider2D>? overlapResults;
    Collider2D? firstFound;

    /// <summary>Longest ray a query casts; an endless ray is cut here.</summary>
    internal const float MaxRayLength = 100_000f;

    bool Accepts(Fixture f, out Collider2D c)
    {
        // The Tag links a fixture back to its collider; a fixture without one is passed over.
        c = (f.Tag as Collider2D)!;
        return c is not null && Accepts(c);
    }

    /// <summary>
    /// The layer test picks one bit: layer 3 gives 1 &lt;&lt; 3 = 8, so a mask of 8 accepts it and
    /// a mask of 4 does not.
    /// </summary>
    bool Accepts(Collider2D c) => c.world == this && c.IsQueryable && (queryMask & (1 << c.GameObject.Layer)) != 0;

    void AddHit(Collider2D c, Vector2 point, Vector2 normal, float distance)
    {
        // A collider can be reported more than once, for instance through several fixtures. It
        // keeps one entry, found through queryIndex, and the nearer hit wins; an entry at distance
        // 0 is never replaced.
        if (c.queryMark == queryId)
        {
            ref var existing = ref hits[c.queryIndex];
            if (distance < existing.Distance) existing = new RawHit { Collider = c, Point = point, Normal = normal, Distance = distance };
            return;
        }
        if (hitCount == hits.Length)
        {
            Array.Resize(ref hits, hits.Length * 2);
            // order must stay as long as hits, because SortHits writes one index per hit into it
            // without checking.
            Array.Resize(ref order, hits.Length);
        }
        c.queryMark = queryId;
        c.queryIndex = hitCount;
        hits[hitCount++] = new RawHit { Collider = c, Point = point, Normal = normal, Distance = distance };
    }

    bool BeginRay(Vector2 origin, Vector2 direction, float distance, LayerMask mask)
    {
        Sync();
        hitCount = 0;
        queryId++;
        queryMask = mask.Value;
        float len = direction.Length();
        // Written as !(len > 0) so that NaN is turned away along with zero. A false result means
        // the caller reports no hit.
        if (!(len > 0) || !float.IsFinite(len) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || float.IsNaN(distance)) return false;
        rayOrigin = origin;
        // Normalised so that distance is in world units whatever the length of direction: (3, 4)
        // has length 5 and becomes (0.6, 0.8). Below, a negative distance becomes 0 and an endless
        // one MaxRayLength.
        rayDirection = direction / len;
        rayLength = Math.Clamp(distance, 0f, MaxRayLength);
        return true;
    }

    /// <summary>Every collider crossed, once each, nearest first; a collider holding the origin at distance 0.</summary>
    internal int RaycastAll(Vector2 origin, Vector2 direction, float distance, LayerMask mask, List<RaycastHit2D> results)
    {
        results.Clear();
        if (!BeginRay(origin, direction, distance, mask)) return 0;
        CollectContaining(origin);
        // So far hits holds just the colliders around the origin, recorded without a point or
        // normal. They are completed before the cast, with a normal that faces back along the ray.
        for (int i = 0; i < hitCount; i++) { hits[i].Point = origin; hits[i].Normal = -rayDirection; hits[i].Distance = 0; }
        CastRay(firstOnly: false);
        SortHits();
        for (int i = 0; i < hitCount; i++) results.Add(ToHit(hits[order[i]]));
        ClearHitRefs();
        return results.Count;
    }

    internal int RaycastAll(Vector2 origin, Vector2 direction, float distance, LayerMask mask, Span<RaycastHit2D> results)
    {
        if (!BeginRay(origin, direction, distance, mask)) return 0;
        CollectContaining(origin);
        for (int i = 0; i < hitCount; i++) { hits[i].Point = origin; hits[i].Normal = -rayDirection; hits[i].Distance = 0; }
        CastRay(firstOnly: false);
        // Sorting before the cut is what keeps the nearest hits: with 5 hits and room for 3, the
        // nearest 3 are written and 3 is returned, not 5.
        SortHits();
        int n = Math.Min(hitCount, results.Length);
        for (int i = 0; i < n; i++) results[i] = ToHit(hits[order[i]]);
        ClearHitRefs();
        return n;
    }

    internal RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask mask)
    {
        if (!BeginRay(origin, direction, distance, mask)) return default;
        firstFound = null;
        // A collider around the origin is the nearest possible hit, so finding one ends the query
        // without a cast.
        QueryPoint(origin, first: true);
        if (firstFound is { } inside)
        {
            firstFound = null;
            return new RaycastHit2D(inside, origin, -rayDirection, 0f, 0f);
        }
        CastRay(firstOnly: true);
        var result = hitCount > 0 ? ToHit(hits[0]) : default;
        ClearHitRefs();
        return result;
    }

    void CastRay(bool firstOnly)
    {
        // A ray of length 0 can still report colliders around its origin, but there is no segment
        // to cast, and the division below needs a length above 0.
        if (rayLength <= 0) return;
        var from = PoseMath.ToA(rayOrigin);
        var to = PoseMath.ToA(rayOrigin + rayDirection * rayLength);
        Aether.RayCast(firstOnly ? rayFirst : rayAll, from, to);
        rayFirstOnly = firstOnly;
        var input = new RayCastInput { Point1 = from, Point2 = to, MaxFraction = 1f };
        // The simulation's hit shortens the search in the tree: a hit at 4 on a ray of 10 gives
        // 0.4, so shapes farther away are not considered.
        if (firstOnly && hitCount > 0) input.MaxFraction = hits[0].Distance / rayLength;
        QueryTree.RayCast(treeRay, ref input);
    }

    float OnTreeRay(ref RayCastInput input, int proxy)
    {
        var q = QueryTree.GetUserData(proxy);
        var c = q.Collider;
        // Returning the current MaxFraction leaves the ray as long as it was, so the search goes
        // on past this shape.
        if (!Accepts(c) || !q.Shape.RayCast(out var output, ref input, ref c.queryPose, 0)) return input.MaxFraction;
        float fraction = output.Fraction;
        var point = PoseMath.ToN(input.Point1 + fraction * (input.Point2 - input.Point1));
        var normal = PoseMath.ToN(output.Normal);
        // Fractions refer to the full segment even after the ray was shortened, so 0.25 on a ray
        // of 40 is a distance of 10.
        float d = fraction * rayLength;
        if (!rayFirstOnly)
        {
            AddHit(c, point, normal, d);
            return input.MaxFraction;
        }
        if (hitCount == 0 || d < hits[0].Distance)
        {
            hits[0] = new RawHit { Collider = c, Point = point, Normal = normal, Distance = d };
            hitCount = 1;
        }
        // Shortens the ray to this hit, so that shapes behind it drop out.
        return fraction;
    }

    RaycastHit2D ToHit(in RawHit h)
        => new(h.Collider, h.Point, h.Normal, h.Distance, rayLength > 0 ? h.Distance / rayLength : 0f);

    void ClearHitRefs()
    {
        // The buffer outlives the query, so references left in it would keep destroyed colliders
        // from being collected. Results must be copied out before this call.
        for (int i = 0; i < hitCount; i++) hits[i].Collider = null!;
        hitCount = 0;
    }

    // Sort keys kept apart from the hits: moving small plain values is far cheaper than
    // moving hits that hold references.
    struct SortKey
    {
        public float Distance;
        public int Index;
    }

    SortKey[] keys = new SortKey[64], keysScratch = new SortKey[64];

    /// <summary>Orders hits nearest first; equal distances keep the order they were found in.</summary>
    void SortHits()
    {
        // Fills order with indices into hits: distances 5, 2, 9 give 1, 0, 2. The hits themselves
        // stay where they are.
        int n = hitCount;
        if (keys.Length < n) { keys = new SortKey[hits.Length]; keysScratch = new SortKey[hits.Length]; }
        for (int i = 0; i < n; i++) keys[i] = new SortKey { Distance = hits[i].Distance, Index = i };
        MergeSort(keys, keysScratch, n);
        for (int i = 0; i < n; i++) order[i] = keys[i].Index;
    }

    int[] order = new int[64];

    static void MergeSort(SortKey[] a, SortKey[] scratch, int n)
    {
        // Bottom-up and stable: runs of 8 by insertion, then merged pairwise.
        const int Run = 8;
        for (int start = 0; start < n; start += Run)
        {
            int end = Math.Min(start + Run, n);
            for (int i = start + 1; i < end; i++)
            {
                var k = a[i];
                int j = i - 1;
                // The strict comparison leaves equal distances in their order, which the sort
                // needs to be stable.
                while (j >= start && a[j].Distance > k.Distance) { a[j + 1] = a[j]; j--; }
                a[j + 1] = k;
            }
        }
        var src = a;
        var dst = scratch;
        // Each pass doubles the length of the sorted runs and swaps the two arrays. For n = 20 the
        // runs are 8, 8 and 4; the first pass gives 16 and 4, the second 20.
        for (int width = Run; width < n; width *= 2)
        {
            for (int left = 0; left < n; left += 2 * width)
            {
                // Both ends are cut at n, so a last run without a partner has mid equal to right
                // and is simply copied across. In the merge a tie takes the left element, which
                // keeps the sort stable.
                int mid = Math.Min(left + width, n), right = Math.Min(left + 2 * width, n);
                int i = left, j = mid, k = left;
                while (i < mid && j < right) dst[k++] = src[j].Distance < src[i].Distance ? src[j++] : src[i++];
                while (i < mid) dst[k++] = src[i++];
                while (j < right) dst[k++] = src[j++];
            }
            (src, dst) = (dst, src);
        }
        // After an odd number of passes the result lies in scratch: n = 10 takes one pass and is
        // copied back, n = 20 takes two and is already in a.
        if (src != a) Array.Copy(src, a, n);
    }

    float OnRayAll(Fixture f, AVec point, AVec normal, float fraction)
    {
        // To the ray cast, -1 means ignore this fixture and go on, and 1 means go on with the ray
        // at full length.
        if (!Accepts(f, out var c)) return -1f;
        AddHit(c, PoseMath.ToN(point), PoseMath.ToN(normal), fraction * rayLength);
        return 1f;
    }

    float OnRayFirst(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (!Accepts(f, out var c)) return -1f;
        float d = fraction * rayLength;
        if (hitCount == 0 || d < hits[0].Distance)
        {
            hits[0] = new RawHit { Collider = c, Point = PoseMath.ToN(point), Normal = PoseMath.ToN(normal), Distance = d };
            hitCount = 1;
        }
        // Returning the fraction cuts the ray at this hit, so farther fixtures need not be
        // reported.
        return fraction;
    }

    void CollectContaining(Vector2 point)
    {
        // With no result list set, Found sends the colliders to AddHit, which is where the ray
        // query expects them.
        overlapResults = null;
        QueryPoint(point, first: false);
    }

    bool queryFirstOnly;

    void QueryPoint(Vector2 point, bool first)
    {
        queryPoint = PoseMath.ToA(point);
        queryFirstOnly = first;
        // The broad phase needs a box, so the point gets a tiny one. It merely picks candidates;
        // the callbacks test the exact point.
        var e = new AVec(1e-5f, 1e-5f);
        var box = new AABB(queryPoint - e, queryPoint + e);
        Aether.QueryAABB(pointQuery, ref box);
        // A first-only search that already has its collider skips the tree. Callers must set
        // firstFound to null beforehand, or an old value would have the same effect.
        if (!first || firstFound is null) QueryTree.Query(treePoint, ref box);
    }

    bool OnTreePoint(int proxy)
    {
        var q = QueryTree.GetUserData(proxy);
        var c = q.Collider;
        if (!Accepts(c) || !q.Shape.TestPoint(ref c.queryPose, ref queryPoint)) return true;
        return Found(c);
    }

    bool OnPointQuery(Fixture f)
    {
        if (!Accepts(f, out var c) || !f.TestPoint(ref queryPoint)) return true;
        return Found(c);
    }

    /// <summary>A collider holds the query point: note it; false stops the search.</summary>
    bool Found(Collider2D c)
    {
        if (queryFirstOnly)
        {
            firstFound = c;
            return false;
        }
        if (overlapResults is not null)
        {
            // The mark keeps a collider with several shapes around the point from being listed
            // twice.
            if (c.queryMark != queryId) { c.queryMark = queryId; overlapResults.Add(c); }
        }
        else AddHit(c, default, default, 0f);
        return true;
    }

    internal Collider2D? OverlapPoint(Vector2 point, LayerMask mask)
    {
        Sync();
        queryId++;
        queryMask = mask.Value;
        firstFound = null;
        QueryPoint(point, first: true);
        var found = firstFound;
        // Cleared so that the field does not hold on to the collider after the query.
        firstFound = null;
        return found;
    }

    internal int OverlapPointAll(Vector2 point, LayerMask mask, List<Collider2D> results)
    {
        results.Clear();
        Sync();
        queryId++;
        queryMask = mask.Value;
        overlapResults = results;
        QueryPoint(point, first: false);
        overlapResults = null;
        return results.Count;
    }

    internal int OverlapCircleAll(Vector2 centre, float radius, LayerMask mask, List<Collider2D> results)
    {
        results.Clear();
        // Negative, NaN and infinite radii give an empty list and 0. A radius of 0 is allowed and
        // tests the centre alone.
        if (!(radius >= 0) || !float.IsFinite(radius)) return 0;
        Sync();
        queryId++;
        queryMask = mask.Value;
        overlapResults = results;
        circleCentre = centre;
        circleRadius = radius;
        var c = PoseMath.ToA(centre);
        var e = new AVec(radius, radius);
        var box = new AABB(c - e, c + e);
        Aether.QueryAABB(circleQuery, ref box);
        QueryTree.Query(treeCircle, ref box);
        overlapResults = null;
        return results.Count;
    }

    bool OnCircleQuery(Fixture f)
    {
        if (!Accepts(f, out var c) || c.queryMark == queryId) return true;
        f.Body.GetTransform(out var pose);
        if (!Geometry.CircleTouches(f.Shape, pose, circleCentre, circleRadius)) return true;
        // Marked only after a real touch: if one fixture of a collider misses the circle, its
        // other fixtures must still get their turn.
        c.queryMark = queryId;
        overlapResults!.Add(c);
        return true;
    }

    bool OnTreeCircle(int proxy)
    {
        var q = QueryTree.GetUserData(proxy);
        var c = q.Collider;
        if (!Accepts(c) || c.queryMark == queryId) return true;
        // Shapes in the tree have no body to ask for a pose, so the one kept on the collider is
        // used.
        if (!Geometry.CircleTouches(q.Shape, c.queryPose, circleCentre, circleRadius)) return true;
        c.queryMark = queryId;
        overlapResults!.Add(c);
        return true;
    }
}
