/*
 * Broadcasts one show-or-hide flag through a static event to the icons enabled at that moment; a
 * disabled icon misses the call, and nothing replays it on enable.
 */
using Holdout.Engine;

namespace Holdout;

/// <summary>The video-advertisement icon, shown or hidden for every icon at once.</summary>
public class PlayVideoIcon : Behaviour
{
    public const string ObjectName = "QZ_PlayVideoIconManager";

    public static readonly UiEvent<bool> ShowPlayerVideoIcon = new();

    /// <summary>The icon.</summary>
    public GameObject? _chi;
    Action<bool>? show;

    static PlayVideoIcon()
    {
        StaticState.Register(static () => ShowPlayerVideoIcon.RemoveAllListeners());
    }

    protected override void OnEnable()
    {
        // Kept in a field because OnDisable must remove the same delegate; a new lambda would not
        // match.
        show = on => { if (_chi.Exists()) _chi.SetActive(on); };
        ShowPlayerVideoIcon.AddListener(show);
    }

    protected override void OnDisable()
    {
        if (show is not null) ShowPlayerVideoIcon.RemoveListener(show);
    }

    public static void ShowVideoIcon(bool type) => ShowPlayerVideoIcon.Invoke(type);
}
