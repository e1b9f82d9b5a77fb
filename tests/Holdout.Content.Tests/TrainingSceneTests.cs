using System.Numerics;
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>The training menu's choice, the training room played by the autopilot, a fallen player, and the result shown on leaving.</summary>
[Collection(ContentCollection.Name)]
public sealed class TrainingSceneTests : IDisposable
{
    /// <summary>The headless backend; while a pilot is set it sets the input before every poll.</summary>
    sealed class Piloted(IBackend inner) : IBackend
    {
        public Action<InputSnapshot>? pilot;
        public string Name => inner.Name;
        public float NextFrameDelta() => inner.NextFrameDelta();
        public void PollInput()
        {
            pilot?.Invoke(Input.Feed);
            inner.PollInput();
        }
        public void Render() => inner.Render();
        public bool CloseRequested => inner.CloseRequested;
        public void Dispose() => inner.Dispose();
    }

    readonly LogCapture logs;
    readonly GameLoop loop;
    readonly Piloted backend;
    readonly string data = Path.Combine(Path.GetTempPath(), "holdout-training-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));

    public TrainingSceneTests()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        Directory.CreateDirectory(data);
        PersistentData.Folder = data;
        logs = Log.Capture();
        GameContent.Register();
        backend = new Piloted(new HeadlessBackend(1f / 64f));
        loop = new GameLoop(backend);
        Input.FeedDrivesMouse = true;
    }

