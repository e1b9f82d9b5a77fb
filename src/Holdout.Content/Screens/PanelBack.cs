using Holdout.Engine;

namespace Holdout.Content;

/// <summary>Makes a panel close on the back press (Esc, the pad's Back or B), the way its own way out does.</summary>
public static class PanelBack
{
    /// <summary>The back press on <paramref name="panel"/> presses <paramref name="button"/>.</summary>
    public static CloseOnBack Presses(GameObject panel, Button? button)
    {
        var back = panel.AddComponent<CloseOnBack>();
        back.button = button;
        return back;
    }

    /// <summary>The back press on <paramref name="panel"/> does <paramref name="close"/>.</summary>
    public static CloseOnBack Does(GameObject panel, Action close)
    {
        var back = panel.AddComponent<CloseOnBack>();
        back.back.AddListener(close);
        return back;
    }
}
