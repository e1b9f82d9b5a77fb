using Holdout.Engine;

namespace Holdout;

/// <summary>Raises a designer-wired event with the zone that fired; with <see cref="oneArea"/> only the first time.</summary>
public class EventActivationArea : ComponentArea
{
    public bool oneArea;
    public AreaDamageEvent activation = new();

    public override void Activation(AreaDamage? area)
    {
        activation.Invoke(area!);
        if (oneArea) World.Destroy(this);
    }
}
