/*
 * Checks the house's rooms both as table text and as running scenes. The table tests change the
 * shipped rooms table in memory and read the exception that HouseRooms.CheckTable raises, without
 * loading a scene. The scene tests load a room with SceneManager.LoadNow, step frames through the
 * inherited loop and inspect the live objects. What carries over from one room to the next is
 * static state, such as SettingsStartGame.currentCorridor and Door.listBlocked, which the tests
 * set or read directly.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>The house's rooms: their table's lint, what each room holds, and the way from one corridor to the next.</summary>
public sealed class RoomSceneTests : ContentSceneTest
{
    public RoomSceneTests()
    {
        // The tables are loaded before the rooms are registered, since both the builders and the
        // tests read them.
        GameContent.LoadTables();
        foreach (var (name, build) in new (string, Action<Scene>)[] { (HouseScene.Hall, HouseScene.BuildHall), (HouseScene.Kitchen, HouseScene.BuildKitchen), (HouseScene.Corridor, HouseScene.BuildCorridor) })
            SceneManager.Register(name, build);
    }

    static string Shipped => File.ReadAllText(ContentFiles.DataPath(HouseRooms.TableFile));

    /// <summary>
    /// Parsing happens inside the asserted call, so an error from the parser counts as well as one
    /// from the check. A table that passes both fails the test here.
    /// </summary>
    static string Message(string text)
    {
        var e = Assert.Throws<TuningException>(() => HouseRooms.CheckTable(TuningTable.Parse(HouseRooms.TableFile, text)));
        return e.Message;
    }

    /// <summary>
    /// Each row holds a label, the broken text and a fragment of the expected message. A Replace
    /// that finds nothing leaves the shipped text as it was, so a row whose search text has gone
    /// from the table fails for want of an exception instead of passing unnoticed.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "a door name that ends with another's", Shipped + "\n[door.Old Kitchen entrance]\nroom = house.kitchen\n", "ends with the door name 'Kitchen entrance'" },
        { "a door in no room", Shipped + "\n[door.Attic]\nroom = house.attic\n", "'house.attic' is no room the game builds" },
        { "a door to a door that is not there", Shipped.Replace("Door.positionName = Kitchen entrance", "Door.positionName = Kitchen window", StringComparison.Ordinal), "no door 'Kitchen window' stands in 'house.kitchen'" },
        { "a way on to no room", Shipped.Replace("next = house.kitchen", "next = house.cellar", StringComparison.Ordinal), "'house.cellar' is no room the game builds" },
        { "a decoration that is not drawn", Shipped.Replace("clock.wall,", "clock.cuckoo,", StringComparison.Ordinal), "no sprite 'clock.cuckoo'" },
        { "a room the game builds without its section", Shipped.Replace("[room.corridor : room]", "[room.cellar : room]", StringComparison.Ordinal), "has no [room.corridor]" },
        { "a field of the room controller that is not there", Shipped.Replace("ZombiesInRoom.roomMax = 15", "ZombiesInRoom.roomMaks = 15", StringComparison.Ordinal), "unknown field 'roomMaks'" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_rooms_table_names_its_file_and_what_is_wrong(string what, string text, string message)
    {
        Assert.Contains(message, Message(text));
        Assert.StartsWith(HouseRooms.TableFile + ":", Message(text));
        // The label only tells the cases apart in the test's output; the discard marks it as used.
        _ = what;
    }

    [Fact]
    public void A_room_whose_zombies_and_ragdolls_overflow_the_registry_is_refused()
    {
        // The line break in the search text keeps longer numbers that start with 2 from matching.
        // The room number is what raises the count of zombies on stage.
        string Corridor(string room) => Shipped.Replace("ZombiesInRoom.room = 2\n", "ZombiesInRoom.room = " + room + "\n", StringComparison.Ordinal);
        // 8 on stage in the corridor, 6 extra for a room designed at 21, and 6 ragdolls: 20 fit.
        HouseRooms.CheckTable(TuningTable.Parse(HouseRooms.TableFile, Corridor("21")));
        // Two rooms further on, the stage holds 16, and 16 + 6 ragdolls = 22 is over the 20
        // places.
        Assert.Contains("[room.corridor]: 16 zombies on stage and 6 ragdolls overflow the registry of 20 zombies", Message(Corridor("23")));
        var crowded = Shipped.Replace("ManagerZombies.limitOnStage = 7\n", "ManagerZombies.limitOnStage = 15\n", StringComparison.Ordinal);
        // The limit is checked per room: 15 on stage would leave places for only 5 ragdolls.
        Assert.Contains("[room.kitchen]: 15 zombies on stage", Message(crowded));
        Assert.Contains("no section [wave.cellar]", Message(Shipped.Replace("wave = wave.hall", "wave = wave.cellar", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_rooms_buttons_are_named_apart_from_every_save_key()
    {
        // A name is refused both as a listed save key and as a key the layout editor recognises,
        // because the second check is a method and not part of the list.
        foreach (var name in new[] { HouseRooms.RepairButton, HouseRooms.CloseRepairButton })
        {
            Assert.DoesNotContain(name, HouseRooms.SaveKeys);
            Assert.False(EditorControlls.IsLayoutKey(name), name);
        }
    }

    [Theory]
    [InlineData(HouseScene.Hall, new[] { "Hall exit" })]
    [InlineData(HouseScene.Kitchen, new[] { "Kitchen entrance", "Kitchen exit" })]
    [InlineData(HouseScene.Corridor, new[] { "Corridor entrance", "Corridor exit" })]
    public void Each_room_holds_its_wave_its_barricade_before_the_player_and_its_doors(string scene, string[] doors)
    {
        SceneManager.LoadNow(scene);
        Frames(4);
        var room = World.FindObjectOfType<ZombiesInRoom>()!;
        Assert.NotNull(room);
        Assert.Contains(room.sceneReplay, HouseScene.Rooms);
        var barricade = ZombieBarricade.onStage!;
        Assert.NotNull(barricade);
        var player = Player.onStage!;
        var move = player.GetComponent<PlayerMove>()!;
        // Together with the next check this fixes an order from left to right: the barricade's
        // target position, the player's right limit, the barricade itself. The target position
        // therefore lies short of the limit of the player's walk.
        Assert.True(move.rightWall < barricade.Transform.Position.X, "the player keeps this side of the barricade");
        Assert.True(barricade.targetPositionX < move.rightWall);
        // Both sides are sorted, so the order in which the doors are found doesn't matter.
        Assert.Equal(doors.Order(), World.FindObjectsOfType<Door>().Select(d => d.Name).Order());
        // The room is wider than one screen.
        Assert.True(HouseScene.Room(HouseScene.Table[scene]).width > 16f);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void The_rooms_title_is_read_at_the_start_then_fades_and_leaves_the_middle_of_the_screen_clear()
    {
        SceneManager.LoadNow(HouseScene.Hall);
        var title = World.FindObjectOfType<ZombiesInRoom>()!.titleOfLevel!;
        var s = HouseRooms.Settings(HouseRooms.Table[HouseRooms.SectionOf(HouseScene.Hall)]);
        // One second at 64 frames a second, which has to fall within the hold time for the title
        // to be still opaque.
        Frames(64);
        Assert.True(title.Enabled);
        Assert.StartsWith("1", title.Content);
        Assert.Equal(1f, title.Color.A);
        // Goes on to the middle of the fade, less the second already played. With a hold of 3 s
        // and a fade of 1 s this is (3 - 1 + 0.5) * 64 = 160 frames, 3.5 s after the start.
        Frames((int)((s.titleHold - 1f + s.titleFade / 2f) * 64));
        Assert.True(title.Enabled);
        Assert.InRange(title.Color.A, 0.05f, 0.95f);
        // A whole further fade from its middle, plus two frames, ends well after the title is
        // gone.
        Frames((int)(s.titleFade * 64) + 2);
        Assert.False(title.Enabled);
        // Shown again (by the room), it is whole again.
        title.Enabled = true;
        Frames(1);
        Assert.Equal(1f, title.Color.A);
    }

    /// <summary>
    /// Sprite names of the room's decorations and furniture, sorted by object name so that the same
    /// index means the same place in two visits. A renderer without a sprite gives an empty string
    /// and keeps its index.
    /// </summary>
    static string[] Pictures() => World.FindObjectsOfType<SpriteRenderer>()
        .Where(r => r.Name.StartsWith("Decor ", StringComparison.Ordinal) || r.Name.StartsWith("Furniture ", StringComparison.Ordinal))
        .OrderBy(r => r.Name, StringComparer.Ordinal).Select(r => r.Sprite?.Name ?? "").ToArray();

    [Fact]
    public void The_next_corridor_shows_the_room_with_other_decorations()
    {
        SceneManager.LoadNow(HouseScene.Hall);
        Frames(2);
        var first = Pictures();
        // Set before the load, because the room picks its pictures while it is built.
        SettingsStartGame.currentCorridor = 1;
        SceneManager.LoadNow(HouseScene.Hall);
        Frames(2);
        var second = Pictures();
        // Zip stops at the shorter list, so equal lengths are needed for the comparison below to
        // cover each picture.
        Assert.Equal(first.Length, second.Length);
        Assert.True(first.Length >= 6);
        Assert.All(first.Zip(second), p => Assert.NotEqual(p.First, p.Second));
    }

    [Fact]
    public void A_cleared_hall_darkens_books_the_corridor_and_leads_on_to_the_kitchen_a_level_higher()
    {
        SceneManager.LoadNow(HouseScene.Hall);
        Assert.Contains("ZombiesInRoom.level:0", logs.Infos);
        var room = World.FindObjectOfType<ZombiesInRoom>()!;
        // With its managers gone the wave can send no more zombies, and the static count of living
        // ones is cleared by hand to match.
        foreach (var m in room.Managers) World.Destroy(m.GameObject);   // the wave is over
        ManagerZombies.totalCurrentScene = 0;
        loop.Frame();
        // Ends the room by lowering its total to zero; the door test below raises the kills to the
        // total instead.
        room.totalNumZombies = 0;
        // Runs for at most 30 seconds of game time and stops early once the hall is left; the next
        // check tells which of the two happened.
        for (int i = 0; i < 64 * 30 && SceneManager.ActiveScene.Name == HouseScene.Hall; i++) loop.Frame();
        Assert.Equal(HouseScene.Kitchen, SceneManager.ActiveScene.Name);
        Assert.Equal(1, SettingsStartGame.currentCorridor);
        // The kitchen is room 1 as designed and corridor 1 reached: level √(1 − (14/15)²).
        Assert.Contains("ZombiesInRoom.level:0.359", logs.Infos);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void The_hall_door_opens_once_the_wave_is_over_and_leads_to_the_kitchen_entrance_which_shuts_behind()
    {
        SceneManager.LoadNow(HouseScene.Hall);
        Frames(2);
        var room = World.FindObjectOfType<ZombiesInRoom>()!;
        foreach (var m in room.Managers) World.Destroy(m.GameObject);
        ManagerZombies.totalCurrentScene = 0;
        // As many kills as the room has zombies, which counts as a cleared room.
        ManagerZombies.kills = room.totalNumZombies;
        var exit = World.FindObjectsOfType<Door>().Single(d => d.Name == "Hall exit");
        // The door gets 7 seconds to open, 448 frames at most.
        for (int i = 0; i < 64 * 7 && !exit.IsOpen; i++) loop.Frame();
        Assert.True(exit.IsOpen);
        // Called directly, in place of walking the player into the door's area.
        exit.OnActivationArea();
        for (int i = 0; i < 200 && SceneManager.ActiveScene.Name == HouseScene.Hall; i++) loop.Frame();
        Assert.Equal(HouseScene.Kitchen, SceneManager.ActiveScene.Name);
        Frames(2);
        var entrance = GameObject.Find("Kitchen entrance")!;
        Assert.Equal(entrance.Transform.Position.X, Player.onStage!.Transform.Position.X, 3);
        // Only the Door component is gone; the object stays, with its mark shown, and its position
        // is where the player was put.
        Assert.Null(entrance.GetComponent<Door>().Alive());
        Assert.True(entrance.Transform.Find("Cleared mark")!.GameObject.ActiveSelf);
        // The list is static, so the name outlasts the scene in which the door stood.
        Assert.Contains("Kitchen entrance", Door.listBlocked);
        // Leaving the cleared hall by its door still won the corridor.
        Assert.Equal(1, SettingsStartGame.currentCorridor);
        Assert.Empty(logs.Errors);
    }
}
