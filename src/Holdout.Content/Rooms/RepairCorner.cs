using Holdout.Engine;

namespace Holdout.Content;

/// <summary>The spot behind the barricade where the player opens the repair panel; the game stands still while it is open.</summary>
public sealed class RepairCorner : Behaviour, IInteractionArea
{
    public GameObject? panel;
    public Button? close;
    float scaleBefore = 1f;

    protected override void Start()
    {
        if (close.Exists()) close.OnClick.AddListener(Close);
        if (panel.Exists()) panel.SetActive(false);
    }

    public void OnActivationArea()
    {
        if (!panel.Exists() || panel.ActiveSelf) return;
        if (Time.timeScale != 0f) scaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        panel.SetActive(true);
    }

    public void Close()
    {
        if (!panel.Exists() || !panel.ActiveSelf) return;
        panel.SetActive(false);
        Time.timeScale = scaleBefore;
    }

    protected override void OnDestroy()
    {
        // Leaving the scene with the panel open must not leave the game stopped.
        if (panel.Exists() && panel.ActiveSelf) Time.timeScale = scaleBefore;
    }
}
