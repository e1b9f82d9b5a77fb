/*
 * Gives the measurements, bone layout and clothing choices from which figures are drawn. A
 * BodyType holds a cell for each part and the limb lengths; MakeRig uses those same lengths as
 * joint offsets, so a painted limb ends where the next one hangs. Part names may carry a _near or
 * _far ending, which Base strips before CellOf looks up the cell, so both sides share one size. A
 * Look carries the colours and garments and is independent of the build.
 */
using Holdout.AssetGen.Core;
using SkiaSharp;

namespace Holdout.AssetGen.Art;

/// <summary>Cell size and pivot (the joint to the parent) of one body part, in pixels.</summary>
public sealed record Cell(int W, int H, float Px, float Py);

/// <summary>
/// Proportions of a body build. Everything is drawn facing left (the way zombies walk); the player is
/// the mirror image. Coordinates inside a part are relative to its pivot, y down.
/// </summary>
public sealed class BodyType
{
    public required string Id { get; init; }
    /// <summary>
    /// Multiplies the widths across the torso, the hip offsets and the far shoulder's extra offset
    /// in MakeRig.
    /// </summary>
    public float Girth { get; init; } = 1f;
    /// <summary>
    /// Pushes out only the front of the torso outline: at 1 the point at y -34 moves 20 pixels
    /// further left, at 0 nothing is added.
    /// </summary>
    public float Belly { get; init; }
    public Cell Head { get; init; } = new(76, 78, 40, 70);
    public Cell Torso { get; init; } = new(84, 124, 42, 106);
    public Cell UpperArm { get; init; } = new(34, 74, 17, 14);
    public Cell Forearm { get; init; } = new(30, 68, 15, 12);
    public Cell Hand { get; init; } = new(34, 40, 18, 8);
    public Cell Thigh { get; init; } = new(40, 80, 20, 15);
    public Cell Shin { get; init; } = new(38, 78, 17, 12);
    public Cell Foot { get; init; } = new(54, 30, 34, 9);
    public float HeadScale { get; init; } = 1f;
    public SKPoint Neck { get; init; } = new(-4, -85);
    public SKPoint Shoulder { get; init; } = new(2, -72);
    /// <summary>
    /// The arm is painted this long and MakeRig hangs the forearm at the same distance, so a change
    /// moves both together.
    /// </summary>
    public float UpperArmLen { get; init; } = 48;
    public float ForearmLen { get; init; } = 44;
    public float ThighLen { get; init; } = 50;
    public float ShinLen { get; init; } = 50;
    public float ArmR1 { get; init; } = 10.5f;
    public float ArmR2 { get; init; } = 8f;
    public float ForeR1 { get; init; } = 8.5f;
    public float ForeR2 { get; init; } = 6f;
    public float ThighR1 { get; init; } = 13.5f;
    public float ThighR2 { get; init; } = 10f;
    public float ShinR1 { get; init; } = 10.5f;
    public float ShinR2 { get; init; } = 7f;

    public static readonly BodyType Standard = new() { Id = "standard" };

    /// <summary>
    /// Limb lengths equal those of Standard; the radii grow, and the cells with them, because art
    /// beyond a cell's edge would be cut off.
    /// </summary>
    public static readonly BodyType Heavy = new()
    {
        Id = "heavy", Girth = 1.4f, Belly = 1f,
        Head = new(88, 86, 46, 78), Torso = new(124, 132, 62, 112), UpperArm = new(44, 78, 22, 16),
        Forearm = new(40, 72, 20, 14), Hand = new(40, 44, 21, 9), Thigh = new(54, 84, 27, 18), Shin = new(46, 80, 21, 13),
        Foot = new(60, 32, 37, 10), HeadScale = 1.12f, Neck = new(-6, -89), Shoulder = new(4, -76),
        UpperArmLen = 48, ForearmLen = 44, ThighLen = 50, ShinLen = 50,
        ArmR1 = 15f, ArmR2 = 11.5f, ForeR1 = 12f, ForeR2 = 8.5f, ThighR1 = 19f, ThighR2 = 14f, ShinR1 = 14.5f, ShinR2 = 9.5f,
    };

