using Holdout.Engine;

namespace Holdout;

/// <summary>A mine kind on the minefield screen: its button and how many are owned.</summary>
public sealed class MineOnScreen
{
    public string id = "";
    public Button? buttonSelect;
    public Text? textAmount;
    public int numAmount;
}

/// <summary>An offer of the minefield's purchase window.</summary>
public sealed class MineOfStore
{
    public string id = "";
    public Button? buttonBuy;
    public Text? textAmount;
    public int numAmount;
    public int cost;
}
