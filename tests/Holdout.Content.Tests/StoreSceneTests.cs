/*
 * Plays the store through its buttons and compares the shown money, the static state in
 * StoreWeapons and Player, and the stored entries. Tests seed the save first and then open the
 * store, or the hall where the chosen weapons are carried. Frames pass the time for the bonus
 * card, which runs while game time is stopped.
 */
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>The armory played headless through its buttons, over a save file in a fresh data folder.</summary>
public sealed class StoreSceneTests : ContentSceneTest
{
    public StoreSceneTests() => Start();

    /// <summary>The program's start: process state back to its beginning, the tables read, the store's scene built.</summary>
    void Start()
    {
        GameContent.LoadTables();
        SceneManager.Register(StoreScene.Name, StoreScene.Build);
        // The hall is registered beside the store because two tests follow the chosen weapons into
        // the player's hands.
        SceneManager.Register(HouseScene.Hall, HouseScene.BuildHall);
    }


    static GameObject Find(string name) => GameObject.Find(name) ?? throw new Xunit.Sdk.XunitException($"no '{name}' on screen");
    static Button ButtonOf(string path) => Under(path).GetComponent<Button>()!;

    /// <summary>An object by a path of names ("Item rifle/Buy"), searched among the shown objects.</summary>
    static GameObject Under(string path)
    {
        // Only the first name is searched for in the whole scene; each later one must be a direct
        // child of the object before it. "Item rifle/Buy" finds "Item rifle" and then its child
        // "Buy". Children are found while inactive too, which lets tests check that one is hidden.
        var parts = path.Split('/');
        var go = Find(parts[0]);
        foreach (var part in parts[1..])
            go = go.Transform.Children.Select(c => c.GameObject).FirstOrDefault(c => c.Name == part)
                 ?? throw new Xunit.Sdk.XunitException($"no '{part}' under '{go.Name}'");
        return go;
    }

    static string Money => Under("Money/Amount").GetComponent<Text>()!.Content;

    void Open()
    {
        SceneManager.LoadNow(StoreScene.Name);
        Frames(2);
        // Checked at each opening, so an error while the scene is built fails the test here and
        // not at some later button.
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void Seeded_money_shows_and_a_bought_rifle_is_carried_paid_for_and_still_bought_after_a_restart()
    {
        PlayerPrefsFile.SetInt("money", 1800);
        PlayerPrefsFile.Save();
        Start();
        Open();
        Assert.Equal("$1800", Money);

        ButtonOf("Open weapons").Press();
        Frames(1);
        ButtonOf("Item rifle/Buy").Press();
        // A bought weapon becomes the main one at once and pushes the former main weapon into the
        // backup place.
        Assert.Equal(("rifle", "pistol"), (StoreWeapons.mainWeapon, StoreWeapons.backupWeapon));
        // The price, 1500 of the 1800, is taken from the stored money right at the press; the
        // amount on screen is read only 64 frames later.
        Assert.Equal(300, PlayerPrefsFile.GetInt("money"));
        Assert.Equal(1, PlayerPrefsFile.GetInt("rifle"));
        Frames(64);
        Assert.Equal("$300", Money);

        ButtonOf("Done").Press();
        ButtonOf("Back").Press();                  // leaving the scene saves
        Frames(2);

        Start();
        Open();
        ButtonOf("Open weapons").Press();
        Frames(1);
        Assert.True(Under("Item rifle/Carry").ActiveSelf);
        Assert.False(Under("Item rifle/Buy").ActiveSelf);
        Assert.Equal("$300", Money);

        // The press with $300 is refused: nothing is stored or charged, and the button is no
        // longer interactable.
        ButtonOf("Item shotgun/Buy").Press();         // $500: too little
        Assert.False(ButtonOf("Item shotgun/Buy").Interactable);
        Assert.Equal(0, PlayerPrefsFile.GetInt("shotgun"));
        Assert.Equal("$300", Money);
    }

    [Fact]
    public void The_weapons_bought_and_ticked_are_the_ones_the_player_holds_in_the_hall()
    {
        // Enough for both purchases, 1500 and 500; with less, the second would be refused and the
        // rifle would stay the main weapon.
        PlayerPrefsFile.SetInt("money", 3000);
        Open();
        ButtonOf("Open weapons").Press();
        Frames(1);
        ButtonOf("Item rifle/Buy").Press();
        ButtonOf("Item shotgun/Buy").Press();          // main shotgun, backup rifle, the pistol unticked
        ButtonOf("Done").Press();

        SceneManager.LoadNow(HouseScene.Hall);
        Frames(3);
        var player = Player.onStage!;
        Assert.Equal("shotgun", player.hands!.idString);
        Assert.Equal("rifle", player.weapons[player.backupWeapon]!.idString);
        // The player's weapon places may be empty, so Exists is asked before the name is read.
        Assert.DoesNotContain(player.weapons, w => w.Exists() && w.idString == "pistol");
    }

    [Fact]
    public void The_halls_weapons_panel_pauses_offers_what_the_player_has_with_him_and_swaps_main_and_backup()
    {
        // An entry of 1 under the weapon's name marks it as bought. It is set before the hall is
        // loaded, so that the panel offers the rifle.
        PlayerPrefsFile.SetInt("rifle", 1);
        StoreWeapons.mainWeapon = "pistol";
        StoreWeapons.backupWeapon = "rifle";
        SceneManager.LoadNow(HouseScene.Hall);
        Frames(3);
        ButtonOf("Open weapons").Press();
        Frames(1);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Under("Weapons panel/List/Item rifle").ActiveSelf);
        Assert.False(Under("Weapons panel/List/Item shotgun").ActiveSelf);   // not bought

        var rifle = Under("Weapons panel/List/Item rifle/Carry").GetComponent<Toggle>()!;
        // The rifle is already carried, so its toggle is on; it has to go off first for switching
        // it on to count as a new tick.
        rifle.IsOn = false;
        rifle.IsOn = true;                                                   // ticked last: the main weapon
        ButtonOf("Go on").Press();
        Frames(1);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("rifle", Player.onStage!.hands!.idString);
        // The closed panel is looked for among the canvas's children, where it is found although
        // inactive.
        Assert.False(Find("Weapons Canvas").Transform.Children.First(c => c.Name == "Weapons panel").GameObject.ActiveSelf);
    }

