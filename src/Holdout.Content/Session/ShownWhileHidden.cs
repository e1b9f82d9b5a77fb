using Holdout.Engine;

namespace Holdout.Content;

/// <summary>Shows its own object exactly while <see cref="other"/> is hidden (a "none" in place of a missing picture).</summary>
public sealed class ShownWhileHidden : Behaviour
{
    public GameObject? other;
    public GameObject? own;

    protected override void LateUpdate()
    {
        if (!other.Exists() || !own.Exists()) return;
        bool show = !other.ActiveSelf;
        if (own.ActiveSelf != show) own.SetActive(show);
    }
}
