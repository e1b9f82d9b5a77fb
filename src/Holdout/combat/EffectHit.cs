using Holdout.Engine;

namespace Holdout;

/// <summary>A pool of effect objects for one surface kind (the name of its physics material).</summary>
public sealed class EffectHit
{
    public PhysicsMaterial2D? material;
    public Template? drops;
    public int max;

    [Runtime] internal int current;
    [Runtime] internal List<GameObject?> list = new();
    [Runtime] internal GameObject? newGameObj;

    internal string SurfaceName => material?.Name ?? "";
}
