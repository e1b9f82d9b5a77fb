/*
 * Holds the anchors of two bodies apart with a distance joint whose settings are kept in fields.
 * Create builds the joint, may adopt its measured length as the distance, then has ApplySettings
 * copy the fields onto it. Setters that affect a live joint report through SettingsChanged.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Holdout.Engine;

/// <summary>
/// Keeps the two anchors at <see cref="Distance"/>, springy at <see cref="Frequency"/> (0 = rigid).
/// With <see cref="AutoConfigureDistance"/> the distance is the one when the joint is made.
/// </summary>
public sealed class SpringJoint2D : AnchoredJoint2D
{
    [Designer] float distance = 1f;
    [Designer] bool autoConfigureDistance = true;
    [Designer] float frequency = 1f;
    [Designer] float dampingRatio;

    public float Distance
    {
        get => distance;
        // An explicit distance ends auto-configuration, so Create will not overwrite it; 0 is
        // stored as 0.005.
        set { distance = MathF.Max(value, 0.005f); autoConfigureDistance = false; SettingsChanged(); }
    }

    public bool AutoConfigureDistance
    {
        get => autoConfigureDistance;
        set => autoConfigureDistance = value;
    }

    /// <summary>Oscillations per second of the spring.</summary>
    public float Frequency
    {
        get => frequency;
        set { frequency = MathF.Max(value, 0f); SettingsChanged(); }
    }

    /// <summary>0 = no damping, 1 = critical damping.</summary>
    public float DampingRatio
    {
        get => dampingRatio;
        set { dampingRatio = Math.Clamp(value, 0f, 1f); SettingsChanged(); }
    }

    internal override Joint Create(Rigidbody2D own, Body ownBody, Rigidbody2D? connected, Body connectedBody)
    {
        MeasureConnectedAnchor(Transform, connected?.Transform);
        BodyAnchors(ownBody, connected, connectedBody, out var localOwn, out var localOther);
        var dj = new DistanceJoint(connectedBody, ownBody, PoseMath.ToA(localOther), PoseMath.ToA(localOwn));
        // The new joint's length is the anchors' separation at this moment. Clearing the flag
        // keeps that value if the joint is created again.
        if (autoConfigureDistance) { distance = MathF.Max(dj.Length, 0.005f); autoConfigureDistance = false; }
        // Must be set before ApplySettings, which reads this field and returns if it holds no
        // distance joint.
        joint = dj;
        ApplySettings();
        return dj;
    }

    internal override void ApplySettings()
    {
        if (joint is not DistanceJoint dj) return;
        dj.Length = distance;
        dj.Frequency = frequency;
        dj.DampingRatio = dampingRatio;
        // A sleeping body would not respond to the new settings until something woke it.
        dj.BodyA.Awake = true;
        dj.BodyB.Awake = true;
    }
}
