using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The screens around a session: the game modes, a mode's pre-game screen (lives, money,
/// corridor, score, health, barricade, weapons; Back, the store, Start) and the result
/// screen after the last life.
/// </summary>
public static class SessionScenes
{
    static SessionSettings S => SessionContent.Settings;
    static GameModeSettings House => SessionContent.House;

    public static string ModesName => S.modesScene;
    public static string ResultName => S.resultScene;
    public static string HouseStartName => SessionContent.PreGameScene(House);

    static readonly Color ErrorColor = new(0.95f, 0.35f, 0.3f);

    // ---- the game modes ----

    public static void BuildModes(Scene scene)
    {
        Camera();
        var canvas = DefaultControls.CreateCanvas("Modes Canvas").Transform;
        HouseBackdrop.BehindMenu(canvas);
        var panel = DefaultControls.CreateTitledPanel(canvas, "Game mode · Режим игры", "Modes");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-215, 20), new Vector2(520, 330));

        var house = Button(panel.Transform, "House · Дом", "House", new Vector2(0, -80), new Vector2(440, 64));
        house.OnClick.AddListener(() => SceneManager.LoadScene(HouseStartName));
        int corridor = SettingsStartGame.CurrentLevel(House.nameGameMode + "_idGameLevel");
        // Counted from 1, as the room titles count it: the saved index 1 goes on in "2 · The kitchen".
        string next = NumberText.Format(corridor + 1);
        var line = Label(panel.Transform, corridor >= 0
                ? $"Continue — corridor {next} · Продолжить — коридор {next}"
                : "A new session · Новая сессия",
            18, new Vector2(0.5f, 1f), new Vector2(0, -140), new Vector2(500, 30), "House session");
        line.Color = UiSkin.DimTextColor;

        var back = Button(panel.Transform, "Back · Назад", "Back", new Vector2(0, -250), new Vector2(300, 50));
        back.OnClick.AddListener(() => SceneManager.LoadScene(S.menuScene));
        PanelBack.Presses(panel.GameObject, back);

        Records(canvas);
        Fade(canvas);
    }

    /// <summary>The long-term statistics: best score and corridor, and the time in the game over every run. (The stored kill and money totals sum running
    /// session counts at every result, so they are no count of zombies or dollars to show.)</summary>
    static void Records(Transform canvas)
    {
        var panel = DefaultControls.CreateTitledPanel(canvas, "Records · Рекорды", "Records");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(265, 20), new Vector2(400, 330));
        float y = -70;
        void Row(string caption, string value, string name)
        {
            var label = Label(panel.Transform, caption, 19, new Vector2(0f, 1f), new Vector2(22, y), new Vector2(240, 34), name + " caption");
            label.Alignment = TextAnchor.MiddleLeft;
            label.RectTransform.Pivot = new Vector2(0, 1);
            var shown = Label(panel.Transform, value, 20, new Vector2(1f, 1f), new Vector2(-22, y), new Vector2(150, 34), name);
            shown.Alignment = TextAnchor.MiddleRight;
            shown.RectTransform.Pivot = new Vector2(1, 1);
            shown.Color = Color.White;
            y -= 58;
        }
        int time = StatisticsGame.GetTotalTime();
        Row("Best score · Рекорд", NumberText.Format(StatisticsGame.GetMaxScores()), "Best score");
        Row("Best corridor · Коридор", NumberText.Format(PlayerPrefsFile.GetInt(StatisticsGame.PrefixMaxLevel + House.nameGameMode, 0)), "Best corridor");
        Row("Time played · Время", time > 0 ? GameResult.FullTime(time) : "—", "Total time");
    }

    // ---- the pre-game screen ----

    public static void BuildHouseStart(Scene scene) => BuildPreGame(House);

    static void BuildPreGame(GameModeSettings mode)
    {
        Camera();
        var ui = ContentArt.SheetAt(UiSkin.SheetPath);
        var canvas = DefaultControls.CreateCanvas("Pre-game Canvas").Transform;
        HouseBackdrop.BehindMenu(canvas);
        var root = new GameObject("Pre-game", canvas);
        root.SetActive(false);   // wired first, started once everything is in place
        root.AddComponent<RectTransform>().Stretch();

        var catalogue = GameContent.Store.store;
        var store = root.AddComponent<StoreWeapons>();
        store.idStore = catalogue.idStore;
        store.mainDefault = catalogue.mainDefault;
        store.backupDefault = catalogue.backupDefault;

        var title = Label(root.Transform, ModeTitle(mode), 34, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(700, 50), "Mode title");
        title.Color = UiSkin.AccentColor;

        // The session: one row per figure, icon, caption and value.
        var panel = DefaultControls.CreateTitledPanel(root.Transform, "Session · Сессия", "Session");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-170, 10), new Vector2(480, 400));
        float y = -66;
        Text Row(string icon, string caption, string name)
        {
            var picture = DefaultControls.CreateImage(panel.Transform, name + " icon", ui.Find(icon), Color.White);
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            picture.RectTransform.Place(new Vector2(0f, 1f), new Vector2(24, y), new Vector2(36, 36));
            var label = Label(panel.Transform, caption, 20, new Vector2(0f, 1f), new Vector2(72, y), new Vector2(280, 36), name + " caption");
            label.Alignment = TextAnchor.MiddleLeft;
            label.RectTransform.Pivot = new Vector2(0, 1);
            var value = Label(panel.Transform, "", 22, new Vector2(1f, 1f), new Vector2(-24, y), new Vector2(180, 36), name);
            value.Alignment = TextAnchor.MiddleRight;
            value.RectTransform.Pivot = new Vector2(1, 1);
            value.Color = Color.White;
            picture.RectTransform.Pivot = new Vector2(0, 1);
            y -= 52;
            return value;
        }
        var livesText = Row("icon.life", "Lives · Жизни", "Lives");
        var money = Row("icon.money", "Money · Деньги", "Money");
        var corridor = Row("icon.arrow.right", "Corridors · Коридоры", "Corridor");
        var score = Row("icon.score", "Score · Очки", "Score");
        var health = Row("icon.health", "Health · Здоровье", "Health");
        health.Content = "full · полное";
        var barricade = Row("icon.repair", "Barricade · Баррикада", "Barricade");

        // The hearts sit in the lives row, left of the number.
        var hearts = new Image?[mode.lifeImages];
        var lifeSprite = ui.Find("icon.life");
        var empty = ui.Find("icon.life.empty");
        for (int i = 0; i < hearts.Length; i++)
        {
            var position = new Vector2(-70 - 30 * (hearts.Length - 1 - i), -66 - 4);
            if (empty is not null)
            {
                var slot = DefaultControls.CreateImage(panel.Transform, "Life slot " + NumberText.Format(i), empty, new Color(1, 1, 1, 0.35f));
                slot.RaycastTarget = false;
                slot.RectTransform.Place(new Vector2(1f, 1f), position, new Vector2(28, 28));
            }
            var heart = DefaultControls.CreateImage(panel.Transform, "Life " + NumberText.Format(i), lifeSprite, Color.White);
            heart.RaycastTarget = false;
            heart.PreserveAspect = true;
            heart.RectTransform.Place(new Vector2(1f, 1f), position, new Vector2(28, 28));
            hearts[i] = heart;
        }
        livesText.RectTransform.SizeDelta = new Vector2(40, 36);

        // The weapons carried into the game.
        var weapons = DefaultControls.CreateTitledPanel(root.Transform, "Weapons · Оружие", "Weapons");
        weapons.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(260, 10), new Vector2(340, 400));
        Image WeaponSlot(string caption, float top, string name)
        {
            var label = Label(weapons.Transform, caption, 18, new Vector2(0.5f, 1f), new Vector2(0, top), new Vector2(300, 28), name + " caption");
            label.Color = UiSkin.DimTextColor;
            var image = DefaultControls.CreateImage(weapons.Transform, name, null, Color.White);
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            image.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, top - 36), new Vector2(240, 110));
            return image;
        }
        var main = WeaponSlot("Main · Основное", -56, "Main weapon");
        var none = Label(weapons.Transform, "none · нет", 20, new Vector2(0.5f, 1f), new Vector2(0, -290), new Vector2(300, 30), "No backup weapon");
        none.Color = UiSkin.DimTextColor;
        var backup = WeaponSlot("Backup · Запасное", -216, "Backup weapon");
        var noneSwitch = weapons.GameObject.AddComponent<ShownWhileHidden>();
        (noneSwitch.other, noneSwitch.own) = (backup.GameObject, none.GameObject);

        // Back, the store, Start.
        var back = Button(root.Transform, "Back · Назад", "Back", Vector2.Zero, new Vector2(220, 56));
        back.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-330, 60), new Vector2(220, 56));
        var storeButton = Button(root.Transform, "Store · Магазин", "Store", Vector2.Zero, new Vector2(220, 56));
        storeButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(220, 56));
        storeButton.OnClick.AddListener(() => StoreScene.Open(SessionContent.PreGameScene(mode)));
        if (SceneManager.IndexOf(StoreScene.Name) < 0) storeButton.Interactable = false;
        var start = Button(root.Transform, "Start · Начать", "Start", Vector2.Zero, new Vector2(260, 64));
        start.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(330, 56), new Vector2(260, 64));

        var status = Label(root.Transform, "Saving… · Сохранение…", 22, new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(900, 36), "Save status");
        status.GameObject.SetActive(false);

        var screen = root.AddComponent<SettingsStartGame>();
        screen.nameGameMode = mode.nameGameMode;
        screen.formHigscores = mode.formHigscores;
        screen.version = mode.version;
        screen.startNumLives = mode.startNumLives;
        screen.currentGameLevel = mode.currentGameLevel;
        screen.sceneGameLevel = SessionContent.GameScene(mode);
        screen.startGameButton = start;
        screen.storeWeapon = store;
        screen.moneyDisplay = money;
        screen.gameLevelDisplay = corridor;
        screen.scoresDisplay = score;
        screen.healthPlayer = health;
        screen.numLivesText = livesText;
        screen.healthBarricade = barricade;
        screen.statusSaved = status;
        screen.showImageNumLives = hearts;
        screen.imageMainWeapon = main;
        screen.imageBackupWeapon = backup;
        screen.iconsWeapons = WeaponIcons(ui);
        screen.statusDelay = S.statusDelay;
        screen.statusTickTime = S.statusTickTime;
        screen.rewardMoney = GameContent.Store.reward.amount;
        back.OnClick.AddListener(() => screen.ExitMainMenu(S.modesScene));
        PanelBack.Presses(root, back);

        // Without its game scene (not in this build) the Start button cannot start anything.
        if (SceneManager.IndexOf(screen.sceneGameLevel) < 0) start.Interactable = false;

        // The menu's New game comes through here: the session is set up as for any visit, and Start is pressed at once.
        var newGame = root.AddComponent<SceneChange>();
        newGame.id = ScreensScene.NewGameId;
        newGame.change.AddListener(() =>
        {
            SceneChange.SetID("");
            start.Press();
        });

        // The bonus needs a host that shows rewarded videos; it sits at the end of the money row.
        if (HostActivity.Implements("ShowVideo"))
        {
            var bonus = Button(panel.Transform, "+" + StoreWeapons.MoneyText(screen.rewardMoney), "Bonus money", Vector2.Zero, new Vector2(104, 34));
            var place = bonus.GetComponent<RectTransform>()!;
            place.Place(new Vector2(1f, 1f), new Vector2(-20, -66 - 52 - 1), new Vector2(104, 34));
            place.Pivot = new Vector2(1, 1);
            bonus.OnClick.AddListener(screen.ADAddMoney);
            money.RectTransform.AnchoredPosition = new Vector2(-134, -66 - 52);
        }

        root.AddComponent<SaveStatusLook>().text = status;
        root.SetActive(true);
        Fade(canvas);
    }

    static string ModeTitle(GameModeSettings mode) => mode.nameGameMode == House.nameGameMode ? "House · Дом" : mode.nameGameMode;

    /// <summary>Every weapon icon of the interface sheet ("icon.weapon.NAME"), named by its weapon id.</summary>
    static IconWeapon[] WeaponIcons(SpriteSheet ui)
    {
        const string prefix = "icon.weapon.";
        return ui.Sprites.Select(s => s.Name).Where(n => n.StartsWith(prefix, StringComparison.Ordinal))
            .Select(n => new IconWeapon { name = n[prefix.Length..], sprite = ui.Find(n) }).ToArray();
    }

    // ---- the result screen ----

    public static void BuildResult(Scene scene)
    {
        var screen = ResultScreen("Game over · Игра окончена",
        [
            ("icon.score", "Score · Очки", "scores"),
            ("icon.pause", "Time · Время", "timeLives"),
            ("icon.kills", "Kills · Убито", "kills"),
            ("icon.arrow.right", "Corridor · Коридор", House.nameGameMode),
        ], S.modesScene, out float buttons);
        var panel = screen.container!.Transform;
        var menu = Button(panel, "Menu · Меню", "Menu", new Vector2(145, buttons), new Vector2(270, 56));
        menu.OnClick.AddListener(() => SceneManager.LoadScene(S.modesScene));
        // The main menu opens on its result form while a final score waits to be sent (or kept for later).
        var send = Button(panel, "Send score · Отправить", "Send score", new Vector2(-145, buttons), new Vector2(270, 56));
        send.OnClick.AddListener(() => SceneManager.LoadScene(S.menuScene));
        if (!OnlineScreens.ResultWaiting) send.Interactable = false;
        PanelBack.Presses(panel.GameObject, menu);
        screen.GameObject.SetActive(true);
    }

    /// <summary>
    /// The result of a training: its score, time and kills; Train again opens the training's
    /// choice (a new training, timed from there), Menu the main menu. Nothing of a session shows.
    /// </summary>
    public static void BuildTrainingResult(string trainingMenu)
    {
        var screen = ResultScreen("Training · Тренировка",
        [
            ("icon.score", "Score · Очки", "scoresTraining"),
            ("icon.pause", "Time · Время", "timeTraining"),
            ("icon.kills", "Kills · Убито", "kills"),
        ], S.menuScene, out float buttons);
        var panel = screen.container!.Transform;
        var again = Button(panel, "Train again · Ещё раз", "Train again", new Vector2(-145, buttons), new Vector2(270, 56));
        again.OnClick.AddListener(() => SceneManager.LoadScene(trainingMenu));
        var menu = Button(panel, "Menu · Меню", "Menu", new Vector2(145, buttons), new Vector2(270, 56));
        menu.OnClick.AddListener(() => SceneManager.LoadScene(S.menuScene));
        PanelBack.Presses(panel.GameObject, menu);
        screen.GameObject.SetActive(true);
    }

    /// <summary>
    /// A result screen over the dimmed hall: a titled panel with a row per result (icon, caption,
    /// the value at the right) that the booked results fill, or "No result" with a way to
    /// <paramref name="noResultScene"/>. Returned inactive, for the caller's buttons, which go
    /// in one row centred at <paramref name="buttonsY"/> below the top: the panel fits its rows.
    /// </summary>
    static GameResult ResultScreen(string title, (string icon, string caption, string name)[] rows, string noResultScene, out float buttonsY)
    {
        Camera();
        var canvas = DefaultControls.CreateCanvas("Result Canvas").Transform;
        HouseBackdrop.BehindMenu(canvas);
        var holder = DefaultControls.CreateRect(canvas, "Results");
        holder.Stretch();
        var ui = ContentArt.SheetAt(UiSkin.SheetPath);

        var panel = DefaultControls.CreateTitledPanel(holder.Transform, title, "Result panel");
        const float top = -70, row = 56;
        buttonsY = top - rows.Length * row - 26;
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(600, 100 - buttonsY));
        float y = top;
        // A caption and, at the right, the value: the captions are in both languages until the
        // scene shows the player's, so the values go into texts of their own.
        ParameterOfResult Line(string icon, string caption, string name)
        {
            var picture = DefaultControls.CreateImage(panel.Transform, caption + " icon", ui.Find(icon), Color.White);
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            picture.RectTransform.Place(new Vector2(0f, 1f), new Vector2(30, y), new Vector2(40, 40));
            picture.RectTransform.Pivot = new Vector2(0, 1);
            var label = Label(panel.Transform, caption, 24, new Vector2(0f, 1f), new Vector2(86, y), new Vector2(300, 40), caption);
            label.Alignment = TextAnchor.MiddleLeft;
            label.RectTransform.Pivot = new Vector2(0, 1);
            var value = Label(panel.Transform, "—", 26, new Vector2(1f, 1f), new Vector2(-30, y), new Vector2(240, 40), "Result " + name);
            value.Alignment = TextAnchor.MiddleRight;
            value.RectTransform.Pivot = new Vector2(1, 1);
            value.Color = Color.White;
            y -= row;
            return new ParameterOfResult { name = name, title = false, text = value };
        }
        var display = rows.Select(r => Line(r.icon, r.caption, r.name)).ToArray();

        var nothing = Label(holder.Transform, "No result to show · Нет результата", 24, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 40), "No result");
        var back = Button(nothing.Transform, "Menu · Меню", "Menu without result", new Vector2(0, -60), new Vector2(260, 56));
        back.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, -70), new Vector2(260, 56));
        back.OnClick.AddListener(() => SceneManager.LoadScene(noResultScene));
        PanelBack.Presses(nothing.GameObject, back);

        holder.GameObject.SetActive(false);
        var result = holder.GameObject.AddComponent<GameResult>();
        result.container = panel.GameObject;
        result.showFullHit = false;
        result.displayParameters = display;
        result.show.AddListener(() => nothing.GameObject.SetActive(false));
        Fade(canvas);
        return result;
    }

    // ---- shared ----

    /// <summary>The camera of the screens around the game; the dimmed house is drawn on their canvas.</summary>
    internal static void Camera() => SceneCamera.Create();

    static void Fade(Transform canvas)
    {
        var overlay = DefaultControls.CreateImage(canvas, "Fade", null, Color.Black);
        overlay.RectTransform.Stretch();
        overlay.RaycastTarget = false;
        overlay.GameObject.AddComponent<ScreenApperance>().time = 0.4f;
    }

    static Button Button(Transform parent, string label, string name, Vector2 position, Vector2 size)
    {
        var b = DefaultControls.CreateButton(parent, label, size.X, size.Y, name);
        b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), position, size);
        return b;
    }

    static Text Label(Transform parent, string content, int size, Vector2 anchor, Vector2 position, Vector2 box, string name)
    {
        var text = DefaultControls.CreateText(parent, content, size, TextAnchor.MiddleCenter, UiSkin.TextColor, name);
        text.RectTransform.Place(anchor, position, box);
        text.Shadow = true;
        return text;
    }

    internal static Color SaveErrorColor => ErrorColor;
}
