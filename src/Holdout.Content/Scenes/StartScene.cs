using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The start screen (build index 0): the house's hall at night behind the logo, the music, and
/// the publisher's start canvas: Play loads the menu (build index 1) behind a loading bar that
/// shows for at least two seconds, then an "enter the game" card over the menu. With developer
/// tools a button opens the list of every scene.
/// </summary>
public static class StartScene
{
    public const string Name = "Start";

    /// <summary>Developer tools are on (the app's --dev): the start screen offers the scene list.</summary>
    public static bool developerList;

    static StartScene()
    {
        StaticState.Register(static () => developerList = false);
    }

    static string T(string en, string ru) => SimpleLocalisation.Pick(en, ru);

    /// <summary>What the player reads for the publisher layer's own texts.</summary>
    public static string Visible(string text) => text switch
    {
        QZ_CanvasController.EnterGame => T("Enter the game", "Войти в игру"),
        TipTimer.ContinueGame => T("Continue", "Продолжить"),
        _ => text,
    };

    public static void Build(Scene scene)
    {
        SceneCamera.Create();

        GameMusic.Ensure();
        ShellContent.EnsureHost();
        // Every button of every scene from here on is routed to the host's advertisement triggers.
        if (!ShowADManager._instance.Exists()) new GameObject("QZ_ADManager").AddComponent<ShowADManager>();
        if (!QZ_CanvasController.instance.Exists()) StartCanvas();
        else QZ_CanvasController.instance.HomePanel?.SetActive(true);
    }

    /// <summary>The canvas that survives the loads: home, loading and the card over the loaded game.</summary>
    static void StartCanvas()
    {
        var ui = ContentArt.Sheet("ui");
        var canvas = DefaultControls.CreateCanvas(QZ_CanvasController.ObjectName, sortingOrder: 32767);
        canvas.GameObject.SetActive(false);
        var c = canvas.Transform;
        var controller = canvas.GameObject.AddComponent<QZ_CanvasController>();
        controller.visibleText = Visible;

        // ---- home ----
        var home = DefaultControls.CreateRect(c, "HomePanel");
        home.Stretch();
        // The hall at night, dimmed so the buttons read over it, with the logo on its bare wall.
        HouseBackdrop.Picture(home.Transform, new Color(0.55f, 0.55f, 0.6f));
        HouseBackdrop.Logo(home.Transform, 560);
        var play = DefaultControls.CreateButton(home.Transform, T("Play", "Играть"), 320, 64, "Play");
        play.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 190), new Vector2(320, 64));
        var quit = DefaultControls.CreateButton(home.Transform, T("Quit", "Выход"), 220, 48, "Quit");
        quit.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(220, 48));
        quit.OnClick.AddListener(Application.Quit);
        if (developerList)
        {
            var list = DefaultControls.CreateButton(home.Transform, T("Scenes", "Сцены"), 220, 48, "Scene list");
            list.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(30, 30), new Vector2(220, 48));
            list.OnClick.AddListener(() => SceneManager.LoadScene(SceneListScene.Name));
        }
        var version = DefaultControls.CreateText(home.Transform, T("version ", "версия ") + Application.Version, 16, TextAnchor.LowerRight, UiSkin.DimTextColor, "Version");
        version.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-16, 10), new Vector2(280, 24));
        version.Shadow = true;

        // ---- loading ----
        var loading = DefaultControls.CreateRect(c, "LoadingPanel");
        loading.Stretch();
        // Opaque: the loaded menu waits behind it until the bar has been seen.
        HouseBackdrop.Picture(loading.Transform, HouseBackdrop.Dimmed);
        HouseBackdrop.Logo(loading.Transform, 560, "Loading logo");
        // The turning drops play the sheet's own "loading" animation, its frames at its rate.
        var drops = ui.Animation("loading");
        var spinner = DefaultControls.CreateImage(loading.Transform, "Loading picture", drops.Frames[0], Color.White);
        spinner.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(120, 120));
        spinner.Type = ImageType.Simple;
        spinner.PreserveAspect = true;
        var turning = spinner.GameObject.AddComponent<AnimationImageUI>();
        turning.frames = drops.Frames.Select(f => (Sprite?)f).ToArray();
        turning.speed = drops.Fps;
        var caption = DefaultControls.CreateText(loading.Transform, T("Loading…", "Загрузка…"), 24, TextAnchor.MiddleCenter, UiSkin.TextColor, "Loading text");
        caption.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(400, 40));
        caption.Shadow = true;
        var bar = DefaultControls.CreateSlider(loading.Transform, 0, 1, 0, false, 520, "Loading bar");
        bar.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(520, 34));
        bar.HandleRect?.GameObject.SetActive(false);

        // ---- the card over the loaded game ----
        var pause = DefaultControls.CreateImage(c, "PausePanel", null, new Color(0f, 0f, 0f, 0.6f));
        pause.RectTransform.Stretch();
        var card = DefaultControls.CreateTitledPanel(pause.Transform, "HOLDOUT", "Card");
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 240));
        var info = DefaultControls.CreateText(card.Transform, "", 30, TextAnchor.MiddleCenter, UiSkin.TextColor, "Info");
        info.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(480, 60));
        info.Shadow = true;
        var ok = DefaultControls.CreateButton(card.Transform, T("OK", "Хорошо"), 220, 52, "Enter");
        ok.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(220, 52));
        pause.GameObject.AddComponent<QZ_PausePanelController>();
        ok.OnClick.AddListener(() => pause.GameObject.SetActive(false));
        PanelBack.Presses(pause.GameObject, ok);
        // Hidden from the start: shown, it holds the game still.
        pause.GameObject.SetActive(false);

        controller.HomePanel = home.GameObject;
        controller.LoadingPanel = loading.GameObject;
        controller.PausePanel = pause.GameObject;
        controller.StartButton = play;
        controller.LoadingSlider = bar;
        controller._infoText = info;
        canvas.GameObject.SetActive(true);
    }
}
