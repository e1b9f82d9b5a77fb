using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The rooms of the house, the game's own scenes. "house.hall" is the first: the hall picture
/// and the wall and floor strips that carry it on to the room's width, the player at the left
/// with his weapons and controls, the camera that follows him between the walls, and the door
/// in the picture that leads back to the menu.
/// </summary>
public static class HouseScene
{
    public const string Hall = "house.hall";
    public const string Kitchen = "house.kitchen";
    public const string Corridor = "house.corridor";
    /// <summary>Every room the game builds, in the order a corridor leads through them.</summary>
    public static readonly string[] Rooms = [Hall, Kitchen, Corridor];
    public const string TableFile = "house.table";

    /// <summary>Where the scene leaves to through its door: the menu.</summary>
    public const string MenuScene = ScreensScene.Name;

    static TuningTable? table;

    static HouseScene()
    {
        StaticState.Register(static () => table = null);
    }

    public static TuningTable Table => table ??= TuningTable.Load(ContentFiles.DataPath(TableFile));

    public static RoomLayout Room(TuningSection section)
    {
        var room = new RoomLayout();
        TemplateTuning.BindRecord(section, room);
        return room;
    }

    public static void BuildHall(Scene scene) => Build(Table[Hall], Hall);
    public static void BuildKitchen(Scene scene) => Build(Table[Kitchen], Kitchen);
    public static void BuildCorridor(Scene scene) => Build(Table[Corridor], Corridor);

    static void Build(TuningSection section, string scene) => Build(section, scene, null);

    /// <summary>
    /// Builds a room of the house; <paramref name="furnish"/> (given the floor line, the room, the
    /// player and his controls) stands in for the house's own barricades, doors and waves.
    /// </summary>
    public static void Build(TuningSection section, string scene, Action<float, RoomLayout, Player, Canvas>? furnish)
    {
        var room = Room(section);
        var picture = RoomArt.Picture(room.picture);
        float floor = RoomArt.FloorLine(picture);

        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.LocalPosition = new Vector3(8f, 0f, -10f);
        var cam = camera.AddComponent<Camera>();
        cam.BackgroundColor = SceneCamera.Night;
        var follow = camera.AddComponent<CameraGame>();
        TemplateTuning.BindBehaviours(Table["camera"], camera);
        follow.leftWall = 0f;
        follow.rightWall = room.width;
        Crosshair.Build();

        Walls(room, picture, floor);

        var player = PlayerTemplate.Build(new Vector2(room.playerX, floor), LayerMask.All);
        var move = player.GetComponent<PlayerMove>()!;
        move.leftWall = room.leftWall;
        move.rightWall = room.rightWall;
        var canvas = PlayerHud.Build(player, Table[PlayerHud.Section]);
        PlayerHud.MineButton(canvas, Table[PlayerHud.Section], floor, LayerMask.All);
        if (SessionContent.Developer) new GameObject("Developer weapons").AddComponent<DevWeapons>().weapons = [.. GameContent.Store.store.weapons.Select(w => w.id)];
        RoomCorpses.Place(scene, floor);
        if (furnish is not null) furnish(floor, room, player, canvas);
        else HouseRooms.Furnish(scene, room, floor, player, canvas, RoomManagers(floor, room));

        var (_, weapons) = StoreScreens.InGameWeapons(GameContent.Store);
        // The pause hides every button of the game, the weapons' one too.
        Pause(canvas.Transform, weapons.Transform);
        ShellContent.Interstitials();
        Fade();
    }

    /// <summary>The room's zombie managers by their section names.</summary>
    static Func<string, TuningSection?, ManagerZombies?> RoomManagers(float floor, RoomLayout room) =>
        (name, wave) => ZombieManagers.Build(name, floor, room.width, room.width, wave);

