using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The game's actions by name, with the keys the game has always had as their defaults. The
/// content's controls table replaces these defaults (adding the pad); the player's rebinding wins
/// over both.
/// </summary>
public static class GameActions
{
    public const string WalkLeft = "walkLeft", WalkRight = "walkRight", Kick = "kick", Use = "use", Reload = "reload",
        Fire = "fire", MainWeapon = "mainWeapon", BackupWeapon = "backupWeapon", Switch = "switch",
        AimLeft = "aimLeft", AimRight = "aimRight", AimUp = "aimUp", AimDown = "aimDown",
        Mine = "mine", Pause = "pause", Back = "back";

    /// <summary>Every action, in the order the rebinding screen lists them.</summary>
    public static readonly string[] All = [WalkLeft, WalkRight, Kick, Use, Reload, Fire, MainWeapon, BackupWeapon, Switch, AimLeft, AimRight, AimUp, AimDown, Mine, Pause, Back];

    /// <summary>Declares every action that is not declared yet with the game's own keys.</summary>
    public static void Declare()
    {
        // Asked every frame: once the last one is there, so are the rest.
        if (InputActions.IsDefined(Back)) return;
        InputActions.DefineIfMissing(WalkLeft, InputBinding.Key(KeyCode.A), InputBinding.Key(KeyCode.LeftArrow));
        InputActions.DefineIfMissing(WalkRight, InputBinding.Key(KeyCode.D), InputBinding.Key(KeyCode.RightArrow));
        InputActions.DefineIfMissing(Kick, InputBinding.Key(KeyCode.W));
        InputActions.DefineIfMissing(Use, InputBinding.Key(KeyCode.E));
        InputActions.DefineIfMissing(Reload, InputBinding.Key(KeyCode.R));
        InputActions.DefineIfMissing(Fire, InputBinding.Mouse(0));
        InputActions.DefineIfMissing(MainWeapon, InputBinding.Key(KeyCode.Alpha1));
        InputActions.DefineIfMissing(BackupWeapon, InputBinding.Key(KeyCode.Alpha2));
        InputActions.DefineIfMissing(Switch);
        InputActions.DefineIfMissing(AimLeft);
        InputActions.DefineIfMissing(AimRight);
        InputActions.DefineIfMissing(AimUp);
        InputActions.DefineIfMissing(AimDown);
        InputActions.DefineIfMissing(Mine, InputBinding.Key(KeyCode.Q));
        InputActions.DefineIfMissing(Pause, InputBinding.Key(KeyCode.P), InputBinding.Key(KeyCode.Menu));
        InputActions.DefineIfMissing(Back, InputBinding.Key(KeyCode.Escape));
    }

    public static bool Held(string action) { Declare(); return InputActions.Held(action); }
    public static bool Down(string action) { Declare(); return InputActions.Down(action); }
    public static bool Up(string action) { Declare(); return InputActions.Up(action); }
}
