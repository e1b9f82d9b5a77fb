using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// Keeps a showcase's whole view in a window of any shape: at least <see cref="halfHeight"/>
/// above and below the camera and <see cref="halfWidth"/> to each side, so a window narrower
/// than 16:9 shows more floor and ceiling instead of cutting the sides (and the top line's text).
/// </summary>
public sealed class FitView : Behaviour
{
    public Camera? view;
    public float halfHeight = 4.5f, halfWidth = 8f;

    protected override void LateUpdate()
    {
        if (!view.Exists() || Screen.height <= 0) return;
        float aspect = Screen.width / (float)Screen.height;
        float size = MathF.Max(halfHeight, halfWidth / MathF.Max(aspect, 0.1f));
        if (view.OrthographicSize != size) view.OrthographicSize = size;
    }
}
