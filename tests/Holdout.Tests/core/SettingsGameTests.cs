/*
 * Checks how a settings panel turns one dropdown and four toggles into static game settings and
 * stored keys. The tests call Panel, which wires the controls on an inactive object and then
 * activates it, so the panel comes alive with its references in place. They then read the static
 * fields the settings govern, PlayerPrefsFile, and in one case the log. Stored choices outlive a
 * Restart, which is why the designer states passed to Panel matter only while nothing is stored.
 */
using Holdout.Engine;

namespace Holdout.Tests.Core;

public class SettingsGameTests : GameTest
{
    /// <summary>
    /// Filled by Panel, so it is null until a test calls that; a second call replaces it with the
    /// newest panel.
    /// </summary>
    SettingsGame panel = null!;

    /// <summary>A settings panel with every control, their designer states as given.</summary>
    SettingsGame Panel(bool withSave = true, string[]? ragdollOptions = null, int ragdollIndex = 2, bool toggles = true)
    {
        var go = new GameObject("Settings");
        go.SetActive(false);
        panel = go.AddComponent<SettingsGame>();
        var dropdown = new GameObject("Ragdolls", go.Transform).AddComponent<Dropdown>();
        dropdown.AddOptions(ragdollOptions ?? ["2", "4", "6", "8", "12"]);
        dropdown.SetValueWithoutNotify(ragdollIndex);
        panel.maxRagdollsDropdown = dropdown;
        Toggle Make(string name)
        {
            var t = new GameObject(name, go.Transform).AddComponent<Toggle>();
            t.SetIsOnWithoutNotify(toggles);
            return t;
        }
        panel.damageToggle = Make("Damage");
        panel.effectsHitBulletToggle = Make("Effects");
        panel.playSound = Make("Sound");
        panel.shellWeaponToggle = Make("Shells");
        if (withSave) panel.buttonSave = new GameObject("Save", go.Transform).AddComponent<Button>();
        go.SetActive(true);
        return panel;
    }

    [Fact]
    public void Without_a_save_button_the_panel_applies_and_writes_nothing()
    {
        Panel(withSave: false, toggles: false, ragdollIndex: 0);

        // Index 0 is the option "2" and the toggles are off, so an applied panel would give 2
        // ragdolls and volume 0. Reading 6 and 1 proves the controls were ignored.
        Assert.Equal((6, true, true, 16, 1f, true), (ZombieInHome.maxRagdolls, DamageOfSprite.enabledComponents, EffectsHitBullet.enabledComponents,
            SourceOfBlood.max, AudioListener.effectsVolume, Weapon.shells));
        Assert.False(PlayerPrefsFile.HasKey(SettingsGame.KeyDamage));
        Assert.False(Data.Exists(PlayerPrefsFile.FileName));
    }

    [Fact]
    public void A_new_panel_applies_its_designer_states_and_saves_every_key_in_order()
    {
        Panel(toggles: false, ragdollIndex: 3);

        // Index 3 picks the option "8". Sound off shows as effects volume 0 while the pause flag
        // stays false.
        Assert.Equal((8, false, false, false, 0, false, 0f, false),
            (ZombieInHome.maxRagdolls, DamageOfSprite.enabledComponents, DamageTextureMaterial.enabledComponents, EffectsHitBullet.enabledComponents,
             SourceOfBlood.max, Weapon.shells, AudioListener.effectsVolume, AudioListener.pause));
        var lines = Data.Read(PlayerPrefsFile.FileName);
        // Cuts each stored line at its first colon, which leaves the keys in the order they were
        // written.
        var keys = PlayerPrefsFile.GetFullTextFile("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[..l.IndexOf(':')]);
        Assert.Equal([SettingsGame.KeyMaxRagdolls, SettingsGame.KeyDamage, SettingsGame.KeyEffects, SettingsGame.KeySound, SettingsGame.KeyShells], keys);
        Assert.NotEmpty(lines);
    }

    [Fact]
    public void Stored_choices_win_over_the_designer_states_and_are_kept_across_a_restart()
    {
        Panel(toggles: true, ragdollIndex: 2);
        panel.maxRagdollsDropdown!.Value = 0;
        panel.playSound!.IsOn = false;
        panel.shellWeaponToggle!.IsOn = false;
        panel.buttonSave!.Press();

        Restart();
        // The same designer states as before the restart, so index 0 below can only come from the
        // store.
        Panel(toggles: true, ragdollIndex: 2);

        Assert.Equal(0, panel.maxRagdollsDropdown!.Value);
        Assert.Equal((2, false, false, true), (ZombieInHome.maxRagdolls, panel.playSound!.IsOn, Weapon.shells, DamageOfSprite.enabledComponents));
        Assert.Equal(0f, AudioListener.effectsVolume);
    }

    [Fact]
    public void Sound_off_stays_off_when_a_pause_ends()
    {
        Panel(toggles: false);
        AudioListener.pause = true;     // a notice or the pause panel
        AudioListener.pause = false;    // closed again
        Assert.Equal(0f, AudioListener.effectsVolume);
        Assert.Equal(1f, AudioListener.musicVolume);
    }

    [Fact]
    public void A_ragdoll_option_that_is_not_a_number_keeps_the_limit_and_says_so()
    {
        ZombieInHome.maxRagdolls = 5;
        Panel(ragdollOptions: ["2", "many"], ragdollIndex: 1);

        Assert.Equal(5, ZombieInHome.maxRagdolls);
        Assert.Contains(Logs.Warnings, w => w.Contains("'many' is not a whole number", StringComparison.Ordinal));
        // The option's index is stored, not its text, so 1 is saved although "many" gives no
        // limit; -1 would mean a missing key.
        Assert.Equal(1, PlayerPrefsFile.GetInt(SettingsGame.KeyMaxRagdolls, -1));
    }
}
