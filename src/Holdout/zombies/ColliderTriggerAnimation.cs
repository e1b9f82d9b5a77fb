using Holdout.Engine;

namespace Holdout;

/// <summary>A collider that is a trigger only while the animator's state has the given name or tag.</summary>
public sealed class ColliderTriggerAnimation
{
    public string nameOrTag = "";
    public Collider2D? trigger;
}
