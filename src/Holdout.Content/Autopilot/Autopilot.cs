using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// Plays the game through the input feed, as a player at the keyboard and mouse would: in the
/// menus it clicks the first button of its list it sees; in a room it aims the mouse at the
/// nearest living target's head and holds the left button, reloads with R when the magazine is
/// empty, kicks with W when one is close, presses E when the use button is offered in a room
/// whose zombies are all done, and walks with D and A while the way is clear. It reads the game only to decide; everything it does
/// goes through the player's own controls. The real keys and mouse still count beside it; while the
/// game stands still (paused), it lets go of everything and leaves the mouse to the player.
/// </summary>
public sealed class Autopilot(AutopilotSettings settings)
{
    readonly List<KeyCode> tapped = new();
    readonly List<Entity> entities = new();
    bool clickRelease;
    float nextMenuPress, nextKick, nextUse, nextScan;
    bool walkingRight = true;
    Entity? target;

    /// <summary>Sets the feed for the coming frame; call before the frame's input poll.</summary>
    public void Drive(InputSnapshot feed)
    {
        Input.FeedDrivesMouse = true;
        foreach (var k in tapped) feed.Release(k);
        tapped.Clear();
        if (clickRelease)
        {
            feed.SetMouseButton(0, false);
            clickRelease = false;
            return;
        }

        var player = Player.onStage;
        if (player.Exists() && player.GameObject.ActiveInHierarchy) Room(feed, player);
        else
        {
            Release(feed);
            Menus(feed);
        }
    }

    static void Release(InputSnapshot feed)
    {
        feed.SetMouseButton(0, false);
        feed.Release(KeyOf(GameActions.WalkRight, KeyCode.D));
        feed.Release(KeyOf(GameActions.WalkLeft, KeyCode.A));
    }

    void Tap(InputSnapshot feed, KeyCode key)
    {
        feed.Press(key);
        tapped.Add(key);
    }

    // ---- menus ----

    void Menus(InputSnapshot feed) => Press(feed, settings.menuButtons);

    /// <summary>Presses the first of <paramref name="names"/> that is shown and can be pressed; true when one was.</summary>
    bool Press(InputSnapshot feed, string[] names)
    {
        float now = (float)Time.realtimeSinceStartup;
        if (now < nextMenuPress) return false;
        foreach (var name in names)
        {
            var go = GameObject.Find(name);
            var button = go?.GetComponent<Button>();
            var rect = go?.GetComponent<RectTransform>();
            if (button is null || rect is null || !go!.ActiveInHierarchy || !button.IsInteractable()) continue;
            feed.MousePosition = rect.ScreenRect.Center;
            feed.MousePresent = true;
            feed.SetMouseButton(0, true);
            clickRelease = true;
            nextMenuPress = now + settings.menuPause;
            return true;
        }
        return false;
    }

    // ---- in a room ----

