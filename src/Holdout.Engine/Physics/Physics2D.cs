using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// The game's 2D physics: world settings and queries. Queries see every collider as it is at
/// the moment of the call (switched on or off, moved, reshaped), exclude colliders that are
/// off, on inactive objects or on bodies that are not simulated, and include triggers. Hit
/// lists can be filled into lists the caller keeps, so a shot allocates nothing.
/// </summary>
public static class Physics2D
{
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    static PhysicsWorld2D? world;
    static Vector2 gravity = DefaultGravity;
    static readonly int[] collisionMasks = NewMatrix();

    static Physics2D() => StaticState.Register(ResetSettings);

    static int[] NewMatrix()
    {
        var m = new int[32];
        Array.Fill(m, -1);
        return m;
    }

    static void ResetSettings()
    {
        gravity = DefaultGravity;
        Array.Fill(collisionMasks, -1);
        VelocityIterations = DefaultVelocityIterations;
        PositionIterations = DefaultPositionIterations;
    }

    public const int DefaultVelocityIterations = 8;
    public const int DefaultPositionIterations = 3;

    /// <summary>Solver passes per step for velocities: more keeps joint chains stiffer, at a cost.</summary>
    public static int VelocityIterations { get; set; } = DefaultVelocityIterations;

    /// <summary>Solver passes per step for positions: more lets joints drift less past their limits.</summary>
    public static int PositionIterations { get; set; } = DefaultPositionIterations;

    /// <summary>The running world, made and joined to the frame loop on first use.</summary>
    internal static PhysicsWorld2D World
    {
        get
        {
            if (world is null)
            {
                world = new PhysicsWorld2D(gravity);
                Holdout.Engine.World.AddSystem(world);
            }
            return world;
        }
    }

    /// <summary>The running world if there is one, without making one.</summary>
    internal static PhysicsWorld2D? CurrentWorld => world;

    internal static void Forget(PhysicsWorld2D w)
    {
        if (world == w) world = null;
    }

    // ---- settings ----

    /// <summary>World gravity in units per second squared (a figure is about 2 units tall).</summary>
    public static Vector2 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            world?.SetGravity(value);
        }
    }

    /// <summary>Whether solid colliders on these two layers collide with each other.</summary>
    public static bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA); CheckLayer(layerB);
        return (collisionMasks[layerA] & (1 << layerB)) == 0;
    }

    /// <summary>Stops (or restarts) contacts between solid colliders on two layers; queries are not affected.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA); CheckLayer(layerB);
        if (ignore)
        {
            collisionMasks[layerA] &= ~(1 << layerB);
            collisionMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            collisionMasks[layerA] |= 1 << layerB;
            collisionMasks[layerB] |= 1 << layerA;
        }
        world?.MarkFiltersDirty();
    }

    /// <summary>The layers a solid collider on <paramref name="layer"/> collides with.</summary>
    public static LayerMask GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return new LayerMask(collisionMasks[layer]);
    }

    /// <summary>Sets the layers <paramref name="layer"/> collides with; the matrix stays symmetric.</summary>
    public static void SetLayerCollisionMask(int layer, LayerMask mask)
    {
        CheckLayer(layer);
        for (int other = 0; other < 32; other++) IgnoreLayerCollision(layer, other, !mask.Contains(other));
    }

    static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0 to 31.");
    }

    // ---- queries ----

    /// <summary>
    /// The nearest collider the ray crosses within <paramref name="distance"/> (triggers
    /// included); a collider that holds the origin is hit at distance 0. No hit: an empty hit.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, LayerMask? layerMask = null)
        => World.Raycast(origin, direction, distance, layerMask ?? LayerMask.All);

    /// <summary>
    /// Every collider the ray crosses, once each, nearest first, triggers included; a collider
    /// that holds the origin comes first at distance 0. <paramref name="results"/> is cleared
    /// and filled; returns the number of hits.
    /// </summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, float distance, LayerMask layerMask, List<RaycastHit2D> results)
        => World.RaycastAll(origin, direction, distance, layerMask, results);

    /// <summary>As the list form, into a buffer; when it is too short the nearest hits are kept.</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, float distance, LayerMask layerMask, Span<RaycastHit2D> results)
        => World.RaycastAll(origin, direction, distance, layerMask, results);

    /// <summary>A collider that contains the point, or none.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, LayerMask? layerMask = null)
        => World.OverlapPoint(point, layerMask ?? LayerMask.All);

    /// <summary>Every collider that contains the point; <paramref name="results"/> is cleared and filled.</summary>
    public static int OverlapPointAll(Vector2 point, LayerMask layerMask, List<Collider2D> results)
        => World.OverlapPointAll(point, layerMask, results);

    /// <summary>Every collider that touches the circle, triggers included; <paramref name="results"/> is cleared and filled.</summary>
    public static int OverlapCircleAll(Vector2 centre, float radius, LayerMask layerMask, List<Collider2D> results)
        => World.OverlapCircleAll(centre, radius, layerMask, results);

    /// <summary>Every collider that touches the circle, on any layer.</summary>
    public static int OverlapCircleAll(Vector2 centre, float radius, List<Collider2D> results)
        => World.OverlapCircleAll(centre, radius, LayerMask.All, results);

    /// <summary>
    /// Brings moved and switched objects into the physics world now. Queries and steps do this
    /// themselves; this is for code that reads body state right after moving objects.
    /// </summary>
    public static void SyncTransforms() => World.Sync();
}
