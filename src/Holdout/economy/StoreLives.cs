using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A row of buttons that buy extra lives for the running session; button i stands for the
/// (i + 2)-th life and is usable only while the player has fewer. Outside a session there is
/// nothing to add a life to, and the row hides.
/// </summary>
public class StoreLives : Behaviour
{
    /// <summary>Price of one life.</summary>
    public int cost;
    public StoreWeapons? storeWeapons;
    public Color colorBuyingMark = new(0, 1, 0, 1);
    public Button?[] buttons = Array.Empty<Button?>();
    /// <summary>Told (by the named message "Display") after a life was added, so the hearts of the pre-game screen follow at once.</summary>
    public GameObject? notify;

    Text? textCost;
    readonly List<Action> clicks = new();

    protected override void Start()
    {
        if (SettingsStartGame.gameMode == SettingsStartGame.NoMode)
        {
            GameObject.SetActive(false);
            return;
        }
        for (int i = 0; i < buttons.Length; i++)
        {
            var button = buttons[i];
            if (!button.Exists()) continue;
            button.Interactable = Player.numOfLives < i + 2;
            Action click = () => Buy(button);
            clicks.Add(click);
            button.OnClick.AddListener(click);
        }
    }

    public void Buy(Button button)
    {
        textCost = button.GetComponentInChildren<Text>();
        if (!storeWeapons.Exists()) return;
        if (storeWeapons.Buy(cost, storeWeapons.moneyDisplay))
        {
            SettingsStartGame.AddLive();
            button.Enabled = false;
            if (button.TargetGraphic.Exists()) button.TargetGraphic.Color = colorBuyingMark;
            if (textCost.Exists()) textCost.Enabled = false;
            if (notify.Exists()) notify.SendMessage("Display", SendMessageOptions.DontRequireReceiver);
        }
        else
        {
            foreach (var b in buttons)
                if (b.Exists()) b.Interactable = false;
        }
    }
}
