using Holdout.Engine;

namespace Holdout;

/// <summary>Removes the body part the zone sits on, with everything under it.</summary>
public class RemoveBody : ComponentArea
{
    public override void Activation(AreaDamage? area)
    {
        if (area.Exists()) World.Destroy(area.GameObject);
    }
}
