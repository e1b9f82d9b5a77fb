using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The game's way between screens, reachable with "--scene screens": a main menu whose panels
/// switch, a loading screen that steps through its work, and a small game scene with the pause,
/// the fade overlay and a door that fades out back to the menu.
/// </summary>
public static class ScreensScene
{
    public const string Name = "screens";
    public const string GameName = "screens.game";

    /// <summary>The id a "new game" carries into the game scene.</summary>
    public const string NewGameId = "new game";

    // ---- the menu ----

    public static void Build(Scene scene)
    {
        Camera();
        var canvas = DefaultControls.CreateCanvas("Menu Canvas").Transform;
        HouseBackdrop.BehindMenu(canvas);

        var menu = new GameObject("Menu", canvas).AddComponent<GameMenu>();
        var welcome = Label(canvas, "Welcome back · С возвращением", 24, new Vector2(1f, 1f), new Vector2(-20, -20), "Welcome back");
        welcome.RectTransform.SizeDelta = new Vector2(360, 40);
        welcome.Alignment = TextAnchor.MiddleRight;
        welcome.GameObject.SetActive(false);
        menu.restartScene.AddListener(() => welcome.GameObject.SetActive(true));

        GameMusic.Ensure();
        var main = Panel(canvas, "Main", "Menu · Меню");
        main.RectTransform.SizeDelta = new Vector2(520, 520);   // eight rows of 56 under the title, with a margin
        var about = Panel(canvas, "About", "About · Об игре");
        var loading = Panel(canvas, "Loading", "Loading · Загрузка");
        SwitchUI? switcher = null;
        var settings = SettingsScreen.Build(canvas, () => switcher?.Show(main.RectTransform));
        var board = OnlineScreens.BuildHighscores(canvas);

        float y = -62;
        Button Row(Transform panel, string label, string name, Action click)
        {
            var b = DefaultControls.CreateButton(panel, label, 420, 48, name);
            b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(420, 48));
            b.OnClick.AddListener(click);
            y -= 56;
            return b;
        }
        // The game: its modes, each with its pre-game screen and session.
        Row(main.Transform, "Play · Играть", "Play", () => menu.LoadScene(SessionScenes.ModesName));
        // A new game is a new session of the house, started as the mode's own Start starts it:
        // through its pre-game screen, which sets the session up and presses Start at once. Over a
        // session still to be continued it asks first.
        var house = SessionContent.House;
        Image? startOver = null;
        void NewGame()
        {
            SceneChange.SetID(NewGameId);
            switcher?.Show(loading.RectTransform);
        }
        Row(main.Transform, "New game · Новая игра", "New game", () =>
        {
            if (!SettingsStartGame.HasSession(house.nameGameMode)) NewGame();
            else if (startOver is not null) { startOver.GameObject.SetActive(true); startOver.Transform.SetAsLastSibling(); }
        });
        var resume = Row(main.Transform, "Continue · Продолжить", "Continue", () =>
        {
            SceneChange.SetID("");
            menu.LoadScene(SessionContent.PreGameScene(house));
        });
        resume.Interactable = SettingsStartGame.HasSession(house.nameGameMode);
        Row(main.Transform, "Training · Тренировка", "Training", () => menu.LoadScene(TrainingScene.MenuName));
        Row(main.Transform, "Highscores · Рекорды", "Open highscores", () => switcher?.Show(board.Panel.RectTransform));
        Row(main.Transform, "Settings · Настройки", "Open settings", () => switcher?.Show(settings.RectTransform));
        Row(main.Transform, "Back to the start · К началу", "Back to the start", () => menu.LoadScene(0));
        menu.quitGameButton = Row(main.Transform, "Quit · Выход", "Quit", () => { });

        var text = Label(about.Transform, "Zombies come from the right, room by room.\nЗомби идут справа, комната за комнатой.",
            20, new Vector2(0.5f, 1f), new Vector2(0, -110), "About text");
        text.RectTransform.SizeDelta = new Vector2(460, 90);
        text.Alignment = TextAnchor.MiddleCenter;

