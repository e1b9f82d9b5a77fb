/*
 * Builds the online screens from controls and wires them to the components that do the work,
 * copying in values from GameContent.Online. BuildHighscores comes first: its Board supplies the
 * list, panel and button that BuildResult connects to the result form, whose finished load
 * switches back to the highscore panel. BuildResult also places a share button through
 * ShareButton, which makes its own notice. BuildVersionNotice stands apart and needs only a
 * canvas. The builders load and send nothing themselves; they leave that to the components they
 * fill in.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The online screens in the game's look: the highscore table with its Today and All time
/// lists, the result form that sends a final score, the new-version notice and the notice of
/// a saved screenshot. Their addresses and numbers come from "online.table".
/// </summary>
public static class OnlineScreens
{
    public const string HighscoresName = "Highscores";
    public const string ResultName = "Result";
    /// <summary>
    /// The ids tell apart the two Highscores components, which sit on one panel object. AllTimeId
    /// is also what the result form names as the list to show.
    /// </summary>
    public const string TodayId = "Today";
    public const string AllTimeId = "All time";
    /// <summary>
    /// Used for the row template, the height of the list and the place of the own row beneath it,
    /// so all three move together when it changes.
    /// </summary>
    public const float RowHeight = 30;

    /// <summary>
    /// Read anew at each use, so a builder needs GameContent.Online to be loaded before it runs.
    /// The values are copied into the components, and settings replaced later do not reach screens
    /// already built.
    /// </summary>
    static OnlineSettings Settings => GameContent.Online;

    /// <summary>A final score is waiting for the game's result form.</summary>
    public static bool ResultWaiting => Highscores.scores > 0 && SendHighscores.idForm == Settings.formId;

    /// <summary>What the highscore panel holds, for the menu to wire.</summary>
    public sealed record Board(Image Panel, Highscores Today, Highscores AllTime, Button KeptResult);

    /// <summary>The highscore panel: two lists over one set of rows, their tabs, Reload, the player's own row and the kept-result button.</summary>
    public static Board BuildHighscores(Transform canvas)
    {
        var panel = DefaultControls.CreateTitledPanel(canvas, "Highscores · Рекорды", HighscoresName);
        // Clear of the menu's welcome line above and its tabs below.
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(640, 520));
        var p = panel.Transform;

        // The three buttons share one line of the 640 wide panel: centred at -210, -5 and 205 they
        // cover -295 to -125, -115 to 105 and 110 to 300. A wider label needs the neighbours moved
        // too.
        var today = Tab(p, "Today · Сегодня", "Tab Today", -210, 170);
        var allTime = Tab(p, "All time · Всё время", "Tab All time", -5, 220);
        var reload = Tab(p, "Reload · Обновить", "Reload", 205, 190);

        // The height follows the row count with 8 to spare: 10 rows give 30 * 10 + 8 = 308.
        var scroll = DefaultControls.CreateScrollView(p, 600, RowHeight * Settings.rows + 8, "List");
        var scrollRect = scroll.GetComponent<RectTransform>()!;
        scrollRect.Place(new Vector2(0.5f, 1f), new Vector2(0, -106), scrollRect.SizeDelta);
        var content = scroll.Content!;
        // One template serves both lists, as do the content, the status text and the own row
        // below, so a change to any of them shows in Today and All time alike.
        var template = Row(content.Transform, "Row");
        var rt = template.GetTransform()!;
        // Anchored along the content's top edge with no extra width, a row is as wide as the
        // content and RowHeight tall.
        rt.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, RowHeight);
        rt.AnchoredPosition = Vector2.Zero;

        // A child of the scroll view and not of its content, so the message stays over the list
        // area instead of moving with the rows.
        var status = DefaultControls.CreateText(scroll.Transform, "", 20, TextAnchor.MiddleCenter, UiSkin.TextColor, "Status");
        status.RectTransform.Stretch(16, 16, 16, 16);
        status.Shadow = true;

        var own = Row(p, "Own result");
        // Directly under the list with a gap of 8: for 10 rows the top is at -106 - 308 - 8 = -422
        // and the bottom at -452. The panel is 520 tall and the kept-result button's top lies at
        // -460, so more rows or a taller RowHeight needs a taller panel.
        own.GetTransform()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -106 - (RowHeight * Settings.rows + 8) - 8), new Vector2(580, RowHeight));
        // Hidden at first, since no list has been loaded that could give the player's own place.
        own.GameObject.SetActive(false);

        var kept = DefaultControls.CreateButton(p, "Kept result · Отложенный результат", 420, 44, "Kept result");
        kept.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(420, 44));

        // Adds one Highscores to the panel. The two calls differ only in id, number of days, tab
        // and whether the list is the one shown on load; the rest is captured from the panel built
        // above.
        Highscores List(string id, int days, Button tab, bool shown)
        {
            var list = panel.GameObject.AddComponent<Highscores>();
            list.ID = id;
            list.URL = Settings.listPath;
            list.game = Settings.game;
            list.days = days;
            list.amount = Settings.rows;
            list.status = status;
            list.elementOfList = template;
            list.elementCurrentPlayer = own;
            list.containerList = content;
            list.buttonShow = tab;
            list.showOnLoad = shown;
            list.loadOnActivation = true;
            return list;
        }
        // Only All time is shown on load, which matches the result form: it also ends on that
        // list.
        var todayList = List(TodayId, Settings.todayDays, today, shown: false);
        var allTimeList = List(AllTimeId, Settings.allTimeDays, allTime, shown: true);
        reload.OnClick.AddListener(allTimeList.LoadHighscores);
        return new Board(panel, todayList, allTimeList, kept);
    }

    static Button Tab(Transform panel, string label, string name, float x, float width)
    {
        var b = DefaultControls.CreateButton(panel, label, width, 40, name);
        // The x given by the caller is the button's middle, measured from the middle of the panel;
        // the line sits 56 below the panel's top.
        b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(x, -56), new Vector2(width, 40));
        // The label is looked up among the children, inactive ones included, and made smaller so
        // the two-language captions fit these narrow buttons.
        b.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = 18;
        return b;
    }

    /// <summary>A list row: position, name and score over a faint band; the mark is a warm band behind it.</summary>
    static ElementHighscores Row(Transform parent, string name)
    {
        var band = DefaultControls.CreateImage(parent, name, null, new Color(1, 1, 1, 0.04f));
        // The band and the mark let the pointer through, so a row does not catch presses or drags
        // meant for the list behind it.
        band.RaycastTarget = false;
        var mark = DefaultControls.CreateImage(band.Transform, "Mark", null, new Color(UiSkin.AccentColor.R, UiSkin.AccentColor.G, UiSkin.AccentColor.B, 0.35f));
        mark.RaycastTarget = false;
        mark.RectTransform.Stretch();
        // The columns are fixed at the sides and the name takes what is left. The position covers
        // 4 to 60 from the left, the name starts at 76 and ends 150 from the right, and the score
        // covers the last 150 to 10. In the 580 wide own row the name gets 580 - 76 - 150 = 354.
        var position = DefaultControls.CreateText(band.Transform, "", 20, TextAnchor.MiddleRight, UiSkin.DimTextColor, "Position");
        position.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        position.RectTransform.Pivot = new Vector2(0, 0.5f);
        position.RectTransform.SizeDelta = new Vector2(56, 0);
        position.RectTransform.AnchoredPosition = new Vector2(4, 0);
        var player = DefaultControls.CreateText(band.Transform, "", 20, TextAnchor.MiddleLeft, UiSkin.TextColor, "Name");
        player.RectTransform.Stretch(76, 0, 150, 0);
        // A long name must stay on one line, because the row has a fixed height.
        player.Wrap = false;
        var score = DefaultControls.CreateText(band.Transform, "", 20, TextAnchor.MiddleRight, UiSkin.AccentColor, "Score");
        score.RectTransform.SetAnchors(new Vector2(1, 0), new Vector2(1, 1));
        score.RectTransform.Pivot = new Vector2(1, 0.5f);
        score.RectTransform.SizeDelta = new Vector2(140, 0);
        score.RectTransform.AnchoredPosition = new Vector2(-10, 0);
        score.Shadow = true;
        var row = band.GameObject.AddComponent<ElementHighscores>();
        row.positionPlayer = position;
        row.namePlayer = player;
        row.scores = score;
        row.mark = mark;
        // Off by default, so a row is highlighted only once something turns its mark on.
        mark.GameObject.SetActive(false);
        return row;
    }

    /// <summary>What the result panel holds.</summary>
    public sealed record ResultForm(Image Panel, SendHighscores Form, SendResultLater Later, ShareImage Share);

    /// <summary>
    /// The result panel: the final score, the name field, Send and Keep for later, and its sending
    /// and error screens. A sent score goes to <paramref name="board"/>'s All time list.
    /// </summary>
    public static ResultForm BuildResult(Transform canvas, Board board, SwitchUI switcher)
    {
        var panel = DefaultControls.CreateTitledPanel(canvas, "Your result · Ваш результат", ResultName);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(600, 400));
        var p = panel.Transform;

        // The Text helper gives a standard size, which the line after each call replaces where the
        // design needs another.
        var caption = Text(p, "Score · Очки", 20, new Vector2(0, -56), UiSkin.DimTextColor, "Score caption");
        caption.RectTransform.SizeDelta = new Vector2(500, 30);
        var score = Text(p, "0", 44, new Vector2(0, -84), UiSkin.AccentColor, "Score");
        score.RectTransform.SizeDelta = new Vector2(500, 60);

        // The form, sending and error screens lie over the same area. Each starts 150 below the
        // panel's top, clear of the score that ends at 84 + 60 = 144, so the score stays in view
        // whichever screen is up.
        var formScreen = DefaultControls.CreateRect(p, "Form screen");
        formScreen.Stretch(0, 0, 0, 150);
        var nameCaption = Text(formScreen.Transform, "Your name · Ваше имя", 20, new Vector2(0, -10), UiSkin.DimTextColor, "Name caption");
        nameCaption.RectTransform.SizeDelta = new Vector2(500, 28);
        var field = DefaultControls.CreateInputField(formScreen.Transform, "3 to 24 letters · от 3 до 24 букв", 360, "Name");
        field.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -42), new Vector2(360, 44));
        // Send and Keep for later stand side by side: 270 wide and centred at -142 and 142, they
        // leave a gap of 14 between them.
        var send = DefaultControls.CreateButton(formScreen.Transform, "Send · Отправить", 270, 50, "Send");
        send.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(-142, -100), new Vector2(270, 50));
        var keep = DefaultControls.CreateButton(formScreen.Transform, "Keep for later · Отложить", 270, 50, "Keep for later");
        keep.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(142, -100), new Vector2(270, 50));
        keep.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = 18;
        var kept = Text(formScreen.Transform, "Kept for later · Отложено", 18, new Vector2(0, -160), UiSkin.DimTextColor, "Kept note");
        kept.RectTransform.SizeDelta = new Vector2(500, 26);
        // Hidden until Keep for later is pressed; the listener added further down shows it.
        kept.GameObject.SetActive(false);

        var sendingScreen = DefaultControls.CreateRect(p, "Sending screen");
        sendingScreen.Stretch(0, 0, 0, 150);
        var sending = Text(sendingScreen.Transform, "Sending… · Отправка…", 26, new Vector2(0, -60), UiSkin.TextColor, "Sending");
        sending.RectTransform.SizeDelta = new Vector2(500, 40);

        var errorScreen = DefaultControls.CreateRect(p, "Error screen");
        errorScreen.Stretch(0, 0, 0, 150);
        var error = Text(errorScreen.Transform, "", 22, new Vector2(0, -20), new Color(0.95f, 0.45f, 0.35f), "Error");
        error.RectTransform.SizeDelta = new Vector2(540, 90);
        var back = DefaultControls.CreateButton(errorScreen.Transform, "Back · Назад", 220, 50, "Back");
        back.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(220, 50));

        var form = panel.GameObject.AddComponent<SendHighscores>();
        // The same setting that ResultWaiting compares with SendHighscores.idForm, so the form and
        // that check must keep using one id.
        form.id = Settings.formId;
        form.URL = Settings.submitPath;
        form.game = Settings.game;
        form.playerName = field;
        form.buttonSend = send;
        form.scoresDisplay = score;
        form.screenFrom = formScreen.GameObject;
        form.screenSending = sendingScreen.GameObject;
        form.screenError = errorScreen.GameObject;
        form.errorDisplay = error;
        // The list and the id on the next line belong together: board.AllTime was built with
        // AllTimeId. Changing one means changing the other.
        form.highscores = board.AllTime;
        form.showHighscores = AllTimeId;
        // Runs when the form reports its load complete, and brings up the highscore panel through
        // the switcher, so the player lands on the table after sending.
        form.completedLoad.AddListener(() => switcher.Show(board.Panel.RectTransform));

        // On an object of its own that is always there: it must offer the kept result on the
        // highscore panel even when the result panel has never been shown.
        var later = new GameObject("Result keeper", canvas).AddComponent<SendResultLater>();
        // The keeper shares the Send button with the form and takes the kept-result button from
        // the highscore panel, which is why the board must exist before this panel is built.
        later.buttonSend = send;
        later.buttonSave = keep;
        later.button = board.KeptResult;
        later.switchScreen = switcher;
        // The panel's object, which carries the SendHighscores component, and not the form screen
        // inside it.
        later.formSend = panel.GameObject;
        keep.OnClick.AddListener(() => kept.GameObject.SetActive(true));

        // Relies on the titled panel having a child called "Title"; without it the null would
        // reach ShareButton. The notice hangs on the canvas, so it can sit in the window's corner
        // and does not vanish with the result panel.
        var share = ShareButton(p.Find("Title")!, new Vector2(1f, 0.5f), new Vector2(-4, 0), canvas);
        return new ResultForm(panel, form, later, share);
    }

    /// <summary>
    /// A share icon at <paramref name="anchor"/> of <paramref name="parent"/> and its notice on
    /// <paramref name="noticeParent"/>: "Screenshot saved", the path, and Open folder.
    /// </summary>
    public static ShareImage ShareButton(Transform parent, Vector2 anchor, Vector2 position, Transform noticeParent)
    {
        var ui = ContentArt.Sheet("ui");
        var button = DefaultControls.CreateButton(parent, "", 40, 32, "Share");
        button.GetComponent<RectTransform>()!.Place(anchor, position, new Vector2(40, 32));
        var icon = DefaultControls.CreateImage(button.Transform, "Icon", ui["icon.share"], Color.White);
        icon.Type = ImageType.Simple;
        icon.PreserveAspect = true;
        // The icon covers much of the button, so it must let the pointer through for the press to
        // reach the button.
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(8, 6, 8, 6);

        // In the bottom right corner, clear of the panels and the menu's tabs at any window shape.
        var notice = DefaultControls.CreatePanel(noticeParent, "Screenshot notice");
        notice.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-16, 16), new Vector2(320, 180));
        var message = DefaultControls.CreateText(notice.Transform, "", 22, TextAnchor.MiddleLeft, UiSkin.AccentColor, "Message");
        // Ends at 16 + 250 = 266, short of the close button, which begins at 320 - 8 - 36 = 276.
        message.RectTransform.Place(new Vector2(0f, 1f), new Vector2(16, -12), new Vector2(250, 30));
        message.Shadow = true;
        var path = DefaultControls.CreateText(notice.Transform, "", 16, TextAnchor.UpperLeft, UiSkin.TextColor, "Path");
        // The path fills the space between the message and the button. The 48 at the top clears
        // the message, which ends at 12 + 30 = 42, and the 62 at the bottom clears Open folder,
        // which reaches 12 + 42 = 54. That leaves 288 by 70 for a long path.
        path.RectTransform.Stretch(16, 62, 16, 48);
        var open = DefaultControls.CreateButton(notice.Transform, "Open folder · Открыть папку", 288, 42, "Open folder");
        open.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(288, 42));
        open.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = 18;
        var close = DefaultControls.CreateButton(notice.Transform, "", 36, 32, "Close");
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-8, -8), new Vector2(36, 32));
        var cross = DefaultControls.CreateImage(close.Transform, "Icon", ui["icon.close"], Color.White);
        cross.Type = ImageType.Simple;
        cross.PreserveAspect = true;
        cross.RaycastTarget = false;
        cross.RectTransform.Stretch(8, 6, 8, 6);

        PanelBack.Presses(notice.GameObject, close);
        // Hidden until a picture is saved, also while the share button's screen has never been shown.
        notice.GameObject.SetActive(false);
        // Sits on the share button and not on the notice, which is inactive until there is
        // something to show. Each call makes its own button and notice pair.
        var share = button.GameObject.AddComponent<ShareImage>();
        share.button = button;
        share.messageEng = "Screenshot saved";
        share.messageRus = "Снимок сохранён";
        share.savedNotice = notice.GameObject;
        share.messageDisplay = message;
        share.pathDisplay = path;
        share.buttonOpenFolder = open;
        share.buttonCloseNotice = close;
        return share;
    }

    /// <summary>The new-version notice over everything: a dimmed screen, the version, Get it and Later.</summary>
    public static NoticeNewVersionGame BuildVersionNotice(Transform canvas)
    {
        // The dimmed image is the parent of the notice panel, so switching this one object on or
        // off shows or hides both.
        var window = DefaultControls.CreateImage(canvas, "New version", null, new Color(0, 0, 0, 0.6f));
        window.RectTransform.Stretch();
        var panel = DefaultControls.CreateTitledPanel(window.Transform, "New version · Новая версия", "Notice");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 260));
        var line = Text(panel.Transform, "A newer version of the game is out:\nВышла новая версия игры:", 20, new Vector2(0, -56), UiSkin.TextColor, "Line");
        line.RectTransform.SizeDelta = new Vector2(480, 60);
        var version = Text(panel.Transform, "", 40, new Vector2(0, -120), UiSkin.AccentColor, "Version");
        version.RectTransform.SizeDelta = new Vector2(480, 52);
        var get = DefaultControls.CreateButton(panel.Transform, "Get it · Скачать", 200, 50, "Get it");
        get.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-110, 20), new Vector2(200, 50));
        var later = DefaultControls.CreateButton(panel.Transform, "Later · Позже", 200, 50, "Later");
        // Without a download page there is no Get it, and Later stands alone in the middle.
        bool page = Browser.ParseWebAddress(Settings.downloadUrl) is not null;
        // With a page, the two 200 wide buttons are centred at -110 and 110 and leave a gap of 20.
        later.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(page ? 110 : 0, 20), new Vector2(200, 50));
        PanelBack.Presses(window.GameObject, later);
        window.GameObject.SetActive(false);

        // The check has an object of its own because the window starts inactive, and a component
        // on it could not run to find out whether the window is needed.
        var notice = new GameObject("Version check", canvas).AddComponent<NoticeNewVersionGame>();
        notice.URL = Settings.versionPath;
        notice.game = Settings.game;
        notice.text = version;
        // The same address that decided where Later stands, so the button layout and the link
        // cannot disagree.
        notice.googlePlayURL = Settings.downloadUrl;
        notice.window = window.GameObject;
        notice.buttonOpenURL = get;
        notice.buttonClose = later;
        return notice;
    }

    /// <summary>
    /// Centred text with a shadow, placed from the top middle of its parent, so y is negative going
    /// down. The box is 500 wide and 1.6 times the font size tall: size 20 gives 32, enough for one
    /// line, and callers with more text set SizeDelta afterwards.
    /// </summary>
    static Text Text(Transform parent, string content, int size, Vector2 position, Color color, string name)
    {
        var text = DefaultControls.CreateText(parent, content, size, TextAnchor.MiddleCenter, color, name);
        text.RectTransform.Place(new Vector2(0.5f, 1f), position, new Vector2(500, size * 1.6f));
        text.Shadow = true;
        return text;
    }
}
