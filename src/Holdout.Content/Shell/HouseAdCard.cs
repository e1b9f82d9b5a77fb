/*
 * Covers the screen with a card at an interstitial and holds the game until it is closed. Install
 * hands Show to DesktopInterstitials, and Show builds the canvas with the card on it and keeps the
 * caller's callback. Start then stops game time and locks the button, Update unlocks it after
 * closeAfter seconds, and Close restores time, removes the card and runs the callback.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// A developer's view of the interstitial rhythm (--house-ads): at each interstitial a card of
/// the game's own covers the screen with the game held still, and closes on a click once it has
/// been up a real second.
/// </summary>
public sealed class HouseAdCard : Behaviour
{
    public Button? close;
    public float closeAfter = 1f;
    Action? closed;
    float savedTimeScale = 1f;
    double opened;

    /// <summary>
    /// Each tip holds exactly one separator, because LanguageTexts.Pick returns a text with two of
    /// them whole, in both languages.
    /// </summary>
    static readonly string[] tips =
    [
        "Aim for the head: it ends them fastest. · Цельтесь в голову.",
        "Repair the barricade between waves. · Чините баррикаду между волнами.",
        "Kick the ones that get close. · Отталкивайте тех, кто подошёл близко.",
    ];

    /// <summary>Makes every interstitial show the card.</summary>
    public static void Install() => DesktopInterstitials.houseCard = Show;

    static void Show(Action onClosed)
    {
        var canvas = DefaultControls.CreateCanvas("House card", sortingOrder: 32766);
        World.DontDestroyOnLoad(canvas.GameObject);
        // Kept inactive while it is built, so the card's Start runs only once close and closed are
        // set.
        canvas.GameObject.SetActive(false);
        var shade = DefaultControls.CreateImage(canvas.Transform, "Shade", RoomArt.Picture("hall"), new Color(0.5f, 0.5f, 0.55f));
        shade.RectTransform.Stretch();
        var ui = ContentArt.Sheet("ui");
        var logo = ui["logo"];
        var image = DefaultControls.CreateImage(canvas.Transform, "Logo", logo, Color.White);
        // The height follows from the logo's proportions: a picture twice as wide as high gets 460
        // by 230.
        image.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(460, 460 * logo.Rect.Height / logo.Rect.Width));
        var tip = DefaultControls.CreateText(canvas.Transform, LanguageTexts.Pick(tips[GameRandom.Range(0, tips.Length)]), 24, TextAnchor.MiddleCenter, UiSkin.TextColor, "Tip");
        tip.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(900, 80));
        tip.Shadow = true;
        var button = DefaultControls.CreateButton(canvas.Transform, LanguageTexts.Pick("Close · Закрыть"), 240, 52, "Close card");
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(240, 52));
        var card = canvas.GameObject.AddComponent<HouseAdCard>();
        card.close = button;
        PanelBack.Presses(canvas.GameObject, button);
        card.closed = onClosed;
        canvas.GameObject.SetActive(true);
    }

    protected override void Start()
    {
        savedTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        opened = Time.realtimeSinceStartup;
        if (close.Exists())
        {
            close.Interactable = false;
            close.OnClick.AddListener(Close);
        }
    }

    protected override void Update()
    {
        // Measured in real time, since game time stands still at scale 0.
        if (close.Exists() && !close.Interactable && Time.realtimeSinceStartup - opened >= closeAfter) close.Interactable = true;
    }

    void Close()
    {
        // Time runs at its earlier scale again before the callback, which may depend on it.
        Time.timeScale = savedTimeScale;
        World.Destroy(GameObject);
        var done = closed;
        // Cleared before the call, so a second Close cannot run the callback twice.
        closed = null;
        done?.Invoke();
    }
}
