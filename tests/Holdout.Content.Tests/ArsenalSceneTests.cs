/*
 * Plays the hall scene frame by frame and checks its mines, launcher, bow, developer weapon key
 * and corpses. The constructor registers the start scene and the hall. Each test then sets up its
 * stock, weapons or tables, loads the hall, runs some frames and reads live objects such as
 * Player.onStage, ZombieBarricade.onStage and ZombieInHome.entities. Those settings come before
 * LoadNow because the hall is built from them. Input goes in either as direct calls
 * (OnClick.Invoke, Shot) or through Input.Feed, which takes effect only as frames run. Nearly all
 * the tests end by requiring an empty error log.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>The bow, the launcher and the mines as the hall builds them.</summary>
public sealed class ArsenalSceneTests : ContentSceneTest
{
    public ArsenalSceneTests()
    {
        SceneManager.Register(StartScene.Name, StartScene.Build);
        SceneManager.Register(HouseScene.Hall, HouseScene.BuildHall);
    }

    /// <summary>
    /// Runs frames until the condition holds and returns how many it took, 0 if it held at once.
    /// The condition is tested before each frame and not after the last, so with a limit of 30 it
    /// must hold after 29 frames at the latest.
    /// </summary>
    int FramesUntil(Func<bool> done, int limit)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done()) return i;
            loop.Frame();
        }
        Assert.Fail($"not reached within {limit} frames");
        // Assert.Fail throws, so this is not reached; the compiler still needs a return on this
        // path.
        return limit;
    }

    /// <summary>
    /// Invokes the button's click event directly, without pointer or layout, so only the laying is
    /// tested here: stock 2 to 1 to 0, with the label following, and the button gone at 0.
    /// </summary>
    [Fact]
    public void The_mine_button_shows_while_mines_are_owned_and_lays_one_ahead_of_the_player_on_the_floor()
    {
        string mode = GameContent.Store.mines.mode;
        // Stock is kept per mode and mine name, so the test has to use the mode that the store's
        // mine table gives.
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
        // The mine lies two units ahead of the player, at the floor height LayMine holds; both are
        // compared to three decimals.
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

    /// <summary>A press and release of the mouse on <paramref name="button"/>'s middle, as a player clicks it.</summary>
    void Click(Button button)
    {
        // Brings the layout up to date first, since the button's screen rectangle is read on the
        // next line and a stale one would put the pointer in the wrong place.
        Canvas.ForceUpdateCanvases();
        var centre = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        Input.Feed.MousePresent = true;
        Input.Feed.MousePosition = centre;
        Input.Feed.SetMouseButton(0, true);
        // A frame between press and release lets the game see the button down; set and cleared
        // within one frame, the press would go unnoticed.
        loop.Frame();
        Input.Feed.SetMouseButton(0, false);
        loop.Frame();
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so two taps in a row count as two
    /// presses.
    /// </summary>
    void Tap(KeyCode key)
    {
        Input.Feed.Press(key);
        loop.Frame();
        Input.Feed.Release(key);
        loop.Frame();
    }

    [Fact]
    public void In_the_hall_a_click_on_the_mine_button_lays_a_mine_before_the_barricade_that_the_first_zombie_there_sets_off_and_Q_lays_the_last()
    {
        GameContent.LoadTables();   // the bindings of the controls table, as the game starts
        string mode = GameContent.Store.mines.mode;
        MineStock.Set(mode, "mine", 2);
        SceneManager.LoadNow(HouseScene.Hall);
        Frames(30);
        var player = Player.onStage!;
        var lay = World.FindObjectOfType<LayMine>()!;
        var button = lay.button!;
        var barricade = ZombieBarricade.onStage!;

        // Up to the barricade: the mine goes down on the zombies' side of it.
        Input.Feed.Press(KeyCode.D);
        // Starts at the lowest float so that the first round always runs. After that, each round
        // walks four frames and the loop ends once they gain no more than 0.0001 units, which
        // means the player is blocked. The cap is 600 rounds, or 2400 frames.
        float last = float.MinValue;
        for (int i = 0; i < 600 && player.Transform.Position.X > last + 1e-4f; i++)
        {
            last = player.Transform.Position.X;
            Frames(4);
        }
        Input.Feed.Release(KeyCode.D);
        Frames(30);
        var line = player.hands!.GetWeapon()!;
        // Remembered so that the mine click and the later taps of Q can be shown to fire nothing
        // from the weapon in the hands.
        int fired = line.shotsFired;

        Click(button);
        var mines = World.FindObjectsOfType<WeaponMine>();
        var mine = Assert.Single(mines);
        Assert.Equal(player.Transform.Position.X + 2f, mine.Transform.Position.X, 3);
        Assert.True(mine.Transform.Position.X > barricade.Transform.Position.X, "laid on the zombies' side of the barricade");
        Assert.Equal(lay.floor, mine.Transform.Position.Y, 3);
        Assert.Equal(1, MineStock.Count(mode, "mine"));
        Assert.Equal("1", lay.textCount!.Content);
        Assert.Equal(fired, line.shotsFired);   // the click was the button's, not a shot

        // The wave comes; the first zombie at the barricade walks onto the mine.
        var blast = mine.GetComponent<WeaponLine>()!;
        // Read while the mine still exists; it is gone after the wait below, and the search for
        // the dead is centred on this point.
        var at = mine.Transform.Position;
        // The mine's disappearance is the sign that it went off. The limit of 7680 frames leaves
        // time for the wave to arrive and walk up.
        FramesUntil(() => !mine.Exists(), 64 * 120);
        Assert.Equal(1, blast.shotsFired);
        // Zombies that are dead within four units of the mine, measured along X only. Destroyed
        // ones are left out before their transform is read.
        var hit = ZombieInHome.entities.Where(z => z.Exists() && z.isDead && MathF.Abs(z.Transform.Position.X - at.X) < 4f).Select(z => z!).ToList();
        Assert.NotEmpty(hit);
        // Thrown: the one that stood on the mine goes up, its torso (the heaviest part) well off the floor.
        var nearest = hit.MinBy(z => MathF.Abs(z.Transform.Position.X - at.X))!;
        var torso = nearest.rigidbodies.Where(b => b.Exists()).MaxBy(b => b!.Mass)!;
        // The highest point starts at the present height, so the rise measured over the next 64
        // frames cannot be negative.
        float from = torso.Transform.Position.Y, top = from;
        for (int f = 0; f < 64; f++)
        {
            loop.Frame();
            top = MathF.Max(top, torso.Transform.Position.Y);
        }
        Assert.True(top - from > 0.8f, $"the ragdoll is thrown up ({top - from} units)");
        Assert.True(player.scores > 0f && player.moneyHits > 0f, "the mine's kills are credited");
        // Checked again after the 64 frames of flight: the blast must count as one shot, not one
        // for each frame.
        Assert.Equal(1, blast.shotsFired);
        Assert.True(barricade.health > 0f);

        Tap(KeyCode.Q);
        // The first mine is gone by now, so a single one on the stage must be the one Q has just
        // laid.
        var second = Assert.Single(World.FindObjectsOfType<WeaponMine>());
        Assert.Equal(player.Transform.Position.X + 2f, second.Transform.Position.X, 3);
        Assert.Equal(0, MineStock.Count(mode, "mine"));
        Assert.False(button.GameObject.ActiveSelf);
        // With the stock at 0 another tap must add nothing, so there is still exactly one mine.
        Tap(KeyCode.Q);
        Assert.Single(World.FindObjectsOfType<WeaponMine>());
        Assert.Equal(fired, line.shotsFired);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void A_rocket_fired_with_the_mouse_at_the_first_zombie_of_the_wave_kills_throws_and_credits_it_and_the_view_comes_back_to_its_place()
    {
        GameContent.LoadTables();
        StoreWeapons.mainWeapon = "launcher";
        StoreWeapons.backupWeapon = "bow";
        SceneManager.LoadNow(HouseScene.Hall);
        Frames(30);
        var player = Player.onStage!;
        var launcher = Assert.IsType<WeaponRocketLaucher>(player.hands);
        var barricade = ZombieBarricade.onStage!;
        // The first zombie of the wave within six units of the barricade.
        ZombieInHome? first = null;
        // The lambda stores the zombie while testing for it, so first holds the match of the very
        // check that ended the wait.
        FramesUntil(() => (first = ZombieInHome.entities.FirstOrDefault(z => z.Exists() && !z.isDead && z.Transform.Position.X < barricade.Transform.Position.X + 6f)) is not null, 64 * 60);
        var camera = Camera.main!;
        // The camera's local position before any shot; the end of the test compares the height
        // after the shake with it.
        var rest = camera.Transform.LocalPosition;
        // Aims 1.4 units above the zombie's own position, converted to the screen coordinates the
        // mouse feed takes.
        var aim = camera.WorldToScreenPoint(first!.Transform.Position + new Vector3(0f, 1.4f, 0f));
        Input.Feed.MousePresent = true;
        Input.Feed.MousePosition = new Vector2(aim.X, aim.Y);
        Frames(20);   // the arm turns to the pointer
        Input.Feed.SetMouseButton(0, true);
        // The button stays down until a rocket exists, since the shot need not come on the first
        // frame of the press.
        FramesUntil(() => launcher.lastRocket is not null, 30);
        Input.Feed.SetMouseButton(0, false);
        var rocket = launcher.lastRocket!;
        // The weapon and the sound are fetched while the rocket is in flight, so they can still be
        // asked about after it explodes.
        var blast = rocket.weapon!;
        var motor = rocket.flightSound!;
        Assert.True(motor.IsPlaying && motor.Loop, "the motor sounds while the rocket flies");
        Assert.Equal("rocket_flight", motor.Clip!.Name);
        FramesUntil(() => rocket.Exploded, 64 * 3);
        Assert.False(motor.IsPlaying, "the motor stops at the explosion");
        Assert.Equal(1, blast.shotsFired);
        Assert.True(first.isDead, "the zombie aimed at is killed");
        Assert.True(player.scores > 0f && player.moneyHits > 0f, "the rocket's kills are credited");
        // Thrown: its torso (the heaviest part) goes well back from the blast, away from the player.
        var torso = first.rigidbodies.Where(b => b.Exists()).MaxBy(b => b!.Mass)!;
        float from = torso.Transform.Position.X;
        Frames(64);
        // The difference is signed: only a throw towards larger X, away from the player, passes.
        Assert.True(torso.Transform.Position.X - from > 2f, $"the ragdoll is thrown back ({torso.Transform.Position.X - from} units)");
        var shake = camera.GetComponent<CameraShake>()!;
        // The shake moves the camera, so its height is compared only after the shake has ended.
        FramesUntil(() => !shake.Running, 64 * 2);
        Assert.Equal(rest.Y, camera.Transform.LocalPosition.Y, 4);
        Assert.Empty(logs.Errors);
    }

    /// <summary>
    /// Runs once with the tools on, going through all five steps, and once with them off, where the
    /// first press must change nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_developer_tools_F5_hands_over_the_stores_weapons_one_after_the_other_and_without_them_nothing(bool developer)
    {
        GameContent.LoadTables();
        SessionContent.Developer = developer;
        SceneManager.LoadNow(HouseScene.Hall);
        Frames(10);
        // Gives an empty string when there is no living player or nothing in the hands, so a
        // failure shows as a wrong name and not as a null reference.
        string Held() => Player.onStage.Alive()?.hands?.idString ?? "";
        string OnBack()
        {
            var p = Player.onStage!;
            return p.weapons[p.backupWeapon]?.idString ?? "";
        }
        Assert.Equal("pistol", Held());
        // Pairs of the weapon in the hands and the one on the back after each press. The former
        // main weapon always moves to the back: pistol becomes shotgun with pistol behind it, and
        // the fifth press returns to the pistol with the launcher behind it.
        var expected = new[] { ("shotgun", "pistol"), ("rifle", "shotgun"), ("bow", "rifle"), ("launcher", "bow"), ("pistol", "launcher") };
        foreach (var (main, backup) in expected)
        {
            var before = Player.onStage;
            Tap(DevWeapons.NextKey);
            Frames(5);
            if (!developer)
            {
                // The very same player object must remain, so a player rebuilt with the same
                // pistol would fail too.
                Assert.Same(before, Player.onStage);
                Assert.Equal("pistol", Held());
                break;
            }
            Assert.Equal(main, Held());
            Assert.Equal(backup, OnBack());
        }
        // Having held the launcher through the key must not mark it as bought.
        Assert.False(StoreWeapons.IsBought("launcher"));
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void With_no_mines_there_is_no_mine_button()
    {
        SceneManager.LoadNow(HouseScene.Hall);
        Frames(3);
        // The LayMine component is still found because only its button is inactive.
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
        // Forty units high, so the rocket meets it whatever its exact height.
        box.Size = new Vector2(1f, 40f);
        box.SharedMaterial = new PhysicsMaterial2D("wood");
        // Fires through the weapon itself, without mouse or aiming.
        launcher.Shot(10f, _ => { });
        var rocket = launcher.lastRocket!;
        // Single also checks that the rocket has exactly one blast effect; it must stay inactive
        // until the explosion.
        var blast = rocket.blasts.Single()!;
        Assert.False(blast.GameObject.ActiveSelf);
        FramesUntil(() => rocket.Exploded, 400);
        Assert.True(blast.Playing);
        Assert.True(blast.GameObject.ActiveInHierarchy);
        var shake = camera.GameObject.GetComponent<CameraShake>()!;
        Assert.True(shake.Running);
        // Lets the first shake finish before the next rocket is fired.
        FramesUntil(() => !shake.Running, 200);
        // A rocket removed in flight takes its motor with it.
        launcher.Shot(10f, _ => { });
        var removed = launcher.lastRocket!;
        Frames(2);
        var motor = removed.flightSound!;
        Assert.True(motor.IsPlaying);
        // Removal without an explosion is another way for the flight to end, and the motor has to
        // fall silent there as well.
        removed.DeleteFromStage();
        loop.Frame();
        Assert.False(motor.IsPlaying);

        var bow = player.weapons.OfType<WeaponWithArrow>().Single();
        player.SelectWeapon(player.weapons.IndexOf(bow));
        Frames(30);
        bow.Shot(10f, _ => { });
        var arrow = bow.lastArrow!;
        Assert.Equal("flesh", arrow.materialBody!.Name);
        Assert.NotNull(arrow.spriteHit);
        // An arrow is done when it is either removed or left in place with its component disabled.
        FramesUntil(() => !arrow.Exists() || !arrow.Enabled, 400);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void The_hall_has_its_corpses_each_in_one_of_the_rigs_corpse_poses_and_its_far_pictures()
    {
        SceneManager.LoadNow(HouseScene.Hall);
        Frames(3);
        // The expected counts come from the same layout function and table entry the room uses, so
        // editing the table needs no change here.
        var layout = RoomCorpses.Layout(RoomCorpses.Table[HouseScene.Hall]);
        var corpses = World.FindObjectsOfType<DeadZombie>();
        Assert.Equal(layout.bodies.Length, corpses.Count);
        // No posing component may be left on the stage once the corpses are in place.
        Assert.Empty(World.FindObjectsOfType<DeadZombieBodyPosture>());
        var rig = ContentArt.Rigs["zombie.standard"];
        foreach (var c in corpses)
        {
            Assert.Empty(c.GetComponentsInChildren<Collider2D>(includeInactive: true));
            // The torso must stay the first child of a corpse. Its angle is compared with the
            // pose's root angle plus torso angle through DeltaAngle, so 359.99 and 0 degrees count
            // as 0.01 apart.
            var torso = c.Transform.GetChild(0);
            // The figure lies in one of the rig's corpse poses.
            Assert.Contains(rig.Poses.Where(p => p.Name.StartsWith("corpse.", StringComparison.Ordinal)),
                p => MathF.Abs(MathX.DeltaAngle(MathX.Angle360(torso.LocalRotation), p.RootAngle + p.Angle("torso"))) < 0.02f);
        }
        Assert.Equal(layout.flats.Length, World.FindObjectsOfType<SpriteRenderer>().Count(r => r.GameObject.Name.StartsWith("Far corpse", StringComparison.Ordinal)));
        Assert.Empty(logs.Errors);
    }
}