    void Room(InputSnapshot feed, Player player)
    {
        var camera = Camera.main;
        if (!camera.Exists()) return;
        if (player.isDead)
        {
            Release(feed);
            return;
        }
        if (Press(feed, settings.roomButtons)) return;
        if (Time.timeScale == 0f)
        {
            // The game is stopped (the player paused it, or opened a panel of his): hands off, so
            // that his own mouse and keys work the screen until he lets the game go on.
            Release(feed);
            feed.MousePresent = false;
            Input.FeedDrivesMouse = false;
            return;
        }
        float now = (float)Time.time;
        var at = player.Transform.Position;
        if (now >= nextScan || !Alive(target))
        {
            target = Nearest(at);
            nextScan = now + 0.25f;
        }

        var move = player.mover;
        var weapon = player.hands;
        var line = weapon.Exists() ? weapon.GetWeapon() : null;
        bool fire;
        Vector3 aim;
        if (Alive(target))
        {
            aim = Head(target!);
            float gap = MathF.Abs(target!.Transform.Position.X - at.X);
            fire = true;
            if (gap <= settings.kickDistance && now >= nextKick && move.Exists() && move.move == Move.NONE)
            {
                Tap(feed, KeyOf(GameActions.Kick, KeyCode.W));
                nextKick = now + settings.kickPause;
                fire = false;
            }
        }
        else
        {
            aim = at + new Vector3(settings.idleAim, 0f);
            float phase = now % settings.idlePeriod;
            fire = phase < settings.idleBurst;
        }

        if (line is not null && weapon is not null && line.magazine <= 0 && !weapon.reload)
        {
            Tap(feed, KeyOf(GameActions.Reload, KeyCode.R));
            fire = false;
        }

        var screen = camera.WorldToScreenPoint(aim);
        feed.MousePosition = new Vector2(Math.Clamp(screen.X, 1f, Screen.width - 1f), Math.Clamp(screen.Y, 1f, Screen.height - 1f));
        feed.MousePresent = true;
        // An automatic weapon fires while held; any other takes a press for each shot.
        bool press = fire && !OverButton(player, feed.MousePosition);
        if (press && line is not null && !line.automat && feed.IsMouseHeld(0)) press = false;
        feed.SetMouseButton(0, press);

        // An offered area is used once the room has no zombie left to come or to kill.
        if (player.buttonUse.Exists() && player.buttonUse.GameObject.ActiveInHierarchy && now >= nextUse
            && ManagerZombies.totalCurrentScene == 0 && !Alive(target))
        {
            Tap(feed, KeyOf(GameActions.Use, KeyCode.E));
            nextUse = now + settings.usePause;
        }

        Walk(feed, player, move, at);
    }

    void Walk(InputSnapshot feed, Player player, PlayerMove? move, Vector3 at)
    {
        if (!move.Exists()) return;
        bool clear = !Alive(target) || MathF.Abs(target!.Transform.Position.X - at.X) > settings.clearDistance;
        if (walkingRight && at.X >= move.rightWall - settings.wallMargin) walkingRight = false;
        else if (!walkingRight && at.X <= move.leftWall + settings.wallMargin) walkingRight = true;
        KeyCode right = KeyOf(GameActions.WalkRight, KeyCode.D), left = KeyOf(GameActions.WalkLeft, KeyCode.A);
        var key = walkingRight ? right : left;
        var other = walkingRight ? left : right;
        if (feed.IsHeld(other) || !clear)
        {
            feed.Release(other);
            feed.Release(key);
            return;
        }
        // A walk starts only from standing; a refused start is pressed again.
        if (feed.IsHeld(key) && move.move == Move.NONE) feed.Release(key);
        else feed.Press(key);
        _ = player;
    }

    /// <summary>The key the player has bound to the action (it types what a player would), else the game's own.</summary>
    static KeyCode KeyOf(string action, KeyCode fallback)
    {
        GameActions.Declare();
        var k = InputActions.FirstKey(action);
        return k == KeyCode.None ? fallback : k;
    }

    static bool OverButton(Player player, Vector2 screen)
    {
        foreach (var b in new[] { player.buttonMainWeapon, player.buttonAddonWeapon, player.buttonReload, player.buttonUse })
            if (b.Exists() && b.GameObject.ActiveInHierarchy && b.GetComponent<RectTransform>() is { } r && r.Contains(screen)) return true;
        return false;
    }

    static bool Alive(Entity? e) => e.Exists() && !e.isDead && e.GameObject.ActiveInHierarchy;

    Entity? Nearest(Vector3 from)
    {
        entities.Clear();
        entities.AddRange(World.FindObjectsOfType<Entity>());
        Entity? best = null;
        float bestGap = float.MaxValue;
        foreach (var e in entities)
        {
            if (!Alive(e)) continue;
            float gap = MathF.Abs(e.Transform.Position.X - from.X);
            if (gap > settings.sight || gap >= bestGap) continue;
            best = e;
            bestGap = gap;
        }
        return best;
    }

    Vector3 Head(Entity e)
    {
        var head = Find(e.Transform, settings.headName);
        return head is not null ? head.Position : e.Transform.Position + new Vector3(0f, settings.bodyHeight, 0f);
    }

    static Transform? Find(Transform t, string name)
    {
        if (name.Length == 0) return null;
        foreach (var c in t.Children)
        {
            if (c.Name == name) return c;
            var deeper = Find(c, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }
}
