namespace Holdout.Engine;

/// <summary>The tints a selectable puts on its target graphic in each state (multiplied with the graphic's own colour).</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    /// <summary>Warmer and brighter under the pointer, darker when pressed, grey when unusable (the canvas also fades it).</summary>
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(1.6f, 1.42f, 1.15f),
        new Color(0.62f, 0.58f, 0.55f),
        new Color(0.6f, 0.6f, 0.6f, 1f));

    /// <summary>For widgets whose states are shown by their own sprites: no tint but grey when unusable.</summary>
    public static readonly ColorBlock SpritesOnly = new(Color.White, Color.White, Color.White, new Color(0.6f, 0.6f, 0.6f, 1f));
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }
