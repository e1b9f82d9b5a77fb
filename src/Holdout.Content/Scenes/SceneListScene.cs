using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The developers' list of scenes ("--scene scenes", or the start screen's Scenes button with
/// --dev): the house's hall at night behind the logo and a button for every scene of the build.
/// </summary>
public static class SceneListScene
{
    public const string Name = "scenes";

    /// <summary>One-line descriptions of the scenes the launcher knows; others show their name only.</summary>
    static readonly Dictionary<string, string> blurbs = new(StringComparer.Ordinal)
    {
        ["house.hall"] = "the hall: the player in the first room of the house",
        ["screens"] = "menus: switching panels and the loading screen",
        ["controls"] = "the layout of the on-screen buttons",
        ["screens.game"] = "pause, fade and a door back to the menu",
        ["store"] = "armory: buy weapons, lives and mines",
        ["range"] = "target range: holes and blood painted on the bodies",
        ["armory"] = "armory: fire and reload the weapons",
        ["gallery"] = "gallery: every sprite, figure and sound",
        ["demo"] = "engine demo: widgets and an animated figure",
    };

    public static void Build(Scene scene)
    {
        var cam = SceneCamera.Create();

        var hall = TryLoad("sprites/room_hall.json")?.Find("room.hall");
        if (hall is not null)
        {
            var room = new GameObject("Hall").AddComponent<SpriteRenderer>();
            room.Sprite = hall;
            room.Color = new Color(0.55f, 0.55f, 0.6f);   // dimmed, so the menu reads over it
            var b = hall.LocalBounds;
            room.Transform.LocalPosition = new Vector3(-(b.X + b.Width / 2), -(b.Y + b.Height / 2), 5f);
        }

        var canvas = DefaultControls.CreateCanvas("Scene List Canvas");
        // Top down (each placed by its top centre): the logo, then the panel of scenes right under it, sized to its rows.
        const float margin = 60, rowHeight = 60, buttonHeight = 50, buttonWidth = 580, header = 48;
        float top = margin;
        var logo = TryLoad("sprites/ui.json")?.Find("logo");
        if (logo is not null)
        {
            var image = DefaultControls.CreateImage(canvas.Transform, "Logo", logo, Color.White);
            float w = 440, h = w * logo.Rect.Height / logo.Rect.Width;
            image.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -top), new Vector2(w, h));
            image.RaycastTarget = false;
            top += h * 0.8f;   // the logo's picture has room under its letters for the drips
        }
        else
        {
            var title = DefaultControls.CreateText(canvas.Transform, "HOLDOUT", 72, TextAnchor.MiddleCenter, UiSkin.AccentColor);
            title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -top), new Vector2(600, 100));
            top += 100;
        }
        top += 16;

        var panel = DefaultControls.CreateTitledPanel(canvas.Transform, "Scenes · Сцены");
        var scenes = SceneManager.SceneNames.Where(n => n != Name && n != StartScene.Name).ToArray();
        float panelHeight = header + rowHeight * (scenes.Length + 1) + 10;
        panel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -top), new Vector2(buttonWidth + 60, panelHeight));

        float y = -header - (rowHeight - buttonHeight) / 2;
        void AddButton(string label, string objectName, Action click)
        {
            var button = DefaultControls.CreateButton(panel.Transform, label, buttonWidth, buttonHeight, objectName);
            button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(buttonWidth, buttonHeight));
            button.OnClick.AddListener(click);
            y -= rowHeight;
        }
        foreach (var name in scenes) AddButton(blurbs.GetValueOrDefault(name, name), "Open " + name, () => SceneManager.LoadScene(name));
        AddButton("Quit · Выход", "Quit", Application.Quit);

        var hint = DefaultControls.CreateText(canvas.Transform, $"version {Application.Version}", 16, TextAnchor.LowerRight, UiSkin.DimTextColor);
        hint.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-150, 24), new Vector2(280, 30));
    }

    static SpriteSheet? TryLoad(string path)
    {
        try { return ContentArt.SheetAt(path); }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or ArgumentException)
        {
            Log.Warning($"Scene list: {path} could not be read ({e.Message}); drawing without it.");
            return null;
        }
    }
}
