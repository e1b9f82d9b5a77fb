/*
 * Checks how money is turned into extra lives and mines, and which results are kept in memory or
 * written to the saved keys. Cashier sets up the purse, Lives and Minefield build a screen around
 * it, and the tests press buttons and read the static counts and PlayerPrefsFile. Screens are
 * built inactive, given their fields and then activated, so that components start with their
 * references in place. Game mode, lives and mine stock must be set before a screen is built,
 * because it reads them as it starts.
 */
using Holdout.Engine;

namespace Holdout.Tests.Economy;

public class LivesAndMinesTests : GameTest
{
    StoreWeapons Cashier(int money)
    {
        // The purse is read from this key when the store starts, so it has to be written before
        // the store exists.
        PlayerPrefsFile.SetInt("money", money);
        LoadScene(_ => { });
        var go = new GameObject("store");
        // On an active object the store could start as soon as it is added, before moneyDisplay is
        // set.
        go.SetActive(false);
        var store = go.AddComponent<StoreWeapons>();
        store.moneyDisplay = new GameObject("money", go.Transform).AddComponent<Text>();
        go.SetActive(true);
        return store;
    }

    (StoreLives Row, Button[] Buttons) Lives(StoreWeapons store, int count = 4)
    {
        var go = new GameObject("lives");
        go.SetActive(false);
        var row = go.AddComponent<StoreLives>();
        row.cost = 300;
        row.storeWeapons = store;
        var buttons = Enumerable.Range(0, count).Select(i =>
        {
            var b = new GameObject("life " + NumberText.Format(i), go.Transform).AddComponent<Button>();
            b.TargetGraphic = b.GameObject.AddComponent<Image>();
            // The price is a child of the button, which is how GetComponentInChildren finds it
            // after a purchase.
            new GameObject("price", b.Transform).AddComponent<Text>().Content = "$300";
            return b;
        }).ToArray();
        row.buttons = buttons;
        go.SetActive(true);
        // One frame lets the row run its start code, which decides which buttons can be used.
        Frames(1);
        return (row, buttons);
    }

    /// <summary>
    /// Button i stands for life number i + 2, because the player begins with one. With 3 lives,
    /// buttons 0 and 1 (lives 2 and 3) are locked, while 2 and 3 stay usable.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { true, true, true, true })]
    [InlineData(2, new[] { false, true, true, true })]
    [InlineData(3, new[] { false, false, true, true })]
    [InlineData(5, new[] { false, false, false, false })]
    public void A_life_button_is_usable_only_while_the_player_has_fewer_lives_than_it_stands_for(int lives, bool[] usable)
    {
        SettingsStartGame.gameMode = "house";
        Player.numOfLives = lives;
        var (_, buttons) = Lives(Cashier(0));
        Assert.Equal(usable, buttons.Select(b => b.Interactable).ToArray());
    }

    [Fact]
    public void A_bought_life_is_added_and_written_at_once_and_locks_only_its_button()
    {
        SettingsStartGame.gameMode = "house";
        Player.numOfLives = 1;
        var store = Cashier(1000);
        var (_, buttons) = Lives(store);

        buttons[1].Press();

        // A purchase adds one life whichever button is pressed; button 1 stands for the third
        // life, yet the count goes from 1 to 2.
        Assert.Equal(2, Player.numOfLives);
        Assert.Equal(2, PlayerPrefsFile.GetInt("house_numOfLives"));
        Assert.Equal(700, StoreWeapons.money);
        Assert.Equal(700, PlayerPrefsFile.GetInt("money"));
        Assert.False(buttons[1].Enabled);
        Assert.Equal(new Color(0, 1, 0, 1), buttons[1].TargetGraphic!.Color);
        Assert.False(buttons[1].GetComponentInChildren<Text>()!.Enabled);
        // Button 0 stays usable although the player now has two lives: the count locked buttons
        // when the row started, and a purchase locks only the one pressed.
        Assert.True(buttons[0].Enabled && buttons[0].Interactable);
        Assert.True(buttons[2].Interactable);
        // After a purchase the display shows the amount spent, not the 700 that remain.
        Assert.Equal("-300", store.moneyDisplay!.Content);
    }

    [Fact]
    public void A_life_that_cannot_be_paid_locks_the_whole_row()
    {
        SettingsStartGame.gameMode = "house";
        Player.numOfLives = 1;
        // One dollar short of the cost of 300, so the limit itself is tested. The refusal changes
        // neither the lives nor the saved key.
        var (_, buttons) = Lives(Cashier(299));
        buttons[2].Press();
        Assert.Equal(1, Player.numOfLives);
        Assert.False(PlayerPrefsFile.HasKey("house_numOfLives"));
        Assert.All(buttons, b => Assert.False(b.Interactable));
    }

    /// <summary>
    /// No game mode is chosen here, so there is no session whose key could hold the lives; the row
    /// switches its own object off.
    /// </summary>
    [Fact]
    public void Outside_a_session_the_lives_row_hides_and_writes_no_key()
    {
        Player.numOfLives = 1;
        var (row, _) = Lives(Cashier(1000));
        Assert.False(row.GameObject.ActiveSelf);
        Assert.False(PlayerPrefsFile.HasKey(SettingsStartGame.NoMode + "_numOfLives"));
    }

