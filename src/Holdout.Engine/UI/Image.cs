namespace Holdout.Engine;

/// <summary>
/// A sprite (or, without one, a solid rectangle) in the UI, in <see cref="Graphic.Color"/>, with
/// an optional frame drawn around it.
/// </summary>
public sealed class Image : Graphic
{
    [field: Designer] public Sprite? Sprite { get; set; }
    [field: Designer] public ImageType Type { get; set; } = ImageType.Sliced;

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    [field: Designer] public bool PreserveAspect { get; set; }

    /// <summary>Scales a sliced sprite's borders.</summary>
    [field: Designer] public float BorderScale { get; set; } = 1f;

    /// <summary>A frame of this width (canvas units) around the image; 0 draws none.</summary>
    [field: Designer] public float FrameWidth { get; set; }
    [field: Designer] public Color FrameColor { get; set; } = Color.Black;

    /// <summary>A sprite shown instead of <see cref="Sprite"/> while set (a button's pressed look).</summary>
    internal Sprite? overrideSprite;

    /// <summary>The sprite drawn now.</summary>
    public Sprite? ActiveSprite => overrideSprite.Alive() ?? Sprite.Alive();

    protected internal override void Draw(DrawList list, in UiGeometry geometry, Color color)
    {
        var box = geometry.Box;
        var sprite = ActiveSprite;
        if (sprite is null) list.DrawRect(box, color);
        else if (PreserveAspect)
        {
            float aspect = sprite.Rect.Width / sprite.Rect.Height;
            float w = box.Width, h = box.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            list.DrawSprite(sprite, new Rect(box.Center.X - w / 2, box.Center.Y - h / 2, w, h), color);
        }
        else if (Type == ImageType.Sliced) list.DrawSlicedSprite(sprite, box, color, BorderScale * geometry.Scale);
        else list.DrawSprite(sprite, box, color);

        if (FrameWidth > 0)
        {
            float f = MathF.Min(FrameWidth * geometry.Scale, MathF.Min(box.Width, box.Height) / 2);
            var fc = FrameColor with { A = FrameColor.A * color.A };
            list.DrawRect(new Rect(box.X, box.Y, box.Width, f), fc);
            list.DrawRect(new Rect(box.X, box.YMax - f, box.Width, f), fc);
            list.DrawRect(new Rect(box.X, box.Y + f, f, box.Height - 2 * f), fc);
            list.DrawRect(new Rect(box.XMax - f, box.Y + f, f, box.Height - 2 * f), fc);
        }
    }
}
