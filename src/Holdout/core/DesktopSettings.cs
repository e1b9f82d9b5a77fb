using Holdout.Engine;

namespace Holdout;

/// <summary>
/// What a desktop player sets beside the game's own settings: the window (fullscreen, its size),
/// vsync and a frame cap, the master and effects volumes, the UI size, pausing when the window
/// loses the focus. Kept in preferences; applied before the first scene, where the command line
/// may still override them.
/// </summary>
public static class DesktopSettings
{
    public const string KeyFullscreen = "window.fullscreen";
    public const string KeyWidth = "window.width";
    public const string KeyHeight = "window.height";
    public const string KeyVSync = "video.vsync";
    public const string KeyFrameCap = "video.frameCap";
    public const string KeyMasterVolume = "volume.master";
    public const string KeyEffectsVolume = "volume.effects";
    public const string KeyUiScale = "ui.scale";
    public const string KeyPauseOnFocusLoss = "window.pauseOnFocusLoss";

    /// <summary>The defaults, from the content's settings table.</summary>
    public static Defaults defaults = new();

    static DesktopSettings()
    {
        StaticState.Register(static () => defaults = new Defaults());
    }

    /// <summary>What a first start uses.</summary>
    public sealed class Defaults
    {
        public bool fullscreen;
        public int width = Screen.DefaultWidth, height = Screen.DefaultHeight;
        public bool vsync = true;
        public int frameCap;
        public float masterVolume = 1f, effectsVolume = 1f;
        public int uiScaleStep = UiScale.DefaultStep;
        public bool pauseOnFocusLoss;
    }

    public static bool Fullscreen
    {
        get => Preferences.GetInt(KeyFullscreen, defaults.fullscreen ? 1 : 0) == 1;
        set { Preferences.SetInt(KeyFullscreen, value ? 1 : 0); Screen.fullScreen = value; }
    }

    /// <summary>The windowed size last used, at least 640×360.</summary>
    public static (int Width, int Height) WindowSize
    {
        get => (Math.Max(640, Preferences.GetInt(KeyWidth, defaults.width)), Math.Max(360, Preferences.GetInt(KeyHeight, defaults.height)));
        set { Preferences.SetInt(KeyWidth, value.Width); Preferences.SetInt(KeyHeight, value.Height); }
    }

    /// <summary>Takes effect at the next start.</summary>
    public static bool VSync
    {
        get => Preferences.GetInt(KeyVSync, defaults.vsync ? 1 : 0) == 1;
        set => Preferences.SetInt(KeyVSync, value ? 1 : 0);
    }

    /// <summary>Frames a second at most, 0 for none; takes effect at the next start.</summary>
    public static int FrameCap
    {
        get => Math.Clamp(Preferences.GetInt(KeyFrameCap, defaults.frameCap), 0, 1000);
        set => Preferences.SetInt(KeyFrameCap, Math.Clamp(value, 0, 1000));
    }

    public static float MasterVolume
    {
        get => Clamp01(Preferences.GetFloat(KeyMasterVolume, defaults.masterVolume));
        set { Preferences.SetFloat(KeyMasterVolume, Clamp01(value)); AudioListener.volume = MasterVolume; }
    }

    /// <summary>The sound effects' volume while the sound setting is on.</summary>
    public static float EffectsVolume
    {
        get => Clamp01(Preferences.GetFloat(KeyEffectsVolume, defaults.effectsVolume));
        set
        {
            Preferences.SetFloat(KeyEffectsVolume, Clamp01(value));
            if (AudioListener.effectsVolume > 0f) AudioListener.effectsVolume = EffectsVolume;
        }
    }

    public static int UiScaleStep
    {
        get => Math.Clamp(Preferences.GetInt(KeyUiScale, defaults.uiScaleStep), 0, UiScale.Steps.Length - 1);
        set { Preferences.SetInt(KeyUiScale, value); UiScale.Step = UiScaleStep; }
    }

    public static bool PauseOnFocusLoss
    {
        get => Preferences.GetInt(KeyPauseOnFocusLoss, defaults.pauseOnFocusLoss ? 1 : 0) == 1;
        set => Preferences.SetInt(KeyPauseOnFocusLoss, value ? 1 : 0);
    }

    /// <summary>Applies what takes effect at once: volumes and the UI size (the window's are the backend's, at its start).</summary>
    public static void Apply()
    {
        AudioListener.volume = MasterVolume;
        UiScale.Step = UiScaleStep;
    }

    // A hand-edited preferences file may hold anything; NaN must not reach the mixer.
    static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>
    /// Forgets all progress: every key of the save file but the game's settings, and the
    /// session, money and lives in memory. Settings and preferences stay.
    /// </summary>
    public static void ResetProgress()
    {
        // The game's settings live in the same file: they stay.
        string[] settings = [SettingsGame.KeyMaxRagdolls, SettingsGame.KeyDamage, SettingsGame.KeyEffects, SettingsGame.KeySound, SettingsGame.KeyShells];
        var kept = settings.Where(PlayerPrefsFile.HasKey).Select(k => (k, PlayerPrefsFile.GetString(k))).ToList();
        PlayerPrefsFile.DeleteAll();
        foreach (var (key, value) in kept) PlayerPrefsFile.SetString(key, value);
        PlayerPrefsFile.Save();
        SettingsStartGame.gameMode = SettingsStartGame.NoMode;
        SettingsStartGame.currentCorridor = SettingsStartGame.scores = SettingsStartGame.kills = SettingsStartGame.allMoney = 0;
        SettingsStartGame.timeGame = SettingsStartGame.timeLives = 0;
        StoreWeapons.money = 0;
        StoreWeapons.id = "";
        StoreWeapons.ResetSelectWeapon();
        Player.numOfLives = Player.currentHealth = Player.totalDamageHealth = 0;
        Player.ResetWeapon();
        ZombieBarricade.currentHealth = -1f;
        Log.Info("Progress reset: the save file was emptied.");
    }
}
