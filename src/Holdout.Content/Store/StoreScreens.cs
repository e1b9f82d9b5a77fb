/*
 * Builds the store's panels in code and connects them to the components that run them. Each
 * builder creates the controls, copies ids and costs from the settings into those components and
 * hands over the references; what happens on a click is mostly left to them. The weapons builder
 * has to run before the lives and minefield ones, because the cashier it returns is an argument of
 * both, and it needs a money text such as the money display returns. The in-game panel stands
 * apart: it takes no cashier and its rows can only be ticked, not bought.
 */
using System.Numerics;
using Holdout.Engine;
using static Holdout.Content.StoreLook;

namespace Holdout.Content;

/// <summary>
/// Lays out the store's screens from "store.table": the weapon store with its money display,
/// the row of lives to buy, and the minefield with its purchase window. A pre-game screen
/// places them; each screen is a panel its switcher shows.
/// </summary>
public static class StoreScreens
{
    /// <summary>
    /// Distance from one weapon row to the next, shared by the store and the in-game panel. Rows
    /// are drawn 6 shorter, so 52 high with a gap of 6; the panel heights count on the full 58.
    /// </summary>
    const float RowHeight = 58;

    /// <summary>
    /// The store's cashier on <paramref name="host"/> (an object that stays active, so payments
    /// made from other panels blink its money), with <paramref name="moneyDisplay"/> and the
    /// weapons panel under <paramref name="parent"/>; its Done button shows the switcher's default screen.
    /// </summary>
    public static (StoreWeapons Store, Image Panel) Weapons(GameObject host, Transform parent, Text moneyDisplay, SwitchUI? switcher, StoreSettings settings)
    {
        var catalogue = settings.store;
        int n = catalogue.weapons.Count;
        // Title and hint take 48 + 44, the rows n * 58, and the Done button's strip 80. Three
        // weapons give 48 + 44 + 174 + 80 = 346, so the panel grows with the table.
        float height = 48 + 44 + n * RowHeight + 80;
        var panel = DefaultControls.CreateTitledPanel(parent, "Weapons · Оружие", "Weapons");
        panel.RectTransform.Place(Centre, new Vector2(0, -10), new Vector2(860, height));
        var p = panel.Transform;

        Label(p, "Tick two to carry; the one ticked last is the main weapon · Отметьте два: последнее — основное",
            16, TopLeft, new Vector2(24, -54), new Vector2(812, 30), TextAnchor.MiddleLeft, UiSkin.DimTextColor, "Hint");

        var items = new List<WeaponOfStore>();
        // Starts below the 48 + 44 that the height keeps for title and hint, and drops by
        // RowHeight for each weapon: -92, -150, -208. Change it together with the height.
        float y = -92;
        foreach (var w in catalogue.weapons)
        {
            var row = DefaultControls.CreateImage(p, "Item " + w.id, UiSkin.Default.Row, Color.White);
            row.RectTransform.Place(Top, new Vector2(0, y), new Vector2(812, RowHeight - 6));
            var r = row.Transform;
            IconImage(r, StoreSettings.IconName(w.id), Left, new Vector2(10, 0), new Vector2(96, 44));
            Label(r, WeaponName(w.id), 20, Left, new Vector2(118, 0), new Vector2(300, 40), TextAnchor.MiddleLeft, name: "Name").Wrap = false;

            var role = Label(r, "", 16, Left, new Vector2(420, 0), new Vector2(176, 40), TextAnchor.MiddleLeft, UiSkin.AccentColor, "Role");
            role.Wrap = false;
            // The label compares its own id with the carried weapons on each update, so the role
            // text starts empty and needs no refresh from the store.
            var roleLabel = row.GameObject.AddComponent<StoreRoleLabel>();
            roleLabel.id = w.id;
            roleLabel.text = role;

            var toggle = DefaultControls.CreateToggle(r, "Carry · Взять", false, 200, "Carry");
            toggle.GetComponent<RectTransform>()!.Place(Right, new Vector2(-16, 0), new Vector2(200, 34));

            // Shares the right end of the row with the toggle above. Neither is hidden here; the
            // row's WeaponOfStore receives both.
            var buy = DefaultControls.CreateButton(r, "", 270, 42, "Buy");
            buy.GetComponent<RectTransform>()!.Place(Right, new Vector2(-10, 0), new Vector2(270, 42));
            // Looked up before the price is added under the same button, so the search can only
            // meet the button's own label and not the price text.
            var label = buy.GetComponentInChildren<Text>(true)!;
            label.Content = "Buy · Купить";
            label.Alignment = TextAnchor.MiddleLeft;
            label.RectTransform.Stretch(14, 4, 8, 4);
            // Covers the same button as the label but is aligned right, so caption and amount
            // share one line. It is left empty here and passed to the item along with the cost.
            var price = DefaultControls.CreateText(buy.Transform, "", 20, TextAnchor.MiddleRight, UiSkin.AccentColor, "Price");
            price.RectTransform.Stretch(8, 4, 14, 4);
            price.Shadow = true;

            var item = row.GameObject.AddComponent<WeaponOfStore>();
            item.id = w.id;
            item.cost = w.cost;
            item.toggle = toggle;
            item.button = buy;
            item.price = price;
            items.Add(item);
            y -= RowHeight;
        }

        // No click listener is added here: the button goes to the cashier as closeAndSaveData,
        // together with the switcher, which may be null.
        var done = Button(p, "Done · Готово", Bottom, new Vector2(0, 24), new Vector2(260, 50), "Done");
        PanelBack.Presses(panel.GameObject, done);

        // Sits on the host rather than on the panel, so hiding the panel does not deactivate it.
        // It is filled after the loop because ToArray copies the list: a row added later would not
        // reach the cashier.
        var store = host.AddComponent<StoreWeapons>();
        store.idStore = catalogue.idStore;
        store.mainDefault = catalogue.mainDefault;
        store.backupDefault = catalogue.backupDefault;
        store.testCost = catalogue.testCost;
        store.moneyDisplay = moneyDisplay;
        store.weapons = items.ToArray();
        store.closeAndSaveData = done;
        store.switchUI = switcher;
        Sounds(host, store);
        return (store, panel);
    }

