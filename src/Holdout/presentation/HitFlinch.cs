using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The short flinch of a body part that a shot hits: the part turns about its joint the way the
/// bullet pushes it and comes back. It is drawn on top of whatever poses the part (the animator,
/// the rig) and taken off again before the next pose, and only while the part's entity is alive:
/// a dead body's parts are pushed by its physics instead.
/// </summary>
public class HitFlinch : Behaviour
{
    /// <summary>The turn at a hit of full power, degrees.</summary>
    public float degrees = 8f;
    /// <summary>How long the part takes to come back.</summary>
    public float seconds = 0.15f;

    /// <summary>The turn the last hit gave, degrees (signed).</summary>
    [Runtime] public float amount;
    /// <summary>Seconds of the flinch still to go.</summary>
    [Runtime] public float left;
    /// <summary>The turn added to the part's pose this frame.</summary>
    [Runtime] public float applied;

    Entity? entity;

    protected override void Awake() => entity = GetComponentInParent<Entity>();

    /// <summary>A hit at <paramref name="point"/> by a bullet flying along <paramref name="direction"/> with <paramref name="power"/> (1 for a bullet's first hit).</summary>
    public void Kick(Vector2 point, Vector2 direction, float power)
    {
        if (seconds <= 0f || (entity.Exists() && entity.isDead)) return;
        var joint = Transform.Position;
        float push = (point.X - joint.X) * direction.Y - (point.Y - joint.Y) * direction.X;
        // Under a mirrored parent (a figure facing the other way) a turn shows the other way round.
        var scale = Transform.Parent?.LossyScale ?? Vector3.One;
        float sense = MathF.Sign(push) * (scale.X * scale.Y < 0f ? -1f : 1f);
        if (sense == 0f) return;
        amount = sense * degrees * Math.Clamp(power, 0f, 1f);
        left = seconds;
        Enabled = true;
    }

    protected override void Update()
    {
        if (applied != 0f)
        {
            Transform.LocalRotation -= applied;
            applied = 0f;
        }
        // At rest the part costs no frame work: a hit switches it on again.
        if (left <= 0f) Enabled = false;
    }

    protected override void LateUpdate()
    {
        if (left <= 0f) return;
        if (entity.Exists() && entity.isDead) { left = 0f; return; }
        left = MathF.Max(left - Time.deltaTime, 0f);
        float k = left / seconds;
        applied = amount * k * k;
        Transform.LocalRotation += applied;
    }
}
