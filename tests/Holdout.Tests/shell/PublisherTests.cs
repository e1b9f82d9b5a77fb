/*
 * Drives the publisher layer through its panels with a fake host in place of a platform. Tests
 * register host methods, build the object tree by hand, press buttons and let frames pass, then
 * compare panel state, labels and the recorded host calls. Most waits run in real time, since the
 * panels themselves set Time.timeScale to 0. Host answers travel back by object and method name,
 * which is why the names given to objects matter.
 */
using Holdout.Engine;

namespace Holdout.Tests.Shell;

/// <summary>The publisher layer on the desktop host: the start canvas, the pause and tip panels, notices.</summary>
public class PublisherTests : GameTest
{
    readonly List<string> host = new();

    /// <summary>A host that serves <paramref name="methods"/> and records every call it serves.</summary>
    void Serve(params string[] methods)
    {
        // A call without arguments is recorded as its bare name, others as name(a,b), so comparing
        // the list checks order and arguments together.
        foreach (var m in methods)
            HostActivity.Register(m, args => { host.Add(args.Count == 0 ? m : m + "(" + string.Join(",", args) + ")"); return true; });
    }

    /// <summary>
    /// Steps 64 frames for each second and rounds up: 1.9 s gives 122 frames and 0.2 s gives 13,
    /// together 135 frames or about 2.11 s. Waits therefore never fall short of the requested time.
    /// </summary>
    void RealSeconds(float s) => Frames((int)MathF.Ceiling(s * 64));

    (QZ_CanvasController, Button start) Canvas()
    {
        // Everything is wired while the object is inactive, so the controller's start-up code does
        // not meet empty fields.
        var go = new GameObject(QZ_CanvasController.ObjectName);
        go.SetActive(false);
        var canvas = go.AddComponent<QZ_CanvasController>();
        canvas.HomePanel = new GameObject("Home", go.Transform);
        canvas.LoadingPanel = new GameObject("Loading", go.Transform);
        canvas.PausePanel = new GameObject("Pause", go.Transform);
        canvas.StartButton = new GameObject("Start", canvas.HomePanel.Transform).AddComponent<Button>();
        canvas.LoadingSlider = new GameObject("Bar", canvas.LoadingPanel.Transform).AddComponent<Slider>();
        canvas._infoText = new GameObject("Info", canvas.PausePanel.Transform).AddComponent<Text>();
        go.SetActive(true);
        return (canvas, canvas.StartButton);
    }

    [Fact]
    public void A_quick_load_still_shows_the_bar_for_two_real_seconds_with_the_game_held_then_enter_the_game()
    {
        Serve("ShowOPPO", "ShowVIVO");
        SceneManager.Register("start", _ => Canvas());
        SceneManager.Register("menu", _ => new GameObject("menu marker"));
        SceneManager.LoadNow("start");
        Frames(1);
        var canvas = QZ_CanvasController.instance!;
        Assert.True(canvas.HomePanel!.ActiveSelf);

        canvas.StartButton!.Press();
        Assert.True(canvas.LoadingPanel!.ActiveSelf);
        // The bar is already full after these 4 frames, yet the panel must stay. Together with the
        // 128 frames below, 132 frames or about 2.06 s pass since the press, just beyond the
        // two-second minimum.
        Frames(4);                                              // the menu is loaded at once
        Assert.NotNull(GameObject.Find("menu marker"));
        Assert.Equal(0f, Time.timeScale);
        Assert.True(canvas.LoadingPanel.ActiveSelf);
        Assert.Equal(1f, canvas.LoadingSlider!.Value);

        RealSeconds(2f);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(canvas.LoadingPanel.ActiveSelf);
        Assert.True(canvas.PausePanel!.ActiveSelf);
        Assert.Equal(QZ_CanvasController.EnterGame, canvas._infoText!.Content);
        // The host calls come with the pause panel, in this order, and not when the start button
        // is pressed.
        Assert.Equal(["ShowOPPO", "ShowVIVO"], host);
        Assert.Same(canvas, QZ_CanvasController.instance);       // it came along
    }

    [Fact]
    public void The_pause_panels_button_is_locked_for_two_real_seconds_and_the_game_held_while_it_shows()
    {
        var panel = new GameObject(QZ_PausePanelController.PanelName);
        panel.SetActive(false);
        panel.AddComponent<QZ_PausePanelController>();
        var button = new GameObject("Button", panel.Transform).AddComponent<Button>();
        // A scale of 0.5 rather than 1 proves that closing the panel restores the earlier value
        // instead of simply setting normal speed.
        Time.timeScale = 0.5f;
        panel.SetActive(true);

        Assert.Equal(0f, Time.timeScale);
        RealSeconds(1.9f);
        Assert.False(button.Interactable);
        RealSeconds(0.2f);
        Assert.True(button.Interactable);
        panel.SetActive(false);
        Assert.Equal(0.5f, Time.timeScale);
    }

    /// <summary>
    /// Builds both panels under an inactive manager, with the reminder switch set before
    /// activation. One frame then runs, so tests get a manager that has finished starting.
    /// </summary>
    QZ_PausePanelManager Manager(bool periodic = false)
    {
        var go = new GameObject(QZ_PausePanelManager.ObjectName);
        go.SetActive(false);
        var m = go.AddComponent<QZ_PausePanelManager>();
        m.TipPanel = new GameObject("TipPanel", go.Transform);
        m.TipPanelText = new GameObject("Text", m.TipPanel.Transform).AddComponent<Text>();
        new GameObject("OK", m.TipPanel.Transform).AddComponent<Button>();
        m.PausePanel = new GameObject(QZ_PausePanelController.PanelName, go.Transform);
        new GameObject("Continue", m.PausePanel.Transform).AddComponent<Button>();
        m.定时提示 = periodic;
        go.SetActive(true);
        Frames(1);
        return m;
    }

