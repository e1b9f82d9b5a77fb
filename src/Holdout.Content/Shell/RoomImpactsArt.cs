/*
 * Builds a child object carrying RoomImpacts, tunes it from the house table, then gives it the
 * caller's room bounds and the sheet's pictures for marks, dust and debris.
 */
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>Puts the room's bullet marks and dust under a room's object, from the house table and the effects sheet.</summary>
public static class RoomImpactsArt
{
    public static RoomImpacts Build(Transform room, float floor, float leftWall, float rightWall)
    {
        var go = new GameObject("Impacts", room);
        var impacts = go.AddComponent<RoomImpacts>();
        // Binds after the component is added, as it needs one to fill; the assignments below win
        // over table values for the same fields.
        TemplateTuning.BindBehaviours(HouseScene.Table["impacts"], go);
        var effects = ContentArt.Sheet("effects");
        impacts.floor = floor;
        impacts.leftWall = leftWall;
        impacts.rightWall = rightWall;
        impacts.wallMarks = [effects["hole.wall.1"], effects["hole.wall.2"], effects["hole.wall.3"]];
        impacts.floorMarks = [effects["hole.wood.1"], effects["hole.wall.2"]];
        // A sheet without this animation fails here with a null reference.
        impacts.dustFrames = [.. effects.FindAnimation("dust.hit")!.Frames];
        impacts.wallBits = [effects["chip.1"], effects["chip.2"], effects["chip.3"], effects["chip.4"]];
        impacts.floorBits = [effects["splinter.1"], effects["splinter.2"], effects["splinter.3"], effects["splinter.4"], effects["splinter.5"]];
        return impacts;
    }
}
