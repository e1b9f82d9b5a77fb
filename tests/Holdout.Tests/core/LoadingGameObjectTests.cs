/*
 * Checks how a loading screen spreads its steps over frames, moves its bar and opens the next
 * scene. Build registers both scenes and loads the first, calling the test's factory for the
 * objects to load. The test then steps frames and reads the bar, the log and the active scene,
 * while CountedLoad notes the frame of each step. The fields are filled as the scene is built, so
 * Build has to run before a test reads them.
 */
using Holdout.Engine;

namespace Holdout.Tests.Core;

public class LoadingGameObjectTests : GameTest
{
    /// <summary>A loading step that notes the frame it ran in.</summary>
    public class CountedLoad : LoadingBehaviour
    {
        /// <summary>
        /// Handed out by GetSizeData as the number of OnLoad calls wanted: 4 gives four entries in
        /// frames.
        /// </summary>
        public int steps = 1;
        public readonly List<int> frames = new();
        public Action? onStep;

        public override int GetSizeData() => steps;

        public override void OnLoad()
        {
            frames.Add(Time.frameCount);
            // Runs after the frame is noted, so a step that throws is still counted.
            onStep?.Invoke();
        }
    }

    LoadingGameObject loading = null!;
    RectTransform bar = null!;
    GameObject flipped = null!;

    /// <summary>Loads a loading screen whose candidates <paramref name="objects"/> makes in the same scene.</summary>
    void Build(Func<EngineObject[]> objects)
    {
        SceneManager.Register("loading", _ =>
        {
            bar = new GameObject("bar").AddComponent<RectTransform>();
            bar.Width = 200;
            flipped = new GameObject("press to start");
            flipped.SetActive(false);
            loading = new GameObject("loading").AddComponent<LoadingGameObject>();
            loading.step = 3;
            loading.openScene = "game";
            loading.progressBar = bar;
            loading.switchActiveObject = [flipped];
            loading.objects = objects();
        });
        SceneManager.Register("game", _ => new GameObject("game marker"));
        SceneManager.LoadNow("loading");
    }

    [Fact]
    public void Three_steps_a_frame_over_seven_steps_take_three_frames_after_the_delay()
    {
        CountedLoad first = null!, second = null!;
        Build(() =>
        {
            first = new GameObject("holder").AddComponent<CountedLoad>();
            first.steps = 4;
            second = new GameObject("second").AddComponent<CountedLoad>();
            second.steps = 3;
            // The plain object adds no steps, so the total is 4 + 3 = 7. At three a frame, frame
            // 16 runs three of first, frame 17 its last and two of second, frame 18 the remaining
            // one.
            return [first, new GameObject("no loading here"), second];
        });
        var widths = new List<float>();

        // 0.25 s at 1/64 s a frame: the delay runs out in frame 16.
        for (int f = 1; f <= 18; f++)
        {
            Frames(1);
            if (f >= 16) widths.Add(bar.Width);
        }
        Assert.Equal([16, 16, 16, 17], first.frames);
        Assert.Equal([17, 17, 18], second.frames);
        Assert.Equal([85f, 171f, 200f], widths);                  // floor(3/7 × 200), floor(6/7 × 200), all
        Assert.True(flipped.ActiveSelf);
        Assert.Equal(7, loading.CurrentStep);
        Assert.Contains("IScreenLoadingGame:holder", Logs.Infos);
        Assert.Contains("IScreenLoadingGame:second", Logs.Infos);

        // Then 0.1 s (seven frames) and the scene opens.
        bool cleared = false;
        Log.Cleared += () => cleared = true;
        // 0.1 s is 6.4 frames of 1/64 s, so six are too few and the seventh opens the scene.
        Frames(6);
        Assert.Equal("loading", SceneManager.ActiveScene.Name);
        Frames(1);
        Assert.Equal("game", SceneManager.ActiveScene.Name);
        Assert.True(cleared);
    }

    /// <summary>
    /// Zero steps skip the 0.25 s delay too: the scene opens in frame 7, and the bar has dropped
    /// from its built width of 200 to 0.
    /// </summary>
    [Fact]
    public void With_nothing_to_load_it_waits_a_tenth_of_a_second_and_opens_the_scene_without_flipping()
    {
        Build(() => [new GameObject("just an object")]);
        Assert.Equal(0, loading.TotalSteps);

        Frames(6);
        Assert.Equal("loading", SceneManager.ActiveScene.Name);
        Assert.Equal(0f, bar.Width);
        Frames(1);
        Assert.Equal("game", SceneManager.ActiveScene.Name);
        Assert.False(flipped.ActiveSelf);
        Assert.DoesNotContain(Logs.Infos, i => i.StartsWith("IScreenLoadingGame:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_step_is_reported_and_loading_still_reaches_the_game()
    {
        CountedLoad load = null!;
        Build(() =>
        {
            var broken = new GameObject("broken");
            load = broken.AddComponent<CountedLoad>();
            load.steps = 2;
            load.onStep = () => throw new InvalidOperationException("texture missing");
            return [broken];   // a scene object counts through the loading behaviour it carries
        });

        // Both steps fit in frame 16 and the closing wait takes seven more, about 23 frames, so 40
        // leaves room.
        FramesUntil(() => SceneManager.ActiveScene.Name == "game", limit: 40);
        Assert.Equal(2, load.frames.Count);
        Assert.Contains(Logs.Errors, e => e.Contains("texture missing"));
    }
}
