using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Shows full-screen advertisements at a fixed rhythm: not before a start time, then at most
/// once per interval, measured across scene changes in seconds of game time divided by the time
/// scale. It initialises the provider with the game's key, again after every few shown, retries
/// every 10 seconds while none is loaded, and logs the provider's callbacks.
/// </summary>
public class BannerAds : Behaviour, IInterstitialListener
{
    /// <summary>Advertisements still to show before the provider is initialised again; ≤ 0: the next request initialises it.</summary>
    public static int stepsLeftRequest;
    /// <summary>The time mark at which the last advertisement was shown; 0 = none yet.</summary>
    public static int markTimeShow;

    public TypeBanner type = TypeBanner.Banner;
    /// <summary>The game's application key for the provider.</summary>
    public string appKey = "";
    /// <summary>No advertisement before this second.</summary>
    public int startTimeShow;
    /// <summary>Least seconds between two shown advertisements.</summary>
    public int intervalShow;
    /// <summary>Shown advertisements after which the provider is initialised again.</summary>
    public int stepRequest = 2;
    public bool hideOnDestroy;
    public bool testMode;

    /// <summary>The provider's code for <see cref="type"/>; 0 until first used.</summary>
    [Runtime] public int adType;

    const float RetrySeconds = 10f;
    Routine? waitingWhilePaused;

    static BannerAds()
    {
        StaticState.Register(static () =>
        {
            stepsLeftRequest = 0;
            markTimeShow = 0;
        });
    }

    static IInterstitialProvider Provider => Interstitials.Provider;

    /// <summary>The provider's codes: one bit per kind, as such providers number them.</summary>
    static int CodeOf(TypeBanner type) => 1 << (int)type;

    protected override void Start() => Show(intervalShow);

    protected override void OnDestroy()
    {
        if (hideOnDestroy && adType != 0) Provider.Hide(adType);
        CancelInvoke();
        if (waitingWhilePaused is not null) StopRoutine(waitingWhilePaused);
    }

    public void RequestBanner()
    {
        if (adType == 0)
        {
            adType = CodeOf(type);
            Provider.SetInterstitialCallbacks(this);
            Provider.SetTesting(testMode);
        }
        if (stepsLeftRequest > 0) return;
        Provider.DisableLocationPermissionCheck();
        Provider.Initialize(appKey, adType);
        Provider.Hide(adType);
        Log.Info("BannerAds.Request:" + NumberText.Format(stepsLeftRequest));
        stepsLeftRequest = stepRequest;
    }

    public void Show() => Show(intervalShow);

    public void Show(int interval)
    {
        RequestBanner();
        CancelInvoke(nameof(Show));
        if (waitingWhilePaused is not null) { StopRoutine(waitingWhilePaused); waitingWhilePaused = null; }

        if (Time.timeScale <= 0f)
        {
            // Paused: the scaled clock stands still, so a game-time delay would come due at
            // once, every frame. Look again after a real second.
            waitingWhilePaused = StartRoutine(ShowAfterRealSecond());
            return;
        }

        int now = TimeMark.Now();
        int wait = markTimeShow != 0 ? markTimeShow + interval - now : startTimeShow - now;
        if (wait > 0)
        {
            Invoke(nameof(Show), Time.timeScale * wait);
            return;
        }
        if (Provider.IsLoaded(adType))
        {
            Provider.Show(adType);
            markTimeShow = TimeMark.Now();
            Log.Info("BannerAds.Show(): IsLoaded");
            stepsLeftRequest--;
            Invoke(nameof(Show), interval);
        }
        else
        {
            Invoke(nameof(Show), RetrySeconds);
            Log.Info("BannerAds.Show: Invoke-10");
        }
    }

    System.Collections.IEnumerator ShowAfterRealSecond()
    {
        yield return new WaitForRealSeconds(1f);
        waitingWhilePaused = null;
        Show();
    }

    public void onInterstitialLoaded(bool isPrecache) => Log.Info("BannerAds.Interstitial loaded");

    public void onInterstitialFailedToLoad() => Log.Info("BannerAds:Interstitial failed");

    public void onInterstitialShown() => Log.Info("BannerAds:Interstitial opened");

    public void onInterstitialClosed()
    {
        RequestBanner();
        Log.Info("BannerAds:Interstitial closed");
    }

    public void onInterstitialClicked() => Log.Info("BannerAds:Interstitial clicked");
}
