/*
 * Checks which host advertisement methods a click reaches, and how often. ShowADManager hooks the
 * scene's buttons and looks their names up in an ADList resource, while ShowOV and ClickAD count
 * calls before they reach the host. The fake host only records method names, in order. Lists and
 * host methods are registered before a scene creates the manager, and a frame passes before a
 * button is pressed.
 */
using Holdout.Engine;

namespace Holdout.Tests.Shell;

/// <summary>Clicks routed to the host's advertisement methods by the buttons' names.</summary>
public class RoutingTests : GameTest
{
    readonly List<string> host = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so each starts with an empty record and freshly
    /// filled lists.
    /// </summary>
    public RoutingTests()
    {
        foreach (var m in new[] { "ShowOPPO", "ShowVIVO", "ShowADOnPlay", "ShowADOnAnyWhere", "ShowTestNative", "ShowTestChaPing", "ShowOV", "ShowADOnFinish" })
            HostActivity.Register(m, _ => { host.Add(m); return true; });
        var lists = new ADList();
        lists[ADType.OPPO广告的按钮].Add("Buy");
        lists[ADType.游戏操作的按钮].Add("Start");
        lists[ADType.激励广告的按钮].Add("Bonus");
        lists[ADType.不接广告的按钮].Add("Apply");
        lists[ADType.OV都弹广告按钮].Add("Store");
        Engine.Resources.Register(ADList.ResourceName, lists);
    }

    /// <summary>
    /// A name in a store list calls that store and then the general method, so "Buy" gives two
    /// calls and "Store" three. A gameplay name calls only its own method, reward and excluded
    /// names call nothing, and an unlisted name gets the general call alone.
    /// </summary>
    [Theory]
    [InlineData("Buy", new[] { "ShowOPPO", "ShowADOnAnyWhere" })]
    [InlineData("Store", new[] { "ShowOPPO", "ShowVIVO", "ShowADOnAnyWhere" })]
    [InlineData("Start", new[] { "ShowADOnPlay" })]
    [InlineData("Bonus", new string[0])]
    [InlineData("Apply", new string[0])]
    [InlineData("Somewhere", new[] { "ShowADOnAnyWhere" })]
    public void A_click_is_routed_by_its_buttons_name(string button, string[] calls)
    {
        LoadScene(_ =>
        {
            new GameObject("ads").AddComponent<ShowADManager>();
            new GameObject(button).AddComponent<Button>();
        });
        Frames(1);
        GameObject.Find(button)!.GetComponent<Button>()!.Press();
        Assert.Equal(calls, host);
    }

    /// <summary>Keeps its object across scene loads, as the publisher layer's managers do.</summary>
    sealed class Survivor : Behaviour
    {
        protected internal override void Awake() => World.DontDestroyOnLoad(GameObject);
    }

    [Fact]
    public void Objects_that_stay_across_scene_loads_are_hooked_once()
    {
        SceneManager.Register("a", _ =>
        {
            new GameObject("ads").AddComponent<ShowADManager>();
            // The button survives the visit to "b", so the second load of "a" must not create
            // another. What it does create is a new manager, which meets a button that was hooked
            // before; a second hook would record two calls for one press.
            if (GameObject.Find("Somewhere") is null)
            {
                var kept = new GameObject("Somewhere");
                kept.AddComponent<Button>();
                kept.AddComponent<Survivor>();
            }
        });
        SceneManager.Register("b", _ => new GameObject("b marker"));
        SceneManager.LoadNow("a");
        Frames(1);
        SceneManager.LoadNow("b");
        Frames(2);
        SceneManager.LoadNow("a");
        Frames(2);

        GameObject.Find("Somewhere")!.GetComponent<Button>()!.Press();
        Assert.Equal(["ShowADOnAnyWhere"], host);
    }

    [Fact]
    public void The_key_pairs_that_edit_the_lists_do_nothing_for_a_player()
    {
        LoadScene(_ =>
        {
            new GameObject("ads").AddComponent<ShowADManager>();
            new GameObject("Somewhere").AddComponent<Button>();
        });
        Frames(1);
        // T and P are pressed and not released, so the only difference between the two button
        // presses below is developerKeys.
        Input.Feed.Press(KeyCode.T);
        Input.Feed.Press(KeyCode.P);
        Frames(1);
        GameObject.Find("Somewhere")!.GetComponent<Button>()!.Press();
        Assert.False(ShowADManager._ADList[ADType.游戏操作的按钮].Contains("Somewhere"));

        ShowADManager.developerKeys = true;
        GameObject.Find("Somewhere")!.GetComponent<Button>()!.Press();
        Assert.True(ShowADManager._ADList[ADType.游戏操作的按钮].Contains("Somewhere"));
    }

    [Fact]
    public void Both_store_interstitials_come_on_every_third_call_of_a_counted_key()
    {
        // With a limit of 2, calls 1 and 2 only count, and call 3 shows both and starts over.
        // Seven calls therefore show at 3 and 6, and the seventh leaves 1 in the preferences.
        for (int i = 0; i < 7; i++) QZADManager.ShowOV("k", 2);
        Assert.Equal(["ShowOPPO", "ShowVIVO", "ShowOPPO", "ShowVIVO"], host);
        Assert.Equal(1, Preferences.GetInt("k"));
    }

    [Fact]
    public void A_counted_click_calls_the_host_on_the_fourth_press_and_counts_again()
    {
        var click = new GameObject("Tap").AddComponent<ClickAD>();
        click._adtype = ADClass.ShowOV;
        // Three presses are counted silently and the fourth calls the host, so 8 presses give
        // calls at 4 and 8. The event data passed is null, so the handler has to work without it.
        click.弹出广告的点击次数 = 3;
        for (int i = 0; i < 8; i++) click.OnPointerDown(null!);
        Assert.Equal(["ShowOV", "ShowOV"], host);
    }

    [Fact]
    public void The_test_panel_never_opens_for_a_player()
    {
        // The press is still logged with the button's name; only the panel must not come into
        // being.
        ADTools.PressButton("Buy");
        Assert.Null(NativeTestManager.instance);
        Assert.Contains("测试面板：触发弹窗的对象名称为：Buy", Logs.Infos);
    }
}
