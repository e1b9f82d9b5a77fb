/*
 * Runs the shooting-range dummies and the training menu through a real scene, frame by frame. The
 * dummy tests hand a template to Manager, which puts it on stage, and then watch it walk, fall to
 * TestDummy.PlayerStrike or take a bullet. The menu tests build sliders and icons with Menu and
 * follow the choice through the static TrainingManager.settings into a ManagerZombies. Both
 * helpers run two frames before they return, so callers find started components. Kills and
 * settings are static, and the exact values expected here hold only when each test begins with
 * them reset.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Tests.Zombies;

namespace Holdout.Tests.Training;

/// <summary>Training dummies that stand, take holes, fall to the kick and make way for the next, and the training's choice.</summary>
public class TrainingTests : GameTest
{
    /// <summary>
    /// The torso and the sign share this material, so in the bullet test only the tag can tell them
    /// apart.
    /// </summary>
    static readonly PhysicsMaterial2D Straw = new("straw");

    /// <summary>A dummy: a post with a torso (a sprite, a hit collider and a body) tagged "Dummy".</summary>
    static Template DummyTemplate(Material? holes = null) => Template.Create("Dummy", root =>
    {
        root.Tag = "Dummy";
        var dummy = root.AddComponent<TestDummy>();
        // Stays null in the tests that fire no shot; the bullet test passes a material and then
        // counts the holes in the torso's sprite.
        dummy.materialHolesSkin = holes;
        var torso = new GameObject("torso", root.Transform) { Tag = "Dummy" };
        torso.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var look = torso.AddComponent<SpriteRenderer>();
        look.Sprite = ZombieFixtures.Box(48, 96, "dummy.torso");
        var box = torso.AddComponent<BoxCollider2D>();
        // Centred at height 1, the box spans 0.6 to 1.4: a level shot at height 1 meets its
        // middle, one at 0.4 passes below it.
        box.Size = new Vector2(0.4f, 0.8f);
        box.IsTrigger = true;
        box.SharedMaterial = Straw;
        var body = torso.AddComponent<Rigidbody2D>();
        body.GravityScale = 1f;
        // The dummy learns its parts from these two lists. The tests read IsKinematic of this same
        // body to tell a standing dummy from a fallen one.
        dummy.spritesRigidbodies.Add(look);
        dummy.rigidbodies.Add(body);
        // A sign hung on it: a hit collider without the dummy's tag.
        var sign = new GameObject("sign", root.Transform);
        // With its height of 0.3 the sign spans 0.25 to 0.55, just under the torso's lower edge at
        // 0.6, so no level shot can meet both.
        sign.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        var signBox = sign.AddComponent<BoxCollider2D>();
        signBox.Size = new Vector2(0.4f, 0.3f);
        signBox.IsTrigger = true;
        signBox.SharedMaterial = Straw;
    });

    /// <summary>
    /// Builds a scene whose manager has the given template as its single entity, so every successor
    /// is of the same kind. A negative speed walks the dummy left from x towards lineStop; a speed
    /// of 0 keeps it at x.
    /// </summary>
    ManagerTestDummy Manager(Template dummy, float x = 6f, float speed = -2f, float lineStop = 3f)
    {
        ManagerTestDummy manager = null!;
        LoadScene(_ =>
        {
            var go = new GameObject("Dummies");
            go.Transform.Position = new Vector3(x, 0f, 0f);
            manager = go.AddComponent<ManagerTestDummy>();
            manager.entities.Add(dummy);
            manager.speed = speed;
            manager.lineStop = lineStop;
        });
        // These frames let the manager bring its first dummy on; callers read dummyOnStage
        // straight after the return.
        Frames(2);
        return manager;
    }

    [Fact]
    public void A_dummy_walks_in_by_thousandths_and_stops_at_the_line()
    {
        var manager = Manager(DummyTemplate(), x: 6f, speed: -2f, lineStop: 3f);
        var dummy = manager.dummyOnStage!;
        float before = dummy.Transform.Position.X;
        // One frame isolates one step. The division gives -31.25, which floors to -32, so a step
        // cut to 0.031 would fail at four decimals.
        Loop.Frame();
        // floor(-2 × 1000 / 64) × 0.001 = -0.032 a frame.
        Assert.Equal(before - 0.032f, dummy.Transform.Position.X, 4);
        // The 3 units from 6 to the line take about 94 steps of 0.032, so after 200 frames the
        // dummy has long stopped. It may pass the line by less than one step, but must not halt
        // short of it, hence the range below.
        Frames(200);
        Assert.InRange(dummy.Transform.Position.X, 3f - 0.032f, 3f);
        Assert.True(dummy.GetComponentInChildren<Rigidbody2D>()!.IsKinematic, "a standing dummy does not fall");
    }

    [Fact]
    public void Each_kick_fells_the_dummy_and_the_next_walks_in_the_same_frame_the_third_and_later_still_registered()
    {
        // The start at 3.2 is already within reach of a player at the origin (the reach test hits
        // from 3.5 away), so each new dummy can be kicked without waiting for its walk.
        var manager = Manager(DummyTemplate(), x: 3.2f, speed: -2f, lineStop: 3f);
        var player = new GameObject("Player").Transform;
        var fallen = new List<Entity>();
        // Five rounds are one more than the four fallen dummies that may stay, so the last death
        // has to push out the first.
        for (int i = 0; i < 5; i++)
        {
            Frames(2);
            // Taken before the kick, because dummyOnStage names another dummy one frame later.
            var d = (TestDummy)manager.dummyOnStage!;
            Assert.True(d.Registered, $"dummy {i + 1} can be kicked");
            Assert.True(TestDummy.PlayerStrike(player, 2));
            Assert.True(d.isDead);
            Assert.False(d.GetComponentInChildren<Rigidbody2D>()!.IsKinematic);
            fallen.Add(d);
            // Only this one frame lies between the kick and the check for a successor, which pins
            // the change to the frame after the strike.
            Loop.Frame();
            Assert.NotSame(d, manager.dummyOnStage);
        }
        Assert.Equal(5, TestDummy.kills);
        Frames(1);
        // Four fallen dummies stay; the fifth death removed the oldest.
        Assert.False(fallen[0].Exists());
        Assert.All(fallen.Skip(1), d => Assert.True(d.Exists()));
        // Five dummies came on with no warning about places, so the fallen ones do not use up the
        // room of those that follow.
        Assert.DoesNotContain(Logs.Warnings, w => w.Contains("places for standing dummies"));
    }

    [Fact]
    public void The_kick_reaches_only_dummies_within_its_reach_and_strikes_a_standing_one_once()
    {
        // With speed 0 the dummy stays at 10, so the player alone sets the distance: from the
        // origin it is 10 and the kick misses, from 6.5 it is 3.5 and the kick lands.
        var manager = Manager(DummyTemplate(), x: 10f, speed: 0f);
        var player = new GameObject("Player").Transform;
        Assert.False(TestDummy.PlayerStrike(player, 2));
        player.Position = new Vector3(10f - 3.5f, 0f, 0f);
        Assert.True(TestDummy.PlayerStrike(player, 2));
        // A count of 1 shows that the missed kick added nothing and the one that landed was
        // counted once.
        Assert.Equal(1, TestDummy.kills);
        _ = manager;
    }

    /// <summary>
    /// The property bounds the value itself: 0 reads back as 1, while 6 comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(6, 6)]
    public void The_ragdoll_limit_of_dummies_is_at_least_one(int value, int slots)
    {
        TestDummy.maxRagdolls = value;
        Assert.Equal(slots, TestDummy.maxRagdolls);
    }

    [Fact]
    public void A_bullet_holes_the_tagged_part_pushes_the_bodies_near_and_never_harms()
    {
        var holes = ZombieFixtures.Holes();
        var manager = Manager(DummyTemplate(holes), x: 3f, speed: 0f);
        var dummy = (TestDummy)manager.dummyOnStage!;
        WeaponLine gun = null!;
        var go = new GameObject("Gun");
        // Inactive while its fields are set, so that whatever runs on activation finds the final
        // damage and impulse.
        go.SetActive(false);
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        gun = go.AddComponent<WeaponLine>();
        // Far above the dummy's health of 1, so if bullets harmed it at all, the checks on health
        // and isDead would fail.
        gun.damage = 500f;
        gun.impulse = 50f;
        go.SetActive(true);
        Frames(1);

        var torso = dummy.Transform.Find("torso")!.GameObject.GetComponent<SpriteRenderer>()!;
        var body = torso.GetComponent<Rigidbody2D>()!;
        // A standing dummy's body is kinematic and would not answer a push; it is freed here so
        // that the impulse can show in its velocity.
        body.IsKinematic = false;
        gun.Shot(10f, _ => { });
        Assert.Equal(1f, dummy.health);
        Assert.False(dummy.isDead);
        Assert.Equal(1, SpriteHoles.GetCurrentHole(torso));
        Frames(2);
        // Only X is checked, because gravity acts on Y as soon as the body is free.
        Assert.True(body.Velocity.X > 0f, $"the push drives the torso away, velocity {body.Velocity}");

        // The sign has no dummy tag: no hole, and nothing of the dummy's lies within reach of the hit.
        gun.Transform.Position = new Vector3(0f, 0.4f, 0f);
        gun.Shot(10f, _ => { });
        Assert.Equal(1, SpriteHoles.GetCurrentHole(torso));
    }

    /// <summary>
    /// The designed values 7 and 5 differ from the choice of 2.5 and 4 made in the menu test, so a
    /// test can tell whether a choice was applied. Call it inside a scene build.
    /// </summary>
    ManagerZombies ZombieManager()
    {
        var go = new GameObject("Zombies");
        var m = go.AddComponent<ManagerZombies>();
        m.periodAdd = 7f;
        m.limitOnStage = 5;
        return m;
    }

    /// <summary>The menu: two sliders (limit 0..10 whole, period 0..10) and five icons 100 apart.</summary>
    (TrainingManager Menu, Image[] Icons) Menu(Action<TrainingManager>? configure = null)
    {
        TrainingManager menu = null!;
        var icons = new Image[5];
        LoadScene(_ =>
        {
            var canvas = DefaultControls.CreateCanvas("Menu", 0);
            var go = new GameObject("Training", canvas.Transform);
            menu = go.AddComponent<TrainingManager>();
            // This slider runs from 1 to 10 in whole steps and starts at 1, so one icon is lit
            // even when nothing has been chosen; the period's slider starts at 0.
            menu.limitOnStage = DefaultControls.CreateSlider(canvas.Transform, 1, 10, 1, wholeNumbers: true, name: "Limit");
            menu.periodAdd = DefaultControls.CreateSlider(canvas.Transform, 0, 10, 0, name: "Period");
            for (int i = 0; i < icons.Length; i++)
            {
                icons[i] = DefaultControls.CreateImage(canvas.Transform, "Icon " + i, null, Color.White);
                icons[i].RectTransform.AnchoredPosition = new Vector2(100f * i, 0f);
                menu.icons.Add(icons[i]);
            }
            // Runs after the sliders and icons are in place but before the first frame, so the
            // menu starts with the test's default values already set.
            configure?.Invoke(menu);
        }, "Menu");
        Frames(2);
        return (menu, icons);
    }

    [Fact]
    public void A_training_entered_with_no_choice_keeps_the_designed_values()
    {
        ManagerZombies manager = null!;
        LoadScene(_ =>
        {
            manager = ZombieManager();
            new GameObject("Training").AddComponent<TrainingManager>().manager = manager;
        }, "Training");
        Frames(2);
        // Minus one in both fields means that no choice has been made, and the manager must then
        // keep its own 7 and 5.
        Assert.Equal(new TrainingManagerSettings(-1f, -1), TrainingManager.settings);
        Assert.Equal((7f, 5), (manager.periodAdd, manager.limitOnStage));
    }

    /// <summary>
    /// In the first row the defaults are -1, meaning none, so the sliders stay at their low ends 0
    /// and 1; in the second they move to 7 and 5.
    /// </summary>
    [Theory]
    [InlineData(-1f, -1, 0f, 1f)]
    [InlineData(7f, 5, 7f, 5f)]
    public void The_first_menu_shows_the_designed_values_or_the_sliders_own_ends(float defaultPeriod, int defaultLimit, float period, float limit)
    {
        var (menu, icons) = Menu(m => (m.defaultPeriodAdd, m.defaultLimitOnStage) = (defaultPeriod, defaultLimit));
        // Showing the designed values is not a choice: the settings stay at -1 although the
        // sliders may have moved.
        Assert.Equal(new TrainingManagerSettings(-1f, -1), TrainingManager.settings);
        Assert.Equal((period, limit), (menu.periodAdd!.Value, menu.limitOnStage!.Value));
        Assert.Equal((int)limit, icons.Count(i => i.Enabled));
    }

    [Fact]
    public void The_sliders_show_the_limit_as_icons_and_the_period_as_their_spread()
    {
        var (menu, icons) = Menu();
        menu.limitOnStage!.Value = 3;
        Assert.Equal(3, icons.Count(i => i.Enabled));
        menu.periodAdd!.Value = 0;
        menu.periodAdd.Value = 5;
        // The gaps come from the designed 100: a period of 5 gives 60 and a period of 0 gives 10.
        // Scaling the current positions instead would turn 60 into 6 on the way back, which the
        // second check would catch.
        Assert.Equal([0f, 60f, 120f, 180f, 240f], icons.Select(i => MathF.Round(i.RectTransform.AnchoredPosition.X, 3)));
        menu.periodAdd.Value = 0;
        Assert.Equal([0f, 10f, 20f, 30f, 40f], icons.Select(i => MathF.Round(i.RectTransform.AnchoredPosition.X, 3)));
    }

    [Fact]
    public void Leaving_the_menu_keeps_the_choice_across_runs_the_training_uses_it_and_books_its_result()
    {
        var (menu, _) = Menu();
        menu.limitOnStage!.Value = 4;
        menu.periodAdd!.Value = 2.5f;

        ManagerZombies manager = null!;
        // The two scenes share no objects, so the choice has to arrive through what
        // TrainingManager keeps outside the scene.
        LoadScene(_ =>
        {
            manager = ZombieManager();
            new GameObject("Training").AddComponent<TrainingManager>().manager = manager;
        }, "Training");
        Frames(2);
        Assert.Equal(2.5f, manager.periodAdd);
        Assert.Equal(4, manager.limitOnStage);

        // Leaving the training books its result.
        Time.timeScale = 0f;
        LoadScene(_ => new GameObject("Empty"), "Empty");
        Time.timeScale = 1f;
        Assert.Equal("0", GameResult.GetParametr("scoresTraining"));
        Assert.Equal("0", GameResult.GetParametr("kills"));
        var time = GameResult.GetParametr("timeTraining")!;
        // The exact time is not fixed by the test, so only a negative one is ruled out.
        Assert.DoesNotContain("-", time);

        // A new run of the game reads the stored choice back.
        Restart();
        // Must come before the menu is built, so that the stored choice is there when its
        // TrainingManager starts.
        PlayerPrefsFile.LoadFile();
        var (again, _) = Menu();
        Assert.Equal(new TrainingManagerSettings(2.5f, 4), TrainingManager.settings);
        Assert.Equal(4f, again.limitOnStage!.Value);
        Assert.Equal(2.5f, again.periodAdd!.Value);
    }
}
