using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>The builder's record of a [room.NAME] section in "rooms.table".</summary>
public sealed class RoomSettings
{
    [TuningRequired] public string title = "";
    public string completeText = "", leftText = "";
    [TuningRange(12, 200)] public int titleSize = 64;
    [TuningRange(12, 200)] public int roomTitleSize = 34;
    /// <summary>Seconds the room's title stays at the start, and the seconds it then fades over.</summary>
    [TuningRange(0, 60)] public float titleHold = 3f;
    [TuningRange(0, 10)] public float titleFade = 1f;
    public Color fadeColor = new(0f, 0f, 0f, 0.85f);
    /// <summary>Manager sections of zombies.table that release the room's wave.</summary>
    public string[] managers = [];
    /// <summary>A section of this table with the room's own numbers for its managers (ManagerZombies.*).</summary>
    public string wave = "";
    /// <summary>The room the way on leads to.</summary>
    [TuningRequired] public string next = "";
    public bool barricade = true;
    [TuningRange(1, 100)] public float barricadeGap = 4.8f;
    [TuningRange(0.2, 10)] public float barricadeReach = 1.1f;
    [TuningRange(0, 20)] public float barricadeBack = 3f;
    /// <summary>Wall decorations as pairs: x, height above the floor line.</summary>
    public float[] decor = [];
    public string[] decorSprites = [];
    /// <summary>Furniture on the floor line, at these x.</summary>
    public float[] furniture = [];
    public string[] furnitureSprites = [];
    [TuningRange(0, 400)] public int motes;
    /// <summary>Where the motes fall: x from, width, landing height from, landing band, above the floor line.</summary>
    public float[] motesArea = [0f, 1f, 0f, 1f];
    public Vector2 motesGravity;
    /// <summary>Height above the floor line the motes start from.</summary>
    public float motesTop = 6f;
    /// <summary>The motes' tint: warm light, half seen.</summary>
    public Color motesColor = new(1f, 0.95f, 0.8f, 0.45f);
    /// <summary>The house's hum: fraction of the clip where its fade starts and where it is silent.</summary>
    public float[] ambience = [0.6f, 1f];
}

/// <summary>The builder's record of a [door.NAME] section in "rooms.table".</summary>
public sealed class DoorSettings
{
    /// <summary>The room the door stands in.</summary>
    [TuningRequired] public string room = "";
    public float x;
    /// <summary>The door's picture where the room's own picture has none.</summary>
    public string sprite = "";
}
