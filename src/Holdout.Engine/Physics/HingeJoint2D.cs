using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Holdout.Engine;

/// <summary>
/// A pin between two bodies that lets them turn about the anchor. The joint angle is the
/// turn of the joint's own body against the connected body (counter-clockwise positive, as
/// the designer built it), counted from the designer's pose: limits stay relative to that
/// pose however the bodies are later placed, and may reach beyond ±180 degrees.
/// </summary>
public sealed class HingeJoint2D : AnchoredJoint2D
{
    [Designer] bool useLimits;
    [Designer] float lowerAngle;
    [Designer] float upperAngle;
    [Designer] bool referenceMeasured;
    [Designer] float referenceAngle;

    float sign = 1f;   // -1 when the connected body is mirrored: angles are seen turned the other way

    public bool UseLimits
    {
        get => useLimits;
        set { if (useLimits == value) return; useLimits = value; SettingsChanged(); }
    }

    /// <summary>Lowest joint angle in degrees.</summary>
    public float LowerAngle
    {
        get => lowerAngle;
        set { if (lowerAngle == value) return; lowerAngle = value; ApplyNow(); }
    }

    /// <summary>Highest joint angle in degrees.</summary>
    public float UpperAngle
    {
        get => upperAngle;
        set { if (upperAngle == value) return; upperAngle = value; ApplyNow(); }
    }

    public void SetLimits(float lower, float upper)
    {
        lowerAngle = lower;
        upperAngle = upper;
        ApplyNow();
    }

    /// <summary>The turn between the two bodies in the designer's pose, in degrees; joint angles count from it.</summary>
    public float ReferenceAngle => referenceAngle;

    /// <summary>The current joint angle in degrees (0 while the joint is not built).</summary>
    public float JointAngle => joint is RevoluteJoint rj && IsActive ? sign * rj.JointAngle * MathX.Rad2Deg : 0f;

    /// <summary>The joint's turning speed in degrees per second.</summary>
    public float JointSpeed => joint is RevoluteJoint rj && IsActive ? sign * rj.JointSpeed * MathX.Rad2Deg : 0f;

    protected internal override void Awake()
    {
        // Objects placed straight into a scene are in their designed pose when first created.
        if (ConnectedBody is { } c && !c.IsDestroyed) MeasureDesignerPose(Transform, c.Transform);
    }

    protected override void ConnectionChanged()
    {
        base.ConnectionChanged();
        referenceMeasured = false;
    }

    protected internal override void CopyFrom(Behaviour source, CloneMap map)
    {
        base.CopyFrom(source, map);
        if (source is HingeJoint2D { ConnectedBody: { } connected } original && !referenceMeasured)
            MeasureDesignerPose(original.Transform, connected.Transform);
    }

    void MeasureDesignerPose(Transform own, Transform? connected)
    {
        MeasureConnectedAnchor(own, connected);
        if (referenceMeasured) return;
        referenceAngle = UpAngle(own, connected) * MathX.Rad2Deg;
        referenceMeasured = true;
    }

    /// <summary>Direction of a transform's +y axis seen in another's local space (or the world), radians from +y.</summary>
    static float UpAngle(Transform own, Transform? connected)
    {
        var up = Vector2.TransformNormal(Vector2.UnitY, own.LocalToWorld);
        if (connected is not null) up = Vector2.TransformNormal(up, connected.WorldToLocal);
        return MathF.Atan2(-up.X, up.Y);
    }

    void ApplyNow()
    {
        if (joint is RevoluteJoint rj && rj.World is not null) ApplySettings();
    }

    internal override Joint Create(Rigidbody2D own, Body ownBody, Rigidbody2D? connected, Body connectedBody)
    {
        MeasureDesignerPose(Transform, connected?.Transform);
        BodyAnchors(ownBody, connected, connectedBody, out var localOwn, out var localOther);
        sign = (connected is null ? IsMirrored(Transform) : IsMirrored(connected.Transform)) ? -1f : 1f;
        var rj = new RevoluteJoint(connectedBody, ownBody, PoseMath.ToA(localOther), PoseMath.ToA(localOwn));
        joint = rj;
        ApplySettings();
        return rj;
    }

    internal override void ApplySettings()
    {
        if (joint is not RevoluteJoint rj) return;
        float lo = MathF.Min(lowerAngle, upperAngle) * MathX.Deg2Rad;
        float hi = MathF.Max(lowerAngle, upperAngle) * MathX.Deg2Rad;
        if (sign < 0) (lo, hi) = (-hi, -lo);
        rj.SetLimits(lo, hi);
        rj.LimitEnabled = useLimits;
    }

    /// <summary>
    /// Placing bodies may turn one by whole turns against the other; the reference is moved by
    /// whole turns to match, never re-measured, choosing the turn that puts the joint inside its
    /// limits nearest the designed pose.
    /// </summary>
    internal override void AfterTeleport()
    {
        if (joint is not RevoluteJoint rj) return;
        const float turn = MathF.PI * 2f;
        float rel = rj.BodyB.Rotation - rj.BodyA.Rotation;
        float baseRef = sign * referenceAngle * MathX.Deg2Rad;
        float angle = sign * (rel - baseRef);
        float m = MathF.Round(angle / turn);
        if (useLimits)
        {
            float lo = MathF.Min(lowerAngle, upperAngle) * MathX.Deg2Rad;
            float hi = MathF.Max(lowerAngle, upperAngle) * MathX.Deg2Rad;
            float mlo = MathF.Ceiling((angle - hi) / turn);
            float mhi = MathF.Floor((angle - lo) / turn);
            m = mlo <= mhi ? Math.Clamp(m, mlo, mhi) : MathF.Round((angle - (lo + hi) / 2f) / turn);
        }
        rj.ReferenceAngle = baseRef + turn * sign * m;
    }
}
