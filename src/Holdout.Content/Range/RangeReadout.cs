using Holdout.Engine;

namespace Holdout.Content;

/// <summary>Shows how many damaged copies the registry holds; both targets share them.</summary>
public class RangeReadout : Behaviour
{
    public TextRenderer? text;

    int shown = -1;

    protected override void Update()
    {
        int count = SpriteWithDamage.Count();
        if (count == shown || !text.Exists()) return;
        shown = count;
        text.Text = "Damaged copies made ahead of the shots, shared by both targets: "
            + NumberText.Format(count) + " of " + NumberText.Format(SpriteWithDamage.Capacity);
    }
}
