using Holdout.Engine;

namespace Holdout.Content;

/// <summary>Hides <see cref="hidden"/> while any of <see cref="panels"/> is shown (a large panel takes the room of the menu's logo and tabs).</summary>
public sealed class HiddenWhileShown : Behaviour
{
    public GameObject?[] panels = [];
    public GameObject?[] hidden = [];

    protected override void LateUpdate()
    {
        bool covered = false;
        foreach (var p in panels) covered |= p.Exists() && p.ActiveSelf;
        foreach (var h in hidden)
            if (h.Exists() && h.ActiveSelf == covered) h.SetActive(!covered);
    }
}