    [Fact]
    public void With_a_session_in_memory_a_life_bought_shows_at_once_and_back_returns_where_the_store_was_opened_from()
    {
        // An almost empty scene is enough, since only its name is checked after Back.
        SceneManager.Register("pre-game", _ => new GameObject("pre-game screen"));
        // The mode and the lives in memory are what make up a running session here; no corridor is
        // played.
        SettingsStartGame.gameMode = "house";
        Player.numOfLives = 2;
        PlayerPrefsFile.SetInt("money", 700);
        StoreScene.Open("pre-game");
        Frames(1);
        Frames(2);
        Assert.True(Find("Lives").ActiveInHierarchy);
        Assert.False(ButtonOf("Life 2").Interactable);           // he has two already
        // The number on a button is the count of lives it leads to, so with two lives only the
        // third can be bought.
        Assert.True(ButtonOf("Life 3").Interactable);
        Assert.Equal([true, true, false], new[] { 1, 2, 3 }.Select(i => Under("Armory/Lives/Heart " + NumberText.Format(i)).GetComponent<Image>()!.Enabled).ToArray());

        ButtonOf("Life 3").Press();
        Frames(1);
        Assert.Equal(3, Player.numOfLives);
        // The new life goes into the session's save entry as well as into memory, and 300 of the
        // 700 is paid.
        Assert.Equal(3, PlayerPrefsFile.GetInt("house_numOfLives"));
        Assert.Equal(400, StoreWeapons.money);
        Assert.True(Under("Armory/Lives/Heart 3").GetComponent<Image>()!.Enabled);

        ButtonOf("Back").Press();
        Frames(1);
        Assert.Equal("pre-game", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void The_bonus_card_fills_for_eight_seconds_then_collect_pays_the_bonus_once()
    {
        PlayerPrefsFile.SetInt("money", 200);
        Open();
        ButtonOf("Bonus").Press();
        Frames(1);
        Assert.True(Find(RewardCardView.ObjectName).ActiveInHierarchy);
        Assert.Equal(0f, Time.timeScale);

        // Four seconds leave the card unfinished, and five more carry it past the eight. The card
        // must fill although timeScale is 0.
        Frames(64 * 4);
        Assert.False(ButtonOf("Collect").Interactable);
        Frames(64 * 5);
        Assert.True(ButtonOf("Collect").Interactable);
        ButtonOf("Collect").Press();
        Frames(2);
        Assert.Null(GameObject.Find(RewardCardView.ObjectName));
        // The bonus is 1000, added to the 200 seeded above.
        Assert.Equal(1200, StoreWeapons.money);
        Assert.Equal("$1200", Money);
        Assert.Equal(1f, Time.timeScale);

        Start();                                     // written and saved at once
        Assert.Equal(1200, PlayerPrefsFile.GetInt("money"));
    }

    [Fact]
    public void Closing_the_bonus_card_early_pays_nothing()
    {
        PlayerPrefsFile.SetInt("money", 200);
        Open();
        ButtonOf("Bonus").Press();
        Frames(64 * 3);
        ButtonOf("Close").Press();
        // Runs far past the eight seconds, so a closed card that went on counting and paid by
        // itself would be caught.
        Frames(64 * 10);
        Assert.Equal(200, StoreWeapons.money);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_mine_bought_on_the_minefield_is_counted_on_both_and_kept()
    {
        PlayerPrefsFile.SetInt("money", 400);
        Open();
        ButtonOf("Open minefield").Press();
        Frames(1);
        // The purchase panel stays hidden until a mine on the field is picked.
        Assert.False(Find("Minefield").Transform.Children.First(c => c.Name == "Purchase").GameObject.ActiveSelf);
        ButtonOf("Mine mine").Press();
        Assert.True(Under("Minefield/Purchase").ActiveSelf);
        Assert.Equal("$400", Under("Minefield/Purchase/Money").GetComponent<Text>()!.Content);

        ButtonOf("Minefield/Purchase/Buy mine").Press();
        Assert.Equal("×1", Under("Minefield/Mine mine/Count").GetComponent<Text>()!.Content);
        Assert.Equal("×1", Under("Minefield/Purchase/Owned").GetComponent<Text>()!.Content);
        // The stock is kept by mode and mine name, so the count is asked for with the mode the
        // store sells mines for.
        Assert.Equal(1, MineStock.Count(GameContent.Store.mines.mode, "mine"));
        // One mine costs 150 of the 400.
        Assert.Equal(250, StoreWeapons.money);

        ButtonOf("Minefield/Purchase/Close").Press();
        ButtonOf("Minefield/Back").Press();
        Assert.True(Find("Armory").ActiveInHierarchy);
    }
}
