using System.Numerics;

namespace Holdout.Engine;

/// <summary>Shows a sprite at its object's transform with a colour tint, optional mirroring, sorting and a material.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The sprite shown; null shows nothing.</summary>
    [field: Designer] public Sprite? Sprite { get; set; }

    [field: Designer] public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the picture about the pivot; painting into the sprite's texture ignores it.</summary>
    [field: Designer] public bool FlipX { get; set; }

    [field: Designer] public bool FlipY { get; set; }

    protected override bool HasContent => Sprite.Exists();

    public override Rect Bounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            if (!Sprite.Exists()) { var p = Vector2.Transform(Vector2.Zero, m); return new Rect(p.X, p.Y, 0, 0); }
            var b = Sprite.LocalBounds;
            if (FlipX) b = Rect.MinMax(-b.XMax, b.YMin, -b.XMin, b.YMax);
            if (FlipY) b = Rect.MinMax(b.XMin, -b.YMax, b.XMax, -b.YMin);
            return TransformedBounds(b, m);
        }
    }

    internal static Rect TransformedBounds(Rect local, in Matrix3x2 m)
    {
        var a = Vector2.Transform(local.Min, m);
        var b = Vector2.Transform(new Vector2(local.XMax, local.YMin), m);
        var c = Vector2.Transform(local.Max, m);
        var d = Vector2.Transform(new Vector2(local.XMin, local.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    protected internal override void Emit(DrawList list)
    {
        var sprite = Sprite;
        if (!sprite.Exists()) return;
        var material = DrawMaterial;
        var tint = material.HasProperty("_Color") ? Color * material.Color : Color;
        int start = list.Count;
        list.DrawSprite(sprite, Transform.LocalToWorld, tint, FlipX, FlipY, material);
        // Shaders that show a texture from the material (damaged copies on a material property) sample it instead.
        if (material.Shader.UsesMaterialMainTexture && material.MainTexture is { } t)
            for (int i = start; i < list.Count; i++) list[i].Texture = t;
    }
}
