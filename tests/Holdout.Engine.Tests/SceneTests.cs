/*
 * Checks the order of events when scenes are loaded, replaced and shut down. The constructor
 * registers three small scenes; tests load them at once with LoadNow, or queue a load and step
 * frames until it happens. Results are read from two static records, the journal written by Probe
 * and the load counter of Keeper. Being static they outlive a test, so the constructor resets both
 * before each one.
 */
using Holdout.Engine;

namespace Holdout.Engine.Tests;

public sealed class SceneTests : EngineTest
{
    /// <summary>
    /// A survivor of scene changes that counts the loads it hears of.
    /// </summary>
    sealed class Keeper : Behaviour
    {
        public static int loads;
        protected internal override void Awake()
        {
            World.DontDestroyOnLoad(GameObject);
            // Subscribing in Awake comes before the event for the scene being loaded is raised, so
            // that load is counted as well.
            SceneManager.SceneLoaded += _ => loads++;
        }
    }

    sealed class Probe : Behaviour
    {
        public static readonly List<string> Journal = new();
        /// <summary>
        /// Read while being destroyed, to show whether the partner still counts as existing at that
        /// moment.
        /// </summary>
        public Probe? other;
        /// <summary>
        /// Noting the active scene's name proves that the new scene is already active while its
        /// objects are being made.
        /// </summary>
        protected internal override void Awake() => Journal.Add($"{SceneManager.ActiveScene.Name}:{Name}.Awake");
        /// <summary>
        /// "gone" covers a partner that was destroyed and also one that was never set.
        /// </summary>
        protected internal override void OnDestroy()
            => Journal.Add($"{Name}.OnDestroy other={(other.Exists() ? "alive" : "gone")}");
    }

    public SceneTests()
    {
        Probe.Journal.Clear();
        Keeper.loads = 0;
        // Build indices follow the order of registration: Start is 0, Menu 1 and Game 2.
        SceneManager.Register("Start", _ => new GameObject("music").AddComponent<Keeper>());
        SceneManager.Register("Menu", _ =>
        {
            var a = new GameObject("a").AddComponent<Probe>();
            var b = new GameObject("b").AddComponent<Probe>();
            a.other = b; b.other = a;
        });
        SceneManager.Register("Game", _ => new GameObject("c").AddComponent<Probe>());
    }

    [Fact]
    public void Scenes_load_by_name_and_index_at_the_end_of_the_frame_and_survivors_stay()
    {
        SceneManager.LoadNow(0);
        var music = GameObject.Find("music");
        Assert.NotNull(music);

        SceneManager.LoadScene("Menu");
        Assert.Equal("Start", SceneManager.ActiveScene.Name);   // not yet: at the end of the frame
        Frames(1);
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);

        SceneManager.LoadScene(2);
        Frames(1);
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        Assert.Same(music, GameObject.Find("music"));
        Assert.Null(GameObject.Find("a"));
        Assert.Equal(3, Keeper.loads);   // the start scene's own load counts too

        // Reloading raises the event like any other load, taking the count from 3 to 4.
        SceneManager.ReloadActiveScene();
        Frames(1);
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        Assert.Equal(4, Keeper.loads);

        // A listener that throws is logged; the survivor still hears of the load.
        SceneManager.SceneLoaded += FailingListener;
        SceneManager.SceneLoaded += _ => Keeper.loads += 10;
        SceneManager.LoadScene("Menu");
        Frames(1);
        // 4 + 1 from the survivor + 10 from the last listener. The failing one is subscribed
        // between them and stops neither.
        Assert.Equal(15, Keeper.loads);
        Assert.Contains(Logs.Errors, e => e.Contains("listener failed") && e.Contains("no music"));
        static void FailingListener(Scene s) => throw new InvalidOperationException("no music");
    }

    [Fact]
    public void The_old_scene_is_torn_down_before_the_new_one_is_created_and_nothing_reads_destroyed_meanwhile()
    {
        SceneManager.LoadNow("Menu");
        SceneManager.LoadScene("Game");
        Frames(1);
        // Although a's call runs first, b still sees a as alive: objects count as gone only after
        // the whole scene has had its destruction calls.
        Assert.Equal(new[]
        {
            "Menu:a.Awake", "Menu:b.Awake",
            "a.OnDestroy other=alive", "b.OnDestroy other=alive",
            "Game:c.Awake",
        }, Probe.Journal);
    }

    [Fact]
    public void Shutting_down_takes_the_scene_and_the_survivors_down_with_their_calls_once()
    {
        SceneManager.LoadNow("Menu");
        // Its partner is never set, which is why its entry below reads "gone".
        var kept = new GameObject("kept").AddComponent<Probe>();
        World.DontDestroyOnLoad(kept.GameObject);
        Frames(1);
        // Drops the Awake entries, so the journal holds only what the shutdown causes.
        Probe.Journal.Clear();

        Application.Shutdown();
        Assert.Equal(new[] { "a.OnDestroy other=alive", "b.OnDestroy other=alive", "kept.OnDestroy other=gone" }, Probe.Journal);
        Assert.Equal(0, World.CountLiveObjects());
        Assert.False(kept.Exists());
        // Further frames must not repeat a destruction call, so the journal stays at three
        // entries.
        Frames(2);
        Assert.Equal(3, Probe.Journal.Count);
    }

    /// <summary>Leaves something behind when it goes, as an effect or a dropped item would.</summary>
    sealed class LeavesBehind : Behaviour
    {
        protected internal override void OnDestroy()
        {
            // One object is made at the root and one under the dying object, so both places have
            // to be cleaned up.
            new GameObject("left-root").AddComponent<Probe>();
            new GameObject("left-child", Transform).AddComponent<Probe>();
        }
    }

    [Fact]
    public void Objects_made_by_the_old_scenes_destruction_calls_go_down_with_it_with_their_own_calls()
    {
        SceneManager.Register("Leaving", _ => new GameObject("leaver").AddComponent<LeavesBehind>());
        SceneManager.LoadNow("Leaving");
        SceneManager.LoadNow("Game");
        // Both wake while "Leaving" is still active. The child goes first because its parent, the
        // leaver, stands before left-root in the hierarchy.
        Assert.Equal(new[]
        {
            "Leaving:left-root.Awake", "Leaving:left-child.Awake",
            "left-child.OnDestroy other=gone", "left-root.OnDestroy other=gone",   // hierarchy order
            "Game:c.Awake",
        }, Probe.Journal);
        Assert.Null(GameObject.Find("left-root"));
        Assert.Equal(1, World.CountLiveObjects());
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_and_completes()
    {
        SceneManager.LoadNow("Start");
        var op = SceneManager.LoadSceneAsync(2)!;
        // While activation is held back, progress stops at 0.9 and the old scene stays active,
        // however many frames pass.
        op.AllowSceneActivation = false;
        Frames(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Start", SceneManager.ActiveScene.Name);
        op.AllowSceneActivation = true;
        Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_logged_and_changes_nothing()
    {
        SceneManager.LoadNow("Menu");
        SceneManager.LoadScene("Nowhere");
        SceneManager.LoadScene(17);
        Frames(1);
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        // One error for the unknown name and one for index 17, which is beyond the three
        // registered scenes.
        Assert.Equal(2, Logs.Errors.Count());
    }
}
