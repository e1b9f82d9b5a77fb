/*
 * Builds a paged viewer around one GalleryController. The art is loaded first; if that fails, only
 * the camera and an error text are made. Otherwise Build creates the backdrop, the sound sources
 * and the canvas, Header and Footer put their text fields into the controller, and Build hands it
 * the art, the parents for page objects and the list of pages. Show and Select come last, when all
 * of that is in place. After that the header's arrows call Show with the neighbouring page number.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The art and sound gallery, reachable with "--scene gallery": the house at night put
/// together, the player and every zombie look assembled from their parts in their poses and
/// clips, every frame animation playing, every sprite sheet with its named rectangles, and
/// every sound on a key. Everything is loaded through the engine's loaders, as the game will.
/// </summary>
public static class GalleryScene
{
    public const string Name = "gallery";

    public static void Build(Scene scene)
    {
        // The camera comes before the loading, so that the error text also has a scene with a
        // camera and a background.
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = SceneCamera.RoomHalfHeight;
        camera.BackgroundColor = new Color(0.03f, 0.028f, 0.035f);

        GalleryArt art;
        // Only the four listed kinds of exception, those of bad data, files, missing names and
        // arguments, lead to the error text. Others still go up to the caller.
        try
        {
            art = GalleryArt.Load();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or KeyNotFoundException or ArgumentException)
        {
            // Damaged art must not take the program down: say what is wrong, on the screen and in the log.
            Log.Error($"The gallery cannot show the art: {e.Message}");
            // This branch ends the build: there is no controller, so no pages, arrows or sounds.
            var canvas = DefaultControls.CreateCanvas("Gallery Canvas");
            var text = DefaultControls.CreateText(canvas.Transform, "The art could not be loaded:\n" + e.Message, 20, TextAnchor.MiddleCenter);
            text.RectTransform.Stretch(60, 60, 60, 60);
            return;
        }

        var room = new GameObject("Room").AddComponent<SpriteRenderer>();
        room.Transform.LocalPosition = new Vector3(-8f, GalleryWorld.FloorLine, 5f);
        room.Sprite = art["room.hall"];
        room.SortingOrder = -1000;
        // Covers x -8 to 8 and y -4.5 to 4.5, centred on the camera. It starts clear, so the room
        // shows unchanged until it is given a colour. Order -900 puts it over the room at -1000
        // and under whatever has a higher order.
        var shade = GalleryWorld.Shade(null, new Rect(-8, -4.5f, 16, 9), Color.Clear, -900);

        var controllerObject = new GameObject("Gallery");
        var controller = controllerObject.AddComponent<GalleryController>();
        // Two sources on one object, so that a sound on one does not have to replace what plays on
        // the other. Neither starts by itself.
        var effects = controllerObject.AddComponent<AudioSource>();
        effects.PlayOnAwake = false;
        var loops = controllerObject.AddComponent<AudioSource>();
        loops.PlayOnAwake = false;

        var ui = DefaultControls.CreateCanvas("Gallery Canvas");
        var pageArea = DefaultControls.CreateRect(ui.Transform, "Pages");
        // Insets run left, bottom, right, top, so pages keep clear of both bars. The area is
        // created before the bars, which therefore lie over it.
        pageArea.Stretch(0, FooterHeight, 0, HeaderHeight);
        // These two calls fill the controller's title, caption, counter, keys and nowPlaying, so
        // they must run before Show.
        Header(art, ui.RectTransform, controller);
        Footer(art, ui.RectTransform, controller);

        controller.art = art;
        controller.view = camera;
        controller.room = room;
        controller.shade = shade;
        // Pages have two homes: this object for things in the world, and pageArea for widgets.
        controller.worldParent = new GameObject("Page objects").Transform;
        controller.canvasParent = pageArea;
        controller.effects = effects;
        controller.loops = loops;
        // A page's number is its place in this list, so the overview is page 0, the one shown
        // first. Inserting a page shifts the numbers of those after it.
        controller.pages.Add(GalleryOverview.Page());
        controller.pages.AddRange(GalleryFigurePages.All());
        controller.pages.AddRange(GalleryMotionPages.All());
        controller.pages.Add(GalleryBlasts.Page());
        controller.pages.Add(GalleryWoundsPage.Page());
        controller.pages.Add(GallerySoundPage.Page(art));
        controller.pages.AddRange(GallerySheetPages.All(art));
        controller.soundOrder = GallerySoundPage.Order(art);
        controller.Show(0);
        // Starts on the first sound in the page's order. With no sounds it passes 0, since
        // indexing the empty list would throw.
        controller.Select(controller.soundOrder.Count > 0 ? controller.soundOrder[0] : 0);
    }

    /// <summary>
    /// Space kept free for the bars, slightly more than they use: the header is 68 high and 4 from
    /// the edge, so 72 of 74; the footer is 38 and 4, so 42 of 46.
    /// </summary>
    const float HeaderHeight = 74f, FooterHeight = 46f;

    static void Header(GalleryArt art, RectTransform canvas, GalleryController controller)
    {
        var ui = art.Sprites;
        var bar = DefaultControls.CreateImage(canvas.Transform, "Header", ui["panel"], Color.White);
        bar.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        bar.RectTransform.Pivot = new Vector2(0.5f, 1);
        // The anchors span the canvas, so the width here is a difference: -12 leaves 6 free on
        // either side at any window width.
        bar.RectTransform.SizeDelta = new Vector2(-12, HeaderHeight - 6);
        bar.RectTransform.AnchoredPosition = new Vector2(0, -4);

        var logo = DefaultControls.CreateImage(bar.Transform, "Logo", ui["logo"], Color.White);
        logo.Type = ImageType.Simple;
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;
        logo.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(160, 46));

        controller.title = DefaultControls.CreateText(bar.Transform, "", 24, TextAnchor.UpperLeft, UiSkin.TextColor);
        controller.title.Shadow = true;
        controller.title.Wrap = false;
        controller.title.RectTransform.Place(new Vector2(0, 1), new Vector2(192, -5), new Vector2(860, 30));
        // two caption lines must stay inside the header's frame
        controller.caption = DefaultControls.CreateText(bar.Transform, "", 13, TextAnchor.UpperLeft, UiSkin.DimTextColor);
        controller.caption.Shadow = true;
        controller.caption.RectTransform.Place(new Vector2(0, 1), new Vector2(193, -33), new Vector2(880, 30));

        controller.counter = DefaultControls.CreateText(bar.Transform, "", 20, TextAnchor.MiddleCenter, UiSkin.AccentColor);
        controller.counter.Shadow = true;
        // Counter and arrows fill the right end without gaps. Measured from the edge, the right
        // arrow takes 12 to 62, the counter 62 to 146 and the left arrow 146 to 196. Resizing one
        // means moving its neighbours.
        controller.counter.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-62, 0), new Vector2(84, 30));
        // The page number is read at the click, not now. No range is checked here: on page 0 this
        // asks for -1, and Show decides what that means.
        RoundButton(ui, bar.RectTransform, "icon.arrow.left", new Vector2(-146, 0), () => controller.Show(controller.CurrentPage - 1));
        RoundButton(ui, bar.RectTransform, "icon.arrow.right", new Vector2(-12, 0), () => controller.Show(controller.CurrentPage + 1));
    }

    /// <summary>
    /// Makes a button from a round image with an icon on top; at is measured from the middle of the
    /// parent's right edge. The state is shown by swapping sprites, which is why the colours are
    /// set to SpritesOnly.
    /// </summary>
    static void RoundButton(SpriteLibrary ui, RectTransform parent, string icon, Vector2 at, Action onClick)
    {
        var image = DefaultControls.CreateImage(parent.Transform, icon, ui["button.round.normal"], Color.White);
        image.Type = ImageType.Simple;
        image.RectTransform.Place(new Vector2(1, 0.5f), at, new Vector2(50, 50));
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.HighlightedSprite = ui["button.round.hover"];
        button.PressedSprite = ui["button.round.pressed"];
        button.DisabledSprite = ui["button.round.disabled"];
        button.Colors = ColorBlock.SpritesOnly;
        button.OnClick.AddListener(onClick);
        var glyph = DefaultControls.CreateImage(image.Transform, "Icon", ui[icon], Color.White);
        glyph.Type = ImageType.Simple;
        glyph.PreserveAspect = true;
        // The icon takes no pointer hits, so they reach the round image below it. The inset of 13
        // on each side leaves it 24 of the button's 50.
        glyph.RaycastTarget = false;
        glyph.RectTransform.Stretch(13, 13, 13, 13);
    }

    static void Footer(GalleryArt art, RectTransform canvas, GalleryController controller)
    {
        var bar = DefaultControls.CreateImage(canvas.Transform, "Footer", art["panel.inset"], Color.White);
        bar.RaycastTarget = false;
        bar.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        bar.RectTransform.Pivot = new Vector2(0.5f, 0);
        bar.RectTransform.SizeDelta = new Vector2(-12, FooterHeight - 8);
        bar.RectTransform.AnchoredPosition = new Vector2(0, 4);
        controller.keys = DefaultControls.CreateText(bar.Transform, "", 15, TextAnchor.MiddleLeft, UiSkin.DimTextColor);
        controller.keys.Wrap = false;
        // The key help grows from the left and the sound's name from the right, each stopping 600
        // short of the far end. Wrapping is off for both because the bar is only 38 high.
        controller.keys.RectTransform.Stretch(18, 0, 600, 0);
        controller.nowPlaying = DefaultControls.CreateText(bar.Transform, "", 16, TextAnchor.MiddleRight, UiSkin.AccentColor);
        controller.nowPlaying.Wrap = false;
        controller.nowPlaying.Shadow = true;
        controller.nowPlaying.RectTransform.Stretch(600, 0, 18, 0);
    }
}
