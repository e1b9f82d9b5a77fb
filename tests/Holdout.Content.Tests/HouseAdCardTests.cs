/*
 * Lets a scheduled interstitial come due in a bare room and follows the house card from opening to
 * closing, checking that time stands still while it is up.
 */
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>The developers' house card at each interstitial (--house-ads), played headless.</summary>
[Collection(ContentCollection.Name)]
public sealed class HouseAdCardTests : IDisposable
{
    public HouseAdCardTests()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
    }

    public void Dispose() => StaticState.ResetAll();

    [Fact]
    public void Each_interstitial_shows_the_card_over_a_held_game_and_a_click_after_a_second_closes_it()
    {
        using var logs = Log.Capture();
        var loop = new GameLoop(new HeadlessBackend(1f / 64f));
        HouseAdCard.Install();
        SceneManager.Register("room", _ =>
        {
            var go = new GameObject("Interstitials");
            // Kept inactive while the fields are set, so the component first runs with its type
            // and times in place.
            go.SetActive(false);
            var ads = go.AddComponent<BannerAds>();
            ads.type = TypeBanner.Interstitial;
            ads.startTimeShow = 2;
            ads.intervalShow = 60;
            go.SetActive(true);
        });
        SceneManager.LoadNow("room");
        // Three seconds: past the start time of 2, but with the card up for too short a time to be
        // closed.
        for (int i = 0; i < 64 * 3; i++) loop.Frame();

        var close = GameObject.Find("Close card")!.GetComponent<Button>()!;
        Assert.Equal(0f, Time.timeScale);
        Assert.False(close.Interactable);
        // 70 frames are about 1.09 seconds. timeScale is 0 meanwhile, so the card's wait cannot
        // depend on scaled time.
        for (int i = 0; i < 70; i++) loop.Frame();
        Assert.True(close.Interactable);
        close.Press();
        loop.Frame();

        Assert.Null(GameObject.Find("Close card"));
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains("BannerAds:Interstitial closed", logs.Infos);
    }
}