    /// <summary>The picture at the left and strips to the room's width; floor strips also run under the picture's lower edge and ceiling beams over its top.</summary>
    static void Walls(RoomLayout room, Sprite picture, float floor)
    {
        var tiles = ContentArt.Sheet("room_tiles");
        var back = new GameObject("Room");
        RoomImpactsArt.Build(back.Transform, floor, 0f, room.width);
        BlastTemplates.Scorches(back.Transform, floor);
        HitEffectsArt.Build(back.Transform);
        var hall = new GameObject("Picture", back.Transform).AddComponent<SpriteRenderer>();
        hall.Sprite = picture;
        hall.Transform.LocalPosition = new Vector3(0f, floor, 5f);
        hall.SortingOrder = DrawOrder.Walls;

        var wall = tiles["wall." + room.strips];
        var floorStrip = tiles[FloorStrip(room)];
        float step = wall.WorldSize.X;
        for (float x = picture.WorldSize.X; x < room.width; x += step)
        {
            Strip(back.Transform, "Wall", wall, new Vector3(x, floor, 5f));
            Strip(back.Transform, "Floor", floorStrip, new Vector3(x, floor, 5f));
        }
        // Below and above the picture, for windows taller than 16:9 (a 4:3 view shows 1.5 units more each way):
        // each strip's width along the picture lit as the picture's edge above it, the rest as its corner.
        float below = floor - floorStrip.WorldSize.Y;
        float top = floor + wall.WorldSize.Y;
        int slots = (int)MathF.Round(picture.WorldSize.X / step);
        for (float x = 0f; x < room.width; x += step)
        {
            string slot = NumberText.Format(Math.Min((int)MathF.Round(x / step), slots));
            Strip(back.Transform, "Floor below", tiles[BelowStrip(room, slot)], new Vector3(x, below, 5f));
            var beam = tiles[CeilingStrip(room, slot)];
            for (int row = 0; row < 2; row++) Strip(back.Transform, "Ceiling", beam, new Vector3(x, top + row * beam.WorldSize.Y, 5f));
        }
    }

    static string FloorStrip(RoomLayout room) => "floor." + (room.floorStrips.Length > 0 ? room.floorStrips : room.strips);
    static string BelowStrip(RoomLayout room, string slot) => "floor." + room.picture + ".below." + slot;
    static string CeilingStrip(RoomLayout room, string slot) => "ceiling." + room.picture + "." + slot;

    static void Strip(Transform parent, string name, Sprite sprite, Vector3 at)
    {
        var r = new GameObject(name, parent).AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Transform.LocalPosition = at;
        r.SortingOrder = DrawOrder.Walls;
    }

    /// <summary>Esc or P pauses; "To the menu" goes back to the mode's pre-game screen, where returning writes the session.</summary>
    static void Pause(params Transform[] controls)
        => PauseScreen.Build(DefaultControls.CreateCanvas("Pause Canvas", 20).Transform, SessionContent.PreGameScene(SessionContent.House), controls);

    static void Fade()
    {
        var canvas = DefaultControls.CreateCanvas("Fade Canvas", 30).Transform;
        var overlay = DefaultControls.CreateImage(canvas, "Fade", null, Color.Black);
        overlay.RectTransform.Stretch();
        overlay.RaycastTarget = false;
        var fade = overlay.GameObject.AddComponent<ScreenApperance>();
        fade.time = 0.5f;
    }

    /// <summary>The content lint of the house's table: every room builds its parts from it.</summary>
    public static void CheckTable(TuningTable house)
    {
        foreach (var name in Rooms)
        {
            var section = house.Find(name) ?? throw new TuningException(house.File, 0, null, $"the game builds the room '{name}', but the table has no [{name}]");
            var room = Room(section);
            _ = RoomArt.Picture(room.picture);
            var tiles = ContentArt.Sheet("room_tiles");
            foreach (var strip in new[] { "wall." + room.strips, FloorStrip(room), BelowStrip(room, "0"), CeilingStrip(room, "0") })
                if (tiles.Find(strip) is null) throw new TuningException(house.File, section.Get("strips")?.Line ?? section.Line, "strips", $"no strip '{strip}' in {tiles.File}");
            Template.Create("Camera lint", root => { root.AddComponent<Camera>(); root.AddComponent<CameraGame>(); TemplateTuning.BindBehaviours(house["camera"], root); });
            Template.Create("Door lint", root => { root.AddComponent<InteractionArea>(); TemplateTuning.BindBehaviours(house["door"], root); });
        }
        var hud = house.Find(PlayerHud.Section) ?? throw new TuningException(house.File, 0, null, $"the game builds the controls, but the table has no [{PlayerHud.Section}]");
        Template.Create("Controls lint", root => { root.AddComponent<ButtonsControll>(); TemplateTuning.BindBehaviours(hud, root); PlayerHud.Layout(hud); });
    }
}