        // Tabs under the panels; the loading panel has none, the new game button opens it.
        var tabs = new[] { ("Menu · Меню", "Tab Main"), ("About · Об игре", "Tab About"), ("Statistics · Статистика", "Tab Statistics") }.Select((t, i) =>
        {
            var b = DefaultControls.CreateButton(canvas, t.Item1, 200, 44, t.Item2);
            b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-210 + 210 * i, 14), new Vector2(200, 44));
            return b;
        }).ToArray();
        var statistics = StatisticsScreen.Build(canvas, [SessionContent.House], () => switcher?.Show(main.RectTransform));
        tabs[2].OnClick.AddListener(() => switcher?.Show(statistics.RectTransform));

        LoadingScreen(loading);

        // Esc (the pad's Back or B) on a panel over the menu goes back to the menu; the result form keeps its score for later first.
        void ToMain() => switcher?.Show(main.RectTransform);
        PanelBack.Does(about.GameObject, ToMain);
        PanelBack.Does(board.Panel.GameObject, ToMain);

        switcher = menu.GameObject.AddComponent<SwitchUI>();
        var result = OnlineScreens.BuildResult(canvas, board, switcher);
        PanelBack.Does(result.Panel.GameObject, () =>
        {
            if (result.Later.buttonSave is { } keep && keep.GameObject.ActiveInHierarchy) keep.Press();
            ToMain();
        });
        switcher.list = [main.RectTransform, about.RectTransform, loading.RectTransform, settings.RectTransform, board.Panel.RectTransform, result.Panel.RectTransform, statistics.RectTransform];
        switcher.buttons = [tabs[0], tabs[1]];
        // A final score that this menu's form may send opens the menu on it.
        switcher.idDefault = SettingsScreen.TakeReopen() ? 3 : OnlineScreens.ResultWaiting ? 5 : 0;
        switcher.showDefault = ShowUIDefault.AtCreation;

        startOver = StartOver(canvas, house, () =>
        {
            SettingsStartGame.ForgetSession(house.nameGameMode);
            resume.Interactable = false;
            NewGame();
        });

        // Settings fill the window: the logo and the tabs give way while it shows.
        var room = menu.GameObject.AddComponent<HiddenWhileShown>();
        room.panels = [settings.GameObject];
        room.hidden = [.. tabs.Select(t => t.GameObject), canvas.Find("Logo")!.GameObject];

        OnlineScreens.BuildVersionNotice(canvas);
        Fade(canvas);
    }

    /// <summary>"Start over?" over the menu: the session still to be continued ends if the player says so.</summary>
    static Image StartOver(Transform canvas, GameModeSettings house, Action yes)
    {
        // Over a dimmed screen that holds the pointer and the keys on the question.
        var shade = DefaultControls.CreateImage(canvas, "Start over shade", null, new Color(0, 0, 0, 0.6f));
        shade.RectTransform.Stretch();
        var panel = DefaultControls.CreateTitledPanel(shade.Transform, "New game? · Новая игра?", "Start over panel");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(560, 260));
        int corridor = Math.Max(0, SettingsStartGame.CurrentLevel(house.nameGameMode + "_idGameLevel"));
        var question = Label(panel.Transform,
            $"The game saved at corridor {NumberText.Format(corridor)} ends, with the money and the weapons bought."
            + $" · Игра, сохранённая в коридоре {NumberText.Format(corridor)}, закончится вместе с деньгами и оружием.",
            20, new Vector2(0.5f, 1f), new Vector2(0, -80), "Start over question");
        question.RectTransform.SizeDelta = new Vector2(500, 90);
        var go = DefaultControls.CreateButton(panel.Transform, "Start over · Заново", 230, 50, "Start over");
        go.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-125, 30), new Vector2(230, 50));
        var keep = DefaultControls.CreateButton(panel.Transform, "Keep it · Оставить", 230, 50, "Keep the saved game");
        keep.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(125, 30), new Vector2(230, 50));
        go.OnClick.AddListener(() => { shade.GameObject.SetActive(false); yes(); });
        keep.OnClick.AddListener(() => shade.GameObject.SetActive(false));
        PanelBack.Presses(shade.GameObject, keep);
        shade.GameObject.SetActive(false);
        return shade;
    }

    /// <summary>A bar, a picture painted band by band as the steps run, and a line that shows once all is done.</summary>
    static void LoadingScreen(Image panel)
    {
        var p = panel.Transform;
        var picture = new Texture(384, 192, name: "loading picture");
        picture.Apply();
        var view = DefaultControls.CreateImage(p, "Picture", Sprite.Create(picture, name: "loading picture"), Color.White);
        view.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -64), new Vector2(384, 192));

        var track = DefaultControls.CreateImage(p, "Bar track", null, new Color(0.1f, 0.1f, 0.1f));
        track.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -280), new Vector2(404, 28));
        var bar = DefaultControls.CreateImage(track.Transform, "Bar", null, UiSkin.AccentColor);
        bar.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(2, 0), new Vector2(400, 24));

        var ready = Label(p, "Ready · Готово", 22, new Vector2(0.5f, 1f), new Vector2(0, -330), "Ready");
        ready.Alignment = TextAnchor.MiddleCenter;
        ready.GameObject.SetActive(false);

        var work = new GameObject("Loading work", p).AddComponent<ScreensLoadStep>();
        work.picture = picture;
        work.source = RoomArt.Picture("hall");
        var screen = new GameObject("Loading screen", p).AddComponent<LoadingGameObject>();
        screen.progressBar = bar.RectTransform;
        screen.step = 1;
        screen.timerStart = 0.25f;
        // A new game opens the house's pre-game screen, which starts the session at once.
        screen.openScene = SessionScenes.HouseStartName;
        screen.objects = [work];
        screen.switchActiveObject = [ready.GameObject];
    }

    // ---- the game ----

    public static void BuildGame(Scene scene)
    {
        Camera();
        var hall = TryHall();
        if (hall is not null)
        {
            var room = new GameObject("Hall").AddComponent<SpriteRenderer>();
            room.Sprite = hall;
            var b = hall.LocalBounds;
            room.Transform.LocalPosition = new Vector3(-(b.X + b.Width / 2), -(b.Y + b.Height / 2), 5f);
        }

        var canvas = DefaultControls.CreateCanvas("Game Canvas").Transform;
        var controls = DefaultControls.CreateRect(canvas, "Controls");
        controls.Stretch();
        var hint = Label(controls.Transform, "Esc or P: pause · пауза", 20, new Vector2(0f, 1f), new Vector2(20, -20), "Hint");
        hint.RectTransform.Pivot = new Vector2(0, 1);
        hint.RectTransform.SizeDelta = new Vector2(400, 30);
        hint.Alignment = TextAnchor.MiddleLeft;
        var clock = Label(controls.Transform, "", 20, new Vector2(1f, 1f), new Vector2(-20, -20), "Clock");
        clock.RectTransform.Pivot = new Vector2(1, 1);
        clock.RectTransform.SizeDelta = new Vector2(260, 30);
        clock.Alignment = TextAnchor.MiddleRight;
        clock.GameObject.AddComponent<ScreensClock>().text = clock;

        var fresh = Label(controls.Transform, "A new game · Новая игра", 30, new Vector2(0.5f, 1f), new Vector2(0, -60), "New game banner");
        fresh.Alignment = TextAnchor.MiddleCenter;
        fresh.GameObject.SetActive(false);
        var change = new GameObject("New game", canvas).AddComponent<SceneChange>();
        change.id = NewGameId;
        change.change.AddListener(() => fresh.GameObject.SetActive(true));

        var door = new GameObject("Door").AddComponent<ScreensDoor>();
        door.openScene = Name;
        var leave = DefaultControls.CreateButton(controls.Transform, "Door · Дверь", 240, 50, "Door button");
        leave.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-150, 50), new Vector2(240, 50));
        leave.OnClick.AddListener(door.Open);

        PauseScreen.Build(canvas, Name, controls.Transform);

        ShellContent.Interstitials();
        Fade(canvas);
    }

    // ---- shared ----

    static void Camera()
    {
        var cam = SceneCamera.Create();
    }

    /// <summary>The scene starts covered and fades in.</summary>
    static void Fade(Transform canvas)
    {
        var overlay = DefaultControls.CreateImage(canvas, "Fade", null, Color.Black);
        overlay.RectTransform.Stretch();
        var fade = overlay.GameObject.AddComponent<ScreenApperance>();
        fade.time = 0.5f;
    }

    static Image Panel(Transform canvas, string name, string title)
    {
        var panel = DefaultControls.CreateTitledPanel(canvas, title, name);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(520, 400));
        return panel;
    }

    static Text Label(Transform parent, string content, int size, Vector2 anchor, Vector2 position, string name)
    {
        var text = DefaultControls.CreateText(parent, content, size, TextAnchor.MiddleCenter, UiSkin.TextColor, name);
        text.RectTransform.Place(anchor, position, new Vector2(700, size * 1.6f));
        text.Shadow = true;
        return text;
    }

    static Sprite? TryHall()
    {
        try { return ContentArt.SheetAt("sprites/room_hall.json").Find("room.hall"); }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or ArgumentException)
        {
            Log.Warning($"Screens: the hall could not be read ({e.Message}); drawing without it.");
            return null;
        }
    }
}
