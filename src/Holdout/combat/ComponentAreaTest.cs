using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A designer's test aid: listens to the zones of one scene object (all of them, or those of one
/// name or group) and logs each firing.
/// </summary>
public class ComponentAreaTest : Behaviour
{
    public AreaDamage? objectAreas;
    [Runtime] public Vector2 position;
    public string areaNameOrGroup = "";

    protected override void Awake()
    {
        if (Enabled) AddListenerInArea();
    }

    public void AddListenerInArea()
    {
        if (!objectAreas.Exists()) return;
        foreach (var zone in objectAreas.GameObject.GetComponents<AreaDamage>())
        {
            if (string.IsNullOrEmpty(areaNameOrGroup)
                || areaNameOrGroup == zone.GameObject.Name
                || areaNameOrGroup == zone.areaName
                || zone.events.Contains(areaNameOrGroup))
                zone.activation.AddListener(Activation);
        }
    }

    public void Activation(AreaDamage area) => Log.Info("ComponentAreaTest:" + area);

    protected override void Update()
    {
        if (objectAreas.Exists()) position = objectAreas.GetWorldPosition();
    }
}
