using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The desktop's rewarded video: a card that asks the player to wait while a bar fills over
/// <see cref="seconds"/> real seconds, with game time and sound effects paused, and then offers
/// Collect. Collect tells the one who asked (the object and method the host was given) on the
/// next frame; closing the card before that tells nobody, so the reward stays pending.
/// </summary>
public class RewardCard : Behaviour
{
    /// <summary>Real seconds the bar takes to fill.</summary>
    public float seconds = 8f;
    /// <summary>The bar's fill, stretched from the left by the share of the wait that has passed.</summary>
    public RectTransform? fill;
    /// <summary>Usable once the bar is full.</summary>
    public Button? collect;
    public Button? close;
    /// <summary>Shows the seconds left while the bar fills.</summary>
    public Text? countdown;

    [Runtime] public string answerObject = "", answerMethod = "", answerValue = "";

    double startedAt;
    bool collected;
    int shownLeft = -1;
    // 0: this card did not stop the time.
    float startTimeScale;
    bool startPauseListener;

    /// <summary>The share of the wait that has passed, 0 to 1.</summary>
    public float Progress => seconds <= 0f ? 1f : Math.Clamp((float)((Time.realtimeSinceStartup - startedAt) / seconds), 0f, 1f);

    public bool CanCollect => Progress >= 1f && !collected;

    /// <summary>Shows the card for one request; Collect will answer <paramref name="method"/> on <paramref name="objectName"/>.</summary>
    public void Open(string objectName, string method, string value)
    {
        answerObject = objectName;
        answerMethod = method;
        answerValue = value;
        collected = false;
        startedAt = Time.realtimeSinceStartup;
        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
        if (Time.timeScale != 0f && startTimeScale == 0f)
        {
            startTimeScale = Time.timeScale;
            startPauseListener = AudioListener.pause;
            Time.timeScale = 0f;
            AudioListener.pause = true;
        }
        Show();
    }

    protected override void Start()
    {
        if (collect.Exists()) collect.OnClick.AddListener(Collect);
        if (close.Exists()) close.OnClick.AddListener(Close);
    }

    protected override void Update() => Show();

    void Show()
    {
        float p = Progress;
        if (fill.Exists()) fill.AnchorMax = new Vector2(p, fill.AnchorMax.Y);
        if (collect.Exists()) collect.Interactable = CanCollect;
        if (countdown.Exists())
        {
            int left = (int)MathF.Ceiling(seconds * (1f - p));
            if (left != shownLeft)
            {
                shownLeft = left;
                countdown.Content = left > 0 ? NumberText.Format(left) + " s" : "";
            }
        }
    }

    /// <summary>Takes the reward once the bar is full; before that it does nothing.</summary>
    public void Collect()
    {
        if (!CanCollect) return;
        collected = true;
        Log.Info("Reward card: collected.");
        HostActivity.Answer(answerObject, answerMethod, answerValue);
        Hide();
    }

    /// <summary>Closes the card; before Collect nothing is granted.</summary>
    public void Close()
    {
        if (!collected) Log.Info("Reward card: closed before collecting; no reward.");
        Hide();
    }

    void Hide()
    {
        Resume();
        World.Destroy(GameObject);
    }

    void Resume()
    {
        if (startTimeScale == 0f) return;
        Time.timeScale = startTimeScale;
        AudioListener.pause = startPauseListener;
        startTimeScale = 0f;
    }

    protected override void OnDestroy()
    {
        if (collect.Exists()) collect.OnClick.RemoveListener(Collect);
        if (close.Exists()) close.OnClick.RemoveListener(Close);
        Resume();
    }
}
