using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The house at night behind the shell's screens: the hall's picture covering the window at its
/// own proportions, dimmed so panels read over it, and the logo on the bare wall left of the
/// window, where the picture itself says that wall is.
/// </summary>
public static class HouseBackdrop
{
    /// <summary>How much the picture is dimmed behind menus and panels.</summary>
    public static readonly Color Dimmed = new(0.4f, 0.4f, 0.45f);

    /// <summary>The hall covering <paramref name="parent"/>, first among its children (drawn behind them).</summary>
    public static Image Picture(Transform parent, Color tint, string name = "Backdrop")
    {
        var hall = RoomArt.Picture("hall");
        var image = DefaultControls.CreateImage(parent, name, hall, tint);
        image.Type = ImageType.Simple;
        image.RaycastTarget = false;
        image.GameObject.AddComponent<CoverParent>().aspect = hall.Rect.Width / hall.Rect.Height;
        image.Transform.SetSiblingIndex(0);
        return image;
    }

    /// <summary>The logo on the hall's bare wall, at most <paramref name="maxWidth"/> canvas units wide.</summary>
    public static Image Logo(Transform parent, float maxWidth, string name = "Logo")
    {
        var logo = ContentArt.Sheet("ui")["logo"];
        var image = DefaultControls.CreateImage(parent, name, logo, Color.White);
        image.Type = ImageType.Simple;
        image.RaycastTarget = false;
        var spot = image.GameObject.AddComponent<PictureSpot>();
        var entry = ContentArt.Sheet("room_hall").Entry("room.hall");
        var bounds = entry.Sprite.LocalBounds;
        Vector2 Fraction(Vector2 p) => new((p.X - bounds.X) / bounds.Width, (p.Y - bounds.Y) / bounds.Height);
        spot.backdropAspect = bounds.Width / bounds.Height;
        spot.spotMin = Fraction(entry.Anchor("wall.bare.min"));
        spot.spotMax = Fraction(entry.Anchor("wall.bare.max"));
        spot.aspect = logo.Rect.Width / logo.Rect.Height;
        spot.maxWidth = maxWidth;
        return image;
    }

    /// <summary>The start screen's look behind a menu: the hall dimmed, and the logo small in the upper left corner.</summary>
    public static void BehindMenu(Transform canvas)
    {
        Picture(canvas, Dimmed);
        var logo = ContentArt.Sheet("ui")["logo"];
        float w = 240, h = w * logo.Rect.Height / logo.Rect.Width;
        var image = DefaultControls.CreateImage(canvas, "Logo", logo, Color.White);
        image.RectTransform.Place(new Vector2(0f, 1f), new Vector2(20, -20), new Vector2(w, h));
        image.RaycastTarget = false;
    }
}
