using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The weapon store and the cashier of everything bought with money. The money is one
/// process-wide amount; the store shows it, sells its items (<see cref="WeaponOfStore"/>), and
/// keeps the selection of the main and backup weapon that the player takes into a game scene.
/// Lives, mines and barricade repairs are paid through its <c>Buy</c> operations, which blink
/// the money display.
/// </summary>
public class StoreWeapons : Behaviour
{
    // The amount in memory is kept with an offset, so the plain figure is not sitting there.
    const int MoneyOffset = 90_417;

    /// <summary>Seconds between two flips of a blinking money text.</summary>
    public const float SignalPeriod = 0.15f;
    /// <summary>Flips of a blink before it settles on the money.</summary>
    const int SignalFlips = 5;

    public static int moneyHash = MoneyOffset;
    /// <summary><see cref="idStore"/> of the store whose money was last read from the save file.</summary>
    public static string id = "";
    /// <summary>Ids of the selected weapons (<see cref="Weapon.idString"/>); "" = none.</summary>
    public static string mainWeapon = "", backupWeapon = "";
    public static string defaultMainWeapon = "", defaultBackupWeapon = "";
    /// <summary>
    /// Save-file keys of every store item known in this process: the catalogue given at start
    /// and the items of every store created since, so a reset forgets all purchases even when no
    /// store was opened since the game started.
    /// </summary>
    public static string[] keysWeaponsPrefs = Array.Empty<string>();
    /// <summary>The store in the scene.</summary>
    public static StoreWeapons? current;

    // Whether the money was read from the save file in this process; the id alone cannot say so
    // for a store whose id is "".
    static bool moneyLoaded;
    // The store id of the catalogue, for the money key when no store was loaded yet.
    static string catalogueStore = "";

    /// <summary>Prefix of the store's save keys.</summary>
    public string idStore = "";
    /// <summary>Shows "$" + money.</summary>
    public Text? moneyDisplay;
    /// <summary>Default main and backup weapons; overwritten with the selection at every change.</summary>
    public string mainDefault = "", backupDefault = "";
    /// <summary>The items, in display order.</summary>
    public WeaponOfStore?[] weapons = Array.Empty<WeaponOfStore?>();
    /// <summary>When above 0, every item costs this (for trying the store out).</summary>
    public int testCost;
    /// <summary>Leaves the store; usable only while a main weapon is selected.</summary>
    public Button? closeAndSaveData;
    /// <summary>Its default screen is shown when the store is left.</summary>
    public SwitchUI? switchUI;
    /// <summary>Played on a purchase and on a refused one.</summary>
    public AudioSource? audioSource;
    public AudioClip? soundBuy, soundRefused;

