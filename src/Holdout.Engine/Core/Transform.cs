using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Position, rotation about z (degrees) and scale of a scene object, relative to its parent.
/// Stored in 3D because depth (z) matters for sorting and distances; rotation is only about z.
/// </summary>
public sealed class Transform : EngineObject
{
    readonly List<Transform> children = new();
    Vector3 localPosition;
    float localRotation;
    Vector3 localScale = Vector3.One;

    // Pose stamps: every change of a local pose or of a parent takes a fresh number from one
    // clock, so a system (physics) can tell what moved since it last looked without comparing
    // matrices. The clock only grows.
    static long poseClock;
    static long hierarchyClock;
    long poseStamp;

    internal Transform(GameObject owner) { GameObject = owner; poseStamp = ++poseClock; }

    /// <summary>The last stamp handed out to any transform.</summary>
    internal static long PoseClock => poseClock;

    /// <summary>Grows whenever any transform changes parent.</summary>
    internal static long HierarchyClock => hierarchyClock;

    /// <summary>The stamp of this transform's last own change (pose or parent).</summary>
    internal long PoseStamp => poseStamp;

    internal void TouchPose() => poseStamp = ++poseClock;

    public GameObject GameObject { get; }
    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public Transform? Parent { get; private set; }
    public Transform Root => Parent is null ? this : Parent.Root;
    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; TouchPose(); } }

    /// <summary>Local rotation about z in degrees, as set (not reduced).</summary>
    public float LocalRotation { get => localRotation; set { localRotation = value; TouchPose(); } }

    public Vector3 LocalScale { get => localScale; set { localScale = value; TouchPose(); } }

    /// <summary>World rotation about z in degrees, read in [0, 360).</summary>
    public float Rotation
    {
        get => MathX.Angle360(RawWorldRotation);
        set { localRotation = Parent is null ? value : value - Parent.RawWorldRotation; TouchPose(); }
    }

    /// <summary>Euler angles as (0, 0, z) with z in [0, 360).</summary>
    public Vector3 EulerAngles => new(0, 0, Rotation);
    public Vector3 LocalEulerAngles => new(0, 0, MathX.Angle360(localRotation));

    float RawWorldRotation => Parent is null ? localRotation : Parent.RawWorldRotation + localRotation;

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set { localPosition = Parent is null ? value : Parent.InverseTransformPoint(value); TouchPose(); }
    }

    /// <summary>Product of the local scales up the chain; a negative x marks a mirrored figure.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    /// <summary>The world rotation applied to +x, unit length, without scale or mirroring.</summary>
    public Vector3 Right
    {
        get
        {
            float a = RawWorldRotation * MathX.Deg2Rad;
            return new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
        }
    }

    /// <summary>The world rotation applied to +y, unit length, without scale.</summary>
    public Vector3 Up
    {
        get
        {
            float a = RawWorldRotation * MathX.Deg2Rad;
            return new Vector3(-MathF.Sin(a), MathF.Cos(a), 0);
        }
    }

    /// <summary>Local-to-parent transform of x and y: scale, then rotate, then translate.</summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(localScale.X, localScale.Y)
        * Matrix3x2.CreateRotation(localRotation * MathX.Deg2Rad)
        * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);

    /// <summary>Local-to-world transform of x and y.</summary>
    public Matrix3x2 LocalToWorld => Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;

    public Matrix3x2 WorldToLocal => Matrix3x2.Invert(LocalToWorld, out var inv) ? inv : Matrix3x2.Identity;

    float WorldZ => Parent is null ? localPosition.Z : Parent.WorldZ + localPosition.Z;

    /// <summary>A point in this object's local space (scale included) to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector2.Transform(new Vector2(local.X, local.Y), LocalToWorld);
        return new Vector3(p.X, p.Y, WorldZ + local.Z);
    }

    public Vector3 TransformPoint(float x, float y, float z = 0) => TransformPoint(new Vector3(x, y, z));

    /// <summary>A world point to this object's local space (scale included).</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Vector2.Transform(new Vector2(world.X, world.Y), WorldToLocal);
        return new Vector3(p.X, p.Y, world.Z - WorldZ);
    }

    /// <summary>A direction rotated to world space, without scale.</summary>
    public Vector3 TransformDirection(Vector3 local)
    {
        float a = RawWorldRotation * MathX.Deg2Rad;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector3(local.X * c - local.Y * s, local.X * s + local.Y * c, local.Z);
    }

    public Vector3 InverseTransformDirection(Vector3 world)
    {
        float a = -RawWorldRotation * MathX.Deg2Rad;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector3(world.X * c - world.Y * s, world.X * s + world.Y * c, world.Z);
    }

    /// <summary>A vector to world space with scale and rotation, without translation.</summary>
    public Vector3 TransformVector(Vector3 local)
    {
        var v = Vector2.TransformNormal(new Vector2(local.X, local.Y), LocalToWorld);
        return new Vector3(v.X, v.Y, local.Z);
    }

    /// <summary>
    /// Moves along the object's own rotated axes with scale ignored, so a mirrored figure moving
    /// by a negative x walks left.
    /// </summary>
    public void Translate(Vector3 delta)
    {
        var worldDelta = TransformDirection(delta);
        Position += worldDelta;
    }

    public void Translate(float dx, float dy, float dz = 0) => Translate(new Vector3(dx, dy, dz));

    /// <summary>Moves by a world-space offset.</summary>
    public void TranslateWorld(Vector3 delta) => Position += delta;

    /// <summary>Turns by <paramref name="degrees"/> about z.</summary>
    public void Rotate(float degrees) { localRotation += degrees; TouchPose(); }

    public void SetPositionAndRotation(Vector3 position, float rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Re-parents. With <paramref name="worldPositionStays"/> the world pose is kept; otherwise
    /// the local pose is kept and the caller usually sets it afterwards.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");

        Vector3 worldPos = Position;
        float worldRot = RawWorldRotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;

        var oldContainer = GameObject.Container;
        if (Parent is not null) Parent.children.Remove(this);
        else oldContainer?.RemoveRoot(GameObject);

        Parent = parent;
        hierarchyClock++;
        TouchPose();
        if (parent is not null)
        {
            parent.children.Add(this);
            GameObject.SetContainerRecursive(parent.GameObject.Container);
        }
        else
        {
            var target = oldContainer ?? SceneManager.ActiveScene;
            target.AddRoot(GameObject);
            GameObject.SetContainerRecursive(target);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X != 0 ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0 ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0 ? worldScale.Z / parentScale.Z : worldScale.Z);
        }

        Lifecycle.OnActiveInHierarchyChanged(GameObject, wasActive);
    }

    internal void DetachForRemoval()
    {
        if (Parent is not null) Parent.children.Remove(this);
        Parent = null;
        hierarchyClock++;
        TouchPose();
    }

    internal void AttachChildUnchecked(Transform child)
    {
        child.Parent = this;
        children.Add(child);
        hierarchyClock++;
        child.TouchPose();
    }

    public int GetSiblingIndex()
    {
        if (Parent is not null) return Parent.children.IndexOf(this);
        return GameObject.Container?.IndexOfRoot(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) { GameObject.Container?.MoveRoot(GameObject, index); return; }
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    /// <summary>Moves to the end of the siblings: for the UI, drawn on top.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current!.children)
                if (!c.IsDestroyed && c.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    internal void CopyPoseFrom(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        TouchPose();
    }
}
