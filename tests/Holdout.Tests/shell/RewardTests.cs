/*
 * Follows a rewarded video from request to payment. Assigning a delegate to QZADManager.ShowVideo
 * starts a request, the registered host method opens a RewardCard, and pressing collect queues an
 * answer that reaches QZRewardManager on the next frame and runs the delegate. The host must be
 * installed before the request, and the card field holds the card of the latest one.
 */
using Holdout.Engine;

namespace Holdout.Tests.Shell;

/// <summary>The rewarded video on the desktop: a request, the reward card, and the host's answer.</summary>
public class RewardTests : GameTest
{
    RewardCard? card;
    int paid;

    /// <summary>The desktop host's "ShowVideo" as the content installs it: a card of <paramref name="seconds"/>.</summary>
    void InstallHost(float seconds)
    {
        // The handler stays registered, so each request builds a fresh card. The three arguments
        // are handed to Open, which gives the card what it needs to answer.
        HostActivity.Register("ShowVideo", args =>
        {
            var go = new GameObject("Reward card");
            go.SetActive(false);
            card = go.AddComponent<RewardCard>();
            card.seconds = seconds;
            card.collect = new GameObject("collect", go.Transform).AddComponent<Button>();
            card.close = new GameObject("close", go.Transform).AddComponent<Button>();
            card.fill = new GameObject("fill", go.Transform).AddComponent<RectTransform>();
            card.Open(args[0], args[1], args[2]);
            return true;
        });
    }

    void Request()
    {
        // The assignment is itself the request. Adding 1000 instead of setting it makes a double
        // payment visible as 2000.
        QZADManager.ShowVideo = () => paid += 1000;
        Frames(1);
    }

    [Fact]
    public void The_reward_is_paid_once_after_the_wait_and_collect_on_the_next_frame_with_the_game_paused_meanwhile()
    {
        LoadScene(_ => { });
        InstallHost(8f);
        Request();
        Assert.Equal(QZRewardManager.ObjectName, QZRewardManager.instance!.Name);
        Assert.Contains("激励管理器已就绪", Logs.Infos);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);

        // 256 frames are 4 of the 8 seconds, hence a progress near 0.5; it advances although the
        // time scale is 0.
        Frames(64 * 4);
        Assert.InRange(card!.Progress, 0.45f, 0.55f);
        Assert.False(card.collect!.Interactable);
        // Calling the method directly goes round the disabled button and shows that the card
        // checks the wait itself.
        card.Collect();                                  // too early: nothing
        Assert.Equal(0, HostActivity.PendingAnswers);

        // Now 9 seconds have passed, beyond the 8 required.
        Frames(64 * 5);
        Assert.True(card.collect!.Interactable);
        Assert.Equal(1f, card.fill!.AnchorMax.X);
        card.collect.Press();
        Assert.Equal(0, paid);                           // the host answers on the next frame
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        Frames(1);
        Assert.Equal(1000, paid);

        QZRewardManager.instance.RewardCallBack();       // a second answer without a request
        Assert.Equal(1000, paid);
    }

    [Fact]
    public void Closing_the_card_early_pays_nothing_and_a_later_request_replaces_the_pending_reward()
    {
        LoadScene(_ => { });
        InstallHost(8f);
        Request();
        Frames(64 * 3);
        card!.close!.Press();
        // Waits past the full 8 seconds to show that a closed card does not pay late.
        Frames(64 * 10);
        Assert.Equal(0, paid);
        Assert.Equal(1f, Time.timeScale);

        int other = 0;
        QZADManager.ShowVideo = () => other++;
        Frames(64 * 9);
        card!.collect!.Press();
        Frames(1);
        Assert.Equal((0, 1), (paid, other));
    }

    [Fact]
    public void The_reward_manager_survives_scene_loads_and_stays_single()
    {
        LoadScene(_ => { });
        // With a wait of zero the card can be collected after a single frame. Two requests are
        // made but only the second is collected, so the total is 1000.
        InstallHost(0f);
        Request();
        var first = QZRewardManager.instance;
        LoadScene(_ => { }, "Next");
        Request();
        Assert.Same(first, QZRewardManager.instance);
        card!.collect!.Press();
        Frames(1);
        Assert.Equal(1000, paid);
    }

    [Fact]
    public void Without_a_host_for_the_video_the_request_is_reported_as_not_implemented()
    {
        LoadScene(_ => { });
        // No card opens, so nothing may hold the game: the time scale must remain 1.
        Request();
        Assert.Contains("接口：ShowVideo(String GameObjectName,String Method,String CallbackValue)没有实现", Logs.Infos);
        Assert.Equal(1f, Time.timeScale);
    }
}
