using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The weapon store and the cashier of everything bought with money. The money, the weapon
/// selection and paying for things (the barricade repair, lives) live here already; the store's
/// items, its selection rules and the blinking money display are not built yet, so a payment
/// refused for want of money changes nothing and shows nothing.
/// </summary>
public class StoreWeapons : Behaviour
{
    // The amount in memory is kept with an offset, so the plain figure is not sitting there.
    const int MoneyOffset = 90_417;

    public static int moneyHash = MoneyOffset;
    /// <summary><see cref="idStore"/> of the store whose money was last read from the save file.</summary>
    public static string id = "";
    /// <summary>Ids of the selected weapons (<see cref="Weapon.idString"/>); "" = none.</summary>
    public static string mainWeapon = "", backupWeapon = "";
    public static string defaultMainWeapon = "", defaultBackupWeapon = "";
    /// <summary>Save-file keys of the last created store's items, to forget purchases.</summary>
    public static string[] keysWeaponsPrefs = Array.Empty<string>();
    /// <summary>The store in the scene.</summary>
    public static StoreWeapons? current;

    /// <summary>Prefix of the store's save keys.</summary>
    public string idStore = "";
    /// <summary>Shows "$" + money.</summary>
    public Text? moneyDisplay;
    public string mainDefault = "", backupDefault = "";

    static StoreWeapons()
    {
        StaticState.Register(static () =>
        {
            moneyHash = MoneyOffset;
            id = "";
            mainWeapon = backupWeapon = "";
            defaultMainWeapon = defaultBackupWeapon = "";
            keysWeaponsPrefs = Array.Empty<string>();
            current = null;
        });
    }

    /// <summary>The money owned.</summary>
    public static int money
    {
        get => moneyHash - MoneyOffset;
        set => moneyHash = value + MoneyOffset;
    }

    public static void AddMoney(int amount) => money += amount;

    public static void ResetSelectWeapon() => mainWeapon = backupWeapon = "";

    /// <summary>Money 0, no selection, every purchase of the last store forgotten.</summary>
    public static void Reset()
    {
        money = 0;
        ResetSelectWeapon();
        PlayerPrefsFile.DeleteKey(id + "money");
        foreach (var key in keysWeaponsPrefs) PlayerPrefsFile.DeleteKey(key);
    }

    protected override void Awake()
    {
        current = this;
        Load();
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    /// <summary>Reads this store's money from the save file once per store id; fills an empty selection from the defaults.</summary>
    public void Load()
    {
        if (id != idStore)
        {
            money = PlayerPrefsFile.GetInt(idStore + "money", 0);
            id = idStore;
        }
        if (mainWeapon.Length == 0)
        {
            mainWeapon = defaultMainWeapon = mainDefault;
            backupWeapon = defaultBackupWeapon = backupDefault;
        }
    }

    /// <summary>The money as the displays show it: "$" + amount.</summary>
    public string GetMoney()
    {
        Load();
        return "$" + NumberText.Format(money);
    }

    /// <summary>Writes the money to the save table and shows it.</summary>
    public void UpdateMoney()
    {
        Load();
        PlayerPrefsFile.SetInt(idStore + "money", money);
        if (moneyDisplay.Exists()) moneyDisplay.Content = "$" + NumberText.Format(money);
    }

    /// <summary>Pays <paramref name="cost"/> when there is enough money.</summary>
    public bool Buy(int cost) => Buy(cost, moneyDisplay);

    /// <summary>Pays <paramref name="cost"/> when there is enough money; <paramref name="moneyText"/> is the display the payment shows on.</summary>
    public bool Buy(int cost, Text? moneyText)
    {
        Load();
        if (money < cost) return false;
        money -= cost;
        UpdateMoney();
        if (moneyText.Exists() && moneyText != moneyDisplay) moneyText.Content = "-" + NumberText.Format(cost);
        return true;
    }
}
