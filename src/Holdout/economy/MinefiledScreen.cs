using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The minefield screen: the mine kinds with how many of each are owned; picking a kind the
/// player owns none of opens a purchase window. The counts live in the save file
/// (<see cref="MineStock"/>); the file is written when the screen goes.
/// </summary>
public class MinefiledScreen : Behaviour
{
    /// <summary>Key prefix of the mine counts.</summary>
    public string gameMode = "";
    public GameObject? containerButtons;
    public StoreWeapons? storeWeapon;
    public GameObject? windowStore;
    /// <summary>The money shown in the purchase window.</summary>
    public Text? moneyStore;
    public Button? closeStore;
    public MineOnScreen[] mines = Array.Empty<MineOnScreen>();
    public MineOfStore[] minesStore = Array.Empty<MineOfStore>();

    public static string currentGameMode = "";

    static MinefiledScreen()
    {
        StaticState.Register(static () => currentGameMode = "");
    }

    protected override void Start()
    {
        CloseStore();
        UpdateTextMine();
        if (closeStore.Exists()) closeStore.OnClick.AddListener(CloseStore);
        for (int i = 0; i < Math.Min(mines.Length, minesStore.Length); i++)
        {
            string mineId = mines[i].id, offerId = minesStore[i].id;
            if (mines[i].buttonSelect.Exists()) mines[i].buttonSelect!.OnClick.AddListener(() => SelectMine(mineId));
            if (minesStore[i].buttonBuy.Exists()) minesStore[i].buttonBuy!.OnClick.AddListener(() => BuyMine(offerId));
        }
    }

    protected override void OnDestroy() => PlayerPrefsFile.Save();

    public void CloseStore()
    {
        if (windowStore.Exists()) windowStore.SetActive(false);
    }

    public void ShowStore()
    {
        if (windowStore.Exists()) windowStore.SetActive(true);
        if (moneyStore.Exists() && storeWeapon.Exists()) moneyStore.Content = storeWeapon.GetMoney();
    }

    public void UpdateTextMine()
    {
        foreach (var mine in mines)
        {
            mine.numAmount = MineStock.Count(gameMode, mine.id);
            if (mine.textAmount.Exists()) mine.textAmount.Content = AmountText(mine.numAmount);
        }
        foreach (var offer in minesStore)
        {
            offer.numAmount = MineStock.Count(gameMode, offer.id);
            if (offer.textAmount.Exists()) offer.textAmount.Content = AmountText(offer.numAmount);
        }
    }

    /// <summary>How a count reads on the screen: "×3".</summary>
    public static string AmountText(int n) => "×" + NumberText.Format(n);

    public void SelectMine(string id)
    {
        var mine = mines.FirstOrDefault(m => m.id == id);
        if (mine is not null && mine.numAmount == 0) ShowStore();
    }

    public void BuyMine(string id)
    {
        var offer = minesStore.FirstOrDefault(m => m.id == id);
        if (offer is null || !storeWeapon.Exists()) return;
        if (!storeWeapon.Buy(offer.cost, moneyStore)) return;
        offer.numAmount++;
        MineStock.Set(gameMode, offer.id, offer.numAmount);
        UpdateTextMine();
    }

    /// <summary>The index of the mine kind whose select button has this instance id; 0 (and a warning) when none.</summary>
    public int GetMineByID(int instanceID)
    {
        for (int i = 0; i < mines.Length; i++)
            if (mines[i].buttonSelect.Exists() && mines[i].buttonSelect!.InstanceId == instanceID) return i;
        Log.Warning("GetMineByID(): мина не найдена, " + NumberText.Format(instanceID));
        return 0;
    }
}
