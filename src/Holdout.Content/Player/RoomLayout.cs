using Holdout.Engine;

namespace Holdout.Content;

/// <summary>The builder's record of a room's section in "house.table".</summary>
public sealed class RoomLayout
{
    [TuningRequired] public string picture = "";
    [TuningRequired] public string strips = "";
    /// <summary>The floor strips' kind where it differs from the wall's.</summary>
    public string floorStrips = "";
    [TuningRange(16, 400)] public float width = 16f;
    public float leftWall, rightWall;
    public float playerX;
    public float doorX;
}
