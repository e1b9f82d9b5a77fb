using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The rooms' pictures: each has its pivot at the left end of the line where the wall meets the
/// floor, so where that line lies comes from the picture itself.
/// </summary>
public static class RoomArt
{
    /// <summary>The picture of a room ("hall": sprites/room_hall.json, entry "room.hall").</summary>
    public static Sprite Picture(string room) => ContentArt.Sheet("room_" + room)["room." + room];

    /// <summary>
    /// The floor line's height in a view centred on the picture (its lower edge on the view's
    /// lower edge): the picture's placing height.
    /// </summary>
    public static float FloorLine(Sprite picture) => -picture.WorldSize.Y / 2f - picture.LocalBounds.Y;

    /// <summary>The hall's floor line, where the armory and the gallery stand their figures.</summary>
    public static float HallFloor => FloorLine(Picture("hall"));
}
