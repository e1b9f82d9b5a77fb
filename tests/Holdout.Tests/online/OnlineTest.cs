/*
 * Sets up the world that online tests share. The constructor sends posts to a fake server and
 * fixes address, language and version; these are static settings, so a test that calls Restart
 * sets again what it needs. BuildBoard then builds a highscore panel with two Highscores
 * components that share one content area, template row, own row and status text. Tests read the
 * outcome as plain strings through ShownRows and OwnRow.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Tests.Online;

/// <summary>Game tests of the online screens: a fake service, English texts, and a highscore board built in code.</summary>
public abstract class OnlineTest : GameTest
{
    public const float RowHeight = 30;
    protected readonly FakeServer Server = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before each one, with a fake
    /// server that has no posts yet. Expected texts and posted versions in derived tests rest on
    /// "en" and "1.0".
    /// </summary>
    protected OnlineTest()
    {
        FormPost.Transport = Server;
        OnlineServices.BaseAddress = new Uri("http://scores.example/");
        Application.SystemLanguage = "en";
        Application.Version = "1.0";
    }

    /// <summary>A board with two lists (Today, All time) over one template row, a status line and an own row.</summary>
    protected sealed class Board
    {
        public required GameObject Root;
        public required Highscores Today;
        public required Highscores AllTime;
        /// <summary>
        /// Also a child of Content, so ShownRows leaves it out only while it is inactive.
        /// </summary>
        public required ElementHighscores Template;
        public required ElementHighscores Own;
        public required RectTransform Content;
        public required Text Status;
        public required Button TodayTab;
        public required Button AllTimeTab;

        /// <summary>The rows under the template's parent that are shown, in order, as "position name score [*]".</summary>
        public string[] ShownRows() => Content.Transform.Children
            .Select(c => c.GameObject)
            .Where(g => g.ActiveSelf && g.GetComponent<ElementHighscores>() is not null)
            .Select(g => Describe(g.GetComponent<ElementHighscores>()!))
            .ToArray();

        /// <summary>
        /// Null means the row is hidden, which keeps that apart from a visible row with empty
        /// texts.
        /// </summary>
        public string? OwnRow => Own.GameObject.ActiveSelf ? Describe(Own) : null;

        /// <summary>
        /// Trim drops the spaces that empty texts leave at the ends, and the star is added after
        /// it: "2.", "Tester", "1200" with an active mark gives "2. Tester 1200 *". The dot comes
        /// from the position text itself.
        /// </summary>
        static string Describe(ElementHighscores row) =>
            $"{row.positionPlayer!.Content} {row.namePlayer!.Content} {row.scores!.Content}".Trim()
            + (row.mark!.GameObject.ActiveSelf ? " *" : "");
    }

    protected static ElementHighscores MakeRow(Transform parent, string name)
    {
        var rect = DefaultControls.CreateRect(parent, name);
        // Both anchors lie on the parent's top edge, from left to right, so a width delta of 0
        // means full parent width and the pivot at y = 1 measures positions from the row's top.
        rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(0, RowHeight);
        var row = rect.GameObject.AddComponent<ElementHighscores>();
        row.positionPlayer = DefaultControls.CreateText(rect.Transform, "", name: "Position");
        row.namePlayer = DefaultControls.CreateText(rect.Transform, "", name: "Name");
        row.scores = DefaultControls.CreateText(rect.Transform, "", name: "Score");
        row.mark = DefaultControls.CreateImage(rect.Transform, "Mark", null, Color.White);
        return row;
    }

    /// <param name="more">Builds more of the scene beside the board, in the same scene build.</param>
    protected Board BuildBoard(int amount = 10, bool loadOnActivation = false, Action<Board>? more = null)
    {
        Board? board = null;
        LoadScene(_ =>
        {
            var canvas = DefaultControls.CreateCanvas().Transform;
            var panel = DefaultControls.CreateRect(canvas, "Board");
            var scroll = DefaultControls.CreateScrollView(panel.Transform, 500, 300);
            var content = scroll.Content!;
            var template = MakeRow(content.Transform, "Row");
            var own = MakeRow(panel.Transform, "Own");
            var status = DefaultControls.CreateText(panel.Transform, "", name: "Status");
            var todayTab = DefaultControls.CreateButton(panel.Transform, "Today", name: "Tab Today");
            var allTimeTab = DefaultControls.CreateButton(panel.Transform, "All time", name: "Tab All time");
            // Adds one more Highscores to the same panel per call. Since both lists write to the
            // same rows and status, just one of them is built with showOnLoad.
            Highscores List(string id, int days, Button tab, bool shown)
            {
                var list = panel.GameObject.AddComponent<Highscores>();
                list.ID = id;
                list.URL = "/list";
                list.days = days;
                list.amount = amount;
                list.status = status;
                list.elementOfList = template;
                list.elementCurrentPlayer = own;
                list.containerList = content;
                list.buttonShow = tab;
                list.showOnLoad = shown;
                list.loadOnActivation = loadOnActivation;
                return list;
            }
            board = new Board
            {
                Root = panel.GameObject,
                Today = List("Today", 1, todayTab, shown: false),
                AllTime = List("All time", 0, allTimeTab, shown: true),
                Template = template,
                Own = own,
                Content = content,
                Status = status,
                TodayTab = todayTab,
                AllTimeTab = allTimeTab,
            };
            // Runs once the board is complete but still inside the scene build, so what it adds
            // can refer to the lists and gets its first frame together with them.
            more?.Invoke(board);
        });
        // Gives the new components their first frame, so callers receive a board that has already
        // started.
        Frames(1);
        return board!;
    }
}