    public void Dispose()
    {
        logs.Dispose();
        Input.FeedDrivesMouse = false;
        StaticState.ResetAll();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    void Frames(int n) { for (int i = 0; i < n; i++) loop.Frame(); }

    void Until(Func<bool> done, int limit = 600)
    {
        for (int i = 0; i < limit && !done(); i++) loop.Frame();
        Assert.True(done(), $"not reached within {limit} frames (scene {SceneManager.ActiveScene.Name})");
    }

    void In(string scene) => Until(() => SceneManager.ActiveScene.Name == scene);

    static T Find<T>(string name) where T : class => GameObject.Find(name)!.GetComponent<T>()!;
    static string TextOf(string name) => Find<Text>(name).Content;

    /// <summary>A mouse click as a player makes it: the button goes down in one frame and up in the next.</summary>
    void Click(Vector2 at)
    {
        Input.Feed.MousePresent = true;
        Input.Feed.MousePosition = at;
        loop.Frame();
        Input.Feed.SetMouseButton(0, true);
        loop.Frame();
        Input.Feed.SetMouseButton(0, false);
        loop.Frame();
    }

    void ClickButton(string name) => Click(Find<RectTransform>(name).ScreenRect.Center);

    /// <summary>Clicks the slider's track where <paramref name="value"/> lies.</summary>
    void ClickSlider(Slider slider, float value)
    {
        var track = slider.HandleRect!.ParentRect!.ScreenRect;
        float n = (value - slider.MinValue) / (slider.MaxValue - slider.MinValue);
        Click(new Vector2(track.XMin + n * track.Width, track.Center.Y));
    }

    void Tap(KeyCode key)
    {
        Input.Feed.Press(key);
        loop.Frame();
        Input.Feed.Release(key);
        loop.Frame();
    }

    /// <summary>From the main menu's Training to the training room, the sliders clicked at <paramref name="limit"/> and <paramref name="period"/>.</summary>
    TrainingManagerSettings ChooseAndStart(int limit, float period)
    {
        SceneManager.LoadNow(ScreensScene.Name);
        loop.Frame();
        Find<Button>("Training").Press();
        In(TrainingScene.MenuName);
        Frames(2);
        var menu = World.FindObjectOfType<TrainingManager>()!;
        ClickSlider(menu.limitOnStage!, limit);
        ClickSlider(menu.periodAdd!, period);
        Assert.Equal(limit, menu.limitOnStage!.Value);
        Assert.Equal(limit, menu.icons.Count(i => i!.Enabled));
        Assert.InRange(menu.periodAdd!.Value, period - 0.1f, period + 0.1f);
        // Beside the icons, the values in figures.
        Assert.Equal(NumberText.Format(limit), TextOf("Limit value"));
        Assert.StartsWith(NumberText.Format(menu.periodAdd.Value, "0.0") + " ", TextOf("Period value"));
        var chosen = new TrainingManagerSettings(menu.periodAdd.Value, limit);
        ClickButton("Start training");
        In(TrainingScene.Name);
        return chosen;
    }

    /// <summary>Esc, then the pause's To the menu: the training's result screen.</summary>
    void Leave()
    {
        backend.pilot = null;
        Input.Feed.SetMouseButton(0, false);
        Frames(2);
        Tap(GamePause.BackKey);
        ClickButton("To the menu");
        In(TrainingScene.ResultName);
        Frames(2);
    }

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
    public void The_sliders_choice_is_kept_and_used_in_the_training_the_autopilot_kills_and_leaving_shows_the_result()
    {
        var chosen = ChooseAndStart(3, 1.5f);
        Assert.Equal(3, PlayerPrefsFile.GetInt(TrainingManager.KeyLimit, -1));
        Assert.Equal(chosen.periodAdd, PlayerPrefsFile.GetFloat(TrainingManager.KeyPeriod, -1f));
        // The training shows its score; it pays no money, so it shows none.
        Assert.NotNull(GameObject.Find("Score"));
        Assert.Null(GameObject.Find("Money"));

        backend.pilot = new Autopilot(AutopilotSettings.Load()).Drive;
        int most = 0;
        var spawns = new List<float>();
        var seen = new HashSet<ZombieInHome>();
        ManagerZombies? manager = null;
        for (int i = 0; i < 3000; i++)
        {
            loop.Frame();
            Assert.True(SceneManager.ActiveScene.Name == TrainingScene.Name, $"frame {i}: the training left for '{SceneManager.ActiveScene.Name}'");
            if (!manager.Exists())
            {
                // A fallen player's training starts again: its manager takes the choice at its first tick.
                manager = World.FindObjectOfType<ManagerZombies>()!;
                continue;
            }
            Assert.Equal((3, chosen.periodAdd), (manager.limitOnStage, manager.periodAdd));
            int alive = 0;
            foreach (var z in manager.entitiesOnStage)
            {
                if (!z.Exists()) continue;
                if (!z.isDead) alive++;
                if (seen.Add(z)) spawns.Add((float)Time.time);
            }
            most = Math.Max(most, alive);
        }
        Assert.InRange(most, 1, 3);
        // One zombie a batch, a batch each period: no two come closer, and while a place is free they come as soon as that.
        var gaps = spawns.Zip(spawns.Skip(1), (a, b) => b - a).ToList();
        Assert.True(gaps.Count >= 5, $"{spawns.Count} zombies came");
        Assert.InRange(gaps.Min(), chosen.periodAdd - 0.05f, chosen.periodAdd + 0.05f);
        int kills = TrainingManager.killsEarlier + ManagerZombies.kills;
        Assert.True(kills >= 1, $"kills {kills}");
        Assert.NotNull(World.FindObjectOfType<ManagerTestDummy>()!.dummyOnStage);
        float scores = TrainingManager.scoresEarlier + Player.onStage!.scores;
        int seconds = TimeMark.Now() - TrainingManager.markTimeGame;
        Assert.Empty(logs.Errors);

        Leave();
        Assert.Equal(NumberText.Format(kills), TextOf("Result kills"));
        Assert.Equal(NumberText.Format((int)MathF.Floor(scores)), TextOf("Result scoresTraining"));
        Assert.InRange(seconds, 45, 48);
        Assert.Contains(TextOf("Result timeTraining"), new[] { seconds, seconds + 1 }.Select(s => GameResult.FullTime(s)));
        Assert.StartsWith("Training", GameObject.Find("Result panel")!.GetComponentInChildren<Text>()!.Content);
        // Only the training's rows show: no "No result", no corridor of a session.
        Assert.Null(GameObject.Find("No result"));
        Assert.Null(World.FindObjectsOfType<Text>(includeInactive: true).FirstOrDefault(t => t.GameObject.Name == "Result house"));

        ClickButton("Train again");
        In(TrainingScene.MenuName);
        Frames(2);
        Assert.Equal(3, World.FindObjectOfType<TrainingManager>()!.limitOnStage!.Value);
    }

    [Fact]
    public void A_fallen_player_starts_the_training_again_without_touching_the_session_and_the_result_counts_the_whole_training()
    {
        // A session in progress: two lives, the last room left him hurt with the backup weapon half empty.
        Player.numOfLives = 2;
        Player.currentHealth = 3;
        Player.totalDamageHealth = 7;
        ChooseAndStart(2, 6f);
        Frames(2);
        var player = Player.onStage!;
        Assert.Equal(player.StartHealth, player.health);
        Player.idLastWeapon = player.backupWeapon;
        Player.idLastWeaponBackup = player.backupWeapon;
        Player.magazinBackup = 1;

        player.scores = 40f;
        ManagerZombies.kills = 2;
        while (!player.isDead) player.StrikeZombie();
        Until(() => Player.onStage.Exists() && Player.onStage != player && Player.onStage.GameObject.ActiveInHierarchy, 64 * 6);
        Assert.Equal(TrainingScene.Name, SceneManager.ActiveScene.Name);
        Assert.Equal((2, 3, 7, 1), (Player.numOfLives, Player.currentHealth, Player.totalDamageHealth, Player.magazinBackup));
        Assert.Equal(player.backupWeapon, Player.idLastWeapon);
        var again = Player.onStage!;
        Frames(2);
        Assert.Equal((again.StartHealth, false), (again.health, again.isDead));
        Assert.Equal(2, World.FindObjectOfType<ManagerZombies>()!.limitOnStage);

        // The score goes on from where he fell.
        Assert.Equal((40f, "40"), (again.scores, TextOf("Score text")));
        again.scores += 5.5f;
        int mark = TrainingManager.markTimeGame;
        Frames(64 * 3);
        Leave();
        Assert.Equal("45", TextOf("Result scoresTraining"));
        Assert.Equal(NumberText.Format(2 + ManagerZombies.kills), TextOf("Result kills"));
        // The fall did not start the training's clock again.
        Assert.Equal(mark, TrainingManager.markTimeGame);
        Assert.Equal(GameResult.FullTime(TimeMark.Now() - mark), TextOf("Result timeTraining"));
        // Left alive, the training keeps nothing for the next one; the session still as it was.
        Assert.Equal((0f, 0), (TrainingManager.scoresEarlier, TrainingManager.killsEarlier));
        Assert.Equal((2, 3), (Player.numOfLives, Player.currentHealth));
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void Starting_the_room_again_from_the_pause_is_a_new_training()
    {
        ChooseAndStart(2, 6f);
        Frames(64 * 3);
        Player.onStage!.scores = 30f;
        ManagerZombies.kills = 4;
        Tap(GamePause.BackKey);
        ClickButton("Start again");
        Until(() => Player.onStage.Exists() && Player.onStage.scores == 0f && Player.onStage.GameObject.ActiveInHierarchy);
        Frames(1);
        Assert.Equal(TimeMark.Now(), TrainingManager.markTimeGame);
        Frames(64 * 2);
        Player.onStage!.scores = 7f;
        Leave();
        Assert.Equal(("7", NumberText.Format(ManagerZombies.kills)), (TextOf("Result scoresTraining"), TextOf("Result kills")));
        // Two seconds and the few frames of leaving.
        Assert.Contains(TextOf("Result timeTraining"), new[] { GameResult.FullTime(2), GameResult.FullTime(3) });
    }
}
