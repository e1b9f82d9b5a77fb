using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The keyboard, mouse and gamepad beside the on-screen controls, each mapped onto what the
/// player's own inputs do: the mouse aims wherever it is over the screen, the right stick aims
/// (with a little pull towards a head near its line), the use, reload and weapon actions press
/// their buttons, and the fire action pulls the trigger from whatever it is bound to: a key, the
/// pad, or any mouse button (one pressed over the aim area, so a click on a button or a panel
/// does not shoot). Walking and kicking read their actions themselves. Actions whose button is
/// hidden do nothing.
/// </summary>
public sealed class DesktopControls : Behaviour
{
    /// <summary>Seconds between two searches for the targets the aim assist may pull towards.</summary>
    const float TargetScan = 0.25f;

    public Player? player;
    public PlayerMove? move;

    Vector3 lastMouse;
    bool mouseSeen;
    bool triggerHeld;
    readonly List<Entity> targets = new();
    float nextScan;

    protected override void Update()
    {
        var p = player;
        // While play runs, the arrows walk and the pad's d-pad too: the UI's focus stays put. A pause or a death hands them back.
        EventSystem.Current.KeysInPlay = p.Exists() && !p.isDead && Time.timeScale != 0f;
        if (!p.Exists() || p.isDead) return;
        GameActions.Declare();
        p.MouseFiresByAction = true;

        // The pointer aims once it moves: where it happens to rest at the start says nothing.
        var mouse = Input.mousePosition;
        if (!mouseSeen) { mouseSeen = true; lastMouse = mouse; }
        if (Input.mousePresent && mouse != lastMouse)
        {
            lastMouse = mouse;
            p.AimToScreenPoint(new Vector2(mouse.X, mouse.Y));
        }
        StickAim(p);

        if (InputActions.Down(GameActions.Use)) Press(p.buttonUse);
        if (InputActions.Down(GameActions.Reload)) Press(p.buttonReload);
        if (InputActions.Down(GameActions.MainWeapon)) Press(p.buttonMainWeapon);
        if (InputActions.Down(GameActions.BackupWeapon)) Press(p.buttonAddonWeapon);
        if (Input.mouseScrollDelta.Y != 0f || InputActions.Down(GameActions.Switch))
        {
            // The wheel takes whichever of the two weapons is not in the hands.
            if (p.buttonMainWeapon.Exists() && p.buttonMainWeapon.GameObject.ActiveInHierarchy) Press(p.buttonMainWeapon);
            else Press(p.buttonAddonWeapon);
        }

        bool fire = FireHeld(p, out bool tapped);
        if (fire != triggerHeld)
        {
            triggerHeld = fire;
            p.TriggerShot(fire);
        }
        // A click shorter than a frame: one shot.
        else if (tapped && !fire)
        {
            p.TriggerShot(true);
            p.TriggerShot(false);
        }
    }

    protected override void OnDisable() => EventSystem.Current.KeysInPlay = false;

    /// <summary>Whether a binding of the fire action is held; <paramref name="tapped"/>: one went down and up within the frame.</summary>
    static bool FireHeld(Player p, out bool tapped)
    {
        tapped = false;
        var list = InputActions.BindingsOf(GameActions.Fire);
        var aim = p.buttonAimShot;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            // A mouse button that points for the UI fires only when its press went to the aim area.
            if (b.Kind == BindingKind.Mouse && b.Code < Input.PointerButtons
                && !(aim.Exists() && aim.IsActiveAndEnabled && ReferenceEquals(EventSystem.Current.PressTarget(-1 - b.Code), aim.GameObject))) continue;
            if (b.Held(InputActions.AxisPress)) return true;
            if (b.Down(InputActions.AxisPress)) tapped = true;
        }
        return false;
    }

    void StickAim(Player p)
    {
        var c = GameContent.Controls;
        var stick = new Vector2(
            InputActions.Value(GameActions.AimRight) - InputActions.Value(GameActions.AimLeft),
            InputActions.Value(GameActions.AimUp) - InputActions.Value(GameActions.AimDown));
        float length = stick.Length();
        if (length <= c.deadZone) return;
        var camera = Camera.main;
        var hands = p.hands;
        if (!camera.Exists() || !hands.Exists()) return;
        var from = hands.Transform.Position;
        var dir = stick / length;
        if (c.AimAssistOn) dir = Assisted(from, dir, c);
        var point = from + new Vector3(dir * c.aimReach, 0f);
        var screen = camera.WorldToScreenPoint(point);
        p.AimToScreenPoint(new Vector2(screen.X, screen.Y));
    }

    /// <summary>Turns the stick's direction part of the way towards the nearest head within the assist's angle.</summary>
    Vector2 Assisted(Vector3 from, Vector2 dir, ControlsSettings c)
    {
        float now = (float)Time.time;
        if (now >= nextScan || now < nextScan - TargetScan)
        {
            nextScan = now + TargetScan;
            targets.Clear();
            targets.AddRange(World.FindObjectsOfType<Entity>());
        }
        float stickAngle = MathX.Atan2Deg(dir.Y, dir.X);
        float best = float.MaxValue, bestTurn = 0f;
        foreach (var e in targets)
        {
            if (!e.Exists() || e.isDead || !e.GameObject.ActiveInHierarchy) continue;
            if (MathF.Abs(e.Transform.Position.X - from.X) > c.aimAssistSight) continue;
            var head = Head(e.Transform, c.headName)?.Position ?? e.Transform.Position;
            var to = head - from;
            float turn = MathX.DeltaAngle(stickAngle, MathX.Atan2Deg(to.Y, to.X));
            if (MathF.Abs(turn) > c.aimAssistAngle || MathF.Abs(turn) >= best) continue;
            best = MathF.Abs(turn);
            bestTurn = turn;
        }
        if (best == float.MaxValue) return dir;
        float a = (stickAngle + bestTurn * c.aimAssistStrength) * MathX.Deg2Rad;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    static Transform? Head(Transform t, string name)
    {
        if (name.Length == 0) return null;
        foreach (var child in t.Children)
        {
            if (child.Name == name) return child;
            var deeper = Head(child, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    static void Press(Button? button)
    {
        if (button.Exists() && button.GameObject.ActiveInHierarchy && button.Enabled) button.Press();
    }
}
