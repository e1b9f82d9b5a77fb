using Holdout.Engine;

namespace Holdout;

/// <summary>Pushes a rigid body away from the zone centre and spins it.</summary>
public class ImpulsePhysicBody : ComponentArea
{
    public Rigidbody2D? body;
    public int impulse;
    public float torque;

    public override void Activation(AreaDamage? area)
    {
        if (!body.Exists() || !area.Exists()) return;
        var p = area.GetWorldPosition();
        var away = body.WorldCenterOfMass - p;
        float a = MathF.Atan2(away.Y, away.X);
        body.AddForceAtPosition(new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a)) * impulse, p);
        body.AddTorque(torque);
    }
}
