/*
 * Builds the physics scenes that the engine benchmarks run. Start wipes the engine's static state,
 * loads one scene through the caller's build callback and returns a headless loop to step it.
 * Floor, Ragdoll and Figure create their objects in the scene being loaded, so the benchmarks call
 * them inside that callback. Ragdoll and Figure return their bodies or colliders, which callers
 * keep to reset or switch them between runs.
 */
using System.Numerics;

namespace Holdout.Engine.Bench;

/// <summary>
/// A heavy fight in physics terms: ragdolls of ten jointed bodies on a floor and standing
/// figures whose body parts carry trigger hit colliders (about two units tall, as in the game).
/// </summary>
internal static class FightScene
{
    /// <summary>
    /// Shared by ragdoll parts and figure parts; ShotBench masks its rays to this layer, which
    /// leaves the floor out of the hits.
    /// </summary>
    public const int BodyLayer = 10;
    public const int FloorLayer = 11;

    static readonly PhysicsMaterial2D Flesh = new("flesh");
    static readonly PhysicsMaterial2D Cloth = new("cloth");

    /// <summary>
    /// The reset and the cleared build list must come before Register, or the new scene would be
    /// wiped with the old ones. The callback has run by the time this returns, so lists it fills
    /// are ready. Each backend frame lasts one fixed step.
    /// </summary>
    public static GameLoop Start(Action<Scene> build)
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        SceneManager.Register("bench", build);
        SceneManager.LoadNow("bench");
        return new GameLoop(new HeadlessBackend(Time.fixedDeltaTime));
    }

    public static void Floor()
    {
        var floor = new GameObject("floor") { Layer = FloorLayer };
        floor.AddComponent<EdgeCollider2D>().Points = new[] { new Vector2(-100, 0), new Vector2(100, 0) };
    }

    /// <summary>A ragdoll of ten bodies and nine limited hinges, dropped at <paramref name="at"/>.</summary>
    public static Rigidbody2D[] Ragdoll(Vector2 at, float tilt, bool allowSleep)
    {
        // The root is placed and tilted before any part is added, so the local part positions
        // below follow the tilt.
        var root = new GameObject("ragdoll");
        root.Transform.Position = new Vector3(at, 0);
        root.Transform.Rotation = tilt;
        var bodies = new List<Rigidbody2D>();

        // Parts are siblings under the root, with centres in root units; only the hinges tie them
        // together.
        Rigidbody2D Part(string name, Vector2 centre, Vector2 size, float mass)
        {
            var go = new GameObject(name, root.Transform) { Layer = BodyLayer };
            go.Transform.LocalPosition = new Vector3(centre, 0);
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = size;
            var rb = go.AddComponent<Rigidbody2D>();
            rb.Mass = mass;
            rb.AllowSleep = allowSleep;
            bodies.Add(rb);
            return rb;
        }

        // The anchor is in the part's own space, measured from its centre.
        void Hinge(Rigidbody2D part, Rigidbody2D to, Vector2 localAnchor, float lower, float upper)
        {
            var hinge = part.GameObject.AddComponent<HingeJoint2D>();
            hinge.Anchor = localAnchor;
            hinge.ConnectedBody = to;
            hinge.UseLimits = true;
            hinge.SetLimits(lower, upper);
        }

        var torso = Part("torso", new Vector2(0, 1.15f), new Vector2(0.4f, 0.7f), 8);
        // Built by hand because Part only makes boxes, so mass, sleep flag and list entry are
        // repeated here.
        var head = new GameObject("head", root.Transform) { Layer = BodyLayer };
        head.Transform.LocalPosition = new Vector3(0, 1.68f, 0);
        head.AddComponent<CircleCollider2D>().Radius = 0.16f;
        var headBody = head.AddComponent<Rigidbody2D>();
        headBody.Mass = 2;
        headBody.AllowSleep = allowSleep;
        bodies.Add(headBody);
        // The neck sits at 1.68 - 0.18 = 1.5, the torso's top edge (1.15 + 0.35).
        Hinge(headBody, torso, new Vector2(0, -0.18f), -40, 40);

        foreach (float side in new[] { -1f, 1f })
        {
            var upperArm = Part("upper arm", new Vector2(0.27f * side, 1.3f), new Vector2(0.12f, 0.35f), 1.5f);
            Hinge(upperArm, torso, new Vector2(0, 0.17f), -150, 150);
            var forearm = Part("forearm", new Vector2(0.27f * side, 0.95f), new Vector2(0.1f, 0.35f), 1);
            // Zero at one end lets the elbow bend one way only; the knee's -140 to 0 does the same
            // in the opposite direction.
            Hinge(forearm, upperArm, new Vector2(0, 0.17f), 0, 140);
            var thigh = Part("thigh", new Vector2(0.1f * side, 0.575f), new Vector2(0.15f, 0.45f), 3);
            Hinge(thigh, torso, new Vector2(0, 0.22f), -90, 30);
            var shin = Part("shin", new Vector2(0.1f * side, 0.175f), new Vector2(0.13f, 0.38f), 2);
            Hinge(shin, thigh, new Vector2(0, 0.2f), -140, 0);
        }
        return bodies.ToArray();
    }

    /// <summary>A standing figure: ten body-part objects, each with a trigger hit collider that starts switched off.</summary>
    public static Collider2D[] Figure(Vector2 at)
    {
        var root = new GameObject("figure");
        root.Transform.Position = new Vector3(at, 0);
        // Mirrors local x: the hand at -0.3 ends up 0.3 to the right of the figure's origin.
        root.Transform.LocalScale = new Vector3(-1, 1, 1);   // facing left, as zombies do
        var colliders = new List<Collider2D>();

        // Returns the collider so that each call can set the shape its type needs.
        T Part<T>(string name, Vector2 at, PhysicsMaterial2D material) where T : Collider2D, new()
        {
            var go = new GameObject(name, root.Transform) { Layer = BodyLayer };
            go.Transform.LocalPosition = new Vector3(at, 0);
            var c = go.AddComponent<T>();
            c.IsTrigger = true;
            c.SharedMaterial = material;
            // Rays find nothing here until the caller enables the returned colliders.
            c.Enabled = false;
            colliders.Add(c);
            return c;
        }

        Part<CircleCollider2D>("head", new Vector2(0, 1.68f), Flesh).Radius = 0.16f;
        Part<BoxCollider2D>("torso", new Vector2(0, 1.15f), Cloth).Size = new Vector2(0.4f, 0.7f);
        Part<BoxCollider2D>("belly", new Vector2(0.02f, 1.0f), Flesh).Size = new Vector2(0.3f, 0.3f);
        foreach (float side in new[] { -1f, 1f })
        {
            Part<CapsuleCollider2D>("arm", new Vector2(0.27f * side, 1.12f), Flesh).Size = new Vector2(0.12f, 0.7f);
            Part<CapsuleCollider2D>("thigh", new Vector2(0.1f * side, 0.575f), Cloth).Size = new Vector2(0.15f, 0.45f);
            Part<CapsuleCollider2D>("shin", new Vector2(0.1f * side, 0.175f), Flesh).Size = new Vector2(0.13f, 0.38f);
        }
        var hand = Part<PolygonCollider2D>("hand", new Vector2(-0.3f, 0.75f), Flesh);
        hand.Points = new[] { new Vector2(-0.06f, -0.06f), new Vector2(0.06f, -0.06f), new Vector2(0.07f, 0.05f), new Vector2(0, 0.09f), new Vector2(-0.07f, 0.05f) };
        return colliders.ToArray();
    }
}
