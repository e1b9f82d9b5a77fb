using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The repair panel: shows the barricade's health as a bar and a number, and sells
/// <see cref="sizeRecoveryHelath"/> health for <see cref="cost"/> at each press of
/// <see cref="addHelath"/>. A repair reaches the barricade standing in the scene as well as the
/// session, and is written under the mode's save key.
/// </summary>
public class RepairBarricade : Behaviour
{
    public const string KeySuffix = "_barricadeHealth";

    public static string currentGameMode = "";

    /// <summary>The game mode whose save key the health goes under; the session's when empty.</summary>
    public string gameMode = "";
    public Text? healthBarricade;
    public Image? healthIndicator;
    public Color colorMin = new(1f, 0f, 0f, 1f), colorMax = new(0f, 1f, 0f, 1f);
    /// <summary>The player's money, blinked by the store on a purchase.</summary>
    public Text? money;
    public int cost;
    public int sizeRecoveryHelath;
    public Button? addHelath;
    public StoreWeapons? storeWeapon;

    static RepairBarricade()
    {
        StaticState.Register(static () => currentGameMode = "");
    }

    StoreWeapons? Store => storeWeapon.Alive() ?? StoreWeapons.current.Alive();

    string Mode => gameMode.Length > 0 ? gameMode : SettingsStartGame.gameMode;

    /// <summary>
    /// The health the panel shows: the session's, and full while no barricade has told it yet
    /// (the first barricade takes its own full health).
    /// </summary>
    static float Health => ZombieBarricade.currentHealth < 0f ? ZombieBarricade.maxHealth : ZombieBarricade.currentHealth;

    protected override void Awake()
    {
        if (addHelath.Exists()) addHelath.OnClick.AddListener(RepairAddHealth);
    }

    protected override void OnEnable()
    {
        UpdateIndicator();
        var store = Store;
        if (money.Exists() && store is not null) money.Content = store.GetMoney();
    }

    public void UpdateIndicator()
    {
        float health = Health;
        float k = MathX.Clamp01(MathF.Floor(health / ZombieBarricade.maxHealth * 100f) / 100f);
        if (healthIndicator.Exists())
        {
            healthIndicator.Transform.LocalScale = new Vector3(k, 1f, 1f);
            Color.RGBToHSV(colorMin, out float hMin, out _, out _);
            Color.RGBToHSV(colorMax, out float hMax, out float s, out float v);
            healthIndicator.Color = Color.HSVToRGB(hMin + (hMax - hMin) * k, s, v, hdr: true);
        }
        if (healthBarricade.Exists()) healthBarricade.Content = NumberText.Format((int)MathF.Floor(health));
        if (addHelath.Exists()) addHelath.Interactable = k != 1f;
    }

    /// <summary>Buys one repair when the money suffices.</summary>
    public void RepairAddHealth()
    {
        var store = Store;
        if (store is null)
        {
            Log.Warning("RepairBarricade '" + Name + "': no store in the scene to pay the repair from.");
            return;
        }
        if (!store.Buy(cost, money)) return;
        ZombieBarricade.currentHealth = MathX.Clamp(Health + sizeRecoveryHelath, 0f, ZombieBarricade.maxHealth);
        // The barricade in the scene counts its next blow from the repaired health.
        if (ZombieBarricade.onStage.Exists()) ZombieBarricade.onStage.Repaired();
        UpdateIndicator();
        // Outside a session there is no mode to keep it under.
        string mode = Mode;
        if (mode.Length > 0 && mode != SettingsStartGame.NoMode) PlayerPrefsFile.SetFloat(mode + KeySuffix, ZombieBarricade.currentHealth);
    }

    protected override void OnDestroy()
    {
        if (addHelath.Exists()) addHelath.OnClick.RemoveListener(RepairAddHealth);
    }
}
