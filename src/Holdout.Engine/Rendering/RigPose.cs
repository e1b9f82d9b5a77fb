using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// A pose of a rig: where the root part's pivot sits above the figure's floor point (world
/// units, y up), the root's own turn, and every part's angle in degrees, counter-clockwise,
/// local to its parent. Parts it does not name keep angle 0.
/// </summary>
public sealed record RigPose(string Name, Vector2 Root, float RootAngle, IReadOnlyDictionary<string, float> Angles)
{
    public float Angle(string part) => Angles.TryGetValue(part, out float a) ? a : 0f;
}
