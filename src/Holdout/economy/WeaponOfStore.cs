using Holdout.Engine;

namespace Holdout;

/// <summary>
/// One weapon in the store: its price and buy button while not bought, and the toggle that
/// carries it once bought. Right after a purchase the toggle's mark lights up in
/// <see cref="colorBuyingMark"/> for two seconds and fades back over a third.
/// </summary>
public class WeaponOfStore : Behaviour
{
    /// <summary>Seconds of the highlight after a purchase; the last one fades.</summary>
    const float BuyingHighlight = 3f;

    /// <summary>Weapon id; the <see cref="Weapon.idString"/> of the player's weapon.</summary>
    public string id = "";
    /// <summary>Price; 0 = free (counts as bought).</summary>
    public int cost;
    /// <summary>Carry this weapon; shown only when bought.</summary>
    public Toggle? toggle;
    /// <summary>Buy button; shown only when not bought. An item without one counts as bought.</summary>
    public Button? button;
    /// <summary>Shows "$" + <see cref="cost"/>.</summary>
    public Text? price;
    public Color colorBuyingMark = new(0, 1, 0, 1);
    public bool isBuyed;

    /// <summary>The cashier; set by the store.</summary>
    [Runtime] public StoreWeapons? store;
    [Runtime] public float timerEffectBuying;
    Color defaultColorMark = Color.White;
    // The money when a purchase was refused; the button comes back once the money changes.
    int? refusedAt;

    Graphic? Mark => toggle.Exists() ? toggle.Graphic.Alive() : null;

    protected override void Awake()
    {
        ShowPrice();
        if (Mark is { } mark) defaultColorMark = mark.Color;
        SetStateBuy(isBuyed);
    }

    public void ShowPrice()
    {
        if (price.Exists()) price.Content = StoreWeapons.MoneyText(cost);
    }

    public void SetStateBuy(bool buy)
    {
        isBuyed = buy;
        if (!button.Exists()) return;
        button.GameObject.SetActive(!buy);
        if (toggle.Exists()) toggle.GameObject.SetActive(buy);
    }

    /// <summary>The buy button was clicked.</summary>
    public void Buy()
    {
        if (!button.Exists() || cost <= 0 || !store.Exists()) return;
        if (!store.Buy(this))
        {
            button.Interactable = false;
            refusedAt = StoreWeapons.money;
            return;
        }
        isBuyed = true;
        if (toggle.Exists())
        {
            toggle.GameObject.SetActive(true);
            toggle.SetIsOnWithoutNotify(true);
            toggle.OnValueChanged.Invoke(true);
            if (Mark is { } mark) mark.Color = colorBuyingMark;
        }
        timerEffectBuying = BuyingHighlight;
        button.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        // A refused purchase greys the button until the money changes.
        if (refusedAt is int at && StoreWeapons.money != at)
        {
            refusedAt = null;
            if (button.Exists()) button.Interactable = true;
        }
    }

    protected override void FixedUpdate()
    {
        if (timerEffectBuying == 0f || !toggle.Exists() || !toggle.IsOn) return;
        timerEffectBuying = Math.Max(timerEffectBuying - Time.fixedDeltaTime, 0f);
        float t = Math.Clamp(timerEffectBuying, 0f, 1f);
        if (Mark is { } mark)
        {
            var from = defaultColorMark;
            var to = colorBuyingMark;
            mark.Color = new Color(from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t, from.B + (to.B - from.B) * t, 1f);
        }
    }
}
