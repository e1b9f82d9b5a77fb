/*
 * Checks how a room scales its zombie managers to the corridor reached, and how it opens,
 * completes and hands over to the next scene. Each test sets the static settings first, then loads
 * a scene whose builder calls Room, because the room takes its level and totals while it loads.
 * Time moves only through Steps, so a moment in seconds becomes a number of fixed frames. Kills
 * are faked with ManagerZombies.CountDeath and by writing a manager's total, since the managers
 * here have no spawn points. Bookings are read back from SettingsStartGame, whose static values
 * outlive the scene.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Tests.Zombies;

/// <summary>The room controller: the wave scaled to the corridor, the titles and counter, completion and the way on.</summary>
public class ZombiesInRoomTests : GameTest
{
    const float Dt = Time.DefaultFixedDeltaTime;

    /// <summary>
    /// Runs n frames of one fixed step each, so a time becomes (int)(seconds / Dt) frames. The cast
    /// drops the fraction and can end just short of the time asked for, which is why the tests aim
    /// a little past the moment they check.
    /// </summary>
    void Steps(int n)
    {
        for (int i = 0; i < n; i++) Loop.Frame(Dt);
    }

    /// <summary>
    /// A room object with <paramref name="managers"/> managers that release nothing by themselves
    /// (no spawn points), and the room's titles, counter and fade on a canvas. With
    /// <paramref name="managerFirst"/> the managers are listed before the room.
    /// </summary>
    static ZombiesInRoom Room(int managers, Action<ZombiesInRoom> configure, Action<ManagerZombies, int>? manager = null, bool managerFirst = false)
    {
        var go = new GameObject("Room");
        // The object stays inactive until everything is wired: components wake only at
        // SetActive(true) below, so the room then finds all its managers, texts and settings in
        // place. Activating earlier would let it scale itself from unset fields.
        go.SetActive(false);
        var list = new List<ManagerZombies>();
        void AddManagers()
        {
            for (int i = 0; i < managers; i++)
            {
                var m = go.AddComponent<ManagerZombies>();
                // These are the designed values that the expected numbers build on: 10 zombies, 4
                // on stage, a wait of 6 s shrinking to 2 s, and speed 1 rising to 1.5.
                m.total = 10;
                m.limitOnStage = 4;
                m.periodAdd = 6f;
                m.minPeriod = 2f;
                m.timeStart = 3f;
                m.scaleSpeedMove = 1f;
                m.scaleSpeedMoveMax = 1.5f;
                // Runs after the defaults, so a test can override any of them for the manager at
                // index i.
                manager?.Invoke(m, i);
                list.Add(m);
            }
        }
        // The order of adding decides the order in which the components wake, and the totals must
        // come out the same either way.
        if (managerFirst) AddManagers();
        var room = go.AddComponent<ZombiesInRoom>();
        if (!managerFirst) AddManagers();

        var canvas = DefaultControls.CreateCanvas("Room canvas").Transform;
        room.imageFade = DefaultControls.CreateImage(canvas, "Fade", null, Color.Black);
        room.titleOfLevel = DefaultControls.CreateText(canvas, " · the hall", name: "Title");
        room.titleOfComplete = DefaultControls.CreateText(canvas, "Cleared", name: "Complete");
        room.numZombies = DefaultControls.CreateText(canvas, "", name: "Left");
        configure(room);
        go.SetActive(true);
        return room;
    }

    /// <summary>
    /// With x = corridor / 15 the level is the square root of 1 − (1 − x)². Corridor 5 gives √(1 −
    /// 4/9) = 0.74535…, and the expected 0.7453 is cut to four decimals, not rounded. From corridor
    /// 15 on, the level stays at 1.
    /// </summary>
    public static TheoryData<int, float> Levels => new()
    {
        { 0, 0f }, { 5, 0.7453f }, { 10, 0.9428f }, { 15, 1f }, { 40, 1f },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_follows_the_corridor_reached_on_a_quarter_circle(int corridor, float level)
    {
        SettingsStartGame.currentCorridor = corridor;
        ZombiesInRoom room = null!;
        LoadScene(_ => room = Room(1, r => r.room = 0));
        Assert.Equal(level, room.level);
        Assert.Contains("ZombiesInRoom.level:" + NumberText.Format(level), Logs.Infos);
        var m = room.Managers[0];
        // At level 1 the manager waits its shortest, starts after 2 s and moves at its fastest.
        if (level == 1f)
        {
            Assert.Equal(2f, m.periodAdd);
            Assert.Equal(2f, m.timeStart);
            Assert.Equal(1.5f, m.scaleSpeedMove);
        }
        // At level 0 the manager keeps its designed values untouched.
        if (corridor == 0)
        {
            Assert.Equal(6f, m.periodAdd);
            Assert.Equal(3f, m.timeStart);
            Assert.Equal(1f, m.scaleSpeedMove);
        }
        // The designed room was 0, so the number read here is the corridor reached, which has
        // taken its place.
        Assert.Equal(corridor, room.room);
    }

    /// <summary>
    /// The extra is zombiesMax × corridor / 15, divided among the managers and cut to a whole
    /// number. With 50, three managers and corridor 15 that is 50 / 3 = 16; with two managers and
    /// corridor 5 it is 16.67 / 2 = 8.
    /// </summary>
    [Theory]
    [InlineData(2, 15, 10 + 25)]
    [InlineData(3, 15, 10 + 16)]
    // Beyond the room of full level the extra keeps growing: 30 / 15 gives twice the share.
    [InlineData(2, 30, 10 + 50)]
    [InlineData(2, 5, 10 + 8)]
    public void Each_manager_gets_its_share_of_the_extra_zombies(int managers, int corridor, int total)
    {
        SettingsStartGame.currentCorridor = corridor;
        ZombiesInRoom room = null!;
        LoadScene(_ => room = Room(managers, r => r.zombiesMax = 50));
        Assert.All(room.Managers, m => Assert.Equal(total, m.total));
        // The sums use the cut shares, so three managers give 3 × 26 = 78 and not 30 + 50 = 80.
        // The room's own total and the scene's static count must agree, or the counter would end
        // above or below zero.
        Assert.Equal(total * managers, room.totalNumZombies);
        Assert.Equal(total * managers, ManagerZombies.totalCurrentScene);
    }

    [Fact]
    public void A_room_designed_beyond_the_full_level_gives_the_extra_limit_in_turn_from_the_designed_room()
    {
        // The corridor reached does not count here: only the designed room does.
        SettingsStartGame.currentCorridor = 40;
        ZombiesInRoom room = null!;
        LoadScene(_ => room = Room(2, r => { r.room = 20; r.roomMax = 15; }));
        // Room 20 lies 5 past roomMax 15. Dealt out one at a time to two managers, that makes 3
        // for the first and 2 for the second.
        Assert.Equal([4 + 3, 4 + 2], room.Managers.Select(m => m.limitOnStage));
        Assert.Contains("ZombiesInRoom.limitOnStage:5", Logs.Infos);

        // Static state and the build list outlive a scene, so both are cleared before a second
        // room is loaded in the same test.
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        LoadScene(_ => room = Room(2, r => { r.room = 40; r.roomMax = 15; }));
        // The extra does not grow without end: room 40 lies 25 past roomMax, yet each manager gets
        // only 6.
        Assert.Equal([4 + 6, 4 + 6], room.Managers.Select(m => m.limitOnStage));
    }

    [Fact]
    public void The_scene_counts_the_raised_totals_whichever_is_created_first()
    {
        SettingsStartGame.currentCorridor = 15;
        LoadScene(_ => Room(2, r => r.zombiesMax = 50, managerFirst: true));
        Assert.Equal(2 * (10 + 25), ManagerZombies.totalCurrentScene);

        // A manager already alive when the room is added to its object takes the rise too.
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        // The reset cleared the corridor too, so it has to be set again before the scene loads.
        SettingsStartGame.currentCorridor = 15;
        ManagerZombies early = null!;
        LoadScene(_ =>
        {
            early = new GameObject("Room").AddComponent<ManagerZombies>();
            early.total = 10;
        });
        Assert.Equal(10, ManagerZombies.totalCurrentScene);
        early.GameObject.AddComponent<ZombiesInRoom>().zombiesMax = 50;
        // A single manager takes the whole extra, 10 + 50 × 15 / 15 = 60. No frame has run since
        // the room was added, so the rise happens as part of adding it.
        Assert.Equal(60, early.total);
        Assert.Equal(60, ManagerZombies.totalCurrentScene);
    }

    [Fact]
    public void Titles_glitch_then_stand_the_fade_lifts_and_the_counter_never_goes_below_zero()
    {
        SettingsStartGame.currentCorridor = 2;
        ZombiesInRoom room = null!;
        LoadScene(_ => room = Room(1, r => r.zombiesMax = 0));
        Steps(1);
        // The title shows the corridor counted from one, put in front of the text the object was
        // built with: corridor 2 reads as 3.
        Assert.Equal("3 · the hall", room.titleOfLevel!.Content);
        Assert.True(room.titleOfLevel.Enabled);
        Assert.False(room.titleOfComplete!.Enabled);
        Assert.True(room.imageFade!.RaycastTarget);

        Steps(4);
        // Five frames in, the glitch has the title's scale away from one; after twenty frames
        // scale, rotation and position must all be back at rest.
        Assert.NotEqual(Vector3.One, room.titleOfLevel.Transform.LocalScale);
        Steps(15);   // past 0.25 s
        Assert.Equal(Vector3.One, room.titleOfLevel.Transform.LocalScale);
        Assert.Equal(0f, room.titleOfLevel.Transform.LocalRotation);
        Assert.Equal(0f, room.titleOfLevel.Transform.LocalPosition.X);

        // The fade: 0.3 off every 0.1 s from 1.5 s, gone after four steps.
        Steps((int)(1.55f / Dt) - 20);
        Assert.True(room.imageFade.GameObject.ActiveSelf);
        Assert.Equal(0.7f, room.imageFade.Color.A, 4);
        Steps((int)(0.35f / Dt));
        Assert.False(room.imageFade.GameObject.ActiveSelf);

        // More kills in the scene than the room's zombies (another room's, a kick's) show 0, not less.
        for (int i = 0; i < 12; i++) ManagerZombies.CountDeath();
        // Brings the clock to about 10.4 s, past the ten-second mark after which these tests
        // expect the count to be shown.
        Steps((int)(8.5f / Dt));
        Assert.Equal("0", room.numZombies!.Content);
    }

    [Fact]
    public void The_room_completes_only_with_none_left_by_the_count_and_every_manager_empty()
    {
        ZombiesInRoom room = null!;
        LoadScene(_ => room = Room(2, r => r.zombiesMax = 0, (m, _) => m.total = 2));
        // Four kills by the count, but the second manager still has one to release.
        for (int i = 0; i < 4; i++) ManagerZombies.CountDeath();
        // Writing total directly stands in for releasing zombies: total is what a manager still
        // has to release, so 0 means empty.
        room.Managers[0].total = 0;
        room.Managers[1].total = 1;
        Steps((int)(10.1f / Dt));
        Assert.False(room.IsComplete);
        Assert.Equal("0", room.numZombies!.Content);

        // Every manager empty, but the count says two are left.
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        LoadScene(_ => room = Room(2, r => r.zombiesMax = 0, (m, _) => m.total = 2));
        for (int i = 0; i < 2; i++) ManagerZombies.CountDeath();
        room.Managers[0].total = room.Managers[1].total = 0;
        Steps((int)(10.1f / Dt));
        Assert.False(room.IsComplete);
        // Two managers of two zombies make four, less two deaths.
        Assert.Equal("2", room.numZombies!.Content);

        ManagerZombies.CountDeath();
        ManagerZombies.CountDeath();
        Steps((int)(5f / Dt));
        Assert.True(room.IsComplete);
        Assert.True(room.titleOfComplete!.Enabled);
        Assert.False(room.titleOfLevel!.Enabled);
        Assert.False(room.imageFade!.RaycastTarget);
    }

    /// <summary>
    /// Loads a room of one zombie, counts its death, empties the manager and runs just past ten
    /// seconds, when the room completes. It returns before anything is booked, so callers can check
    /// what happens between completion and the way on. The scene "Next" is registered here; a
    /// caller that leaves for another scene registers that one itself.
    /// </summary>
    ZombiesInRoom CompletedRoom(List<GameObject?> switches)
    {
        ZombiesInRoom room = null!;
        SceneManager.Register("Next", _ => new GameObject("Next room"));
        LoadScene(_ =>
        {
            room = Room(1, r =>
            {
                r.zombiesMax = 0;
                r.sceneReplay = "Next";
                r.switchingActive = switches;
            }, (m, _) => m.total = 1);
        });
        ManagerZombies.CountDeath();
        room.Managers[0].total = 0;
        // The extra frame makes up for the fraction lost in the cast. Overshooting by more would
        // shift the times that callers count from completion.
        Steps((int)(10.02f / Dt) + 1);
        Assert.True(room.IsComplete);
        return room;
    }

    [Fact]
    public void After_completion_the_switches_flip_once_the_screen_darkens_and_the_next_corridor_is_booked_and_loaded()
    {
        GameObject on = null!, off = null!;
        ZombiesInRoom room = null!;
        SceneManager.Register("Next", _ => new GameObject("Next room"));
        TestPlayer player = null!;
        LoadScene(_ =>
        {
            on = new GameObject("Lamp on");
            off = new GameObject("Lamp off");
            off.SetActive(false);
            player = ZombieFixtures.Player(0f);
            room = Room(1, r =>
            {
                r.zombiesMax = 0;
                r.sceneReplay = "Next";
                // The lit lamp must go out and the dark one come on, and the empty entry between
                // them must be passed over without stopping the rest.
                r.switchingActive = [on, null, off];
            }, (m, _) => m.total = 1);
        });
        player.moneyHits = 12.2f;
        ManagerZombies.CountDeath();
        room.Managers[0].total = 0;
        Steps((int)(10.02f / Dt) + 1);
        Assert.True(room.IsComplete);
        // The opening fade had already gone below this and switched the image off, so 0.7 here is
        // set by the completion itself.
        Assert.Equal(0.7f, room.imageFade!.Color.A, 4);

        Steps((int)(5.1f / Dt));
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        Assert.True(room.imageFade.GameObject.ActiveSelf);
        Assert.Equal(0.7f, room.imageFade.Color.A, 4);
        on.SetActive(true);
        Steps((int)(1f / Dt));
        // Flipped once: set back by someone else, it stays.
        Assert.True(on.ActiveSelf);
        // From 0.7 at 6.05 s to full at 6.5 s.
        Steps((int)(0.5f / Dt));
        Assert.Equal(1f, room.imageFade.Color.A, 4);

        // About 6.6 s after completion the screen is dark but nothing is booked yet. By 8.2 s the
        // corridor, kills and money are booked and the next scene is active.
        Assert.Equal(0, SettingsStartGame.currentCorridor);
        Steps((int)(1.6f / Dt));
        Assert.Equal(1, SettingsStartGame.currentCorridor);
        Assert.Equal(1, SettingsStartGame.kills);
        // Money is booked in whole units, rounded up: 12.2 becomes 13.
        Assert.Equal(13, SettingsStartGame.allMoney);
        Assert.Equal("Next", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_stopped_game_stops_the_completion_clock()
    {
        var room = CompletedRoom([]);
        Steps((int)(2f / Dt));
        float at = room.timer;
        Time.timeScale = 0f;
        // Frames still run with the time scale at 0, far more of them than the way on needs, so
        // only scaled time can move the completion timer.
        Steps(2000);
        Assert.Equal(at, room.timer);
        Assert.Equal(0, SettingsStartGame.currentCorridor);
        Time.timeScale = 1f;
        Steps((int)(7f / Dt));
        Assert.Equal(1, SettingsStartGame.currentCorridor);
    }

    [Fact]
    public void The_player_dead_when_the_room_ends_books_the_result_and_the_game_over_and_a_finished_room_books_nothing_more()
    {
        SettingsStartGame.gameMode = "Survival";
        // With no lives left, the death counts as the final game over and not as a lost life.
        Player.numOfLives = 0;
        TestPlayer player = null!;
        SceneManager.Register("Menu", _ => new GameObject("Menu"));
        LoadScene(_ =>
        {
            player = ZombieFixtures.Player(0f);
            Room(1, r => r.zombiesMax = 0);
        });
        Steps(1);
        player.moneyHits = 3.5f;
        ManagerZombies.CountDeath();
        player.isDead = true;
        // Leaving the scene is what triggers the booking here, as the room never completed. The
        // dead player must be set before this call.
        SceneManager.LoadNow("Menu");
        Assert.Equal(4, SettingsStartGame.allMoney);
        // The final game over ended the session.
        Assert.Equal(SettingsStartGame.NoMode, SettingsStartGame.gameMode);
        Assert.Equal(1, PlayerPrefsFile.GetInt("attempt", 0));
    }

    [Fact]
    public void Leaving_a_cleared_room_before_its_way_on_still_books_the_corridor_once()
    {
        var room = CompletedRoom([]);
        SceneManager.Register("Kitchen", _ => new GameObject("Kitchen"));
        // The room is complete but its own way on has not run, so the booking must come from
        // leaving. A second booking would make the corridor 2.
        SceneManager.LoadNow("Kitchen");
        Assert.Equal(1, SettingsStartGame.currentCorridor);
        Assert.Equal(1, SettingsStartGame.kills);

        // A room with zombies still to come, left alive, books nothing.
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        LoadScene(_ => Room(1, r => r.zombiesMax = 0));
        SceneManager.Register("Kitchen", _ => new GameObject("Kitchen"));
        SceneManager.LoadNow("Kitchen");
        Assert.Equal(0, SettingsStartGame.currentCorridor);
    }

    [Fact]
    public void Moving_the_room_shortens_the_managers_waits()
    {
        ZombiesInRoom room = null!;
        LoadScene(_ => room = Room(2, r => r.wallRoom = 10f));
        Steps(1);
        Assert.All(room.Managers, m => Assert.Equal(1f, m.coefficient));
        room.Transform.Position += new Vector3(2.5f, 0f, 0f);
        Steps(1);
        // The coefficient is 1 − moved / wallRoom: 1 − 2.5 / 10 = 0.75. The later move of 20 would
        // take it below zero, so it is held at 0.
        Assert.All(room.Managers, m => Assert.Equal(0.75f, m.coefficient, 4));
        room.Transform.Position += new Vector3(20f, 0f, 0f);
        Steps(1);
        Assert.All(room.Managers, m => Assert.Equal(0f, m.coefficient));
    }
}
