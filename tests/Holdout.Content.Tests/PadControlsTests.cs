/*
 * Drives the hall scene with fed stick, trigger and button values and looks at what the player
 * does, and checks apart from that how a wrong controls table is refused. The constructor loads
 * the hall and runs sixty frames before it reports a pad as connected, so a test starts in a room
 * already under way. Fed values stay until they are changed: a test sets them, steps frames for
 * the game to read them, checks the player, then lets go. The table tests need no scene, only the
 * shipped text with one line swapped.
 */
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>A gamepad fed through the input feed, as the window backend fills it from a real pad.</summary>
[Collection(ContentCollection.Name)]
public sealed class PadControlsTests : IDisposable
{
    readonly LogCapture logs;
    readonly GameLoop loop;
    readonly string data = Path.Combine(Path.GetTempPath(), "holdout-pad-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));

    public PadControlsTests()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        Directory.CreateDirectory(data);
        PersistentData.Folder = data;
        logs = Log.Capture();
        GameContent.Register();
        // No assist here: these cases look at where the stick alone aims.
        Preferences.SetInt(ControlsSettings.AimAssistKey, 0);
        loop = new GameLoop(new HeadlessBackend(1f / 64f));
        SceneManager.LoadNow(HouseScene.Hall);
        Frames(60);
        Input.Feed.PadConnected = true;
    }

