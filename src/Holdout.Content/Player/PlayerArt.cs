using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>The builder's record of the player's section in "player.table": which art makes him up and where its pieces go.</summary>
public sealed class PlayerArt
{
    [TuningRequired] public string sheet = "";
    [TuningRequired] public string rig = "";
    [TuningRequired] public string skin = "";
    /// <summary>Sections of the weapons table, in the order of the player's weapon list.</summary>
    public string[] weapons = [];
    /// <summary>The arms each weapon is held with ("pistol": the sheet's "player.arms.pistol.near" and ".far").</summary>
    public string[] grips = [];
    [TuningRange(0.1, 10)] public float caseScale = 1f;
    public int farArmOrder, nearArmOrder;
    public Vector2 spare;
    [TuningRange(-360, 360)] public float spareAngle;
    [TuningRange(0.05, 5)] public float spareScale = 1f;
    public int spareOrder;
    [TuningRange(1, 60)] public float deathFps = 10f;
    [TuningRange(0, 3)] public float depth;
}