    int numInvoke;
    Text? moneySignal;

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
            moneyLoaded = false;
            catalogueStore = "";
        });
    }

    /// <summary>The money owned.</summary>
    public static int money
    {
        get => unchecked(moneyHash - MoneyOffset);
        set => moneyHash = unchecked(value + MoneyOffset);
    }

    /// <summary>Adds <paramref name="amount"/>; the sum stops at the ends of an int rather than wrap round (an edited save can hold nearly the largest).</summary>
    public static void AddMoney(int amount) => money = (int)Math.Clamp((long)money + amount, int.MinValue, int.MaxValue);

    public static void ResetSelectWeapon() => mainWeapon = backupWeapon = "";

    /// <summary>
    /// Makes the catalogue of the store's items known at start: the weapon ids of the store
    /// <paramref name="storeId"/>, whose purchase keys a reset must forget.
    /// </summary>
    public static void SetCatalogue(string storeId, IEnumerable<string> weaponIds)
    {
        catalogueStore = storeId;
        AddKeys(weaponIds.Select(w => storeId + w));
    }

    static void AddKeys(IEnumerable<string> keys) => keysWeaponsPrefs = keysWeaponsPrefs.Concat(keys).Distinct(StringComparer.Ordinal).ToArray();

    /// <summary>Money 0, no selection, every purchase forgotten.</summary>
    public static void Reset()
    {
        money = 0;
        ResetSelectWeapon();
        PlayerPrefsFile.DeleteKey((moneyLoaded ? id : catalogueStore) + "money");
        foreach (var key in keysWeaponsPrefs) PlayerPrefsFile.DeleteKey(key);
    }

    /// <summary>
    /// Writes the money under the key of the store last loaded (the catalogue's store when none
    /// was): earnings reach the save file without opening the store. The saved amount is read
    /// first when it was not yet in this process.
    /// </summary>
    public static void WriteMoney()
    {
        LoadMoney(moneyLoaded ? id : catalogueStore);
        PlayerPrefsFile.SetInt(id + "money", money);
    }

    /// <summary>Whether the weapon <paramref name="weaponId"/> of the catalogue's store is bought (its key is set).</summary>
    public static bool IsBought(string weaponId) => PlayerPrefsFile.GetInt(catalogueStore + weaponId, 0) != 0;

    static void LoadMoney(string storeId)
    {
        if (moneyLoaded && id == storeId) return;
        money = PlayerPrefsFile.GetInt(storeId + "money", 0);
        id = storeId;
        moneyLoaded = true;
    }

    protected override void Awake()
    {
        current = this;
        Load();
        AddKeys(weapons.Where(w => w.Exists()).Select(w => idStore + w!.id));

        foreach (var item in weapons)
        {
            if (!item.Exists()) continue;
            item.store = this;
            item.Transform.SetAsLastSibling();
            // Bought is decided by the designer's price, before a test price replaces it.
            bool bought = IsBuyed(item.id) != 0 || item.cost == 0;
            item.SetStateBuy(bought);
            if (testCost > 0) item.cost = testCost;
            item.ShowPrice();

            if (bought || !item.button.Exists())
            {
                if (item.toggle.Exists())
                {
                    item.toggle.SetIsOnWithoutNotify(item.id == mainWeapon || item.id == backupWeapon);
                    item.toggle.OnValueChanged.Invoke(item.toggle.IsOn);
                }
            }
            else item.button.OnClick.AddListener(item.Buy);
        }
        foreach (var item in weapons)
        {
            if (!item.Exists() || !item.toggle.Exists()) continue;
            string weaponId = item.id;
            item.toggle.OnValueChanged.AddListener(_ => SelectWeapon(weaponId));
        }
        ShowLeave();
    }

    protected override void Start()
    {
        if (closeAndSaveData.Exists() && switchUI.Exists()) closeAndSaveData.OnClick.AddListener(switchUI.ShowDefault);
    }

    protected override void OnEnable() => UpdateMoney();

    protected override void OnDestroy()
    {
        if (current == this) current = null;
        PlayerPrefsFile.Save();
    }

    /// <summary>Reads this store's money from the save file once per store id; fills an empty selection from the defaults.</summary>
    public void Load()
    {
        LoadMoney(idStore);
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
        return MoneyText(money);
    }

    public static string MoneyText(int amount) => "$" + NumberText.Format(amount);

    /// <summary>Writes the money to the save table and shows it.</summary>
    public void UpdateMoney()
    {
        Load();
        PlayerPrefsFile.SetInt(idStore + "money", money);
        if (moneyDisplay.Exists() && moneySignal != moneyDisplay) moneyDisplay.Content = MoneyText(money);
    }

    /// <summary>Buys a store item; false (and the money blinks) when the money is short.</summary>
    public bool Buy(WeaponOfStore weapon) => Buy(weapon.id, weapon.cost, 1);

    /// <summary>Pays <paramref name="cost"/> when there is enough money, blinking the money display.</summary>
    public bool Buy(int cost) => Buy(cost, moneyDisplay);

    /// <summary>Pays <paramref name="cost"/> when there is enough money, blinking <paramref name="moneyText"/>.</summary>
    public bool Buy(int cost, Text? moneyText) => Pay(cost, moneyText, null, 0);

    /// <summary>Pays <paramref name="cost"/> and writes <paramref name="num"/> under the store's key for <paramref name="name"/>.</summary>
    public bool Buy(string name, int cost, int num) => Pay(cost, moneyDisplay, name, num);

    bool Pay(int cost, Text? moneyText, string? name, int num)
    {
        Load();
        if (money < cost)
        {
            if (moneyText.Exists()) RunSignalMoney(moneyText);
            Play(soundRefused);
            return false;
        }
        money -= cost;
        UpdateMoney();
        if (name is not null) PlayerPrefsFile.SetInt(idStore + name, num);
        if (moneyText.Exists()) RunSignalMoney(moneyText, "-" + NumberText.Format(cost));
        Play(soundBuy);
        return true;
    }

    void Play(AudioClip? clip)
    {
        if (clip is not null && audioSource.Exists()) audioSource.PlayOneShot(clip);
    }

    /// <summary>The int under the store's key for <paramref name="name"/>; 0 when absent.</summary>
    public int IsBuyed(string name) => PlayerPrefsFile.GetInt(idStore + name, 0);

    /// <summary>An item's toggle changed.</summary>
    public void SelectWeapon(string idWeapon)
    {
        var items = weapons.Where(w => w.Exists()).Select(w => w!).ToArray();
        var toggle = items.FirstOrDefault(w => w.id == idWeapon)?.toggle;
        (mainWeapon, backupWeapon) = WeaponSelection.Apply(mainWeapon, backupWeapon, idWeapon, toggle.Exists() ? toggle.IsOn : null);
        WeaponSelection.UntickOthers(items, () => (mainWeapon, backupWeapon));
        mainDefault = mainWeapon;
        backupDefault = backupWeapon;
        ShowLeave();
    }

    void ShowLeave()
    {
        if (closeAndSaveData.Exists()) closeAndSaveData.Interactable = mainWeapon.Length > 0;
    }

    // ---- the money blink ----

    /// <summary>Blinks <paramref name="text"/> showing <paramref name="textSignal"/>, then settles on the money; a blink of another text is left to run.</summary>
    public void RunSignalMoney(Text text, string textSignal)
    {
        if (IsInvoking(nameof(SignalMoney)) && moneySignal.Exists() && moneySignal != text) return;
        if (moneySignal.Exists() && moneySignal != text) moneySignal.Enabled = true;
        moneySignal = text;
        text.Content = textSignal;
        CancelInvoke(nameof(SignalMoney));
        InvokeRepeating(nameof(SignalMoney), SignalPeriod, SignalPeriod);
    }

    public void RunSignalMoney(Text text) => RunSignalMoney(text, text.Content);

    public void SignalMoney()
    {
        if (!moneySignal.Exists())
        {
            CancelInvoke(nameof(SignalMoney));
            return;
        }
        moneySignal.Enabled = !moneySignal.Enabled;
        numInvoke++;
        if (numInvoke > SignalFlips && moneySignal.Enabled)
        {
            numInvoke = 0;
            var text = moneySignal;
            moneySignal = null;
            text.Content = GetMoney();
            CancelInvoke(nameof(SignalMoney));
        }
    }

    /// <summary>Whether a blink is running on <paramref name="text"/>.</summary>
    public bool IsBlinking(Text text) => moneySignal == text && IsInvoking(nameof(SignalMoney));
}
