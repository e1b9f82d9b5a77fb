using System.Numerics;

namespace Holdout.Engine;

/// <summary>Text in the world (floating labels), anchored at the object's position and sorted like sprites.</summary>
public sealed class TextRenderer : Renderer
{
    [Designer] string text = "";
    readonly TextChars chars = new();

    public string Text
    {
        get
        {
            if (chars.Ahead) text = chars.TakeString();
            return text;
        }
        set
        {
            text = value ?? "";
            chars.Drop();
        }
    }

    /// <summary>The text as characters, without making a string of it.</summary>
    public ReadOnlySpan<char> TextChars => chars.Ahead ? chars.Span : text.AsSpan();

    /// <summary>Sets the text from characters: nothing happens when they are the text already, and no string is made either way.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (!value.SequenceEqual(TextChars)) chars.Set(value);
    }

    protected internal override void CopyFrom(Behaviour source, CloneMap map)
    {
        base.CopyFrom(source, map);
        text = ((TextRenderer)source).Text;
    }
    [field: Designer] public Font? Font { get; set; }

    /// <summary>Em size in world units.</summary>
    [field: Designer] public float Size { get; set; } = 0.5f;

    [field: Designer] public Color Color { get; set; } = Color.White;
    [field: Designer] public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    Font UsedFont => Font.Alive() ?? Engine.Font.Default;

    protected override bool HasContent => !TextChars.IsEmpty;

    public override Rect Bounds
    {
        get
        {
            var size = UsedFont.MeasureText(TextChars, Size);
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
        list.DrawText(UsedFont, TextChars, new Vector2(p.X, p.Y), Size * MathF.Abs(Transform.LossyScale.Y), Color, Anchor);
        var material = SharedMaterial.Alive();
        if (material is not null)
            for (int i = start; i < list.Count; i++) list[i].Material = material;
    }
}