    /// <summary>
    /// Looks up both clips before it creates the audio source. If the sound data cannot be read, it
    /// warns and returns with audioSource unset, and the store is still built; other exceptions
    /// stop the build.
    /// </summary>
    static void Sounds(GameObject host, StoreWeapons store)
    {
        try
        {
            store.soundBuy = ContentArt.Sounds.Find("ui_buy");
            store.soundRefused = ContentArt.Sounds.Find("ui_error");
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Log.Warning($"Store: the sounds could not be read ({e.Message}); buying stays silent.");
            return;
        }
        var source = host.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Channel = AudioChannel.Effects;
        store.audioSource = source;
    }

    /// <summary>The money display: the amount in the accent colour after the money icon, at the top right of <paramref name="parent"/>.</summary>
    public static Text MoneyDisplay(Transform parent)
    {
        // The 260 wide bar is shared out exactly: a 44 wide icon, a gap of 8, then 208 for the
        // amount from x = 52. The text starts empty and is returned so that the cashier can be
        // given it.
        var bar = DefaultControls.CreateRect(parent, "Money");
        bar.Place(TopRight, new Vector2(-24, -18), new Vector2(260, 48));
        IconImage(bar.Transform, "icon.money", Left, Vector2.Zero, new Vector2(44, 44));
        return Label(bar.Transform, "", 32, Left, new Vector2(52, 0), new Vector2(208, 48), TextAnchor.MiddleLeft, UiSkin.AccentColor, "Amount");
    }

    /// <summary>"+♥ $300" buttons, one for each life from the second to the most on sale, left to right from the top-left of <paramref name="parent"/>.</summary>
    public static StoreLives Lives(Transform parent, Vector2 topLeft, StoreWeapons cashier, LivesOffer offer)
    {
        var rowRect = DefaultControls.CreateRect(parent, "Lives on sale");
        // The first life is not for sale, so there are most - 1 buttons. With most = 5 the lives 2
        // to 5 make four buttons in a row 520 wide.
        rowRect.Place(TopLeft, topLeft, new Vector2(130 * (offer.most - 1), 50));
        var buttons = new List<Button?>();
        for (int life = 2; life <= offer.most; life++)
        {
            // Life 2 stands at x = 0 and life 5 at 390; each button is 122 wide, which leaves 8
            // between neighbours.
            var b = Button(rowRect.Transform, "", TopLeft, new Vector2(130 * (life - 2), 0), new Vector2(122, 46), "Life " + NumberText.Format(life));
            var text = b.GetComponentInChildren<Text>(true)!;
            text.Content = "+" + StoreWeapons.MoneyText(offer.cost);
            text.Alignment = TextAnchor.MiddleRight;
            text.Wrap = false;
            // The left inset of 40 keeps the price clear of the heart, which starts at 10 and is
            // 30 wide.
            text.RectTransform.Stretch(40, 4, 12, 4);
            IconImage(b.Transform, "icon.life", Left, new Vector2(10, 0), new Vector2(30, 30), "Heart");
            buttons.Add(b);
        }
        var lives = rowRect.GameObject.AddComponent<StoreLives>();
        lives.cost = offer.cost;
        lives.storeWeapons = cashier;
        // The order carries meaning: index 0 is the button for life 2, so index i belongs to life
        // i + 2.
        lives.buttons = buttons.ToArray();
        return lives;
    }

