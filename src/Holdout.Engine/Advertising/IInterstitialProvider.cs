namespace Holdout.Engine;

/// <summary>The operations of an advertising provider that the game's interstitial rhythm uses.</summary>
public interface IInterstitialProvider
{
    void SetInterstitialCallbacks(IInterstitialListener listener);
    void SetTesting(bool testing);
    void DisableLocationPermissionCheck();
    void Initialize(string appKey, int adType);
    void Hide(int adType);
    bool IsLoaded(int adType);
    void Show(int adType);
}
