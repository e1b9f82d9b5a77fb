/*
 * Covers the weapon store: reading and saving money, buying, the blink and highlight after a
 * purchase, the rules for main and backup weapon, and what survives a restart. Open saves an
 * amount, loads an empty scene and builds the store from Catalogue through StoreFixture. The tests
 * then press buttons or set toggles and compare the static StoreWeapons state, PlayerPrefsFile and
 * the visible items. Effects that take time are stepped with Frames, at 64 frames to the second.
 */
using Holdout.Engine;

namespace Holdout.Tests.Economy;

public class StoreWeaponsTests : GameTest
{
    /// <summary>
    /// The pistol costs 0 and so counts as bought with no saved purchase. The sums in the tests
    /// depend on the other prices, for example 2350 - 500 = 1850 for the rifle.
    /// </summary>
    static readonly (string, int)[] Catalogue = [("pistol", 0), ("shotgun", 300), ("rifle", 500), ("bow", 800)];

    /// <summary>
    /// The money is saved first because the store reads it when it comes alive, under the store id
    /// followed by "money". The given setup runs after the default main is set and can therefore
    /// replace it.
    /// </summary>
    StoreFixture Open(int money, Action<StoreWeapons>? setup = null, string idStore = "")
    {
        PlayerPrefsFile.SetInt(idStore + "money", money);
        LoadScene(_ => { });
        return StoreFixture.Make(Catalogue, s =>
        {
            s.mainDefault = "pistol";
            setup?.Invoke(s);
        }, idStore);
    }

    [Fact]
    public void The_money_saved_under_a_store_id_of_nothing_is_read_and_shown()
    {
        var f = Open(5000);
        Assert.Equal(5000, StoreWeapons.money);
        Assert.Equal("$5000", f.Money.Content);
        Assert.Equal("$5000", f.Store.GetMoney());
    }

    [Fact]
    public void Buying_with_enough_money_pays_keeps_the_purchase_and_makes_it_the_main_weapon()
    {
        var f = Open(2350);
        Assert.True(f.Shows("pistol") && f.Ticked("pistol"));          // free: bought from the start, and the default main
        Assert.False(f.Shows("rifle"));
        Assert.True(f.ForSale("rifle"));
        Assert.Equal("$500", f["rifle"].price!.Content);

        f["rifle"].button!.Press();

        Assert.Equal(1850, StoreWeapons.money);
        Assert.Equal(1850, PlayerPrefsFile.GetInt("money"));
        Assert.Equal(1, PlayerPrefsFile.GetInt("rifle"));
        Assert.Equal(("rifle", "pistol"), (StoreWeapons.mainWeapon, StoreWeapons.backupWeapon));
        Assert.True(f.Shows("rifle") && f.Ticked("rifle") && f.Ticked("pistol"));
        Assert.False(f.ForSale("rifle"));
        // The balance is already 1850 here, but the display first blinks the price paid and only
        // later returns to the amount.
        Assert.Equal("-500", f.Money.Content);
        Assert.Equal(new Color(0, 1, 0, 1), f.Mark("rifle"));

        // A third weapon: it becomes main, the old main is backup, the old backup is unticked.
        f["shotgun"].button!.Press();
        Assert.Equal(("shotgun", "rifle"), (StoreWeapons.mainWeapon, StoreWeapons.backupWeapon));
        Assert.False(f.Ticked("pistol"));
        Assert.Equal(("shotgun", "rifle"), (f.Store.mainDefault, f.Store.backupDefault));
    }

    [Fact]
    public void The_money_blinks_the_price_then_settles_on_the_amount_and_the_mark_fades_back()
    {
        var f = Open(600);
        f["rifle"].button!.Press();

        // Records each change of Enabled rather than its state per frame, so the test fixes the
        // number and order of flips but not the exact frame of each.
        var flips = new List<bool>();
        for (int i = 0; i < 64; i++)
        {
            bool before = f.Money.Enabled;
            Frames(1);
            if (f.Money.Enabled != before) flips.Add(f.Money.Enabled);
        }
        // Off, on, off, on, off, on: the sixth flip leaves it shown and ends the blink.
        Assert.Equal([false, true, false, true, false, true], flips);
        Assert.Equal("$100", f.Money.Content);
        Assert.False(f.Store.IsBlinking(f.Money));

        Assert.Equal(new Color(0, 1, 0, 1), f.Mark("rifle"));   // two seconds of highlight
        // 64 + 96 = 160 frames is 2.5 seconds after the purchase. Red climbs from 0 back to 1
        // during the third second, so it should be near 0.5. Another 64 frames make 3.5 seconds,
        // when the fade is over.
        Frames(96);
        var fading = f.Mark("rifle");                              // half-way through the third second
        Assert.InRange(fading.R, 0.3f, 0.7f);
        Assert.Equal(1f, fading.G);
        Frames(64);
        Assert.Equal(Color.White, f.Mark("rifle"));
    }

