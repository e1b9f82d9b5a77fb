namespace Holdout.Engine;

/// <summary>The tints a selectable puts on its target graphic in each state (multiplied with the graphic's own colour).</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    /// <summary>Warmer and brighter under the pointer, darker when pressed, grey and faded when unusable.</summary>
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(1.3f, 1.22f, 1.1f),
        new Color(0.62f, 0.58f, 0.55f),
        new Color(0.55f, 0.55f, 0.55f, 0.55f));
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }
