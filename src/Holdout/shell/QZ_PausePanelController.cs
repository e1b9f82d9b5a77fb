using Holdout.Engine;

namespace Holdout;

/// <summary>
/// On the pause panel: while it is shown the game stands still, and its button cannot be used
/// for the first two real seconds.
/// </summary>
public class QZ_PausePanelController : Behaviour
{
    public const string PanelName = "QZ_PausePanel";
    /// <summary>Real seconds the button is locked.</summary>
    public float lockSeconds = 2f;

    [Runtime] public float PauseTimeScale = 1f;
    Button? button;
    Routine? unlock;

    protected override void OnEnable()
    {
        PauseTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        button ??= GetComponentInChildren<Button>(includeInactive: true);
        if (button.Exists())
        {
            button.Interactable = false;
            unlock = StartRoutine(Unlock());
        }
    }

    protected override void OnDisable()
    {
        StopRoutine(unlock);
        if (button.Exists()) button.Interactable = true;
        Time.timeScale = PauseTimeScale;
    }

    System.Collections.IEnumerator Unlock()
    {
        yield return new WaitForRealSeconds(lockSeconds);
        if (button.Exists()) button.Interactable = true;
    }
}
