/*
 * Tests the barricade, its repair panel and the doors of a room by building them in a small scene
 * and running the frame loop. Build, RepairPanel and Room set an object's fields while it is
 * inactive and then activate it, so start-up code finds them filled. A test then calls the public
 * methods as a zombie, a button or the player would, and steps frames where the result needs time.
 * Barricade health, money, blocked doors and the zombie count live in static fields, partly
 * mirrored in PlayerPrefsFile, so a test that needs a starting value there writes it before the
 * objects that read it are built.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Tests.Controls;
using Holdout.Tests.Presentation;

namespace Holdout.Tests.Zombies;

/// <summary>The barricade's blows, bar, breach and repair; the doors that open once the scene is clear.</summary>
public class BarricadeAndDoorTests : GameTest
{
    /// <summary>
    /// Each frame lasts one default fixed step, so frames and physics ticks go together, and a
    /// number of frames times Dt gives seconds.
    /// </summary>
    const float Dt = Time.DefaultFixedDeltaTime;

    void Steps(int n)
    {
        for (int i = 0; i < n; i++) Loop.Frame(Dt);
    }

    /// <summary>
    /// Handles to the objects made inside the LoadScene callback. They are null until that callback
    /// has run, so read them only after Build has returned.
    /// </summary>
    sealed class Wall
    {
        public ZombieBarricade Barricade = null!;
        public RectTransform Bar = null!, Fill = null!, Sibling = null!;
        public AnimatorSprite Frames = null!;
        public AudioSource Sound = null!;
        public GameObject Controls = null!;
        public PlayerFixture Player = null!;
    }

    /// <summary>
    /// 4410 samples at 44100 Hz make a tenth of a second, 44100 make a whole one. They are separate
    /// instances, so Assert.Same can tell which of them was played.
    /// </summary>
    static readonly AudioClip Hit = AudioClip.Create("hit", 4410, 1, 44100);
    static readonly AudioClip Break = AudioClip.Create("break", 44100, 1, 44100);

    /// <summary>A barricade at x 10 with its bar among other HUD rects, six wall frames, sounds and the player at x 12.</summary>
    Wall Build(float playerX = 12f)
    {
        var w = new Wall();
        LoadScene(_ =>
        {
            // The start position decides the course of a breach: at 12 the player stands beyond
            // targetPositionX 8 and must walk back, while at 6 he is already there.
            w.Player = new PlayerFixture().Build(x: playerX);
            var canvas = DefaultControls.CreateCanvas("HUD").Transform;
            w.Bar = DefaultControls.CreateImage(canvas, "Barricade bar", null, Color.White).RectTransform;
            w.Fill = DefaultControls.CreateImage(w.Bar.Transform, "Barricade fill", null, Color.White).RectTransform;
            // Added after the bar and so drawn over it at first. Without this later sibling the
            // bar would be the last child from the start, and the check that a blow raises it
            // would prove nothing.
            w.Sibling = DefaultControls.CreateImage(canvas, "Score", null, Color.White).RectTransform;
            w.Controls = new GameObject("Walk buttons");
            // Off from the start, so finding them active later shows that the barricade switched
            // them on.
            w.Controls.SetActive(false);

            var go = new GameObject("Barricade");
            go.SetActive(false);
            go.Transform.Position = new Vector3(10f, 0f, 0f);
            go.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 3f);
            w.Sound = go.AddComponent<AudioSource>();
            // Kept silent on activation, so IsPlaying after a blow can only come from that blow.
            w.Sound.PlayOnAwake = false;
            var wall = new GameObject("Wall", go.Transform);
            wall.AddComponent<SpriteRenderer>();
            w.Frames = wall.AddComponent<AnimatorSprite>();
            w.Frames.animations = [new AnimationSprite("barricade", TestSprites.Frames("barricade", 6))];
            // The frames neither start by themselves nor loop: isPlaying then shows that the
            // breach started them, and the sixth frame can stay as the last one.
            w.Frames.playStart = false;
            w.Frames.initialAnimation = "barricade";
            w.Frames.loop = false;
            w.Barricade = go.AddComponent<ZombieBarricade>();
            // Only the fill is handed over. The tests expect its parent, the bar, to be hidden,
            // shown and raised with it.
            w.Barricade.indicatorHealth = w.Fill;
            w.Barricade.animatorWall = w.Frames;
            w.Barricade.sourceAudio = w.Sound;
            w.Barricade.soundDamage = Hit;
            w.Barricade.soundBreak = Break;
            // The lean in degrees at total loss; a smaller loss leans in proportion, so 50 of 100
            // gives 10.
            w.Barricade.angleBreak = 20f;
            w.Barricade.targetPositionX = 8f;
            w.Barricade.player = w.Player.Move;
            w.Barricade.buttonsControlls = [w.Controls];
            go.SetActive(true);
        });
        // One frame lets the start-up code finish before a test strikes its first blow.
        Steps(1);
        return w;
    }

    [Fact]
    public void Blows_keep_the_float_health_and_the_session_the_even_rounded_whole()
    {
        var w = Build();
        Assert.Same(w.Barricade, ZombieBarricade.onStage);
        Assert.False(w.Bar.GameObject.ActiveSelf);   // hidden at full health

        // A blow of zero is an edge case: it must neither show the bar nor lean the wall.
        w.Barricade.OnStrikeZombie(0f);
        Assert.False(w.Bar.GameObject.ActiveSelf);
        Assert.Equal(0f, w.Frames.Transform.LocalRotation);

        // (health, session) after each blow of 1.5: the half goes to the even whole.
        var seen = new List<(float, float)>();
        // The float goes 98.5, 97, 95.5. The session's whole takes 98 for 98.5 and 96 for 95.5,
        // both even. The next blow must start from the float: taken from the session's 98, the
        // second would leave 96.5 instead of 97.
        for (int i = 0; i < 3; i++)
        {
            w.Barricade.OnStrikeZombie(1.5f);
            seen.Add((w.Barricade.health, ZombieBarricade.currentHealth));
        }
        Assert.Equal([(98.5f, 98f), (97f, 97f), (95.5f, 96f)], seen);

        // The first blow showed the bar, drawn above the HUD's other rects.
        Assert.True(w.Bar.GameObject.ActiveSelf);
        Assert.Equal(w.Bar.Transform.Parent!.ChildCount - 1, w.Bar.Transform.GetSiblingIndex());
        // Health is 95.5 and the session holds 96, yet the expected scale is 0.95, neither 0.955
        // nor 0.96. The fill thus has a rounding of its own; a change to the session's rounding
        // should leave it alone.
        Assert.Equal(new Vector3(0.95f, 1f, 1f), w.Fill.Transform.LocalScale);
        Assert.True(w.Sound.IsPlaying);
        Assert.Same(Hit, w.Sound.Clip);
    }

    [Fact]
    public void A_blow_leans_the_wall_by_what_is_lost_and_the_shake_settles_in_a_quarter_second()
    {
        var w = Build();
        w.Barricade.OnStrikeZombie(50f);
        // Half the health gone: half the lean, and the shake starts 1 to 2.5 degrees further.
        Assert.InRange(w.Barricade.rotationWallStart, 11f, 12.5f);
        // The resting angle is angleBreak 20 times the lost half, 10 degrees. The shake starts
        // beyond it and comes back to it.
        Assert.Equal(10f, w.Barricade.rotationWallEnd, 3);
        Steps(1);
        Assert.InRange(w.Frames.Transform.LocalRotation, 10.01f, 12.5f);
        // 0.3 s is about 15 frames, a little more than the quarter second of the shake, so the
        // wall must now stand at its resting angle.
        Steps((int)(0.3f / Dt));
        Assert.Equal(10f, w.Frames.Transform.LocalRotation, 3);
    }

    [Fact]
    public void The_breach_turns_the_zombies_to_the_player_walks_him_back_and_gives_his_controls()
    {
        var w = Build();
        w.Barricade.OnStrikeZombie(100f);
        // This and the checks up to the playing frames are made before any frame runs: the breach
        // does all of it inside the call that struck the blow.
        Assert.Null(ZombieBarricade.onStage);
        Assert.Equal(0f, ZombieBarricade.currentHealth);
        Assert.False(w.Bar.GameObject.ActiveSelf);
        Assert.Null(w.Barricade.GetComponent<Collider2D>().Alive());
        Assert.Same(Break, w.Sound.Clip);
        Assert.True(w.Frames.isPlaying);

        // The player's start at 12 lies right of the target 8, so he is sent left, and his
        // controls stay off until he arrives.
        Steps(2);
        Assert.Equal(Move.LEFT, w.Player.Move.move);
        Assert.False(w.Controls.ActiveSelf);
        // Counts the steps run. The limit of 400, or 8 seconds, ends the loop if the barricade
        // never goes, so a stuck player fails the test instead of hanging it.
        int frames = 0;
        while (w.Barricade.Exists() && frames++ < 400) Steps(1);
        Assert.True(frames < 400, "the player never got back");
        // He stops on the first step that brings him to 8 or past it, so a small overshoot to the
        // left is allowed.
        Assert.InRange(w.Player.Player.Transform.Position.X, 7.8f, 8f);
        Assert.Equal(Move.NONE, w.Player.Move.move);
        Assert.True(w.Controls.ActiveSelf);
        // The fill hangs under the HUD canvas and not under the barricade, so destroying the
        // barricade would not take it along; it has to be removed as well.
        Assert.False(w.Fill.Exists());
    }

    [Fact]
    public void The_breaking_frames_play_to_the_end_when_the_player_is_already_back()
    {
        var w = Build(playerX: 6f);
        // Six frames at speed 12 take about half a second, some 25 steps. Two are run before
        // counting, hence the check for more than 20.
        w.Frames.speed = 12;
        w.Barricade.OnStrikeZombie(100f);
        Steps(2);
        // With no walk to wait for, the controls come back at once, while the barricade object
        // must live on until its frames have played.
        Assert.True(w.Controls.ActiveSelf);
        Assert.True(w.Barricade.Exists());
        int frames = 0;
        while (w.Barricade.Exists() && frames++ < 200) Steps(1);
        Assert.True(frames > 20, "the frames were cut off");
        Assert.Equal("barricade.6", w.Frames.render!.Sprite!.Name);
        Assert.False(w.Barricade.Exists());
    }

    [Fact]
    public void A_barricade_broken_earlier_in_the_session_starts_broken_and_silent()
    {
        // Set before Build, because the barricade decides at start-up whether it stands or is
        // broken.
        ZombieBarricade.currentHealth = 0f;
        var w = Build(playerX: 6f);
        Assert.Null(ZombieBarricade.onStage);
        Assert.False(w.Sound.Exists());
        Assert.Equal("barricade.6", w.Frames.render!.Sprite!.Name);
        // Several frames later the picture is still the last one: the broken wall is shown as it
        // lies and the breaking does not play again.
        Steps(6);
        Assert.Equal("barricade.6", w.Frames.render!.Sprite!.Name);
        Assert.True(w.Controls.ActiveSelf);
        Assert.False(w.Barricade.Exists());
    }

    sealed class Panel
    {
        public RepairBarricade Repair = null!;
        public StoreWeapons Store = null!;
        public Button Add = null!;
        public Image Indicator = null!;
        public Text Health = null!, Money = null!;
    }

    Panel RepairPanel(int money)
    {
        var p = new Panel();
        // Saved before the store is activated; the panel's "$250" and the later sums start from
        // this value.
        PlayerPrefsFile.SetInt("money", money);
        var go = new GameObject("Repair");
        go.SetActive(false);
        p.Store = go.AddComponent<StoreWeapons>();
        p.Money = DefaultControls.CreateText(go.Transform, "", name: "Money");
        p.Health = DefaultControls.CreateText(go.Transform, "", name: "Health");
        p.Indicator = DefaultControls.CreateImage(go.Transform, "Indicator", null, Color.White);
        p.Add = DefaultControls.CreateButton(go.Transform, "Repair", 100, 40, "Repair button");
        p.Repair = go.AddComponent<RepairBarricade>();
        p.Repair.storeWeapon = p.Store;
        p.Repair.healthBarricade = p.Health;
        p.Repair.healthIndicator = p.Indicator;
        p.Repair.money = p.Money;
        p.Repair.addHelath = p.Add;
        p.Repair.cost = 100;
        p.Repair.sizeRecoveryHelath = 30;
        // The mode is the first part of the key under which health is saved, here
        // "Survival_barricadeHealth".
        p.Repair.gameMode = "Survival";
        go.SetActive(true);
        return p;
    }

    /// <summary>
    /// Follows one barricade: 100 less 60 is 40, a repair of 30 for $100 gives 70 and leaves $150,
    /// and a blow of 5 gives 65. The standing barricade's own float must be raised along with the
    /// session's value, or the next blow would count from 40.
    /// </summary>
    [Fact]
    public void A_repair_reaches_the_standing_barricade_so_the_next_blow_counts_from_it()
    {
        var w = Build();
        w.Barricade.OnStrikeZombie(60f);
        var p = RepairPanel(money: 250);
        Assert.Equal("40", p.Health.Content);
        Assert.Equal("$250", p.Money.Content);

        p.Add.OnClick.Invoke();
        Assert.Equal(70f, ZombieBarricade.currentHealth);
        Assert.Equal(70f, w.Barricade.health);
        Assert.Equal(new Vector3(0.7f, 1f, 1f), w.Fill.Transform.LocalScale);
        // The default of -1 is no possible health, so a missing key cannot pass for a saved one.
        Assert.Equal(70f, PlayerPrefsFile.GetFloat("Survival_barricadeHealth", -1f));
        Assert.Equal(150, StoreWeapons.money);

        w.Barricade.OnStrikeZombie(5f);
        Assert.Equal((65f, 65f), (w.Barricade.health, ZombieBarricade.currentHealth));

        // Never above 100; at 100 the button is off. Short of money nothing changes.
        PlayerPrefsFile.SetInt("money", 1000);
        // The sum is put into both the saved value and the static field, so the two agree before
        // the next purchase.
        StoreWeapons.money = 1000;
        p.Add.OnClick.Invoke();
        Assert.Equal(95f, ZombieBarricade.currentHealth);
        // 95 plus 30 would be 125; it is cut to 100, and at full health the bar hides again.
        p.Add.OnClick.Invoke();
        Assert.Equal(100f, ZombieBarricade.currentHealth);
        Assert.False(w.Bar.GameObject.ActiveSelf);
        Assert.False(p.Add.Interactable);
        Assert.Equal("100", p.Health.Content);
        Assert.Equal(new Vector3(1f, 1f, 1f), p.Indicator.Transform.LocalScale);

        w.Barricade.OnStrikeZombie(80f);
        // The blow leaves 20, but the test refreshes the panel by hand before it expects the
        // button to be usable again.
        p.Repair.UpdateIndicator();
        Assert.True(p.Add.Interactable);
        StoreWeapons.money = 50;
        // $50 does not cover the cost of 100, so the click must change neither health nor money.
        p.Add.OnClick.Invoke();
        Assert.Equal(20f, ZombieBarricade.currentHealth);
        Assert.Equal(50, StoreWeapons.money);
    }

    /// <summary>
    /// No barricade stands in this scene, so the panel has to work from the session's health alone.
    /// At 50 of 100 the hue is half of 1/3, which is 1/6, a pure yellow.
    /// </summary>
    [Fact]
    public void The_panel_colours_its_bar_from_red_to_green_by_hue()
    {
        LoadScene(_ => { });
        ZombieBarricade.currentHealth = 50f;
        var p = RepairPanel(money: 0);
        Color.RGBToHSV(p.Indicator.Color, out float h, out float s, out float v);
        Assert.Equal(1f / 6f, h, 3);   // half way from red (0) to green (1/3)
        Assert.Equal((1f, 1f), (s, v));
        Assert.Equal(new Vector3(0.5f, 1f, 1f), p.Indicator.Transform.LocalScale);
    }

    // ---- doors ----

    sealed class Doors
    {
        public Door Exit = null!, Back = null!;
        public InteractionArea ExitArea = null!;
        public GameObject BackMark = null!;
        public TestPlayer Player = null!;
    }

    /// <summary>
    /// Builds a room with the player at 5, a door at 2 that closes behind whoever comes through it,
    /// and an ordinary exit at 20. The optional callback runs last, when both doors are already
    /// active.
    /// </summary>
    Doors Room(Action<Doors>? more = null)
    {
        var d = new Doors();
        d.Player = ZombieFixtures.Player(5f);
        Door Make(string name, float x, Action<Door> configure)
        {
            var go = new GameObject(name);
            go.SetActive(false);
            go.Transform.Position = new Vector3(x, 0f, 0f);
            var area = go.AddComponent<InteractionArea>();
            // The full reach of a door. An opening door is expected to grow from 0 to exactly this
            // value.
            area.radius = 1.5f;
            var door = go.AddComponent<Door>();
            configure(door);
            go.SetActive(true);
            return door;
        }
        // Must exist before the back door is made, since the door's configuration reads it from d
        // at once.
        d.BackMark = new GameObject("Back mark");
        d.Back = Make("Kitchen.Back", 2f, x => { x.blockDoor = true; x.markClearRoom = d.BackMark; x.sceneName = "Hall"; x.positionName = "Hall.Exit"; });
        d.Exit = Make("Kitchen.Exit", 20f, x => { x.sceneName = "Corridor"; x.positionName = "Corridor.Back"; });
        d.ExitArea = d.Exit.GetComponent<InteractionArea>()!;
        more?.Invoke(d);
        return d;
    }

    [Fact]
    public void A_door_stays_shut_while_zombies_remain_and_opens_over_four_seconds_after_the_last()
    {
        Doors d = null!;
        // The scene has no manager, so this static count alone tells the door that zombies remain.
        ManagerZombies.totalCurrentScene = 3;
        LoadScene(_ => d = Room(), "Kitchen");
        Steps(2);
        Assert.False(d.ExitArea.Enabled);
        Assert.Equal(0f, d.Exit.Radius);
        Steps((int)(3f / Dt));
        ManagerZombies.totalCurrentScene = 0;
        double died = Time.time;
        Steps(2);
        Assert.True(d.ExitArea.Enabled);
        // Up to two seconds later it starts to grow, and it is full four seconds after that.
        var radii = new List<float>();
        // Seven seconds cover the wait of up to two, the growth of four and a second to spare.
        for (int i = 0; i < (int)(7f / Dt); i++)
        {
            Steps(1);
            radii.Add(d.Exit.Radius);
        }
        // Equal to its own sorted copy, the list cannot hold a step where the radius shrinks.
        Assert.Equal(radii.OrderBy(r => r), radii);
        Assert.Equal(1.5f, radii[^1]);
        int firstGrowth = radii.FindIndex(r => r > 0f);
        // An exact comparison: growth has to end on 1.5 itself. If it did not, FindIndex would
        // give -1 and the range checks below would fail.
        int full = radii.FindIndex(r => r == 1.5f);
        Assert.InRange(firstGrowth * Dt, 0.9f, 2.1f);
        Assert.InRange((full - firstGrowth) * Dt, 3.9f, 4.1f);
        Assert.True(d.Exit.IsOpen);
        _ = died;
    }

    [Fact]
    public void Arriving_through_a_blocking_door_closes_it_for_good_also_after_a_restart()
    {
        Doors d = null!;
        // These two keys stand in for a journey: they name the scene being entered and the door to
        // arrive at, as the door used on the other side would have saved them.
        PlayerPrefsFile.SetString(Door.KeyOpeningScene, "Kitchen");
        PlayerPrefsFile.SetString(Door.KeyTargetPosition, "Kitchen.Back");
        LoadScene(_ => d = Room(), "Kitchen");
        Steps(1);
        // Placed at the door it came through, which closed behind and shows its mark.
        Assert.Equal(2f, d.Player.Transform.Position.X);
        Assert.False(d.Back.Exists());
        Assert.True(d.BackMark.ActiveSelf);
        Assert.Equal("Kitchen.Back;", PlayerPrefsFile.GetString(Door.KeyBlocked, ""));
        Assert.True(d.Exit.Exists());
        // Written out before Restart, so that the blocked door can be read back afterwards.
        PlayerPrefsFile.Save();

        Restart();
        SceneManager.ClearBuildList();
        LoadScene(_ => d = Room(), "Kitchen");
        Steps(1);
        Assert.False(d.Back.Exists());
        Assert.True(d.BackMark.ActiveSelf);
        // Still a single entry: loading the room again must not add the same door twice.
        Assert.Equal(["Kitchen.Back"], Door.listBlocked);

        Door.ResetListBlocked();
        SceneManager.ClearBuildList();
        LoadScene(_ => d = Room(), "Kitchen");
        Steps(1);
        Assert.True(d.Back.Exists());
        Assert.False(d.BackMark.ActiveSelf);
    }

    /// <summary>
    /// Names have to be compared whole. "Old Kitchen.Back" ends with the blocked "Kitchen.Back", so
    /// a search by ending or within the joined text would close the wrong door.
    /// </summary>
    [Fact]
    public void A_door_whose_name_ends_with_a_closed_ones_stays_open()
    {
        Door.listBlocked.Add("Kitchen.Back");
        Door longer = null!;
        LoadScene(_ => Room(d =>
        {
            var go = new GameObject("Old Kitchen.Back");
            go.SetActive(false);
            go.AddComponent<InteractionArea>();
            longer = go.AddComponent<Door>();
            longer.blockDoor = true;
            go.SetActive(true);
        }), "Kitchen");
        Steps(1);
        Assert.True(longer.Exists());
        Assert.False(Door.IsBlocked("Old Kitchen.Back"));
        Assert.True(Door.IsBlocked("Kitchen.Back"));
    }

    [Fact]
    public void Using_a_door_leaves_for_its_scene_and_only_the_door_named_answers_the_fade()
    {
        Doors d = null!;
        SceneManager.Register("Corridor", _ => new GameObject("Corridor"));
        LoadScene(_ => d = Room(), "Kitchen");
        Steps(1);
        // The fade's end carries a door name. This one belongs to the other door, so the exit must
        // ignore it and the scene stays Kitchen after a frame.
        d.Exit.OnScreenExit("Kitchen.Back");
        Loop.Frame(Dt);
        Assert.Equal("Kitchen", SceneManager.ActiveScene.Name);

        d.Exit.OnActivationArea();   // no fader in this scene: it leaves at once
        Loop.Frame(Dt);
        Assert.Equal("Corridor", SceneManager.ActiveScene.Name);
        // The exit leaves behind the scene, the door to arrive at and its own object name. The
        // first two are also saved, which is what the arrival test starts from.
        Assert.Equal(("Corridor", "Corridor.Back", "Kitchen.Exit"), (Door.openingScene, Door.targetPosition, Door.openingDoor));
        Assert.Equal("Corridor.Back", PlayerPrefsFile.GetString(Door.KeyTargetPosition, ""));
        Assert.Equal("Corridor", PlayerPrefsFile.GetString(Door.KeyOpeningScene, ""));
    }
}
