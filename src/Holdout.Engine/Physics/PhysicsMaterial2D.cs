namespace Holdout.Engine;

/// <summary>
/// A surface shared by colliders. Its name is the surface kind the game reads (it picks hit
/// effects and sounds), and colliders are compared by the identity of their material.
/// Friction and bounciness are read when a collider takes the material.
/// </summary>
public sealed class PhysicsMaterial2D : EngineObject
{
    public PhysicsMaterial2D(string name, float friction = DefaultFriction, float bounciness = 0f)
    {
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
    }

    public const float DefaultFriction = 0.4f;

    public float Friction { get; set; }

    /// <summary>0 = no bounce, 1 = keeps its speed.</summary>
    public float Bounciness { get; set; }
}
