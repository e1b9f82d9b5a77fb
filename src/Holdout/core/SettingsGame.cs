using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The settings panel: the ragdoll limit, damage painted on bodies, bullet-hit effects and blood,
/// sound, spent shells. The choices live in the save file and are applied to the switches of the
/// subsystems that obey them. A panel without its save button applies nothing.
/// </summary>
public class SettingsGame : Behaviour
{
    public const string KeyMaxRagdolls = "maxRagdolls";
    public const string KeyDamage = "damage";
    public const string KeyEffects = "effectsHitBullet";
    public const string KeySound = "playSound";
    public const string KeyShells = "shells";

    /// <summary>Options whose texts are whole numbers: the ragdolls a scene keeps.</summary>
    public Dropdown? maxRagdollsDropdown;
    public Toggle? shellWeaponToggle;
    public Toggle? damageToggle;
    public Toggle? effectsHitBulletToggle;
    public Toggle? playSound;
    public Button? buttonSave;

    /// <summary>Kinds of setting items; not used by the panel.</summary>
    public enum TypeItemSetting { Toggle = 0, Slider = 1, Dropdown = 2 }

    protected override void Awake()
    {
        if (!buttonSave.Exists()) return;
        if (maxRagdollsDropdown.Exists())
            maxRagdollsDropdown.SetValueWithoutNotify(PlayerPrefsFile.GetInt(KeyMaxRagdolls, maxRagdollsDropdown.Value));
        Load(damageToggle, KeyDamage);
        Load(effectsHitBulletToggle, KeyEffects);
        Load(playSound, KeySound);
        Load(shellWeaponToggle, KeyShells);
        buttonSave.OnClick.AddListener(Save);
        Save();
    }

    /// <summary>
    /// Applies the stored choices at start, without a panel and without writing anything, so that
    /// a game started before the settings screen was ever opened still plays as the player set
    /// it. <paramref name="ragdollChoices"/> are the panel's options; the other arguments are the
    /// panel's first states.
    /// </summary>
    public static void ApplyStored(int[] ragdollChoices, int ragdollChoice, bool damage, bool effects, bool sound, bool shells)
    {
        int index = PlayerPrefsFile.GetInt(KeyMaxRagdolls, ragdollChoice);
        if (index >= 0 && index < ragdollChoices.Length) ZombieInHome.maxRagdolls = TestDummy.maxRagdolls = ragdollChoices[index];
        damage = PlayerPrefsFile.GetBool(KeyDamage, damage);
        DamageOfSprite.enabledComponents = DamageTextureMaterial.enabledComponents = damage;
        effects = PlayerPrefsFile.GetBool(KeyEffects, effects);
        SourceOfBlood.max = effects ? SourceOfBlood.DefaultMax : 0;
        EffectsHitBullet.enabledComponents = effects;
        AudioListener.effectsVolume = PlayerPrefsFile.GetBool(KeySound, sound) ? DesktopSettings.EffectsVolume : 0f;
        Weapon.shells = PlayerPrefsFile.GetBool(KeyShells, shells);
    }

    static void Load(Toggle? toggle, string key)
    {
        if (toggle.Exists()) toggle.SetIsOnWithoutNotify(PlayerPrefsFile.GetBool(key, toggle.IsOn));
    }

    /// <summary>Writes every choice, applies it, and saves the file.</summary>
    public void Save()
    {
        if (maxRagdollsDropdown.Exists())
        {
            PlayerPrefsFile.SetInt(KeyMaxRagdolls, maxRagdollsDropdown.Value);
            // A designer's option that is not a whole number keeps the limits as they are.
            if (NumberText.TryParse(maxRagdollsDropdown.ChosenText, out int ragdolls)) ZombieInHome.maxRagdolls = TestDummy.maxRagdolls = ragdolls;
            else Log.Warning($"SettingsGame: the ragdoll option '{maxRagdollsDropdown.ChosenText}' is not a whole number; the limit stays {NumberText.Format(ZombieInHome.maxRagdolls)}");
        }
        if (damageToggle.Exists())
        {
            PlayerPrefsFile.SetBool(KeyDamage, damageToggle.IsOn);
            DamageOfSprite.enabledComponents = damageToggle.IsOn;
            DamageTextureMaterial.enabledComponents = damageToggle.IsOn;
        }
        if (effectsHitBulletToggle.Exists())
        {
            bool on = effectsHitBulletToggle.IsOn;
            PlayerPrefsFile.SetBool(KeyEffects, on);
            SourceOfBlood.max = on ? SourceOfBlood.DefaultMax : 0;
            EffectsHitBullet.enabledComponents = on;
        }
        if (playSound.Exists())
        {
            PlayerPrefsFile.SetBool(KeySound, playSound.IsOn);
            // Through the effects volume, not the listener pause: pausing and resuming the game
            // must not switch the sound back on.
            AudioListener.effectsVolume = playSound.IsOn ? DesktopSettings.EffectsVolume : 0f;
        }
        if (shellWeaponToggle.Exists())
        {
            PlayerPrefsFile.SetBool(KeyShells, shellWeaponToggle.IsOn);
            Weapon.shells = shellWeaponToggle.IsOn;
        }
        PlayerPrefsFile.Save();
    }
}
