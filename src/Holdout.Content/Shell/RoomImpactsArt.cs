using Holdout.Engine;

namespace Holdout.Content;

/// <summary>Puts the room's bullet marks and dust under a room's object, from the house table and the effects sheet.</summary>
public static class RoomImpactsArt
{
    public static RoomImpacts Build(Transform room, float floor, float leftWall, float rightWall)
    {
        var go = new GameObject("Impacts", room);
        var impacts = go.AddComponent<RoomImpacts>();
        TemplateTuning.BindBehaviours(HouseScene.Table["impacts"], go);
        var effects = ContentArt.Sheet("effects");
        impacts.floor = floor;
        impacts.leftWall = leftWall;
        impacts.rightWall = rightWall;
        impacts.wallMarks = [effects["hole.wall.1"], effects["hole.wall.2"], effects["hole.wall.3"]];
        impacts.floorMarks = [effects["hole.wood.1"], effects["hole.wall.2"]];
        impacts.dustFrames = [.. effects.FindAnimation("dust.hit")!.Frames];
        return impacts;
    }
}
