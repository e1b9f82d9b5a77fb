/*
 * Gives the store's screens a common look: display names for item ids, icons from one cached UI
 * sheet, and images, labels and buttons that come already placed. The sheet is read on the first
 * icon request and kept in a static field, so later calls only search it. A failed read is
 * remembered too, and icons are then null until the registered reset clears both fields. The
 * control helpers create under the given parent, place by anchor, position and size, and return
 * the control for further changes.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>Small pieces the store's screens share: icons from the UI sheet, labels, names.</summary>
internal static class StoreLook
{
    static readonly Dictionary<string, string> weaponNames = new(StringComparer.Ordinal)
    {
        ["pistol"] = "Pistol · Пистолет",
        ["axe"] = "Axe · Топор",
        ["shotgun"] = "Shotgun · Дробовик",
        ["bow"] = "Bow · Лук",
        ["rifle"] = "Rifle · Винтовка",
        ["sniper"] = "Sniper rifle · Снайперка",
        ["launcher"] = "Rocket launcher · Гранатомёт",
    };

    static readonly Dictionary<string, string> mineNames = new(StringComparer.Ordinal)
    {
        ["mine"] = "Mine · Мина",
    };

    /// <summary>
    /// An id without an entry is shown as it is, so a new weapon in the store's table still gets a
    /// readable row before a name is added here.
    /// </summary>
    public static string WeaponName(string id) => weaponNames.GetValueOrDefault(id, id);
    public static string MineName(string id) => mineNames.GetValueOrDefault(id, id);

    static SpriteSheet? ui;
    static bool uiFailed;

    /// <summary>A picture of the UI sheet, or null (with one warning) when the sheet cannot be read.</summary>
    public static Sprite? Icon(string name)
    {
        if (ui is null && !uiFailed)
        {
            try { ui = ContentArt.SheetAt(UiSkin.SheetPath); }
            catch (Exception e) when (e is IOException or InvalidDataException or FormatException or ArgumentException)
            {
                // Stops later calls from reading the broken sheet and warning again; exceptions of
                // other kinds go on to the caller.
                uiFailed = true;
                Log.Warning($"Store: the UI sheet could not be read ({e.Message}); drawing without icons.");
            }
        }
        return ui?.Find(name);
    }

    /// <summary>
    /// False for every name while the sheet is unreadable, because a missing picture and a missing
    /// sheet both come back as null.
    /// </summary>
    public static bool HasIcon(string name) => Icon(name) is not null;

    public static Image IconImage(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string objectName = "Icon")
    {
        var image = DefaultControls.CreateImage(parent, objectName, Icon(name), Color.White);
        image.Type = ImageType.Simple;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.RectTransform.Place(anchor, position, size);
        return image;
    }

    public static Text Label(Transform parent, string content, int size, Vector2 anchor, Vector2 position, Vector2 box, TextAnchor alignment, Color? color = null, string name = "Text")
    {
        var text = DefaultControls.CreateText(parent, content, size, alignment, color ?? UiSkin.TextColor, name);
        text.RectTransform.Place(anchor, position, box);
        text.Shadow = true;
        return text;
    }

    public static Button Button(Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size, string name)
    {
        var b = DefaultControls.CreateButton(parent, label, size.X, size.Y, name);
        b.GetComponent<RectTransform>()!.Place(anchor, position, size);
        return b;
    }

    /// <summary>
    /// Anchors are fractions of the parent with y pointing up: (0.5, 1) is the middle of the top
    /// edge, so offsets down from it are negative.
    /// </summary>
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    static StoreLook() => StaticState.Register(() => { ui = null; uiFailed = false; });
}
