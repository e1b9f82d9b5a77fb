/*
 * Composes a still-life of a fight from two builders that Page hands over as delegates: World
 * places sprites and figures in world units, Display places icons and text on the canvas. World
 * works from two depth lines, Back and Front, and settles what covers what by explicit order
 * numbers, so a moved object may need a new number too. Display goes through the helpers Icon and
 * Label, except for the barricade bar, which it assembles itself. The values shown are constants;
 * nothing here reads the state of a game.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The first page: the hall at night put together from the art the way a fight will look — the
/// player firing from behind his barricade, zombies of every kind coming at it, a body on the
/// floor, furniture and decorations — under the game's own display and touch controls.
/// </summary>
public static class GalleryOverview
{
    /// <summary>
    /// Two depths on the floor, both below FloorLine; Front is 0.8 lower on the screen and so
    /// nearer to the viewer.
    /// </summary>
    static float Back => GalleryWorld.FloorLine - 0.45f;
    static float Front => GalleryWorld.FloorLine - 1.25f;

    /// <summary>
    /// Each call gives a new page; World and Display run only when its delegates are invoked.
    /// </summary>
    public static GalleryPage Page() => new()
    {
        Title = "The house at night",
        Caption = "A fight put together from the art of the following pages, under the game's display and touch controls",
        World = World,
        Canvas = Display,
    };

    static void World(GalleryArt art, Transform parent)
    {
        // Furniture stands almost at the wall. The scenery has negative orders, which keeps it
        // behind the fighters: rug -80, blood on the floor -79, things on the wall -71 and -70,
        // furniture -60.
        float wall = GalleryWorld.FloorLine - 0.08f;
        GalleryWorld.Sprite(parent, art["bookshelf.1"], new Vector2(-1.05f, wall), -60);
        GalleryWorld.Sprite(parent, art["sofa.2"], new Vector2(5.55f, wall), -60);
        GalleryWorld.Sprite(parent, art["lamp.floor.1"], new Vector2(-7.3f, wall), -60);
        // One order above the lamp, so that the glow lies over it.
        GalleryWorld.Sprite(parent, art["glow.warm"], new Vector2(-7.3f, wall + 1.55f), -59);
        GalleryWorld.Sprite(parent, art["picture.family"], new Vector2(-2.6f, 1.2f), -70);
        GalleryWorld.Sprite(parent, art["clock.wall"], new Vector2(0.35f, 1.75f), -70);
        GalleryWorld.Sprite(parent, art["blood.hand.1"], new Vector2(7.1f, 0.2f), -70);
        GalleryWorld.Sprite(parent, art["crack.wall.1"], new Vector2(1.6f, 0.6f), -71);
        GalleryWorld.Sprite(parent, art["rug.1"], new Vector2(1.2f, Front - 0.2f), -80);
        GalleryWorld.Sprite(parent, art["blood.splat.2"], new Vector2(-1.9f, Front + 0.35f), -79, 0.9f);
        GalleryWorld.Sprite(parent, art["blood.splat.5"], new Vector2(3.3f, Front - 0.55f), -79);
        GalleryWorld.Sprite(parent, art["box.2"], new Vector2(-6.1f, Back - 0.55f), -40);

        // Order 5 is below that of every fighter, so a zombie reaching the barricade is drawn over
        // it.
        GalleryWorld.Sprite(parent, art["barricade.2"], new Vector2(-3.35f, Back + 0.15f), 5);

        var player = GalleryArmed.Build(art, parent, "rifle", "rifle", new Vector2(-5.35f, Back - 0.2f), walking: false, offset: 0.2f);
        // The player stands at Back - 0.2, lower than the zombies on the back line, so his order
        // is above their 7 to 10.
        player.GameObject.GetComponent<SortingGroup>()!.SortingOrder = 20;

        // Among the zombies the order rises as y falls: the thrower at Back + 0.2 has 7, the
        // soldier at + 0.1 has 8, the heavy at + 0.05 has 9 and this one on Back has 10. The
        // walker near Front follows with 30. Keep this when moving one, or a farther figure will
        // cover a nearer one.
        GalleryWorld.Figure(art, parent, "zombie.standard", "zombie.office.b", "strike", new Vector2(-2.15f, Back), 10, offset: 0.3f);
        GalleryWorld.Figure(art, parent, "zombie.armoured", "zombie.soldier.a", "walk", new Vector2(0.55f, Back + 0.1f), 8, offset: 0.5f);
        GalleryWorld.Figure(art, parent, "zombie.standard", "zombie.walker.c", "walk", new Vector2(2.35f, Front + 0.1f), 30, offset: 0.1f);
        GalleryWorld.Figure(art, parent, "zombie.heavy", "zombie.heavy.a", "walk", new Vector2(4.25f, Back + 0.05f), 9, offset: 0.7f);
        GalleryWorld.Figure(art, parent, "zombie.thrower", "zombie.thrower.b", "throw", new Vector2(6.5f, Back + 0.2f), 7, offset: 0.2f);
        // Lowest on the screen of the bodies, hence the highest order; its blood takes 39 to lie
        // just under it.
        GalleryWorld.Sprite(parent, art["corpse.worker.1"], new Vector2(-0.35f, Front - 0.35f), 40);
        // What ran from the head, on the floor the body lies on.
        GalleryWorld.Sprite(parent, art["blood.stain.2.5"], new Vector2(1.25f, Front - 0.33f), 39);
    }

    /// <summary>The game's display along the top and its touch controls at the bottom right.</summary>
    static void Display(GalleryArt art, RectTransform root, GalleryController controller)
    {
        var ui = art.Sprites;
        float x = 22;
        // Two full lives and an empty one, at x = 22, 60 and 98.
        foreach (var icon in new[] { "icon.life", "icon.life", "icon.life.empty" })
        {
            Icon(root, ui[icon], new Vector2(0, 1), new Vector2(x, -10), 34);
            x += 38;
        }
        Icon(root, ui["icon.money"], new Vector2(0, 1), new Vector2(24, -54), 30);
        Label(root, "1 250", new Vector2(0, 1), new Vector2(62, -54), 20, UiSkin.AccentColor);
        Icon(root, ui["icon.kills"], new Vector2(0, 1), new Vector2(24, -92), 30);
        Label(root, "37", new Vector2(0, 1), new Vector2(62, -92), 20, UiSkin.TextColor);

        Icon(root, ui["icon.repair"], new Vector2(0.5f, 1), new Vector2(-150, -12), 30);
        var frame = DefaultControls.CreateImage(root.Transform, "Barricade bar", ui["bar.frame"], Color.White);
        frame.RaycastTarget = false;
        frame.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(20, -14), new Vector2(300, 26));
        var fill = DefaultControls.CreateImage(frame.Transform, "Fill", ui["bar.fill.barricade"], Color.White);
        fill.RaycastTarget = false;
        // The fill ends at 68 % of the frame through its anchors, and the negative SizeDelta then
        // takes 8 off each dimension: 300 * 0.68 - 8 = 196 wide and 26 - 8 = 18 high. To show
        // another level, change only the anchor's 0.68.
        fill.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(0.68f, 1));
        fill.RectTransform.SizeDelta = new Vector2(-8, -8);

        var rifle = Icon(root, ui["icon.weapon.rifle"], new Vector2(1, 1), new Vector2(-22, -12), 40);
        // Placed from the rifle's width, so the rifle must be created first: its own offset of 22
        // plus a gap of 18 makes the 40.
        Icon(root, ui["icon.weapon.pistol"], new Vector2(1, 1), new Vector2(-40 - rifle.RectTransform.Size.X, -12), 40, dim: true);

        // Runs leftwards from the right edge, so the first name stands rightmost: x = -20, -96,
        // -172, -248.
        float bx = -20;
        foreach (var button in new[] { "touch.kick", "touch.reload", "touch.switch", "touch.use" })
        {
            Icon(root, ui[button], new Vector2(1, 0), new Vector2(bx, 14), 66);
            bx -= 76;
        }
    }

    /// <summary>
    /// The caller gives only the height; the width follows from the sprite's proportions, so a
    /// picture twice as wide as high at height 40 becomes 80 wide. The image is returned so that a
    /// neighbour can be placed by its size.
    /// </summary>
    static Image Icon(RectTransform root, Sprite sprite, Vector2 anchor, Vector2 at, float height, bool dim = false)
    {
        // Dimming lowers only the alpha, so the colours stay and the background shows through.
        var image = DefaultControls.CreateImage(root.Transform, sprite.Name, sprite, dim ? new Color(1, 1, 1, 0.55f) : Color.White);
        image.Type = ImageType.Simple;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        float width = height * sprite.Rect.Width / sprite.Rect.Height;
        image.RectTransform.Place(anchor, at, new Vector2(width, height));
        return image;
    }

    static void Label(RectTransform root, string text, Vector2 anchor, Vector2 at, int size, Color color)
    {
        var t = DefaultControls.CreateText(root.Transform, text, size, TextAnchor.UpperLeft, color);
        t.Shadow = true;
        // The box is always 160 by 30 with the text at its upper left, whatever the text's length.
        t.RectTransform.Place(anchor, at, new Vector2(160, 30));
    }
}
