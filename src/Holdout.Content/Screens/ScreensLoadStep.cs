using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// Loading work for the screens showcase: each step paints one band of a picture, so the steps
/// show. The picture is the house's hall (<see cref="source"/>) coming in band by band, dimmed
/// as behind the menus; without a readable source, a plain dark band.
/// </summary>
public sealed class ScreensLoadStep : LoadingBehaviour
{
    public int bands = 12;
    public Texture? picture;
    public Sprite? source;
    int done;

    public override int GetSizeData() => picture.Exists() ? bands : 0;

    public override void OnLoad()
    {
        var t = picture!;
        int top = t.Height * done / bands, bottom = t.Height * (done + 1) / bands;
        var from = source.Exists() && source.Texture.IsReadable ? source : null;
        for (int y = top; y < bottom; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var c = new Color(0.08f, 0.07f, 0.08f);
                if (from is not null)
                {
                    var r = from.Rect;
                    // The middle of the picture at the band's shape: cut above and below, never squashed.
                    float h = MathF.Min(r.Height, r.Width * t.Height / t.Width), y0 = r.Y + (r.Height - h) / 2;
                    var p = from.Texture.GetPixel((int)(r.X + (x + 0.5f) * r.Width / t.Width), (int)(y0 + (y + 0.5f) * h / t.Height));
                    c = new Color(p.R * 0.75f, p.G * 0.75f, p.B * 0.8f);
                }
                t.SetPixel(x, y, c);
            }
        t.Apply();
        done++;
    }
}
