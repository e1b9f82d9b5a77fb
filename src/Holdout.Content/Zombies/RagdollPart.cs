using Holdout.Engine;

namespace Holdout.Content;

/// <summary>One part's row of "ragdoll.table": its mass and the turn its joint allows.</summary>
public sealed class RagdollPart
{
    [TuningRange(0.05, 200)] public float mass;
    /// <summary>Lowest and highest joint angle in degrees, from the straight pose.</summary>
    [TuningRange(-360, 360)] public float[] limits = [];
}
