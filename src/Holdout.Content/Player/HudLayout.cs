using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>The builder's record of the [hud] section in "house.table": where the on-screen controls sit.</summary>
public sealed class HudLayout
{
    public Vector2 healthBar, healthBarSize = new(300, 26);
    public Vector2 score, money;
    [TuningRange(8, 96)] public int textSize = 30;
    [TuningRange(24, 300)] public float buttonSize = 92;
    [TuningRange(8, 60)] public int hintSize = 18;
    public Vector2 moveLeft, moveRight, kick, reload, mainWeapon, backupWeapon;
    /// <summary>The mine button, from the lower right corner; shown while mines are owned.</summary>
    public Vector2 mine = new(-300, 80);
}
