using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Holdout.Engine;

/// <summary>
/// A joint with a point on each body: <see cref="Anchor"/> in the joint's own object's local
/// space and <see cref="ConnectedAnchor"/> in the connected body's local space (or the world,
/// when there is no connected body). With <see cref="AutoConfigureConnectedAnchor"/> the
/// connected anchor is measured once from the anchor, in the designer's pose.
/// </summary>
public abstract class AnchoredJoint2D : Joint2D
{
    [Designer] Vector2 anchor;
    [Designer] Vector2 connectedAnchor;
    [Designer] bool autoConfigureConnectedAnchor = true;
    [Designer] bool connectedAnchorMeasured;

    public Vector2 Anchor
    {
        get => anchor;
        set { if (anchor == value) return; anchor = value; if (autoConfigureConnectedAnchor) connectedAnchorMeasured = false; Rebuild(); }
    }

    public Vector2 ConnectedAnchor
    {
        get => connectedAnchor;
        set { connectedAnchor = value; connectedAnchorMeasured = true; Rebuild(); }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set { autoConfigureConnectedAnchor = value; if (value) connectedAnchorMeasured = false; }
    }

    protected override void ConnectionChanged()
    {
        if (autoConfigureConnectedAnchor) connectedAnchorMeasured = false;
    }

    /// <summary>Both anchors in their physics bodies' frames (the connected one in the world's without a connected body).</summary>
    internal void BodyAnchors(Body ownBody, Rigidbody2D? connected, Body connectedBody, out Vector2 localOwn, out Vector2 localOther)
    {
        localOwn = ToBodyFrame(Transform, ownBody, Anchor);
        localOther = connected is null ? ConnectedAnchor : ToBodyFrame(connected.Transform, connectedBody, ConnectedAnchor);
    }

    /// <summary>Measures the connected anchor where the anchor lies in the pose of these transforms.</summary>
    internal void MeasureConnectedAnchor(Transform own, Transform? connected)
    {
        if (!autoConfigureConnectedAnchor || connectedAnchorMeasured) return;
        var world = own.TransformPoint(new Vector3(anchor, 0));
        if (connected is null) connectedAnchor = new Vector2(world.X, world.Y);
        else
        {
            var local = connected.InverseTransformPoint(world);
            connectedAnchor = new Vector2(local.X, local.Y);
        }
        connectedAnchorMeasured = true;
    }

    /// <summary>On instantiate: designer-pose values come from the original, which is in its designed pose.</summary>
    protected internal override void CopyFrom(Behaviour source, CloneMap map)
    {
        // A world point is measured where the copy stands, when it is first joined.
        if (source is not AnchoredJoint2D original || original.ConnectedBody is null) return;
        if (!connectedAnchorMeasured)
        {
            MeasureConnectedAnchor(original.Transform, original.ConnectedBody.Transform);
        }
    }
}