    /// <summary>The minefield panel under <paramref name="parent"/>: the kinds with their counts, and the purchase window; Back shows the switcher's default.</summary>
    public static (MinefiledScreen Screen, Image Panel, Button Back) Minefield(Transform parent, StoreWeapons cashier, string gameMode, MineOffers offers)
    {
        var panel = DefaultControls.CreateTitledPanel(parent, "Minefield · Минное поле", "Minefield");
        panel.RectTransform.Place(Centre, new Vector2(0, -10), new Vector2(720, 460));
        var p = panel.Transform;
        Label(p, "Mines you own are laid in the corridor · Купленные мины ставятся в коридоре",
            16, TopLeft, new Vector2(24, -54), new Vector2(672, 30), TextAnchor.MiddleLeft, UiSkin.DimTextColor, "Hint");

        var kinds = new List<MineOnScreen>();
        // Centres the row of kinds around the panel's middle at steps of 300: one kind stands at
        // 0, two at -150 and 150. The buttons are 280 wide, so 20 stays free between them.
        float x = -(offers.kinds.Count - 1) * 150f;
        foreach (var kind in offers.kinds)
        {
            var select = Button(p, "", Top, new Vector2(x, -100), new Vector2(280, 150), "Mine " + kind.id);
            var name = select.GetComponentInChildren<Text>(true)!;
            name.Content = MineName(kind.id);
            name.Alignment = TextAnchor.LowerCenter;
            name.RectTransform.Stretch(8, 12, 8, 8);
            IconImage(select.Transform, "icon.mine", Top, new Vector2(-40, -18), new Vector2(80, 80));
            // Shows a count of zero until the screen, which gets this text through MineOnScreen,
            // writes the owned amount.
            var count = Label(select.Transform, MinefiledScreen.AmountText(0), 30, Top, new Vector2(60, -36), new Vector2(100, 44), TextAnchor.MiddleLeft, UiSkin.AccentColor, "Count");
            kinds.Add(new MineOnScreen { id = kind.id, buttonSelect = select, textAmount = count });
            x += 300;
        }

        // Returned without a click listener, unlike Close below, which is handed to the screen
        // component.
        var back = Button(p, "Back · Назад", Bottom, new Vector2(0, 24), new Vector2(260, 50), "Back");

        // The purchase window, over the kinds.
        var window = DefaultControls.CreateTitledPanel(p, "Buy mines · Купить мины", "Purchase");
        // The window is a child of the minefield panel, so it disappears whenever the panel does.
        // It is not hidden here; the screen gets it as windowStore.
        window.RectTransform.Place(Centre, new Vector2(0, 0), new Vector2(520, 250));
        var w = window.Transform;
        IconImage(w, "icon.money", TopLeft, new Vector2(24, -58), new Vector2(36, 36));
        var money = Label(w, "", 28, TopLeft, new Vector2(68, -56), new Vector2(220, 40), TextAnchor.MiddleLeft, UiSkin.AccentColor, "Money");
        var offersMade = new List<MineOfStore>();
        float oy = -112;
        foreach (var kind in offers.kinds)
        {
            IconImage(w, "icon.mine", TopLeft, new Vector2(24, oy), new Vector2(56, 56));
            var count = Label(w, MinefiledScreen.AmountText(0), 26, TopLeft, new Vector2(88, oy - 8), new Vector2(90, 40), TextAnchor.MiddleLeft, UiSkin.TextColor, "Owned");
            var buy = Button(w, "Buy " + StoreWeapons.MoneyText(kind.cost) + " · Купить", TopRight, new Vector2(-24, oy - 4), new Vector2(260, 50), "Buy " + kind.id);
            offersMade.Add(new MineOfStore { id = kind.id, cost = kind.cost, buttonBuy = buy, textAmount = count });
            // The icon is 56 high, so a step of 66 leaves 10 between offers: -112, then -178.
            oy -= 66;
        }
        var close = Button(w, "Close · Закрыть", Bottom, new Vector2(0, 20), new Vector2(220, 46), "Close");
        PanelBack.Presses(window.GameObject, close);

        // Added last, when all the controls exist. Its two arrays follow the order of
        // offers.kinds, so the same index in mines and minesStore means the same kind, once as a
        // button to select and once as an offer with its price.
        var screen = panel.GameObject.AddComponent<MinefiledScreen>();
        screen.gameMode = gameMode;
        screen.storeWeapon = cashier;
        screen.windowStore = window.GameObject;
        screen.moneyStore = money;
        screen.closeStore = close;
        screen.containerButtons = panel.GameObject;
        screen.mines = kinds.ToArray();
        screen.minesStore = offersMade.ToArray();
        return (screen, panel, back);
    }

