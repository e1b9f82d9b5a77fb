using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Holdout.Engine;

/// <summary>
/// A joint between the rigid body on its own object and <see cref="ConnectedBody"/> (none: a
/// fixed point of the world). It takes part while it is enabled and both bodies exist;
/// disabling or destroying it frees the bodies at once.
/// </summary>
public abstract class Joint2D : Behaviour
{
    [Designer] Rigidbody2D? connectedBody;
    [Designer] bool enableCollision;

    internal PhysicsWorld2D? world;
    internal Joint? joint;
    Body? builtA, builtB;
    int seenTeleportsOwn = -1, seenTeleportsConnected = -1;
    bool settingsDirty;

    /// <summary>The other body; none fixes the joint to the world.</summary>
    public Rigidbody2D? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (connectedBody == value) return;
            connectedBody = value;
            ConnectionChanged();
            Rebuild();
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set { if (enableCollision == value) return; enableCollision = value; Rebuild(); }
    }

    /// <summary>The body on the joint's own object.</summary>
    public Rigidbody2D? AttachedRigidbody => GetComponent<Rigidbody2D>();

    /// <summary>True while the joint holds its bodies together in the simulation.</summary>
    public bool IsActive => joint is not null && joint.World is not null && IsActiveAndEnabled;

    protected internal override void OnEnable()
    {
        world = Physics2D.World;
        world.AddJoint(this);
    }

    protected internal override void OnDisable()
    {
        if (world is not null && world.IsCurrent) world.RemoveJoint(this);
    }

    protected internal override void OnDestroy()
    {
        if (world is not null && world.IsCurrent) world.RemoveJoint(this);
        world = null;
    }

    /// <summary>Subclasses call this when a value changes that the built joint reads.</summary>
    protected void SettingsChanged()
    {
        settingsDirty = true;
        world?.MarkStructureDirty();
    }

    /// <summary>Subclasses call this when a value changes that needs a new joint.</summary>
    protected void Rebuild()
    {
        if (world is not null && world.IsCurrent) Unbuild(world);
        world?.MarkStructureDirty();
    }

    /// <summary>The connected body or the anchors changed: designer-pose values are measured again.</summary>
    protected virtual void ConnectionChanged() { }

    internal void Unbuild(PhysicsWorld2D w)
    {
        if (joint is not null && joint.World is not null) w.Aether.Remove(joint);
        joint = null;
        builtA = builtB = null;
    }

    internal void ForgetWorld()
    {
        joint = null;
        builtA = builtB = null;
        world = null;
    }

    internal void Sync(PhysicsWorld2D w)
    {
        if (joint is not null && joint.World is null) { joint = null; builtA = builtB = null; }   // went with a removed body
        var own = AttachedRigidbody;
        var ownBody = own.Exists() ? own.LiveBody() : null;
        Body? otherBody = connectedBody is null ? w.Ground : connectedBody.Exists() ? connectedBody.LiveBody() : null;
        if (!IsActiveAndEnabled || ownBody is null || otherBody is null || ownBody == otherBody)
        {
            Unbuild(w);
            return;
        }
        if (joint is not null && (builtA != otherBody || builtB != ownBody)) Unbuild(w);
        int teleportsOwn = own!.TeleportCount;
        int teleportsConnected = connectedBody?.TeleportCount ?? 0;
        if (joint is null)
        {
            joint = Create(own, ownBody, connectedBody, otherBody);
            joint.CollideConnected = enableCollision;
            w.Aether.Add(joint);
            builtA = otherBody;
            builtB = ownBody;
            settingsDirty = false;
            AfterTeleport();
        }
        else
        {
            if (settingsDirty) { settingsDirty = false; ApplySettings(); }
            if (teleportsOwn != seenTeleportsOwn || teleportsConnected != seenTeleportsConnected) AfterTeleport();
        }
        seenTeleportsOwn = teleportsOwn;
        seenTeleportsConnected = teleportsConnected;
    }

    /// <summary>Makes the physics joint for the two bodies as they are now.</summary>
    internal abstract Joint Create(Rigidbody2D own, Body ownBody, Rigidbody2D? connected, Body connectedBody);

    /// <summary>Pushes changed settings into the built joint.</summary>
    internal virtual void ApplySettings() { }

    /// <summary>A body was put somewhere by the program: joints that track angles settle their reference.</summary>
    internal virtual void AfterTeleport() { }

    // ---- helpers for anchored joints ----

    /// <summary>Maps a point of a transform's local space (scale included) into its body's frame.</summary>
    internal static Vector2 ToBodyFrame(Transform t, Body b, Vector2 local)
    {
        var m = PoseMath.Relative(t.LocalToWorld, PoseMath.ToN(b.Position), b.Rotation);
        return Vector2.Transform(local, m);
    }

    internal static bool IsMirrored(Transform t) => PoseMath.Determinant(t.LocalToWorld) < 0;
}