    public void Dispose()
    {
        logs.Dispose();
        StaticState.ResetAll();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    void Frames(int n) { for (int i = 0; i < n; i++) loop.Frame(); }

    /// <summary>
    /// Sets both axes before any frame runs, so the game does not see a stick moved on one axis
    /// only. The push is still held on return; pass zeros to let go.
    /// </summary>
    void Stick(PadAxis x, PadAxis y, float dx, float dy)
    {
        Input.Feed.SetPadAxis(x, dx).SetPadAxis(y, dy);
        Frames(2);
    }

    [Fact]
    public void The_right_stick_aims_up_and_down_and_a_push_inside_the_dead_zone_leaves_the_aim_alone()
    {
        var player = Player.onStage!;
        Stick(PadAxis.RightX, PadAxis.RightY, 0.7f, 0.7f);
        float up = player.AimAngle;
        // The stick points at 45°. The bound is loose, as it is for the next push, which points at
        // about -18° and may land between -30° and -5°.
        Assert.True(up > 25f, $"aimed {up}° for a stick pushed up and right");
        Stick(PadAxis.RightX, PadAxis.RightY, 0.9f, -0.3f);
        float down = player.AimAngle;
        Assert.InRange(down, -30f, -5f);
        // This points at 45° but is only about 0.14 long, so an aim that followed it would clearly
        // differ from the one kept.
        Stick(PadAxis.RightX, PadAxis.RightY, 0.1f, 0.1f);   // a worn stick at rest
        Assert.Equal(down, player.AimAngle);
        Stick(PadAxis.RightX, PadAxis.RightY, 0f, 0f);
        Assert.Equal(down, player.AimAngle);                 // let go: the aim stays where it was
    }

    [Fact]
    public void The_right_trigger_fires_while_pulled_and_the_left_one_reloads()
    {
        var player = Player.onStage!;
        var line = player.hands!.GetWeapon()!;
        int before = line.magazine;
        Input.Feed.SetPadAxis(PadAxis.RightTrigger, 0.3f);   // not pulled far enough
        Frames(5);
        Assert.False(player.TriggerHeld);
        Input.Feed.SetPadAxis(PadAxis.RightTrigger, 1f);
        Frames(3);
        Assert.True(player.TriggerHeld);
        Assert.True(line.magazine < before, "a shot left the magazine");
        Input.Feed.SetPadAxis(PadAxis.RightTrigger, 0f);
        Frames(1);
        Assert.False(player.TriggerHeld);

        // Lets the shot pass before the reload. A round is missing from the magazine by now, so
        // there is something to reload.
        Frames(60);
        Input.Feed.SetPadAxis(PadAxis.LeftTrigger, 1f);
        Frames(2);
        Assert.True(player.hands.reload);
        Input.Feed.SetPadAxis(PadAxis.LeftTrigger, 0f);
        Assert.Empty(logs.Errors);
    }

    [Theory]
    [InlineData("left stick", 0.9f, false)]
    [InlineData("d-pad", 0f, true)]
    public void The_left_stick_or_the_d_pad_walks_and_letting_go_stops(string _, float stick, bool dpad)
    {
        var player = Player.onStage!;
        float x = player.Transform.Position.X;
        // Both inputs are set in both cases, one of them at rest, so each case shows that its own
        // input is enough to walk. The case's first value is only a label.
        Input.Feed.SetPadAxis(PadAxis.LeftX, stick).SetPadButton(PadButton.DpadRight, dpad);
        Frames(30);
        Assert.Equal(Move.RIGHT, player.mover!.move);
        // Thirty frames of 1/64 s are about 0.47 s, so the player has to cover more than one unit
        // a second.
        Assert.True(player.Transform.Position.X > x + 0.5f);
        Assert.Null(EventSystem.Current.NavigationFocus);   // walking moves no focus over the room's buttons
        Input.Feed.SetPadAxis(PadAxis.LeftX, 0f).SetPadButton(PadButton.DpadRight, false);
        Frames(1);
        Assert.Equal(Move.NONE, player.mover.move);
    }

    [Fact]
    public void The_aim_assist_pulls_the_stick_towards_a_head_near_its_line_and_only_while_it_is_on()
    {
        var player = Player.onStage!;
        // Everything is placed from the weapon's position, so the angle to the head is known: 7
        // across and 1 up, about 8.1°.
        var from = player.hands!.Transform.Position;
        var target = new GameObject("target");
        target.Transform.Position = from + new System.Numerics.Vector3(7f, -1f, 0f);
        target.AddComponent<Entity>();
        // The head is found by the name in the controls settings, so it takes that name and sits
        // under an object with an Entity.
        var head = new GameObject(GameContent.Controls.headName, target.Transform);
        head.Transform.Position = from + new System.Numerics.Vector3(7f, 1f, 0f);
        var headOnScreen = Camera.main!.WorldToScreenPoint(head.Transform.Position);

        // From the same pose each time (aimed at the head), the stick pushed a few degrees above it or far below.
        float Aim(bool assist, float degrees)
        {
            Preferences.SetInt(ControlsSettings.AimAssistKey, assist ? 1 : 0);
            // The stick is let go first, otherwise the push left from the last call would go on
            // steering the aim after it is put back on the head.
            Stick(PadAxis.RightX, PadAxis.RightY, 0f, 0f);
            player.AimToScreenPoint(new System.Numerics.Vector2(headOnScreen.X, headOnScreen.Y));
            // Degrees are counted from the line to the head: 8 gives a push at about 16.1°, -40
            // one at about -31.9°. Cosine and sine make a push of full length, well outside the
            // dead zone.
            float a = (MathX.Atan2Deg(1f, 7f) + degrees) * MathX.Deg2Rad;
            Stick(PadAxis.RightX, PadAxis.RightY, MathF.Cos(a), MathF.Sin(a));
            return player.AimAngle;
        }
        player.AimToScreenPoint(new System.Numerics.Vector2(headOnScreen.X, headOnScreen.Y));
        // Measured before any push, as the angle the others are compared with.
        float onHead = player.AimAngle;
        float plain = Aim(false, 8f), assisted = Aim(true, 8f);
        // The assist has to bring the aim more than 1° closer to the head than the stick alone,
        // yet the next check wants it to stay over 0.5° away.
        Assert.True(MathF.Abs(assisted - onHead) < MathF.Abs(plain - onHead) - 1f, $"head {onHead}°, stick alone {plain}°, assisted {assisted}°");
        Assert.True(MathF.Abs(assisted - onHead) > 0.5f, "the assist is a pull, not a lock");
        // A head far off the stick's line pulls nothing (the weapon's sway alone tells the two apart).
        float wideAlone = Aim(false, -40f), wideAssisted = Aim(true, -40f);
        Assert.True(MathF.Abs(wideAlone - wideAssisted) < 0.75f, $"stick alone {wideAlone}°, assisted {wideAssisted}°");
    }

    static string Hint(string button) => GameObject.Find(button)!.Transform.Find("Hint")!.GameObject.GetComponent<Text>()!.Content;

    [Fact]
    public void The_face_buttons_kick_and_switch_weapons_and_start_pauses_and_the_buttons_show_the_pad_once_it_is_used()
    {
        var player = Player.onStage!;
        // No frame has run since the pad was connected, so the keyboard's keys still show. The
        // first pad press below changes all three hints, not just the one on the button pressed.
        Assert.Equal(("W", "R", "2"), (Hint("Button.Kick"), Hint("Button.Reload"), Hint("Button.BackupWeapon")));
        // Taken before the switch, so the later check compares with the weapon that was in reserve
        // at the start.
        var backup = player.weapons[player.backupWeapon]!;
        Input.Feed.SetPadButton(PadButton.South, true);
        Frames(2);
        Assert.Equal(Move.STRIKE, player.mover!.move);
        Assert.Equal(("(A)", "LT", "(Y)"), (Hint("Button.Kick"), Hint("Button.Reload"), Hint("Button.BackupWeapon")));
        Input.Feed.SetPadButton(PadButton.South, false);
        // Gives the kick time to end before the weapon switch is asked for.
        Frames(60);

        Input.Feed.SetPadButton(PadButton.North, true);
        Frames(2);
        Input.Feed.SetPadButton(PadButton.North, false);
        Frames(2);
        Assert.Same(backup, player.hands);

        Input.Feed.SetPadButton(PadButton.Start, true);
        Frames(1);
        Input.Feed.SetPadButton(PadButton.Start, false);
        Frames(1);
        Assert.Equal(0f, Time.timeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_mine_action_lays_an_owned_mine_from_the_keyboard_or_the_pad(bool pad)
    {
        string mode = GameContent.Store.mines.mode;
        MineStock.Set(mode, "mine", 1);
        // Loaded again after the stock is set, so the room is built with one mine owned.
        SceneManager.LoadNow(HouseScene.Hall);
        Frames(10);
        Press(pad, true);
        Frames(1);
        // Released before the second press, so that one counts as a new press and not as the first
        // still held.
        Press(pad, false);
        Frames(1);
        Assert.Equal(0, MineStock.Count(mode, "mine"));
        Assert.NotNull(World.FindObjectOfType<LayMine>()!.lastLaid);
        Press(pad, true);   // none left: the button is hidden and nothing more is laid
        Frames(1);
        Assert.Equal(0, MineStock.Count(mode, "mine"));
        Assert.Empty(logs.Errors);
    }

    static void Press(bool pad, bool down)
    {
        if (pad) Input.Feed.SetPadButton(PadButton.RightShoulder, down);
        else Input.Feed.SetKey(KeyCode.Q, down);
    }
}

public sealed class ControlsTableTests
{
    /// <summary>
    /// The shipped table with its kick line replaced, so a failure can only come from that line. An
    /// empty replacement leaves the action out. The match needs "kick =" at the very start of a
    /// line; if the table were spaced otherwise, nothing would be replaced and the cases would fail
    /// for want of an exception.
    /// </summary>
    static string Table(string actionLine)
    {
        var shipped = File.ReadAllLines(ContentFiles.DataPath(ControlsSettings.TableFile));
        return string.Join("\n", shipped.Select(l => l.StartsWith("kick =", StringComparison.Ordinal) ? actionLine : l));
    }

    [Theory]
    [InlineData("kick = key:W, pad:Soth", "kick", "pad:Soth")]
    [InlineData("kik = key:W", "kik", "unknown action")]
    [InlineData("", "kick", "missing")]
    public void A_controls_table_with_a_wrong_binding_or_action_fails_naming_the_field(string line, string field, string problem)
    {
        var table = TuningTable.Parse(ControlsSettings.TableFile, Table(line));
        // With apply off, the table is read and checked without being put into use.
        var e = Assert.Throws<TuningException>(() => ControlsSettings.Load(table, apply: false));
        // In the "kik" case the kick action is missing too, yet the error must name "kik": an
        // unknown action is reported ahead of a missing one.
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
    }
}
