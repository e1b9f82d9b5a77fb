using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The crosshair where the mouse aims, over the scene: the UI sheet's "touch.crosshair", drawn
/// at its own size for a 1080-line screen and scaled with the window's height like the rest of
/// the interface. It shows once the mouse has moved or clicked in the scene (a scripted opening
/// aims without it), and hides while the game is paused (a panel is up) and while the mouse is
/// outside the window.
/// </summary>
public sealed class Crosshair : Behaviour
{
    /// <summary>The lines the UI sheet's pictures are drawn for.</summary>
    const float SheetLines = 1080f;

    public SpriteRenderer? render;

    Vector3 startMouse;
    bool used;

    /// <summary>Adds the crosshair to the scene being built.</summary>
    public static Crosshair Build()
    {
        var go = new GameObject("Crosshair");
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Sprite = ContentArt.Sheet("ui")["touch.crosshair"];
        sprite.SortingOrder = DrawOrder.Crosshair;
        sprite.Enabled = false;
        var crosshair = go.AddComponent<Crosshair>();
        crosshair.render = sprite;
        return crosshair;
    }

    protected override void Awake()
    {
        startMouse = Input.mousePosition;
    }

    protected override void LateUpdate()
    {
        if (!render.Exists()) return;
        var camera = Camera.main;
        var mouse = Input.mousePosition;
        used |= mouse != startMouse || Input.GetMouseButton(0) || Input.GetMouseButton(1);
        bool inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X <= Screen.width && mouse.Y <= Screen.height;
        bool show = used && camera.Exists() && Time.timeScale != 0f && inside && render.Sprite is not null;
        if (render.Enabled != show) render.Enabled = show;
        if (!show) return;
        var world = camera!.ScreenToWorldPoint(new Vector3(mouse.X, mouse.Y, 0f));
        Transform.Position = new Vector3(world.X, world.Y, Transform.Position.Z);
        // Screen pixels to world units: the view's height over the screen's lines.
        float scale = 2f * camera.OrthographicSize * render.Sprite!.PixelsPerUnit / SheetLines;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
