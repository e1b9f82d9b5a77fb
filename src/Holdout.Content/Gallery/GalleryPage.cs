using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// One page of the gallery: a title and a caption for the header, the room behind it, where the
/// camera looks, and what it shows in the world and on the canvas. A page is built the first
/// time it is shown and kept (inactive) while another page is up.
/// </summary>
public sealed class GalleryPage
{
    public required string Title { get; init; }
    public string Caption { get; init; } = "";

    /// <summary>The room picture behind the page.</summary>
    public string Room { get; init; } = "room.hall";

    /// <summary>Centre and half height of the view, in world units.</summary>
    public Vector2 View { get; init; }
    public float HalfHeight { get; init; } = 4.5f;

    /// <summary>How much the room is darkened behind the page (0..1), so what the page shows stands out.</summary>
    public float Dim { get; init; }

    /// <summary>Builds the page's world objects under the given parent.</summary>
    public Action<GalleryArt, Transform>? World { get; init; }

    /// <summary>Builds the page's canvas objects under the given parent (stretched between header and footer).</summary>
    public Action<GalleryArt, RectTransform, GalleryController>? Canvas { get; init; }

    internal GameObject? worldRoot;
    internal GameObject? canvasRoot;
}
