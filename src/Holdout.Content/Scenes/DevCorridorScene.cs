/*
 * Assembles the corridor by hand and wires its parts through public fields. The player, the zombie
 * managers, both exits and DevCorridor hang under one "Corridor" object, which stays inactive
 * until they and the pause have their references and is switched on near the end. DevCorridor
 * takes its numbers and result scene from the session's settings. One canvas carries the key help,
 * the readout, the pause and the opening fade, in that order, so that later ones lie over earlier
 * ones.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// A developer's corridor (--dev): the hall with a player, a room result over two alternative
/// arrangements, a corridor exit, the pause, and keys that drive them (see <see cref="DevCorridor"/>).
/// It stands in for the rooms while they are built, and stays as a tool for the session's flows.
/// </summary>
public static class DevCorridorScene
{
    public static void Build(Scene scene)
    {
        var cam = SceneCamera.Create();
        Crosshair.Build();
        var hall = ContentArt.SheetAt("sprites/room_hall.json").Find("room.hall");
        // Without the sprite the corridor is still built, only with no picture behind it.
        if (hall is not null)
        {
            var room = new GameObject("Hall").AddComponent<SpriteRenderer>();
            room.Sprite = hall;
            var b = hall.LocalBounds;
            // Moves the picture so that its middle lies at the origin, wherever its pivot is.
            // Bounds from (0, 0) sized 16 by 9 give (-8, -4.5); bounds already centred give no
            // shift.
            room.Transform.LocalPosition = new Vector3(-(b.X + b.Width / 2), -(b.Y + b.Height / 2), 5f);
        }

        var world = new GameObject("Corridor");
        // Inactive before anything is added, so that the behaviours below do not wake with their
        // fields still null.
        world.SetActive(false);
        var arrangements = new GameObject("Arrangements", world.Transform);
        // Each arrangement is a child with its own ManagerZombies. The room's exit is given only
        // their parent, so another name in this list is enough to add one.
        foreach (var name in new[] { "Arrangement A", "Arrangement B", "Arrangement C" })
            new GameObject(name, arrangements.Transform).AddComponent<ManagerZombies>();
        var player = new GameObject("Player", world.Transform).AddComponent<Player>();
        var result = new GameObject("Room exit", world.Transform).AddComponent<ResultClearingRoom>();
        result.parentManagerZombies = arrangements.Transform;
        var exit = new GameObject("Corridor exit", world.Transform).AddComponent<ResultNextCorridor>();

        var canvas = DefaultControls.CreateCanvas("Corridor Canvas").Transform;
        var controls = DefaultControls.CreateRect(canvas, "Controls");
        controls.Stretch();
        var keys = DefaultControls.CreateText(controls.Transform,
            "DEV   Z: a kill   E: book the room's exit   N: next corridor   K: kill the player   Esc/P: pause",
            18, TextAnchor.UpperLeft, UiSkin.AccentColor, "Developer keys");
        keys.RectTransform.Place(new Vector2(0f, 1f), new Vector2(16, -12), new Vector2(1200, 28));
        keys.RectTransform.Pivot = new Vector2(0, 1);
        keys.Shadow = true;
        var readout = DefaultControls.CreateText(controls.Transform, "", 20, TextAnchor.UpperLeft, UiSkin.TextColor, "Session readout");
        // The key line above ends at -12 - 28 = -40, so starting at -44 leaves a gap of 4.
        readout.RectTransform.Place(new Vector2(0f, 1f), new Vector2(16, -44), new Vector2(1200, 90));
        readout.RectTransform.Pivot = new Vector2(0, 1);
        readout.Shadow = true;

        var dev = world.AddComponent<DevCorridor>();
        dev.room = result;
        dev.exit = exit;
        dev.player = player;
        dev.readout = readout;
        dev.killMoney = SessionContent.Settings.devKillMoney;
        dev.deathDelay = SessionContent.Settings.deathDelay;
        dev.resultScene = SessionContent.Settings.resultScene;

        var pause = DefaultControls.CreateRect(canvas, "Pause");
        pause.Stretch();
        var panel = DefaultControls.CreateTitledPanel(pause.Transform, "Pause · Пауза", "Pause panel");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 230));
        // Sits on the outer rect, which stays active, and not on the panel, which is hidden below;
        // on the panel it would be switched off along with it.
        var gamePause = pause.GameObject.AddComponent<GamePause>();
        gamePause.resumeButton = Row(panel.Transform, "Resume · Продолжить", "Resume", -70);
        gamePause.exitInMenu = Row(panel.Transform, "To the menu · В меню", "To the menu", -132);
        // "To the menu" goes to the mode's pre-game screen: returning there writes the session.
        gamePause.sceneMenu = SessionContent.PreGameScene(SessionContent.House);
        // The two start in opposite states: the panel is hidden on the next line, while the
        // controls are showing.
        gamePause.switchingActive = [panel.GameObject, controls.GameObject];
        panel.GameObject.SetActive(false);

        // Waking the corridor is held back to here, when DevCorridor and GamePause have all their
        // fields.
        world.SetActive(true);

        var overlay = DefaultControls.CreateImage(canvas, "Fade", null, Color.Black);
        overlay.RectTransform.Stretch();
        // The fade covers the whole canvas, so it must let clicks through to the pause buttons
        // beneath.
        overlay.RaycastTarget = false;
        overlay.GameObject.AddComponent<ScreenApperance>().time = 0.4f;
    }

    /// <summary>
    /// Adds a button centred across the panel, with y counted down from the panel's top. The
    /// callers' -70 and -132 leave 12 between two buttons 50 high.
    /// </summary>
    static Button Row(Transform panel, string label, string name, float y)
    {
        var b = DefaultControls.CreateButton(panel, label, 400, 50, name);
        b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(400, 50));
        return b;
    }
}
