/*
 * Checks when BannerAds shows interstitials, when it initialises the provider and what it logs.
 * The constructor puts a fake into the static Interstitials.Provider, after the base constructor
 * has reset the static state. Ads builds a configured component, Seconds lets virtual time pass,
 * and the fake's call list shows what happened and at which game second.
 */
using Holdout.Engine;

namespace Holdout.Tests.Ads;

public class BannerAdsTests : GameTest
{
    /// <summary>A provider that records calls and is loaded when the test says so.</summary>
    sealed class FakeProvider : IInterstitialProvider
    {
        public readonly List<string> calls = new();
        public bool loaded = true;
        public IInterstitialListener? listener;

        /// <summary>
        /// Kept so that a test can raise the callbacks itself.
        /// </summary>
        public void SetInterstitialCallbacks(IInterstitialListener listener) => this.listener = listener;
        public void SetTesting(bool testing) => calls.Add("testing");
        public void DisableLocationPermissionCheck() { }
        public void Initialize(string appKey, int adType) => calls.Add("init");
        public void Hide(int adType) => calls.Add("hide");
        public bool IsLoaded(int adType) => loaded;
        /// <summary>
        /// Rounded to whole seconds, so a show that comes a frame late still reads "show@60".
        /// </summary>
        public void Show(int adType) => calls.Add("show@" + NumberText.Format(MathF.Round((float)Time.time)));
    }

    readonly FakeProvider provider = new();

    public BannerAdsTests() => Interstitials.Provider = provider;

    BannerAds Ads(int start, int interval, int stepRequest = 2)
    {
        var go = new GameObject("Ads");
        // Inactive while the fields are set, so that the component starts with its settings in
        // place.
        go.SetActive(false);
        var ads = go.AddComponent<BannerAds>();
        ads.type = TypeBanner.Interstitial;
        ads.startTimeShow = start;
        ads.intervalShow = interval;
        ads.stepRequest = stepRequest;
        go.SetActive(true);
        return ads;
    }

    /// <summary>
    /// Runs 64 frames per second of game time; 1.5 gives 96 frames.
    /// </summary>
    void Seconds(float s) => Frames((int)MathF.Round(s * 64));

    IEnumerable<string> Shows => provider.calls.Where(c => c.StartsWith("show", StringComparison.Ordinal));

    [Fact]
    public void The_first_advertisement_waits_for_the_start_time_counted_from_the_game_start()
    {
        // Ten seconds pass before the component exists. It still shows at 60, not at 70, and
        // nothing has come by second 59.
        Seconds(10);
        Ads(start: 60, interval: 120);
        Seconds(49);
        Assert.Empty(Shows);
        Seconds(2);
        Assert.Equal(["show@60"], Shows);
    }

    [Fact]
    public void A_new_scene_waits_the_rest_of_the_interval_since_the_last_one_shown()
    {
        // The last show at 200 plus the interval of 120 makes 320: second 319 is still empty,
        // second 321 is past it.
        BannerAds.markTimeShow = 200;
        Seconds(250);
        Ads(start: 0, interval: 120);
        Seconds(69);
        Assert.Empty(Shows);
        Seconds(2);
        Assert.Equal(["show@320"], Shows);
    }

    [Fact]
    public void The_provider_is_initialised_at_the_first_request_and_again_after_every_second_shown()
    {
        Ads(start: 1, interval: 5, stepRequest: 2);
        Seconds(17);
        // With stepRequest 2, one initialisation serves the shows at 1 and 6, and the next comes
        // before the show at 11.
        Assert.Equal(["testing", "init", "hide", "show@1", "show@6", "init", "hide", "show@11", "show@16"], provider.calls);
    }

    [Fact]
    public void While_nothing_is_loaded_it_looks_again_every_ten_seconds_and_a_destroyed_one_stops()
    {
        provider.loaded = false;
        var ads = Ads(start: 0, interval: 30);
        Seconds(25);
        // Looks at about 0, 10 and 20 seconds make three.
        Assert.Equal(3, Logs.Infos.Count(l => l == "BannerAds.Show: Invoke-10"));
        World.Destroy(ads.GameObject);
        // Loaded only after the destruction, so a leftover timed call would now show something.
        provider.loaded = true;
        Seconds(30);
        Assert.Empty(Shows);
    }

    [Fact]
    public void While_the_game_is_paused_it_neither_shows_nor_loops_and_shows_once_the_game_goes_on()
    {
        Seconds(5);
        // Frames go on but game time stands still.
        Time.timeScale = 0f;
        Ads(start: 3, interval: 60);
        Frames(200);                                  // about three real seconds paused
        Assert.Empty(Shows);
        Assert.True(Logs.Infos.Count(l => l.StartsWith("BannerAds", StringComparison.Ordinal)) <= 5);   // no call every frame
        Time.timeScale = 1f;
        Seconds(1.5f);
        Assert.Single(Shows);
        Assert.NotEqual(int.MaxValue, BannerAds.markTimeShow);
    }

    [Fact]
    public void The_callbacks_are_logged_and_a_closed_one_asks_for_the_next()
    {
        Ads(start: 100, interval: 100);
        Frames(1);
        provider.listener!.onInterstitialLoaded(false);
        provider.listener.onInterstitialShown();
        // With no steps left, closing makes a new request, which is the second
        // "BannerAds.Request:0" below.
        BannerAds.stepsLeftRequest = 0;
        provider.listener.onInterstitialClosed();
        provider.listener.onInterstitialClicked();
        provider.listener.onInterstitialFailedToLoad();
        Assert.Equal(["BannerAds.Request:0", "BannerAds.Interstitial loaded", "BannerAds:Interstitial opened", "BannerAds.Request:0",
            "BannerAds:Interstitial closed", "BannerAds:Interstitial clicked", "BannerAds:Interstitial failed"],
            Logs.Infos.Where(l => l.StartsWith("BannerAds", StringComparison.Ordinal)));
    }
}
