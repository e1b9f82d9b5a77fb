namespace Holdout.Engine;

/// <summary>The interstitial provider the game talks to; on the desktop, <see cref="DesktopInterstitials"/>.</summary>
public static class Interstitials
{
    static IInterstitialProvider? provider;

    static Interstitials()
    {
        StaticState.Register(static () => provider = null);
    }

    public static IInterstitialProvider Provider
    {
        get => provider ??= new DesktopInterstitials();
        set => provider = value;
    }
}
