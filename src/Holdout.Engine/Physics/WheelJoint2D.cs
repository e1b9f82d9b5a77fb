using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Holdout.Engine;

/// <summary>
/// A wheel: the connected body turns freely about the anchor and slides, springy, along the
/// suspension axis fixed in the joint's own body (<see cref="SuspensionAngle"/>, degrees in its local space).
/// </summary>
public sealed class WheelJoint2D : AnchoredJoint2D
{
    [Designer] float suspensionAngle = 90f;
    [Designer] float frequency = 2f;
    [Designer] float dampingRatio = 0.7f;

    public float SuspensionAngle
    {
        get => suspensionAngle;
        set { suspensionAngle = value; Rebuild(); }
    }

    public float Frequency
    {
        get => frequency;
        set { frequency = MathF.Max(value, 0f); SettingsChanged(); }
    }

    public float DampingRatio
    {
        get => dampingRatio;
        set { dampingRatio = Math.Clamp(value, 0f, 1f); SettingsChanged(); }
    }

    /// <summary>How far the wheel has moved along the suspension axis.</summary>
    public float JointTranslation => joint is WheelJoint wj && IsActive ? wj.JointTranslation : 0f;

    internal override Joint Create(Rigidbody2D own, Body ownBody, Rigidbody2D? connected, Body connectedBody)
    {
        MeasureConnectedAnchor(Transform, connected?.Transform);
        BodyAnchors(ownBody, connected, connectedBody, out var localOwn, out var localOther);
        float a = suspensionAngle * MathX.Deg2Rad;
        var axis = Vector2.TransformNormal(new Vector2(MathF.Cos(a), MathF.Sin(a)), Transform.LocalToWorld);
        axis = axis.LengthSquared() > 0 ? Vector2.Normalize(axis) : Vector2.UnitY;
        // The axis belongs to the joint's own body, which the physics joint takes as its first body.
        var wj = new WheelJoint(ownBody, connectedBody, PoseMath.ToA(localOther), PoseMath.ToA(axis))
        {
            LocalAnchorA = PoseMath.ToA(localOwn),
            LocalAnchorB = PoseMath.ToA(localOther),
        };
        joint = wj;
        ApplySettings();
        return wj;
    }

    internal override void ApplySettings()
    {
        if (joint is not WheelJoint wj) return;
        wj.Frequency = frequency;
        wj.DampingRatio = dampingRatio;
    }
}
