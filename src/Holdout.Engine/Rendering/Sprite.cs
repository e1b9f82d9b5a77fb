using System.Numerics;

namespace Holdout.Engine;

public enum SpriteMeshType { FullRect, Tight }

/// <summary>
/// A rectangle of a texture shown by renderers: the rectangle and pivot are in texture pixels
/// (origin bottom-left), the pivot relative to the rectangle's lower-left corner. One world unit
/// is <see cref="PixelsPerUnit"/> pixels. Sprites are compared by identity.
/// </summary>
public sealed class Sprite : EngineObject
{
    Sprite(Texture texture, Rect rect, Vector2 pivotPixels, float pixelsPerUnit, Vector4 border, string name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivotPixels;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name;
    }

    public Texture Texture { get; }

    /// <summary>The sprite's area of the texture, in pixels.</summary>
    public Rect Rect { get; }

    /// <summary>The same as <see cref="Rect"/>: sprites are not packed into atlases here.</summary>
    public Rect TextureRect => Rect;

    /// <summary>The pivot in pixels from the rectangle's lower-left corner.</summary>
    public Vector2 Pivot { get; }

    /// <summary>The pivot as a fraction of the rectangle (0..1 on each axis).</summary>
    public Vector2 NormalizedPivot => new(Pivot.X / Rect.Width, Pivot.Y / Rect.Height);

    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>The size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The sprite's rectangle in its own local space (units, pivot at the origin).</summary>
    public Rect LocalBounds => new(-Pivot.X / PixelsPerUnit, -Pivot.Y / PixelsPerUnit, WorldSize.X, WorldSize.Y);

    /// <summary>Texture coordinates (0..1, v up) of the rectangle.</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>
    /// Makes a sprite on <paramref name="texture"/>. <paramref name="pivot"/> is normalized
    /// (0..1 of the rectangle). Extrusion and mesh type are accepted for the callers' sake; every
    /// sprite is drawn as its full rectangle.
    /// </summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f,
        uint extrude = 0, SpriteMeshType meshType = SpriteMeshType.FullRect, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rectangle {rect} does not fit texture '{texture.Name}' ({texture.Width}×{texture.Height}).");
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        return new Sprite(texture, rect, new Vector2(pivot.X * rect.Width, pivot.Y * rect.Height), pixelsPerUnit, border, name ?? texture.Name);
    }

    /// <summary>A sprite covering the whole texture, pivot at its centre.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f, string? name = null)
        => Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, name: name);
}
