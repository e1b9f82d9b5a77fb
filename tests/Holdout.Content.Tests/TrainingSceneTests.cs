using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>The training menu's choice, and the training room played by the autopilot.</summary>
[Collection(ContentCollection.Name)]
public sealed class TrainingSceneTests : IDisposable
{
    /// <summary>The headless backend with the autopilot setting the input before every poll.</summary>
    sealed class Piloted(IBackend inner, Action<InputSnapshot> pilot) : IBackend
    {
        public string Name => inner.Name;
        public float NextFrameDelta() => inner.NextFrameDelta();
        public void PollInput()
        {
            pilot(Input.Feed);
            inner.PollInput();
        }
        public void Render() => inner.Render();
        public bool CloseRequested => inner.CloseRequested;
        public void Dispose() => inner.Dispose();
    }

    readonly LogCapture logs;
    readonly GameLoop loop;
    readonly string data = Path.Combine(Path.GetTempPath(), "holdout-training-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));

    public TrainingSceneTests()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        Directory.CreateDirectory(data);
        PersistentData.Folder = data;
        logs = Log.Capture();
        GameContent.Register();
        loop = new GameLoop(new Piloted(new HeadlessBackend(1f / 64f), new Autopilot(AutopilotSettings.Load()).Drive));
    }

    public void Dispose()
    {
        logs.Dispose();
        Input.FeedDrivesMouse = false;
        StaticState.ResetAll();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    void Frames(int n) { for (int i = 0; i < n; i++) loop.Frame(); }

    [Fact]
    public void The_menu_first_shows_the_trainings_own_values()
    {
        SceneManager.LoadNow(TrainingScene.MenuName);
        Frames(3);
        var menu = World.FindObjectOfType<TrainingManager>()!;
        var art = TrainingScene.Art(TrainingScene.Table["training"]);
        Assert.Equal((art.defaultLimit, art.defaultPeriod), ((int)menu.limitOnStage!.Value, menu.periodAdd!.Value));
        Assert.Equal(art.defaultLimit, menu.icons.Count(i => i!.Enabled));
    }

    [Fact]
    public void The_chosen_limit_and_period_are_kept_and_used_and_the_autopilot_kills_in_the_training()
    {
        SceneManager.LoadNow(TrainingScene.MenuName);
        Frames(3);
        var menu = World.FindObjectOfType<TrainingManager>()!;
        menu.limitOnStage!.Value = 3;
        menu.periodAdd!.Value = 1.5f;
        Assert.Equal(3, menu.icons.Count(i => i!.Enabled));

        SceneManager.LoadNow(TrainingScene.Name);
        Assert.Equal(3, PlayerPrefsFile.GetInt(TrainingManager.KeyLimit, -1));
        Assert.Equal(1.5f, PlayerPrefsFile.GetFloat(TrainingManager.KeyPeriod, -1f));
        int most = 0;
        for (int i = 0; i < 3000; i++)
        {
            loop.Frame();
            most = Math.Max(most, ZombieInHome.entities.Count(z => z.Exists() && !z.isDead));
        }
        var manager = World.FindObjectOfType<ManagerZombies>()!;
        Assert.Equal(3, manager.limitOnStage);
        Assert.Equal(1.5f, manager.periodAdd);
        Assert.InRange(most, 1, 3);
        Assert.True(ManagerZombies.kills >= 1, $"kills {ManagerZombies.kills}");
        Assert.NotNull(World.FindObjectOfType<ManagerTestDummy>()!.dummyOnStage);
        Assert.Empty(logs.Errors);

        // Leaving books the training's result.
        SceneManager.LoadNow(SessionScenes.ResultName);
        Assert.Equal(NumberText.Format(ManagerZombies.kills), GameResult.GetParametr("kills"));
        Assert.NotNull(GameResult.GetParametr("timeTraining"));
    }
}
