namespace Holdout.Engine;

/// <summary>
/// The desktop's stand-in for an advertising provider: it shows no advertisement and talks to no
/// network. An initialised type reports loaded one frame later; showing one reports it opened
/// at once and closed on the next frame, unless a house card is set (a developer's view of the
/// rhythm), which reports it closed when the player dismisses the card. Every call is logged.
/// </summary>
public sealed class DesktopInterstitials : IInterstitialProvider
{
    /// <summary>Shows a card of the game's own and calls its argument when the card is dismissed; none = nothing shown.</summary>
    public static Action<Action>? houseCard;

    readonly Dictionary<int, int> loadedFrom = new();
    readonly List<(int Frame, Action Call)> pending = new();
    IInterstitialListener? listener;
    Pump? pump;

    static DesktopInterstitials()
    {
        StaticState.Register(static () => houseCard = null);
    }

    public void SetInterstitialCallbacks(IInterstitialListener listener) => this.listener = listener;

    public void SetTesting(bool testing) => Log.Info("Ads: testing " + (testing ? "on" : "off") + " (no advertising on desktop)");

    public void DisableLocationPermissionCheck() { }

    public void Initialize(string appKey, int adType)
    {
        Log.Info($"Ads: initialise type {NumberText.Format(adType)} (no advertising on desktop)");
        loadedFrom[adType] = Time.frameCount + 1;
        Later(() => listener?.onInterstitialLoaded(false));
    }

    public void Hide(int adType) { }

    public bool IsLoaded(int adType) => loadedFrom.TryGetValue(adType, out int frame) && Time.frameCount >= frame;

    public void Show(int adType)
    {
        if (!IsLoaded(adType)) return;
        Log.Info($"Ads: show type {NumberText.Format(adType)} (no advertising on desktop)");
        listener?.onInterstitialShown();
        if (houseCard is { } card) card(() => listener?.onInterstitialClosed());
        else Later(() => listener?.onInterstitialClosed());
    }

    /// <summary>Calls <paramref name="call"/> on the next frame.</summary>
    void Later(Action call)
    {
        pending.Add((Time.frameCount, call));
        if (pump is null || World.GetSystem<Pump>() != pump) World.AddSystem(pump = new Pump(this));
    }

    void Deliver()
    {
        int frame = Time.frameCount;
        for (int i = 0; i < pending.Count;)
        {
            if (pending[i].Frame >= frame) { i++; continue; }
            var call = pending[i].Call;
            pending.RemoveAt(i);
            call();
        }
    }

    sealed class Pump(DesktopInterstitials owner) : IEngineSystem
    {
        public void BeginFrame() => owner.Deliver();
    }
}
