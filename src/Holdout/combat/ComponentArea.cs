using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Base of everything a hit zone triggers. A component serves every zone that lists it in its
/// <see cref="AreaDamage.listComps"/>: it is initialised at each such zone's first start (enabled
/// or not) and activated each time one fires, if enabled then.
/// </summary>
public class ComponentArea : Behaviour
{
    /// <summary>A zone whose scene object <see cref="GetConnectedArea"/> searches.</summary>
    public AreaDamage? area;

    static readonly List<AreaDamage> areas = new();

    public virtual void InitArea(AreaDamage area) { }

    /// <summary>The zone fired. Called before the zone raises its own event and before it switches off.</summary>
    public virtual void Activation(AreaDamage? area) { }

    /// <summary>The first zone on <see cref="area"/>'s scene object that lists this component, or none.</summary>
    public AreaDamage? GetConnectedArea()
    {
        AreaDamage? found = null;
        if (area.Exists())
        {
            area.GameObject.GetComponents(areas);
            foreach (var zone in areas)
                if (zone.IsConnected(this)) { found = zone; break; }
        }
        areas.Clear();
        return found;
    }
}