    /// <summary>
    /// A game scene's weapons panel on a canvas of its own: a button at the top opens it, the
    /// game pauses while the player ticks the two bought weapons to carry, Go on hands them over.
    /// Returns the panel and the button that opens it.
    /// </summary>
    public static (SelectWeapons Panel, Button Open) InGameWeapons(StoreSettings settings, int sortingOrder = 15)
    {
        var canvas = DefaultControls.CreateCanvas("Weapons Canvas", sortingOrder).Transform;
        // At the bottom between the walk and the weapon buttons: clear of the health bar at the
        // top left and of aiming ahead.
        var open = Button(canvas, "Weapons · Оружие", Bottom, new Vector2(0, 18), new Vector2(200, 46), "Open weapons");

        int n = settings.store.weapons.Count;
        var panel = DefaultControls.CreateTitledPanel(canvas, "Weapons · Оружие", "Weapons panel");
        // Same sum as in the store, with 40 for the hint instead of 44: three weapons give 48 + 40
        // + 174 + 80 = 342.
        panel.RectTransform.Place(Centre, Vector2.Zero, new Vector2(560, 48 + 40 + n * RowHeight + 80));
        var p = panel.Transform;
        Label(p, "Tick two to carry · Отметьте два", 16, TopLeft, new Vector2(24, -52), new Vector2(512, 30), TextAnchor.MiddleLeft, UiSkin.DimTextColor, "Hint");
        var list = DefaultControls.CreateRect(p, "List");
        list.Place(Top, new Vector2(0, -88), new Vector2(512, n * RowHeight));
        var stack = list.GameObject.AddComponent<LayoutGroup>();
        // The layout group positions the rows, which is why they get only a size below. Row height
        // 52 plus this spacing makes RowHeight, so n rows fit the list's n * 58; change the three
        // together.
        stack.Spacing = 6;
        stack.Padding = Vector4.Zero;
        var items = new List<WeaponOfStore?>();
        foreach (var w in settings.store.weapons)
        {
            var row = DefaultControls.CreateImage(list.Transform, "Item " + w.id, UiSkin.Default.Row, Color.White);
            row.RectTransform.SizeDelta = new Vector2(512, RowHeight - 6);
            IconImage(row.Transform, StoreSettings.IconName(w.id), Left, new Vector2(10, 0), new Vector2(96, 44));
            var toggle = DefaultControls.CreateToggle(row.Transform, WeaponName(w.id), false, 380, "Carry");
            toggle.GetComponent<RectTransform>()!.Place(Left, new Vector2(118, 0), new Vector2(380, 34));
            // Uses the same component as the store's rows, but button and price stay unset because
            // nothing is sold here. The weapon's name is the toggle's own caption.
            var item = row.GameObject.AddComponent<WeaponOfStore>();
            item.id = w.id;
            item.cost = w.cost;
            item.toggle = toggle;
            items.Add(item);
        }
        var confirm = Button(p, "Go on · Дальше", Bottom, new Vector2(0, 22), new Vector2(240, 50), "Go on");

        var select = panel.GameObject.AddComponent<SelectWeapons>();
        select.weapons = items.ToArray();
        select.closeAndSave = confirm;
        PanelBack.Presses(panel.GameObject, confirm);
        // Hidden only after everything is wired. The opening button is a child of the canvas, not
        // of this panel, so it stays usable while the panel is inactive.
        panel.GameObject.SetActive(false);
        open.OnClick.AddListener(() => panel.GameObject.SetActive(true));
        return (select, open);
    }
}
