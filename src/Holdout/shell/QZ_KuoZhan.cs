using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>Small helpers of the publisher layer.</summary>
public static class QZ_KuoZhan
{
    /// <summary>Puts a transform at the world origin, unturned, at scale one, and returns it.</summary>
    public static Transform Zero(Transform transform)
    {
        transform.Position = Vector3.Zero;
        transform.Rotation = 0f;
        transform.LocalScale = Vector3.One;
        return transform;
    }
}
