using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// Everything the art and sound phase made, loaded once through the engine's loaders: every
/// sprite sheet, the figure rigs and the sound list. Held by <see cref="ContentArt"/> with what
/// the other scenes load, so reopening the gallery does not decode the pictures again.
/// </summary>
public sealed class GalleryArt
{
    static GalleryArt? loaded;

    static GalleryArt() => StaticState.Register(() => loaded = null);

    GalleryArt(SpriteLibrary sprites, RigSet rigs, SoundCatalogue sounds)
    {
        Sprites = sprites;
        Rigs = rigs;
        Sounds = sounds;
    }

    public SpriteLibrary Sprites { get; }
    public RigSet Rigs { get; }
    public SoundCatalogue Sounds { get; }

    /// <summary>The art, loaded on first use; damaged files throw <see cref="InvalidDataException"/> or an <see cref="IOException"/> naming them.</summary>
    public static GalleryArt Load() => loaded ??= new GalleryArt(ContentArt.Library, ContentArt.Rigs, ContentArt.Sounds);

    public Sprite this[string sprite] => Sprites[sprite];

    /// <summary>A named anchor of a sprite (units from its pivot), or zero when it has none.</summary>
    public System.Numerics.Vector2 Anchor(string sprite, string anchor)
        => Sprites.TryGetEntry(sprite, out var e) && e.Anchors.TryGetValue(anchor, out var a) ? a : System.Numerics.Vector2.Zero;
}
