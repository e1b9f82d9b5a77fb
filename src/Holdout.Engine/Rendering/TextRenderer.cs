using System.Numerics;

namespace Holdout.Engine;

/// <summary>Text in the world (floating labels), anchored at the object's position and sorted like sprites.</summary>
public sealed class TextRenderer : Renderer
{
    [field: Designer] public string Text { get; set; } = "";
    [field: Designer] public Font? Font { get; set; }

    /// <summary>Em size in world units.</summary>
    [field: Designer] public float Size { get; set; } = 0.5f;

    [field: Designer] public Color Color { get; set; } = Color.White;
    [field: Designer] public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    Font UsedFont => Font.Alive() ?? Engine.Font.Default;

    protected override bool HasContent => !string.IsNullOrEmpty(Text);

    public override Rect Bounds
    {
        get
        {
            var size = UsedFont.MeasureText(Text, Size);
            int row = (int)Anchor / 3, col = (int)Anchor % 3;
            float x = col switch { 0 => 0, 1 => -size.X / 2, _ => -size.X };
            float y = row switch { 0 => -size.Y, 1 => -size.Y / 2, _ => 0 };
            return SpriteRenderer.TransformedBounds(new Rect(x, y, size.X, size.Y), Transform.LocalToWorld);
        }
    }

    protected internal override void Emit(DrawList list)
    {
        var p = Transform.Position;
        int start = list.Count;
        list.DrawText(UsedFont, Text, new Vector2(p.X, p.Y), Size * MathF.Abs(Transform.LossyScale.Y), Color, Anchor);
        var material = SharedMaterial.Alive();
        if (material is not null)
            for (int i = start; i < list.Count; i++) list[i].Material = material;
    }
}