    /// <summary>Something waiting for the host's answer through a tip.</summary>
    sealed class Waiter : Behaviour
    {
        public readonly List<string> answers = new();
        public void Granted(string value) => answers.Add(value);
    }

    [Fact]
    public void A_tip_with_a_callback_reaches_its_object_under_the_marked_name_and_gives_the_name_back()
    {
        Serve("ShowOPPO", "ShowVIVO");
        var m = Manager();
        var waiter = new GameObject("Shop").AddComponent<Waiter>();
        // While the tip waits, the object carries the QZ_TYPE suffix in its name. The value "42"
        // is delivered to the method named here only after the tip's button and then the pause
        // panel's button have been pressed.
        m.ShowTip(waiter.GameObject, nameof(Waiter.Granted), "42", "Thank you");
        Assert.Equal("Shop" + QZ_PausePanelManager.QZ_TYPE, waiter.Name);
        Assert.True(m.TipPanel!.ActiveSelf);

        m.TipPanel.GetComponentInChildren<Button>()!.Press();     // the tip's button: the pause panel
        Assert.True(m.PausePanel!.ActiveSelf);
        Assert.Equal(["ShowOPPO", "ShowVIVO"], host);
        // The second button is locked for two real seconds, so pressing it earlier would not
        // complete the chain.
        RealSeconds(2.1f);
        m.PausePanel.GetComponentInChildren<Button>()!.Press();
        Frames(10);

        Assert.Equal(["42"], waiter.answers);
        Assert.Equal("Shop", waiter.Name);
        Assert.Null(QZ_PausePanelManager.preGameObjectName);
    }

    [Fact]
    public void A_periodic_reminder_is_skipped_while_a_callback_waits_and_still_comes_again()
    {
        var m = Manager(periodic: true);
        var waiter = new GameObject("Shop").AddComponent<Waiter>();
        m.ShowTip(waiter.GameObject, nameof(Waiter.Granted), "1", "waiting");
        // At 46 s the first reminder has come due, but the waiting text must not be replaced. The
        // pending invoke shows that skipping one reminder does not end the series.
        RealSeconds(46f);                                      // the first reminder, at 45 s
        Assert.Equal("waiting", m.TipPanelText!.Content);
        Assert.True(m.IsInvoking(nameof(QZ_PausePanelManager.ShowTip)));

        // Ending the wait lets reminders through again. The next is due at 45 + 30 = 75 s, and the
        // clock now runs to 76 s.
        m.CallBack();
        RealSeconds(30f);                                      // the next, 30 s later
        Assert.Equal(m.健康提示, m.TipPanelText.Content);
    }

    [Fact]
    public void The_countdown_tip_counts_in_real_seconds_even_while_the_game_is_paused()
    {
        var go = new GameObject("TipTimer");
        go.SetActive(false);
        var tip = go.AddComponent<TipTimer>();
        var panel = new GameObject("Tip", go.Transform);
        tip.Confirm_btn = new GameObject("Confirm", panel.Transform).AddComponent<Button>();
        var label = new GameObject("Text", tip.Confirm_btn.Transform).AddComponent<Text>();
        tip.delay = 1f;
        go.SetActive(true);
        // 1.1 s passes the delay of 1 s by less than a second, so the count still shows its first
        // number.
        RealSeconds(1.1f);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("3", label.Content);

        // With the game stopped, 3.1 more real seconds bring the total to about 4.2 s, past the 1
        // s delay plus the count of 3.
        Time.timeScale = 0f;
        RealSeconds(3.1f);
        Assert.Equal(TipTimer.Confirm, label.Content);
        Assert.True(tip.Confirm_btn.Interactable);
    }

    [Theory]
    [InlineData("-1", false, "")]
    [InlineData("1234", true, "客服邮箱：1234@example.org")]
    public void A_notice_asks_the_host_and_hides_on_minus_one(string answer, bool shown, string text)
    {
        // The handler must be registered before activation, since the notice asks on its own. It
        // answers to the object and method named in the first two arguments; "-1" hides the object
        // and leaves the text empty, and any other answer is placed before mailDomain.
        HostActivity.Register("SetEmail", args => { HostActivity.Answer(args[0], args[1], answer); return true; });
        var go = new GameObject(EmailManager.ObjectName);
        go.SetActive(false);
        var email = go.AddComponent<EmailManager>();
        email.EmailNum = go.AddComponent<Text>();
        email.mailDomain = "@example.org";
        go.SetActive(true);
        Frames(2);
        Assert.Equal(shown, go.ActiveSelf);
        Assert.Equal(text, email.EmailNum.Content);
    }

    [Fact]
    public void A_notice_the_host_does_not_serve_says_so_in_the_log()
    {
        // No handler is registered, so both the request with three arguments and the plain one
        // must end as log lines instead of exceptions.
        var go = new GameObject(PolicyManager.ObjectName);
        go.AddComponent<Button>();
        go.AddComponent<PolicyManager>().Press();
        Assert.Contains("接口：SetPolicy(String GameObjectName,String Method,String CallbackValue)没有实现", Logs.Infos);
        Assert.Contains("接口：Policy()没有实现", Logs.Infos);
    }
}
