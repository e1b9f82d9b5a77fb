using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A single button that buys one more life in memory (the next session save writes it). Each
/// one started since the program began counts, and the n-th is usable only while the player
/// has at least n lives, so a screen visited again keeps its buttons locked.
/// </summary>
public class BuyingLives : Behaviour
{
    public StoreWeapons? storeWeapons;
    public int cost;
    public Color colorBuyingMark = new(0, 1, 0, 1);

    /// <summary>How many of these have started since the program started.</summary>
    public static int numButtons;

    Button? button;
    Text? textCost;

    static BuyingLives()
    {
        StaticState.Register(static () => numButtons = 0);
    }

    protected override void Start()
    {
        button = GetComponent<Button>();
        textCost = GetComponentInChildren<Text>();
        if (button.Exists())
        {
            button.OnClick.AddListener(Buy);
            button.Interactable = numButtons <= Player.numOfLives;
        }
        numButtons++;
    }

    public void Buy()
    {
        if (!storeWeapons.Exists()) return;
        storeWeapons.Load();
        if (StoreWeapons.money < cost)
        {
            if (button.Exists()) button.Interactable = false;
        }
        else
        {
            StoreWeapons.money -= cost;
            Player.numOfLives++;
            if (button.Exists())
            {
                button.Enabled = false;
                if (button.TargetGraphic.Exists()) button.TargetGraphic.Color = colorBuyingMark;
            }
            if (textCost.Exists()) textCost.Enabled = false;
        }
        storeWeapons.UpdateMoney();
    }
}