    [Fact]
    public void Buying_with_too_little_money_changes_nothing_blinks_the_money_and_greys_the_button_until_the_money_changes()
    {
        // One short of the rifle's 500, yet enough for the shotgun at 300, so only the rifle's
        // button may turn grey.
        var f = Open(499);
        f["rifle"].button!.Press();

        Assert.Equal(499, StoreWeapons.money);
        Assert.False(PlayerPrefsFile.HasKey("rifle"));
        Assert.False(f.Shows("rifle"));
        Assert.False(f["rifle"].button!.Interactable);
        Assert.True(f["shotgun"].button!.Interactable);
        Assert.True(f.Store.IsBlinking(f.Money));
        Assert.Equal("$499", f.Money.Content);
        Assert.Equal("pistol", StoreWeapons.mainWeapon);

        // Time alone must not bring the button back. After AddMoney the balance is 499 + 1000 =
        // 1499, the next frame enables the button, and the purchase leaves 999.
        Frames(2);
        Assert.False(f["rifle"].button!.Interactable);
        StoreWeapons.AddMoney(1000);
        Frames(1);
        Assert.True(f["rifle"].button!.Interactable);
        f["rifle"].button!.Press();
        Assert.Equal(999, StoreWeapons.money);
    }

    /// <summary>
    /// The second row would overflow an int and must stop at int.MaxValue. The third shows that a
    /// negative balance is added to as it stands: -5 + 1000 = 995.
    /// </summary>
    [Theory]
    [InlineData(100, 1000, 1100)]
    [InlineData(int.MaxValue - 10, 1000, int.MaxValue)]
    [InlineData(-5, 1000, 995)]
    public void Money_added_stops_at_the_largest_amount_instead_of_turning_negative(int owned, int added, int expected)
    {
        StoreWeapons.money = owned;
        StoreWeapons.AddMoney(added);
        Assert.Equal(expected, StoreWeapons.money);
    }

    [Fact]
    public void A_test_price_replaces_every_price_but_a_free_weapon_stays_bought()
    {
        // The bow costs 7 instead of 800, which leaves 100 - 7 = 93. The pistol's own cost of 0
        // still decides that it is bought.
        var f = Open(100, s => s.testCost = 7);
        Assert.True(f.Shows("pistol"));
        Assert.False(f.ForSale("pistol"));
        Assert.True(f.ForSale("bow"));
        Assert.Equal("$7", f["bow"].price!.Content);
        f["bow"].button!.Press();
        Assert.Equal(93, StoreWeapons.money);
    }

    [Fact]
    public void A_blink_of_another_text_leaves_the_running_one_alone()
    {
        var f = Open(100);
        var other = new GameObject("other").AddComponent<Text>();
        other.Content = "x";
        Assert.False(f.Store.Buy(500));             // blinks the money display
        Assert.True(f.Store.Buy(10, other));       // ignored as a blink: the display's blink goes on
        Assert.Equal("x", other.Content);
        Assert.True(f.Store.IsBlinking(f.Money));
        Assert.Equal(90, StoreWeapons.money);
    }

