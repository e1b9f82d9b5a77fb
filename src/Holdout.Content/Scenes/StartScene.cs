using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The first scene at launch: the house's hall at night behind the logo and a button for every
/// other scene in the build list, until the game's own start canvas and menus take this place.
/// </summary>
public static class StartScene
{
    public const string Name = "Start";

    /// <summary>One-line descriptions of the scenes the launcher knows; others show their name only.</summary>
    static readonly Dictionary<string, string> blurbs = new(StringComparer.Ordinal)
    {
        ["range"] = "target range: holes and blood painted on the bodies",
        ["armory"] = "armory: fire and reload the weapons",
        ["gallery"] = "gallery: every sprite, figure and sound",
        ["demo"] = "engine demo: widgets and an animated figure",
    };

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.LocalPosition = new Vector3(0, 0, -10f);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = 4.5f;
        cam.BackgroundColor = new Color(0.03f, 0.03f, 0.04f);

        var hall = TryLoad("sprites/room_hall.json")?.Find("room.hall");
        if (hall is not null)
        {
            var room = new GameObject("Hall").AddComponent<SpriteRenderer>();
            room.Sprite = hall;
            room.Color = new Color(0.55f, 0.55f, 0.6f);   // dimmed, so the menu reads over it
            var b = hall.LocalBounds;
            room.Transform.LocalPosition = new Vector3(-(b.X + b.Width / 2), -(b.Y + b.Height / 2), 5f);
        }

        var canvas = DefaultControls.CreateCanvas("Start Canvas");
        var logo = TryLoad("sprites/ui.json")?.Find("logo");
        if (logo is not null)
        {
            var image = DefaultControls.CreateImage(canvas.Transform, "Logo", logo, Color.White);
            float w = 520, h = w * logo.Rect.Height / logo.Rect.Width;
            image.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -40 - h / 2), new Vector2(w, h));
            image.RaycastTarget = false;
        }
        else
        {
            var title = DefaultControls.CreateText(canvas.Transform, "HOLDOUT", 72, TextAnchor.MiddleCenter, UiSkin.AccentColor);
            title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(600, 100));
        }

        var panel = DefaultControls.CreateTitledPanel(canvas.Transform, "Scenes · Сцены");
        var scenes = SceneManager.SceneNames.Where(n => n != Name).ToArray();
        float rowHeight = 64, panelHeight = 70 + rowHeight * (scenes.Length + 1);
        panel.RectTransform.Place(new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(640, panelHeight));

        float y = -62;
        foreach (var name in scenes)
        {
            var button = DefaultControls.CreateButton(panel.Transform, blurbs.GetValueOrDefault(name, name), 580, 52, "Open " + name);
            button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, y - 26), new Vector2(580, 52));
            string target = name;
            button.OnClick.AddListener(() => SceneManager.LoadScene(target));
            y -= rowHeight;
        }
        var quit = DefaultControls.CreateButton(panel.Transform, "Quit · Выход", 580, 52, "Quit");
        quit.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, y - 26), new Vector2(580, 52));
        quit.OnClick.AddListener(Application.Quit);

        var hint = DefaultControls.CreateText(canvas.Transform, $"version {Application.Version}", 16, TextAnchor.LowerRight, UiSkin.DimTextColor);
        hint.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-150, 24), new Vector2(280, 30));
    }

    static SpriteSheet? TryLoad(string path)
    {
        try { return ContentArt.SheetAt(path); }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or ArgumentException)
        {
            Log.Warning($"Start screen: {path} could not be read ({e.Message}); drawing without it.");
            return null;
        }
    }
}