    public Cell CellOf(string part) => Base(part) switch
    {
        "head" or "helmet" => Head,
        "torso" or "vest" => Torso,
        "upperarm" => UpperArm,
        "forearm" => Forearm,
        "hand" => Hand,
        "thigh" => Thigh,
        "shin" => Shin,
        "foot" => Foot,
        _ => throw new ArgumentException("unknown body part " + part),
    };

    /// <summary>
    /// Removes the side ending, so "hand_near" gives "hand"; a name without one, such as "torso",
    /// comes back unchanged.
    /// </summary>
    public static string Base(string part) => part.Replace("_near", "", StringComparison.Ordinal).Replace("_far", "", StringComparison.Ordinal);

    public static readonly string[] Parts =
    [
        "head", "torso", "upperarm_near", "upperarm_far", "forearm_near", "forearm_far", "hand_near", "hand_far",
        "thigh_near", "thigh_far", "shin_near", "shin_far", "foot_near", "foot_far",
    ];

    /// <summary>The bone hierarchy shared by every figure of this build, drawn back to front by order.</summary>
    public Rig MakeRig(string name, string facing, int ppu)
    {
        var rig = new Rig { Name = name, Facing = facing, Ppu = ppu };
        // Only x is mirrored: the neck at x -4 moves to 4 for "right". Any other facing text
        // counts as left.
        float m = facing == "right" ? -1 : 1;
        SKPoint J(float x, float y) => new(x * m, y);
        float g = Girth;
        // The torso is the root, so it has no parent. Every other joint is an offset from its
        // parent's joint, and parents are added before their children.
        rig.Parts.Add(new RigPart("torso", null, J(0, 0), 50));
        rig.Parts.Add(new RigPart("head", "torso", J(Neck.X, Neck.Y), 55));
        // The far shoulder sits 5 * g further back, and order 12 puts the arm behind the torso's
        // 50. For the heavy build x is 4 + 7 = 11.
        rig.Parts.Add(new RigPart("upperarm_far", "torso", J(Shoulder.X + 5 * g, Shoulder.Y - 1), 12));
        // Each lower limb part has a smaller order than the one above it, so the upper part covers
        // the joint.
        rig.Parts.Add(new RigPart("forearm_far", "upperarm_far", J(0, UpperArmLen), 11));
        rig.Parts.Add(new RigPart("hand_far", "forearm_far", J(0, ForearmLen), 10));
        rig.Parts.Add(new RigPart("thigh_far", "torso", J(5 * g, -3), 22));
        rig.Parts.Add(new RigPart("shin_far", "thigh_far", J(0, ThighLen), 21));
        rig.Parts.Add(new RigPart("foot_far", "shin_far", J(0, ShinLen), 20));
        // Orders 60 to 62 lie in front of the torso and head, while the near arm's 80 to 82 lie in
        // front of the legs too.
        rig.Parts.Add(new RigPart("thigh_near", "torso", J(-3 * g, 0), 62));
        rig.Parts.Add(new RigPart("shin_near", "thigh_near", J(0, ThighLen), 61));
        rig.Parts.Add(new RigPart("foot_near", "shin_near", J(0, ShinLen), 60));
        rig.Parts.Add(new RigPart("upperarm_near", "torso", J(Shoulder.X, Shoulder.Y), 82));
        rig.Parts.Add(new RigPart("forearm_near", "upperarm_near", J(0, UpperArmLen), 81));
        rig.Parts.Add(new RigPart("hand_near", "forearm_near", J(0, ForearmLen), 80));
        return rig;
    }
}

public enum Top { Plaid, TShirt, DressShirt, Hoodie, Uniform, TankTop, Jacket }

public enum Hair { None, Short, Messy, Long, Combed }

public enum Shoes { Sneaker, Boot, Dress }

/// <summary>How one figure is dressed and coloured.</summary>
public sealed record Look(
    string Id,
    SKColor Skin,
    SKColor Shirt,
    SKColor Pants,
    SKColor ShoeColor,
    Top Top,
    Hair Hair,
    SKColor HairColor,
    Shoes Shoes,
    bool Zombie = true,
    SKColor? Accent = null,
    bool Overalls = false,
    float Gore = 1f,
    bool Beanie = false);
