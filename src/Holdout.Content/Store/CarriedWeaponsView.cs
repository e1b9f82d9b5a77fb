using Holdout.Engine;

namespace Holdout.Content;

/// <summary>The icons of the main and backup weapon chosen in the store, and hearts for the lives.</summary>
public sealed class CarriedWeaponsView : Behaviour
{
    public Image? main, backup;
    public Image?[] hearts = Array.Empty<Image?>();
    /// <summary>The lives' part of the view, shown only while a session is in memory.</summary>
    public GameObject? lives;

    string shownMain = "\0", shownBackup = "\0";

    protected override void Update()
    {
        if (StoreWeapons.mainWeapon != shownMain || StoreWeapons.backupWeapon != shownBackup)
        {
            shownMain = StoreWeapons.mainWeapon;
            shownBackup = StoreWeapons.backupWeapon;
            Show(main, shownMain);
            Show(backup, shownBackup.Length > 0 && shownBackup != shownMain ? shownBackup : "");
        }
        bool session = SettingsStartGame.gameMode != SettingsStartGame.NoMode;
        if (lives.Exists() && lives.ActiveSelf != session) lives.SetActive(session);
        for (int i = 0; i < hearts.Length; i++)
            if (hearts[i].Exists()) hearts[i]!.Enabled = Player.numOfLives >= i + 1;
    }

    static void Show(Image? image, string weapon)
    {
        if (!image.Exists()) return;
        image.Sprite = weapon.Length > 0 ? StoreLook.Icon(StoreSettings.IconName(weapon)) : null;
        image.Enabled = image.Sprite is not null;
    }
}
