using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The keyboard and mouse beside the on-screen controls, each mapped onto what the player's own
/// inputs do: the mouse aims wherever it is over the screen (the left button fires through the
/// aim area), the arrows walk like A and D, E presses the use button, R the reload button, 1 and
/// 2 or the wheel the weapon buttons. Keys whose button is hidden do nothing.
/// </summary>
public sealed class DesktopControls : Behaviour
{
    public Player? player;
    public PlayerMove? move;

    Vector3 lastMouse;
    bool mouseSeen;

    protected override void Update()
    {
        var p = player;
        if (!p.Exists() || p.isDead) return;

        // The pointer aims once it moves: where it happens to rest at the start says nothing.
        var mouse = Input.mousePosition;
        if (!mouseSeen) { mouseSeen = true; lastMouse = mouse; }
        if (Input.mousePresent && mouse != lastMouse)
        {
            lastMouse = mouse;
            p.AimToScreenPoint(new Vector2(mouse.X, mouse.Y));
        }

        if (move.Exists())
        {
            if (Input.GetKeyDown(KeyCode.LeftArrow)) move.MoveLeft();
            if (Input.GetKeyDown(KeyCode.RightArrow)) move.MoveRight();
            if (Input.GetKeyUp(KeyCode.LeftArrow) || Input.GetKeyUp(KeyCode.RightArrow)) move.MoveStop();
        }

        if (Input.GetKeyDown(KeyCode.E)) Press(p.buttonUse);
        if (Input.GetKeyDown(KeyCode.R)) Press(p.buttonReload);
        if (Input.GetKeyDown(KeyCode.Alpha1)) Press(p.buttonMainWeapon);
        if (Input.GetKeyDown(KeyCode.Alpha2)) Press(p.buttonAddonWeapon);
        if (Input.mouseScrollDelta.Y != 0f)
        {
            // The wheel takes whichever of the two weapons is not in the hands.
            if (p.buttonMainWeapon.Exists() && p.buttonMainWeapon.GameObject.ActiveInHierarchy) Press(p.buttonMainWeapon);
            else Press(p.buttonAddonWeapon);
        }
    }

    static void Press(Button? button)
    {
        if (button.Exists() && button.GameObject.ActiveInHierarchy && button.Enabled) button.Press();
    }
}
