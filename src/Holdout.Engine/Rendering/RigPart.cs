using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// One bone of a figure rig: its sprite's pivot sits at <paramref name="Joint"/> (world units
/// from the parent part's pivot, y up, in the parent's space); <paramref name="Order"/> is the
/// drawing order among the figure's parts, back to front. A part without a parent is a root.
/// </summary>
public sealed record RigPart(string Name, string? Parent, Vector2 Joint, int Order);
