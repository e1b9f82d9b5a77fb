using Holdout.Engine;

namespace Holdout;

/// <summary>A plain money label: "$" + the money saved under "money" (the key of a store whose id is "").</summary>
public class DisplayMoney : Behaviour
{
    Text? uiText;
    int currentMoney;

    protected override void Awake()
    {
        uiText = GetComponent<Text>();
        currentMoney = PlayerPrefsFile.GetInt("money", 0);
        if (uiText.Exists()) uiText.Content = StoreWeapons.MoneyText(currentMoney);
    }
}
