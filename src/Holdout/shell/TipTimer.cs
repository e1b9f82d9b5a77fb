using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A tip shown once a minute after the start: its button counts 3, 2, 1 before it can be used,
/// then confirms into the pause panel with "continue the game".
/// </summary>
public class TipTimer : Behaviour
{
    public const string ContinueGame = "继续游戏";
    public const string Confirm = "确认";

    public Button? Confirm_btn;
    /// <summary>Seconds after the start.</summary>
    public float delay = 60f;
    /// <summary>The button's text after the count; the program's own when empty.</summary>
    public string confirmText = Confirm;

    GameObject? TipPanel;
    Text? Confirm_Text;

    protected override void Start()
    {
        TipPanel = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        Confirm_Text = Confirm_btn.Exists() ? Confirm_btn.GetComponentInChildren<Text>() : null;
        if (TipPanel.Exists()) TipPanel.SetActive(false);
        Confirm_btn?.OnClick.AddListener(Confirmation);
        Invoke(nameof(ShowTip), delay);
    }

    public void ShowTip() => StartRoutine(Count());

    System.Collections.IEnumerator Count()
    {
        if (TipPanel.Exists()) TipPanel.SetActive(true);
        if (Confirm_btn.Exists()) Confirm_btn.Interactable = false;
        for (int i = 3; i >= 1; i--)
        {
            if (Confirm_Text.Exists()) Confirm_Text.Content = NumberText.Format(i);
            // Real seconds: a tip that comes while the game is paused must still count down.
            yield return new WaitForRealSeconds(1f);
        }
        if (Confirm_Text.Exists()) Confirm_Text.Content = confirmText;
        if (Confirm_btn.Exists()) Confirm_btn.Interactable = true;
    }

    void Confirmation()
    {
        QZ_CanvasController.ShowPausePanel.Invoke(ContinueGame);
        if (TipPanel.Exists()) TipPanel.SetActive(false);
    }
}
