/*
 * Plays one long run from the menu with a backend that notes, frame by frame, what appears in the
 * hall and closes the run soon after the kitchen is entered. The test then checks those notes, the
 * summary line and the log.
 */
using Holdout.App;
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.App.Tests;

/// <summary>A whole corridor played by the autopilot from the menu: the hall's wave cleared, and on to the next.</summary>
public sealed class CorridorRunTests : AppTest
{
    const string NoTable = "http://127.0.0.1:9/";

    /// <summary>Headless; ends the run a second after the kitchen is reached.</summary>
    sealed class UntilKitchen : IBackend
    {
        readonly HeadlessBackend inner = new();
        public int framesInKitchen;
        public bool sawBarricade, sawCompletion;
        public string Name => "until the kitchen";
        public float NextFrameDelta() => inner.NextFrameDelta();
        public void PollInput() => inner.PollInput();
        public void Render()
        {
            if (SceneManager.ActiveScene.Name == HouseScene.Kitchen) framesInKitchen++;
            // The kitchen count comes before this return, which keeps the two probes below to the
            // hall.
            if (SceneManager.ActiveScene.Name != HouseScene.Hall) return;
            if (ZombieBarricade.onStage.Exists()) sawBarricade = true;
            // The flag stays set once no zombies are left, so a single frame in that state is
            // enough.
            if (World.FindObjectOfType<ZombiesInRoom>() is { Left: 0 }) sawCompletion = true;
        }
        /// <summary>
        /// Closes on the 61st kitchen frame. The 12000 frames of the command line are only a
        /// ceiling, reached if the autopilot gets stuck.
        /// </summary>
        public bool CloseRequested => framesInKitchen > 60;
        public void Dispose() { }
    }

    [Fact]
    public void From_new_game_the_autopilot_clears_the_halls_wave_and_plays_on_in_the_next_corridor()
    {
        var watch = new UntilKitchen();
        var (code, stdout, stderr) = RunProgram(["--scene", ScreensScene.Name, "--autopilot", "--frames", "12000", "--data-dir", dataDir, "--highscore-url", NoTable], _ => watch);
        Assert.True(code == 0, stderr);
        Assert.True(watch.framesInKitchen > 0, "never left the hall: " + stdout);
        Assert.True(watch.sawBarricade);
        Assert.True(watch.sawCompletion);
        Assert.Contains(" corridor=1", stdout);
        var log = File.ReadAllText(Path.Combine(dataDir, "holdout.log"));
        Assert.DoesNotContain("[Error]", log);
        // The line break pins the whole value to 0; without it a level such as 0.359 would match
        // as well. Line endings are evened out first so this holds on every platform.
        Assert.Contains("ZombiesInRoom.level:0\n", log.ReplaceLineEndings("\n"));
        // The kitchen, room 1 as designed, in corridor 1.
        Assert.Contains("ZombiesInRoom.level:0.359", log);
        Assert.Contains("Death:", log);
    }
}
