/*
 * Checks the in-game weapon panel against a player who carries a pistol, a rifle and a shotgun but
 * no bow. Panel builds the scene, the player and the panel, T finds a weapon's toggle, and the
 * tests tick toggles and press confirm as a player would. StoreWeapons, PlayerPrefsFile,
 * Time.timeScale and AudioListener.pause are static state that the panel works from, so it is set
 * before the panel becomes active.
 */
using Holdout.Engine;

namespace Holdout.Tests.Economy;

public class SelectWeaponsTests : GameTest
{
    Player player = null!;

    SelectWeapons Panel(bool open = true)
    {
        LoadScene(_ => { });
        player = new GameObject("player").AddComponent<Player>();
        foreach (var id in new[] { "pistol", "rifle", "shotgun" })   // the bow is not with him
        {
            var weapon = new GameObject(id, player.Transform).AddComponent<Weapon>();
            weapon.idString = id;
            player.weapons.Add(weapon);
        }
        // He holds what the store chose (the player reads it when he is made).
        int Held(string id, int otherwise) => player.weapons.FindIndex(w => w!.idString == id) is var i and >= 0 ? i : otherwise;
        // Held turns an id into an index in player.weapons, so "rifle" gives 1. FindIndex gives -1
        // for an id he does not carry and the fallback replaces it: a missing main becomes index
        // 0, a missing backup the same weapon as the main.
        player.mainWeapon = Held(StoreWeapons.mainWeapon, 0);
        player.backupWeapon = Held(StoreWeapons.backupWeapon, player.mainWeapon);
        var go = new GameObject("Weapons panel");
        // Kept inactive until the confirm button and the weapon items are assigned, so the panel
        // does not come alive with null fields.
        go.SetActive(false);
        var panel = go.AddComponent<SelectWeapons>();
        panel.closeAndSave = new GameObject("confirm", go.Transform).AddComponent<Button>();
        panel.weapons = new[] { ("pistol", 0), ("rifle", 500), ("shotgun", 300), ("bow", 800) }.Select(w =>
        {
            var item = new GameObject("item " + w.Item1, go.Transform).AddComponent<WeaponOfStore>();
            item.id = w.Item1;
            item.cost = w.Item2;
            item.toggle = new GameObject("toggle", item.Transform).AddComponent<Toggle>();
            return item;
        }).ToArray();
        if (open) go.SetActive(true);
        Frames(1);
        return panel;
    }

    Toggle T(SelectWeapons p, string id) => p.weapons.First(w => w!.id == id)!.toggle!;

    [Fact]
    public void The_panel_pauses_starts_from_the_carried_weapons_and_hands_the_new_pick_to_the_player()
    {
        foreach (var id in new[] { "rifle", "shotgun", "bow" }) PlayerPrefsFile.SetInt(id, 1);
        StoreWeapons.mainWeapon = "rifle";
        StoreWeapons.backupWeapon = "pistol";
        AudioListener.pause = false;
        var panel = Panel();

        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        Assert.Contains("pause:600", Logs.Infos);
        Assert.True(T(panel, "rifle").IsOn && T(panel, "pistol").IsOn);
        Assert.False(T(panel, "bow").Transform.Parent!.GameObject.ActiveSelf);   // bought, but not with him: not offered

        T(panel, "shotgun").IsOn = true;
        // The newly ticked weapon becomes main and the old main, the rifle, moves to backup. That
        // pushes out the pistol, whose toggle goes off by itself.
        Assert.Equal(("shotgun", "rifle"), (panel.mainWeapon, panel.backupWeapon));
        Assert.False(T(panel, "pistol").IsOn);
        Assert.Contains("mainWeapon:shotgun", Logs.Infos);

        T(panel, "rifle").IsOn = false;                                 // only a main: carried twice
        panel.closeAndSave!.Press();

        Assert.Equal(("shotgun", "shotgun"), (player.selectedMain, player.selectedBackup));
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        Assert.Contains("pause:601", Logs.Infos);
    }

    /// <summary>
    /// One weapon carried as both main and backup can still be confirmed. Only when the last toggle
    /// goes off are both picks empty and the button unusable.
    /// </summary>
    [Fact]
    public void Confirm_is_usable_only_while_main_and_backup_differ()
    {
        StoreWeapons.mainWeapon = "pistol";
        var panel = Panel();
        Assert.True(panel.closeAndSave!.Interactable);
        T(panel, "pistol").IsOn = false;
        Assert.Equal(("", ""), (panel.mainWeapon, panel.backupWeapon));
        Assert.False(panel.closeAndSave.Interactable);
    }

    [Fact]
    public void Opened_while_already_paused_it_neither_pauses_again_nor_resumes_when_it_closes()
    {
        StoreWeapons.mainWeapon = "pistol";
        var panel = Panel(open: false);
        // The pause has to be in place before activation, because the panel decides there whether
        // the pause is its own to end.
        Time.timeScale = 0f;
        AudioListener.pause = true;
        panel.GameObject.SetActive(true);
        Frames(1);
        panel.closeAndSave!.Press();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        Assert.DoesNotContain("pause:600", Logs.Infos);
        Assert.DoesNotContain("pause:601", Logs.Infos);
        Assert.Equal(("pistol", "pistol"), (player.selectedMain, player.selectedBackup));
    }
}
