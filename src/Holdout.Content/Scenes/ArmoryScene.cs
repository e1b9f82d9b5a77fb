using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The armory, reachable with "--scene armory": a pistol, a pump shotgun loaded round by round
/// and an automatic rifle with a laser sight, held in the hall in front of two crates. The mouse
/// aims and fires, R reloads, 1 to 3 pick a weapon; the one put away hangs on the back. An
/// opening plays until the mouse or a key is touched: pistol shots, the shotgun fired and
/// reloaded shell by shell, then a burst of the rifle and a magazine change.
/// </summary>
public static class ArmoryScene
{
    public const string Name = "armory";

    /// <summary>The layer of the targets the rays and the laser stop at.</summary>
    public const int TargetLayer = 10;

    static float FloorY => RoomArt.HallFloor;

    public static void Build(Scene scene)
    {
        var cam = SceneCamera.Create(background: new Color(0.04f, 0.04f, 0.05f));
        var fit = cam.GameObject.AddComponent<FitView>();
        fit.view = cam;   // 16 by 9 units at the least, whatever the window's shape
        Crosshair.Build();

        var room = new GameObject("Hall").AddComponent<SpriteRenderer>();
        room.Sprite = RoomArt.Picture("hall");
        room.Transform.LocalPosition = new Vector3(-8f, FloorY, 5f);
        room.SortingOrder = -100;

        Target("Crate", "crate.1", 3.6f);
        Target("Box", "box.2", 6.2f);

        var arm = new GameObject("Hands");
        arm.Transform.LocalPosition = new Vector3(-4.6f, FloorY + 2.1f, 0f);
        float scale = WeaponTemplates.Art("weapon").scale;
        arm.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var audio = arm.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        var targets = LayerMask.Of(TargetLayer);
        var pistol = WeaponTemplates.Build("pistol", arm.Transform, targets);
        var shotgun = WeaponTemplates.Build("shotgun", arm.Transform, targets);
        var rifle = WeaponTemplates.Build("rifle", arm.Transform, targets);

        var back = new GameObject("On the back");
        back.Transform.LocalPosition = new Vector3(-7f, FloorY + 3.3f, 0f);
        back.Transform.LocalRotation = -35f;
        back.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
        var spare = back.AddComponent<SpriteRenderer>();
        spare.SortingOrder = 250;
        Label("Back label", new Vector3(-7.7f, FloorY + 4.45f, 0f), 0.22f, new Color(0.7f, 0.66f, 0.58f)).Text = "on the back:";

        Label("Hint", new Vector3(-7.7f, 4.2f, 0f), 0.3f, new Color(0.92f, 0.88f, 0.8f)).Text =
            "Armory: 1 pistol, 2 pump shotgun, 3 rifle with laser. Mouse aims, left button fires, R reloads.";
        var status = Label("Status", new Vector3(-7.7f, 3.78f, 0f), 0.3f, new Color(1f, 0.85f, 0.5f));
        status.GameObject.AddComponent<DeveloperText>();   // F3: the reload's step in the status

        var hands = arm.AddComponent<ArmoryHands>();
        hands.weapons = [pistol, shotgun, rifle];
        hands.current = 0;
        hands.spare = spare;
        hands.status = status;
        hands.audioSource = audio;
        hands.scriptAim = new Vector2(3.6f, FloorY + 0.3f);
        hands.script =
        [
            new(0.5f, ArmoryAction.Press), new(0.6f, ArmoryAction.Release),
            new(0.9f, ArmoryAction.Press), new(1.0f, ArmoryAction.Release),
            new(1.4f, ArmoryAction.Select, 1),
            new(2.1f, ArmoryAction.Press), new(2.2f, ArmoryAction.Release),
            new(3.1f, ArmoryAction.Press), new(3.2f, ArmoryAction.Release),
            new(4.1f, ArmoryAction.Press), new(4.2f, ArmoryAction.Release),
            new(5.0f, ArmoryAction.Reload),
            new(7.0f, ArmoryAction.Select, 2),
            new(7.7f, ArmoryAction.Press), new(8.5f, ArmoryAction.Release),
            new(9.0f, ArmoryAction.Reload),
        ];
    }

    /// <summary>A piece of furniture on the floor that stops rays and the laser.</summary>
    static void Target(string name, string sprite, float x)
    {
        var go = new GameObject(name) { Layer = TargetLayer };
        go.Transform.LocalPosition = new Vector3(x, FloorY - 0.2f, 1f);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = ContentArt.Sheet("furniture")[sprite];
        renderer.SortingOrder = 100;
        var size = renderer.Sprite.WorldSize;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Offset = new Vector2(0f, size.Y / 2f);   // the pivot is at the bottom centre
    }

    static TextRenderer Label(string name, Vector3 at, float size, Color color)
    {
        var text = new GameObject(name).AddComponent<TextRenderer>();
        text.Transform.LocalPosition = at;
        text.Anchor = TextAnchor.UpperLeft;
        text.Size = size;
        text.Color = color;
        text.SortingOrder = 500;
        return text;
    }
}
