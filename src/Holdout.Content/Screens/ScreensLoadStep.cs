using Holdout.Engine;

namespace Holdout.Content;

/// <summary>Loading work for the screens showcase: each step paints one band of a picture, so the steps show.</summary>
public sealed class ScreensLoadStep : LoadingBehaviour
{
    public int bands = 12;
    public Texture? picture;
    int done;

    public override int GetSizeData() => picture.Exists() ? bands : 0;

    public override void OnLoad()
    {
        var t = picture!;
        int top = t.Height * done / bands, bottom = t.Height * (done + 1) / bands;
        for (int y = top; y < bottom; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float k = 0.5f + 0.5f * MathF.Sin(x * 0.15f + done) * MathF.Cos(y * 0.1f);
                t.SetPixel(x, y, new Color(0.35f + 0.4f * k, 0.08f, 0.05f));
            }
        t.Apply();
        done++;
    }
}
