using Holdout.Engine;

namespace Holdout;

/// <summary>Puts a game scene's on-screen buttons where the player's stored layout has them.</summary>
public class ButtonsControll : Behaviour
{
    /// <summary>Layout version: a stored layout counts only when it was saved with this one.</summary>
    public int version = 1;
    public List<Button?> buttons = new();

    protected override void Awake()
    {
        foreach (var b in buttons)
            if (b.Exists()) EditorControlls.PositionButton(b, version);
        buttons.Clear();
    }
}