    /// <summary>
    /// Ticking a weapon makes it main and moves the old main to backup, dropping the old backup.
    /// Unticking the main promotes the backup, and unticking the backup just empties it. Leaving is
    /// barred only in the row where both end up empty. In the last row one weapon fills both
    /// places, and a new pick takes over the main place alone.
    /// </summary>
    public static TheoryData<string, string, string, bool, string, string, bool> Rules => new()
    {
        // main, backup | toggle, on | main, backup, leave usable
        { "pistol", "", "rifle", true, "rifle", "pistol", true },
        { "pistol", "rifle", "shotgun", true, "shotgun", "pistol", true },
        { "pistol", "rifle", "rifle", false, "pistol", "", true },
        { "pistol", "rifle", "pistol", false, "rifle", "", true },
        { "pistol", "", "pistol", false, "", "", false },
        { "", "", "rifle", true, "rifle", "", true },
        { "rifle", "rifle", "pistol", true, "pistol", "rifle", true },
    };

    [Theory, MemberData(nameof(Rules))]
    public void Selection_rules(string main, string backup, string id, bool on, string newMain, string newBackup, bool leave)
    {
        // With these two bought and the pistol free, the three weapons used in the rows are owned
        // before the store opens. Money can then be 0.
        foreach (var w in new[] { "rifle", "shotgun" }) PlayerPrefsFile.SetInt(w, 1);
        var f = Open(0, s => { s.mainDefault = main; s.backupDefault = backup; });
        Assert.Equal((main, backup), (StoreWeapons.mainWeapon, StoreWeapons.backupWeapon));

        f[id].toggle!.IsOn = on;

        Assert.Equal((newMain, newBackup), (StoreWeapons.mainWeapon, StoreWeapons.backupWeapon));
        Assert.Equal(leave, f.Leave.Interactable);
        foreach (var w in new[] { "pistol", "shotgun", "rifle" })
            Assert.Equal(w == newMain || w == newBackup, f.Ticked(w));
    }

    [Fact]
    public void Opening_the_store_writes_the_money_and_leaving_it_saves_the_file()
    {
        var f = Open(40);
        StoreWeapons.money = 123;                     // a session penalty
        // Switching the store off and on opens it a second time, which must write the current 123
        // over the 40 saved at the start.
        f.Store.GameObject.SetActive(false);
        f.Store.GameObject.SetActive(true);
        Assert.Equal(123, PlayerPrefsFile.GetInt("money"));

        // Nothing here calls Save, so the amount can outlast the restart only if the store saves
        // the file as it goes away.
        World.Destroy(f.Store.GameObject);
        Frames(1);
        Restart();
        Assert.Equal(123, PlayerPrefsFile.GetInt("money"));
    }

    [Fact]
    public void A_game_over_after_a_restart_without_opening_the_store_forgets_every_purchase()
    {
        var f = Open(5000);
        f["rifle"].button!.Press();
        f["bow"].button!.Press();
        World.Destroy(f.Store.GameObject);
        Frames(1);

        Restart();
        // No store is opened after the restart, so this list of ids is what tells the game over
        // which purchases to remove.
        StoreWeapons.SetCatalogue("", Catalogue.Select(c => c.Item1));   // what the content does at start
        SettingsStartGame.gameMode = "house";
        Player.numOfLives = 0;
        SettingsStartGame.GameOver(resetWeapon: true);

        Restart();
        foreach (var (id, _) in Catalogue) Assert.False(PlayerPrefsFile.HasKey(id), id);
        Assert.False(PlayerPrefsFile.HasKey("money"));
    }

    [Fact]
    public void Earned_money_reaches_the_file_without_opening_the_store_and_never_replaces_the_saved_amount_unread()
    {
        PlayerPrefsFile.SetInt("money", 5000);
        PlayerPrefsFile.Save();
        Restart();
        StoreWeapons.SetCatalogue("", ["pistol"]);

        // Writing without reading first would replace the saved 5000 with a balance that was never
        // loaded.
        StoreWeapons.WriteMoney();                  // nothing read yet: the saved amount is read first
        Assert.Equal(5000, PlayerPrefsFile.GetInt("money"));
        SettingsStartGame.ResultGame(kills: 3, scores: 10, money: 250);
        StoreWeapons.WriteMoney();
        PlayerPrefsFile.Save();

        Restart();
        LoadScene(_ => { });
        // Made directly and not through Open, which would overwrite the saved money. The expected
        // amount is 5000 + 250 = 5250.
        var f = StoreFixture.Make(Catalogue, s => s.mainDefault = "pistol");
        Assert.Equal("$5250", f.Money.Content);
    }
}
