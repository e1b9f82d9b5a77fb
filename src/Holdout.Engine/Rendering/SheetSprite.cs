using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// One named picture of a sprite sheet: the sprite made from it and what the metadata says
/// about it beyond the sprite itself.
/// </summary>
/// <param name="SheetRect">The rectangle as the metadata gives it: pixels of the sheet, origin at its top-left corner, y down.</param>
/// <param name="Anchors">Named points in world units from the pivot, y up (muzzle, grip, hip...).</param>
/// <param name="OwnTexture">The sprite sits on a texture of its own (it receives painted damage).</param>
/// <param name="SwapGroup">Sprites of one group share size and pivot, so one can replace another on the same bone.</param>
public sealed record SheetSprite(
    string Name,
    Sprite Sprite,
    Rect SheetRect,
    IReadOnlyDictionary<string, Vector2> Anchors,
    bool OwnTexture,
    string? SwapGroup)
{
    /// <summary>A named anchor; a missing one throws, naming the sprite.</summary>
    public Vector2 Anchor(string name)
        => Anchors.TryGetValue(name, out var a) ? a : throw new KeyNotFoundException($"Sprite \"{Name}\" has no anchor \"{name}\".");
}
