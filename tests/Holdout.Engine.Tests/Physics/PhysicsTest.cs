/*
 * Gives physics tests a small set of scene builders (boxes, dynamic bodies, a floor) and a way to
 * advance time. Stepping feeds the engine loop the fixed time step as the frame time, which keeps
 * frames and physics steps one to one.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Physics;

/// <summary>Headless physics scenes: each frame of <see cref="Step"/> runs exactly one physics step.</summary>
public abstract class PhysicsTest : EngineTest
{
    protected const float Dt = Time.DefaultFixedDeltaTime;

    /// <summary>Runs <paramref name="steps"/> frames of exactly one physics step each.</summary>
    protected void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) Loop.Frame(Dt);
    }

    /// <summary>
    /// The position is set in world space after parenting, so `at` is a world point even under a
    /// moved or scaled parent.
    /// </summary>
    protected static GameObject Box(string name, Vector2 at, Vector2 size, Transform? parent = null, bool trigger = false)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = new Vector3(at, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    protected static Rigidbody2D DynamicBox(string name, Vector2 at, Vector2 size, Transform? parent = null)
    {
        var go = Box(name, at, size, parent);
        return go.AddComponent<Rigidbody2D>();
    }

    /// <summary>
    /// The edge is 100 units long and centred on x = 0; beyond x = ±50 nothing is held up.
    /// </summary>
    protected static GameObject Floor(float y = 0f)
    {
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, y, 0);
        var edge = floor.AddComponent<EdgeCollider2D>();
        edge.Points = new[] { new Vector2(-50, 0), new Vector2(50, 0) };
        return floor;
    }

    protected static Vector2 XY(Vector3 v) => new(v.X, v.Y);
}
