using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The in-game weapons panel: pauses the game while the player ticks the two weapons to carry
/// again, and hands them to the player on confirm. It starts from the weapons the player
/// holds and lists the bought ones he has with him.
/// </summary>
public class SelectWeapons : Behaviour
{
    public string mainWeapon = "", backupWeapon = "";
    /// <summary>The weapons, used as toggles only.</summary>
    public WeaponOfStore?[] weapons = Array.Empty<WeaponOfStore?>();
    public Button? closeAndSave;

    // 0: the panel did not pause the game.
    float startTimeScale;
    bool startPauseListener = true;

    IEnumerable<WeaponOfStore> Items => weapons.Where(w => w.Exists()).Select(w => w!);

    protected override void Start()
    {
        if (closeAndSave.Exists()) closeAndSave.OnClick.AddListener(SelectWeapon);
        foreach (var item in Items)
        {
            item.Transform.SetAsLastSibling();
            string weaponId = item.id;
            if (item.toggle.Exists()) item.toggle.OnValueChanged.AddListener(_ => SelectWeapon(weaponId));
        }
    }

    protected override void OnEnable()
    {
        TakeCarried();
        if (Time.timeScale != 0f)
        {
            startTimeScale = Time.timeScale;
            startPauseListener = AudioListener.pause;
            Time.timeScale = 0f;
            AudioListener.pause = true;
            Log.Info("pause:600");
        }
    }

    /// <summary>Ticks what the player on stage holds (else the store's selection); bought weapons only.</summary>
    void TakeCarried()
    {
        var (main, backup) = Carried();
        mainWeapon = main;
        backupWeapon = backup == main ? "" : backup;
        foreach (var item in Items)
        {
            if (!item.toggle.Exists()) continue;
            bool owned = (item.cost == 0 || StoreWeapons.IsBought(item.id)) && Holds(item.id);
            // The item's whole row goes, so a list laid out by a layout group closes up.
            (item.GameObject == GameObject ? item.toggle.GameObject : item.GameObject).SetActive(owned);
            item.toggle.SetIsOnWithoutNotify(owned && item.id.Length > 0 && (item.id == mainWeapon || item.id == backupWeapon));
        }
        ShowConfirm();
    }

    static (string Main, string Backup) Carried()
    {
        var player = Player.onStage.Alive();
        if (player is not null)
        {
            string main = IdAt(player, player.mainWeapon), backup = IdAt(player, player.backupWeapon);
            if (main.Length > 0) return (main, backup);
        }
        return (StoreWeapons.mainWeapon, StoreWeapons.backupWeapon);
    }

    /// <summary>Whether the player on stage has that weapon with him (true with no player): only those can be taken.</summary>
    static bool Holds(string id)
    {
        var player = Player.onStage.Alive();
        return player is null || player.weapons.Any(w => w.Exists() && w.idString == id);
    }

    static string IdAt(Player player, int index)
        => index >= 0 && index < player.weapons.Count && player.weapons[index].Exists() ? player.weapons[index]!.idString : "";

    public void Resume()
    {
        if (startTimeScale == 0f) return;
        Time.timeScale = startTimeScale;
        AudioListener.pause = startPauseListener;
        startTimeScale = 0f;
        Log.Info("pause:601");
    }

    /// <summary>A toggle changed.</summary>
    public void SelectWeapon(string idWeapon)
    {
        var toggle = Items.FirstOrDefault(w => w.id == idWeapon)?.toggle;
        (mainWeapon, backupWeapon) = WeaponSelection.Apply(mainWeapon, backupWeapon, idWeapon, toggle.Exists() ? toggle.IsOn : null);
        WeaponSelection.UntickOthers(Items, () => (mainWeapon, backupWeapon));
        Log.Info("mainWeapon:" + mainWeapon);
        Log.Info("backupWeapon:" + backupWeapon);
        ShowConfirm();
    }

    void ShowConfirm()
    {
        if (closeAndSave.Exists()) closeAndSave.Interactable = mainWeapon != backupWeapon;
    }

    /// <summary>Confirm: the game goes on with the chosen weapons in the player's hands.</summary>
    public void SelectWeapon()
    {
        Resume();
        if (backupWeapon.Length == 0) backupWeapon = mainWeapon;
        var player = Player.onStage.Alive();
        if (player is not null) player.SelectWeapon(mainWeapon, backupWeapon);
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (closeAndSave.Exists()) closeAndSave.OnClick.RemoveListener(SelectWeapon);
        Resume();
    }
}
