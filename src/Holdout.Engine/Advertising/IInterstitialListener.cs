namespace Holdout.Engine;

/// <summary>What an interstitial provider tells the game, on the main thread.</summary>
public interface IInterstitialListener
{
    void onInterstitialLoaded(bool isPrecache);
    void onInterstitialFailedToLoad();
    void onInterstitialShown();
    void onInterstitialClosed();
    void onInterstitialClicked();
}
