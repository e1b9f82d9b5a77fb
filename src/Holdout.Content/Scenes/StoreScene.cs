/*
 * Builds the shop screen in code and handles leaving it. Open stores the return scene in a static
 * field and loads the store; the Back button reads that field when it is pressed. Build makes the
 * hub panel first, then has StoreScreens make the weapons and minefield panels, and one SwitchUI
 * holds the three as its list. The StoreWeapons component that comes with the weapons panel is
 * passed on to the lives and minefield screens and to the bonus, so it has to exist before them.
 */
using System.Numerics;
using Holdout.Engine;
using static Holdout.Content.StoreLook;

namespace Holdout.Content;

/// <summary>
/// The armory, reachable with "--scene store": money, the weapons carried, lives and the
/// screens that sell weapons and mines, and the bonus card.
/// </summary>
public static class StoreScene
{
    public const string Name = "store";

    /// <summary>The scene Back returns to; none: the start screen.</summary>
    public static string backScene = "";

    /// <summary>
    /// An explicit static constructor runs before the first access to backScene, so the reset is
    /// registered before a value can be written.
    /// </summary>
    static StoreScene() => StaticState.Register(static () => backScene = "");

    /// <summary>Opens the armory; its Back returns to <paramref name="returnTo"/>.</summary>
    public static void Open(string returnTo)
    {
        backScene = returnTo;
        SceneManager.LoadScene(Name);
    }

    public static void Build(Scene scene)
    {
        var settings = GameContent.Store;
        Backdrop();
        var canvas = DefaultControls.CreateCanvas("Store Canvas").Transform;

        var host = DefaultControls.CreateRect(canvas, "Store");
        host.Stretch();
        var money = StoreScreens.MoneyDisplay(canvas);

        var hub = DefaultControls.CreateTitledPanel(canvas, "Armory · Арсенал", "Armory");
        hub.RectTransform.Place(Centre, new Vector2(0, -10), new Vector2(620, 500));
        var h = hub.Transform;

        Label(h, "Carried · С собой", 18, TopLeft, new Vector2(28, -58), new Vector2(300, 30), TextAnchor.MiddleLeft, UiSkin.DimTextColor, "Carried");
        var main = IconImage(h, "", TopLeft, new Vector2(28, -92), new Vector2(150, 70), "Main weapon");
        var backup = IconImage(h, "", TopLeft, new Vector2(200, -100), new Vector2(110, 52), "Backup weapon");
        backup.Color = new Color(1, 1, 1, 0.8f);

        // The title, the hearts and the purchase control share this parent, so the view can
        // address them as one group. It is stretched over the hub, which keeps their top-left
        // offsets in the hub's own coordinates.
        var lives = DefaultControls.CreateRect(h, "Lives");
        lives.Stretch();
        var l = lives.Transform;
        Label(l, "Lives · Жизни", 18, TopLeft, new Vector2(28, -176), new Vector2(300, 30), TextAnchor.MiddleLeft, UiSkin.DimTextColor, "Lives title");
        var hearts = new List<Image?>();
        // One icon per life up to the settings' maximum, 44 units apart: the third (i = 2) sits at
        // x = 116 and is named "Heart 3".
        for (int i = 0; i < settings.lives.most; i++)
            hearts.Add(IconImage(l, "icon.life", TopLeft, new Vector2(28 + 44 * i, -208), new Vector2(38, 38), "Heart " + NumberText.Format(i + 1)));
        var view = hub.GameObject.AddComponent<CarriedWeaponsView>();
        view.main = main;
        view.backup = backup;
        view.hearts = hearts.ToArray();
        view.lives = lives.GameObject;

        var weaponsButton = Button(h, "Weapons · Оружие", TopLeft, new Vector2(28, -316), new Vector2(270, 52), "Open weapons");
        var minesButton = Button(h, "Minefield · Минное поле", TopRight, new Vector2(-28, -316), new Vector2(270, 52), "Open minefield");
        var bonus = Button(h, "Bonus " + StoreWeapons.MoneyText(settings.reward.amount) + " · Бонус", TopLeft, new Vector2(28, -380), new Vector2(270, 52), "Bonus");
        var back = Button(h, "Back · Назад", TopRight, new Vector2(-28, -380), new Vector2(270, 52), "Back");
        back.OnClick.AddListener(() =>
        {
            // The name is checked at the press: an empty one, or one with a negative scene index,
            // leads to build index 0.
            if (backScene.Length > 0 && SceneManager.IndexOf(backScene) >= 0) SceneManager.LoadScene(backScene);
            else SceneManager.LoadScene(0);
        });

        // Created before its panels because the weapons screen takes it as an argument; its list
        // is filled in at the end.
        var switcher = host.GameObject.AddComponent<SwitchUI>();
        var (store, weaponsPanel) = StoreScreens.Weapons(host.GameObject, canvas, money, switcher, settings);
        StoreScreens.Lives(l, new Vector2(28, -252), store, settings.lives);
        var (_, minesPanel, minesBack) = StoreScreens.Minefield(canvas, store, settings.mines.mode, settings.mines);
        minesBack.OnClick.AddListener(switcher.ShowDefault);
        PanelBack.Presses(hub.GameObject, back);
        PanelBack.Presses(minesPanel.GameObject, minesBack);

        // The click only assigns the callback; the money is added when ShowVideo is invoked.
        bonus.OnClick.AddListener(() => QZADManager.ShowVideo = () => Reward(store, settings.reward.amount));

        // List and buttons pair up by index: the hub is 0, has no button and is the default,
        // weapons are 1 and mines 2. Keep both arrays in the same order.
        switcher.list = [hub.RectTransform, weaponsPanel.RectTransform, minesPanel.RectTransform];
        switcher.buttons = [null, weaponsButton, minesButton];
        switcher.idDefault = 0;
        switcher.showDefault = ShowUIDefault.AtCreation;
    }

    /// <summary>The bonus: the money, written and saved at once, and shown.</summary>
    static void Reward(StoreWeapons store, int amount)
    {
        StoreWeapons.AddMoney(amount);
        StoreWeapons.WriteMoney();
        PlayerPrefsFile.Save();
        // The callback may run after the store is destroyed; the money is already saved by then,
        // and only the display update is skipped.
        if (store.Exists()) store.UpdateMoney();
    }

    static void Backdrop()
    {
        var cam = SceneCamera.Create();
        Sprite? hall = null;
        // The picture is optional: these exceptions are logged and leave hall null, while others
        // still stop Build.
        try { hall = ContentArt.SheetAt("sprites/room_hall.json").Find("room.hall"); }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or ArgumentException)
        {
            Log.Warning($"Store: the hall could not be read ({e.Message}); drawing without it.");
        }
        if (hall is null) return;
        var room = new GameObject("Hall").AddComponent<SpriteRenderer>();
        room.Sprite = hall;
        room.Color = new Color(0.45f, 0.45f, 0.5f);
        var b = hall.LocalBounds;
        // Puts the sprite's centre at the origin: with X = 1 and Width = 4 the centre is 3, so the
        // object moves to x = -3.
        room.Transform.LocalPosition = new Vector3(-(b.X + b.Width / 2), -(b.Y + b.Height / 2), 5f);
    }
}