    [Fact]
    public void A_one_button_life_is_locked_on_later_screens_and_adds_the_life_in_memory_only()
    {
        Player.numOfLives = 1;
        var store = Cashier(500);
        // The buttons have no number of their own: a button is locked if more buttons started
        // before it than the player has lives. The order of the Make calls therefore matters.
        BuyingLives Make(string name)
        {
            var go = new GameObject(name);
            go.SetActive(false);
            go.AddComponent<Button>();
            var life = go.AddComponent<BuyingLives>();
            life.storeWeapons = store;
            life.cost = 300;
            go.SetActive(true);
            return life;
        }
        var first = Make("first");
        var second = Make("second");
        Frames(1);
        Assert.True(first.GetComponent<Button>()!.Interactable);      // started 0th, 1 life
        Assert.True(second.GetComponent<Button>()!.Interactable);     // started 1st, 1 life
        var third = Make("third");
        Frames(1);
        Assert.False(third.GetComponent<Button>()!.Interactable);     // started 2nd, 1 life

        first.GetComponent<Button>()!.Press();
        Assert.Equal((2, 200), (Player.numOfLives, StoreWeapons.money));
        Assert.Equal(200, PlayerPrefsFile.GetInt("money"));
        // The 200 left do not cover 300, so nothing changes and the refused button locks itself.
        second.GetComponent<Button>()!.Press();
        Assert.Equal((2, 200), (Player.numOfLives, StoreWeapons.money));
        Assert.False(second.GetComponent<Button>()!.Interactable);
    }

    (MinefiledScreen Screen, GameObject Window) Minefield(StoreWeapons store)
    {
        // Both arrays use the same ids in the same order, so index 0 is the mine and index 1 the
        // flare, on the screen as well as in the window.
        var go = new GameObject("minefield");
        go.SetActive(false);
        var screen = go.AddComponent<MinefiledScreen>();
        screen.gameMode = "house";
        screen.storeWeapon = store;
        // The window is created active as a child of the screen; the screen closes it on starting.
        var window = new GameObject("window", go.Transform);
        screen.windowStore = window;
        screen.moneyStore = new GameObject("window money", window.Transform).AddComponent<Text>();
        screen.closeStore = new GameObject("close", window.Transform).AddComponent<Button>();
        screen.mines = new[] { "mine", "flare" }.Select(id => new MineOnScreen
        {
            id = id,
            buttonSelect = new GameObject("select " + id, go.Transform).AddComponent<Button>(),
            textAmount = new GameObject("count " + id, go.Transform).AddComponent<Text>(),
        }).ToArray();
        screen.minesStore = new[] { "mine", "flare" }.Select(id => new MineOfStore
        {
            id = id,
            cost = 150,
            buttonBuy = new GameObject("buy " + id, window.Transform).AddComponent<Button>(),
            textAmount = new GameObject("offer count " + id, window.Transform).AddComponent<Text>(),
        }).ToArray();
        go.SetActive(true);
        Frames(1);
        return (screen, window);
    }

    [Fact]
    public void Picking_an_unowned_mine_opens_the_purchase_window_and_a_purchase_raises_both_counts_and_the_key()
    {
        // Owned mines are stored before the screen is built, because the counts are filled in as
        // it starts.
        MineStock.Set("house", "flare", 2);
        var (screen, window) = Minefield(Cashier(400));
        Assert.False(window.ActiveSelf);
        Assert.Equal(("×0", "×2"), (screen.mines[0].textAmount!.Content, screen.mines[1].textAmount!.Content));

        screen.mines[1].buttonSelect!.Press();                  // owned: nothing opens
        Assert.False(window.ActiveSelf);
        screen.mines[0].buttonSelect!.Press();
        Assert.True(window.ActiveSelf);
        // On opening, the window shows the balance; after a purchase it shows the amount spent
        // instead.
        Assert.Equal("$400", screen.moneyStore!.Content);

        screen.minesStore[0].buttonBuy!.Press();
        Assert.Equal(1, PlayerPrefsFile.GetInt("house.mine.mine"));
        Assert.Equal(("×1", "×1"), (screen.mines[0].textAmount!.Content, screen.minesStore[0].textAmount!.Content));
        Assert.Equal(250, StoreWeapons.money);
        Assert.Equal("-150", screen.moneyStore.Content);

        screen.minesStore[0].buttonBuy!.Press();
        // The purse goes 400, 250, 100, and the third purchase fails because 100 is less than 150.
        screen.minesStore[0].buttonBuy!.Press();                 // $100 left: refused
        Assert.Equal(2, MineStock.Count("house", "mine"));
        Assert.Equal(100, StoreWeapons.money);

        screen.closeStore!.Press();
        Assert.False(window.ActiveSelf);

        // The frame lets the destruction take effect, and after Restart the count has to come from
        // the saved data, not from memory.
        World.Destroy(screen.GameObject);                         // leaving the screen saves the counts
        Frames(1);
        Restart();
        Assert.Equal(2, MineStock.Count("house", "mine"));
    }

    [Fact]
    public void The_mine_button_uses_up_the_bought_mines_one_by_one()
    {
        MineStock.Set("house", "mine", 2);
        Assert.True(MineStock.Take("house", "mine"));
        Assert.True(MineStock.Take("house", "mine"));
        // Take lowers the count by one and returns true; at zero it returns false and the count
        // does not become negative.
        Assert.False(MineStock.Take("house", "mine"));
        Assert.Equal(0, MineStock.Count("house", "mine"));
        // Stock is kept per game mode, so mines bought for one mode do not appear in another.
        Assert.Equal(0, MineStock.Count("training", "mine"));
    }

    [Fact]
    public void A_mine_button_not_on_the_screen_is_reported_and_the_first_kind_is_taken()
    {
        var (screen, _) = Minefield(Cashier(0));
        Assert.Equal(1, screen.GetMineByID(screen.mines[1].buttonSelect!.InstanceId));
        // The method turns a button's instance id into an index of mines. An id that matches no
        // button gives index 0 and a warning, so the caller still gets an index it can use.
        Assert.Equal(0, screen.GetMineByID(-5));
        Assert.Contains("GetMineByID(): мина не найдена, -5", Logs.Warnings);
    }
}
