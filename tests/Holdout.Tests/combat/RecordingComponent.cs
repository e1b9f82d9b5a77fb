using System.Numerics;
using Holdout.Engine;

namespace Holdout.Tests.Combat;

/// <summary>A zone component that writes down what it saw of the zone at each call.</summary>
public class RecordingComponent : ComponentArea
{
    public readonly record struct Seen(AreaDamage Area, Vector2 Position, Vector2 PositionHit, float Health, bool ZoneEnabled);

    [Runtime] public List<AreaDamage> inits = new();
    /// <summary>The zone's centre as each initialisation saw it.</summary>
    [Runtime] public List<Vector2> initPositions = new();
    [Runtime] public List<Seen> fired = new();

    public override void InitArea(AreaDamage area)
    {
        inits.Add(area);
        initPositions.Add(area.position);
    }

    public override void Activation(AreaDamage? area)
        => fired.Add(new Seen(area!, area!.position, area.positionHit, area.health, area.Enabled));
}
