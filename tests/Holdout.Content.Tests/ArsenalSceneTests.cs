using System.Numerics;
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>The bow, the launcher and the mines as the hall builds them.</summary>
[Collection(ContentCollection.Name)]
public sealed class ArsenalSceneTests : IDisposable
{
    readonly LogCapture logs;
    readonly GameLoop loop;
    readonly string data = Path.Combine(Path.GetTempPath(), "holdout-arsenal-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));

    public ArsenalSceneTests()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        Directory.CreateDirectory(data);
        PersistentData.Folder = data;
        logs = Log.Capture();
        loop = new GameLoop(new HeadlessBackend(1f / 64f));
        SceneManager.Register(StartScene.Name, StartScene.Build);
        SceneManager.Register(HouseScene.Hall, HouseScene.BuildHall);
    }

    public void Dispose()
    {
        logs.Dispose();
        StaticState.ResetAll();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    void Frames(int n) { for (int i = 0; i < n; i++) loop.Frame(); }

    int FramesUntil(Func<bool> done, int limit)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done()) return i;
            loop.Frame();
        }
        Assert.Fail($"not reached within {limit} frames");
        return limit;
    }

    [Fact]
    public void The_mine_button_shows_while_mines_are_owned_and_lays_one_ahead_of_the_player_on_the_floor()
    {
        string mode = GameContent.Store.mines.mode;
        MineStock.Set(mode, "mine", 2);
        SceneManager.LoadNow(HouseScene.Hall);
        Frames(10);
        var lay = World.FindObjectOfType<LayMine>()!;
        var button = lay.button!;
        Assert.True(button.GameObject.ActiveSelf);
        Assert.Equal("2", lay.textCount!.Content);

        var player = Player.onStage!;
        button.OnClick.Invoke();
        var mine = lay.lastLaid!;
        Assert.Equal(player.Transform.Position.X + 2f, mine.Transform.Position.X, 3);
        Assert.Equal(lay.floor, mine.Transform.Position.Y, 3);
        Assert.Equal(1, MineStock.Count(mode, "mine"));
        Assert.Equal("1", lay.textCount.Content);
        Assert.NotNull(mine.GetComponent<WeaponMine>());

        button.OnClick.Invoke();
        Assert.Equal(0, MineStock.Count(mode, "mine"));
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void With_no_mines_there_is_no_mine_button()
    {
        SceneManager.LoadNow(HouseScene.Hall);
        Frames(3);
        Assert.False(World.FindObjectOfType<LayMine>()!.button!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_launcher_in_the_hands_fires_a_rocket_that_explodes_at_the_wall_and_the_bow_an_arrow()
    {
        StoreWeapons.mainWeapon = "launcher";
        StoreWeapons.backupWeapon = "bow";
        SceneManager.LoadNow(HouseScene.Hall);
        Frames(30);
        var player = Player.onStage!;
        var launcher = Assert.IsType<WeaponRocketLaucher>(player.hands);
        var camera = Camera.main!.Transform;
        // A wooden wall ahead of the player.
        var wall = new GameObject("Test wall");
        wall.Transform.Position = new Vector3(player.Transform.Position.X + 8f, 0f, 0f);
        var box = wall.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, 40f);
        box.SharedMaterial = new PhysicsMaterial2D("wood");
        launcher.Shot(10f, _ => { });
        var rocket = launcher.lastRocket!;
        var explosion = rocket.explosion.Single()!;
        Assert.Equal(13, explosion.animations[0].Count);
        FramesUntil(() => rocket.Exploded, 400);
        Assert.True(explosion.GameObject.ActiveInHierarchy);
        Assert.True(explosion.isPlaying);
        var shake = camera.GameObject.GetComponent<CameraShake>()!;
        Assert.True(shake.Running);
        FramesUntil(() => !shake.Running, 200);

        var bow = player.weapons.OfType<WeaponWithArrow>().Single();
        player.SelectWeapon(player.weapons.IndexOf(bow));
        Frames(30);
        bow.Shot(10f, _ => { });
        var arrow = bow.lastArrow!;
        Assert.Equal("flesh", arrow.materialBody!.Name);
        Assert.NotNull(arrow.spriteHit);
        FramesUntil(() => !arrow.Exists() || !arrow.Enabled, 400);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void The_hall_has_its_corpses_each_in_one_of_the_rigs_corpse_poses_and_its_far_pictures()
    {
        SceneManager.LoadNow(HouseScene.Hall);
        Frames(3);
        var layout = RoomCorpses.Layout(RoomCorpses.Table[HouseScene.Hall]);
        var corpses = World.FindObjectsOfType<DeadZombie>();
        Assert.Equal(layout.bodies.Length, corpses.Count);
        Assert.Empty(World.FindObjectsOfType<DeadZombieBodyPosture>());
        var rig = ContentArt.Rigs["zombie.standard"];
        foreach (var c in corpses)
        {
            Assert.Empty(c.GetComponentsInChildren<Collider2D>(includeInactive: true));
            var torso = c.Transform.GetChild(0);
            // The figure lies in one of the rig's corpse poses.
            Assert.Contains(rig.Poses.Where(p => p.Name.StartsWith("corpse.", StringComparison.Ordinal)),
                p => MathF.Abs(MathX.DeltaAngle(MathX.Angle360(torso.LocalRotation), p.RootAngle + p.Angle("torso"))) < 0.02f);
        }
        Assert.Equal(layout.flats.Length, World.FindObjectsOfType<SpriteRenderer>().Count(r => r.GameObject.Name.StartsWith("Far corpse", StringComparison.Ordinal)));
        Assert.Empty(logs.Errors);
    }
}
