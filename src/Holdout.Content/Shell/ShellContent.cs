using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The desktop's stand-in for the host application the publisher layer calls: advertisement
/// triggers are accepted and logged (nothing is shown, nothing goes to a network), the notice
/// buttons get the answers of "shell.table", and the button lists of the advertisement routing
/// come from there too.
/// </summary>
public static class ShellContent
{
    public const string TableFile = "shell.table";

    /// <summary>The host's advertisement methods the game calls; each is accepted and does nothing on the desktop.</summary>
    public static readonly string[] AdMethods =
    [
        "ShowOPPO", "ShowVIVO", "ShowADOnPlay", "ShowADOnAnyWhere", "ShowADOnStart", "ShowADOnSetting", "ShowADOnPause",
        "ShowADOnBack", "ShowADOnFinish", "Show233", "ShowSanXing", "ShowTestNative", "ShowTestChaPing", "ShowTestTable",
        "ShowOV", "VantorExit",
    ];

    static bool installed;

    static ShellContent()
    {
        StaticState.Register(static () => installed = false);
    }

    /// <summary>The [host] section of "shell.table".</summary>
    public sealed class HostSettings
    {
        /// <summary>The customer-service address; empty hides the notice.</summary>
        public string email = "";
        public string mailDomain = "";
        /// <summary>The privacy policy's page (http or https); empty hides the notice.</summary>
        public string policyUrl = "";
    }

    /// <summary>The [interstitials] section: the advertisement rhythm of the game scenes.</summary>
    public sealed class InterstitialSettings
    {
        [TuningRange(0, 36000)] public int startTimeShow = 120;
        [TuningRange(0, 36000)] public int intervalShow = 180;
        [TuningRange(1, 100)] public int stepRequest = 2;
    }

    /// <summary>The [buttons] section: which buttons fire which advertisement trigger, by object name.</summary>
    public sealed class ButtonLists
    {
        public string[] both = [], oppo = [], vivo = [], testNative = [], testInterstitial = [], gamePlay = [], rewarded = [], noAds = [], refresh = [];

        public ADList ToList()
        {
            var list = new ADList();
            string[][] all = [both, oppo, vivo, testNative, testInterstitial, gamePlay, rewarded, noAds, refresh];
            for (int i = 0; i < all.Length; i++)
                foreach (var name in all[i]) list.按钮列表[i].Add(name);
            return list;
        }
    }

    public static HostSettings Host { get; private set; } = new();
    public static InterstitialSettings Interstitial { get; private set; } = new();

    /// <summary>Reads the table; a malformed one stops the start.</summary>
    public static void Load()
    {
        CheckTable(TuningTable.Load(ContentFiles.DataPath(TableFile)));
    }

    /// <summary>The developers' test panel (--dev): a panel at the left edge that pops out with a text.</summary>
    static Template TestCanvas() => Template.Create(NativeTestManager.ResourceName, root =>
    {
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortingOrder = 32760;
        var panel = DefaultControls.CreatePanel(root.Transform, "Test panel");
        panel.RectTransform.Place(new System.Numerics.Vector2(0f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(5, 300));
        var text = DefaultControls.CreateText(panel.Transform, "", 16, TextAnchor.UpperLeft, UiSkin.TextColor, "Info");
        text.RectTransform.Stretch(10, 10, 10, 10);
        var manager = root.AddComponent<NativeTestManager>();
        manager._rect = panel.RectTransform;
        manager._infoText = text;
        manager.PanelHeight = 300;
        manager.popSize = 400;
        manager.AnimaTime = 0.3f;
    });

    public static void CheckTable(TuningTable table)
    {
        Host = TuningBinder.Bind<HostSettings>(table["host"]);
        Interstitial = TuningBinder.Bind<InterstitialSettings>(table["interstitials"]);
        Engine.Resources.Register(ADList.ResourceName, TuningBinder.Bind<ButtonLists>(table["buttons"]).ToList());
        if (!Engine.Resources.Contains(NativeTestManager.ResourceName)) Engine.Resources.Register(NativeTestManager.ResourceName, TestCanvas());
    }

    /// <summary>Installs the desktop host's answers once a process.</summary>
    public static void EnsureHost()
    {
        if (installed) return;
        installed = true;
        foreach (var method in AdMethods) HostActivity.Register(method, _ => true);
        HostActivity.Register("SetEmail", args => Answer(args, Host.email.Length > 0 ? Host.email : "-1"));
        HostActivity.Register("SetMoreGame", args => Answer(args, "-1"));
        HostActivity.Register("SetPolicy", args => Answer(args, Host.policyUrl.Length > 0 ? "1" : "-1"));
        HostActivity.Register("Policy", _ => Host.policyUrl.Length > 0 && Browser.Open(Host.policyUrl));
    }

    static bool Answer(IReadOnlyList<string> args, string value)
    {
        if (args.Count < 2) return false;
        HostActivity.Answer(args[0], args[1], value);
        return true;
    }

    /// <summary>The advertisement rhythm of a game scene (nothing shows on the desktop; the log keeps the rhythm).</summary>
    public static BannerAds Interstitials(Transform? parent = null)
    {
        var go = new GameObject("Interstitials", parent);
        go.SetActive(false);
        var ads = go.AddComponent<BannerAds>();
        ads.type = TypeBanner.Interstitial;
        ads.startTimeShow = Interstitial.startTimeShow;
        ads.intervalShow = Interstitial.intervalShow;
        ads.stepRequest = Interstitial.stepRequest;
        go.SetActive(true);
        return ads;
    }
}
