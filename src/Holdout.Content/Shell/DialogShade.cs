using Holdout.Engine;

namespace Holdout.Content;

/// <summary>The dim over a whole screen under a question or a dialog: it holds the pointer, and the dialog goes inside it.</summary>
public static class DialogShade
{
    public static Image Create(Transform canvas, string name)
    {
        var shade = DefaultControls.CreateImage(canvas, name, null, new Color(0f, 0f, 0f, 0.6f));
        shade.RectTransform.Stretch();
        shade.Transform.SetAsLastSibling();
        return shade;
    }
}
