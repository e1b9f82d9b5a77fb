using Holdout.Content;
using Holdout.Engine;

namespace Holdout.App.Tests;

/// <summary>
/// Steady play makes no garbage: the program's own frame loop, in every scene, builds its frames
/// (everything a window backend is handed to draw) without allocating once it has warmed up.
/// </summary>
public sealed class FrameAllocationTests : AppTest
{
    const int MeasuredFrames = 300;

    /// <summary>
    /// Builds each frame's draw lists as the window does and counts what the main thread allocates
    /// over the measured frames. A frame in which an object entered or left the scene (a zombie
    /// released, a drop of blood first made) and the two after it, in which the newcomer starts
    /// and its animator binds its clips, are no steady frames: their bytes are left out and the
    /// frames counted apart. A newcomer's first blow, throw or sound seconds later is steady.
    /// </summary>
    sealed class MeasuringBackend(int warmUpFrames) : IBackend
    {
        int frame;
        long last;
        const int NewcomerFrames = 2;
        int roots = -1;
        int sinceChange = NewcomerFrames;
        public long? Allocated;
        public int Unsteady;
        public string Name => "measuring";
        public float NextFrameDelta() => 1f / 60f;
        public void PollInput() => Input.Advance(null);
        public void Render()
        {
            Graphics.BuildFrame();
            frame++;
            long now = GC.GetAllocatedBytesForCurrentThread();
            int count = SceneManager.ActiveScene.Roots.Count;
            sinceChange = count != roots ? 0 : sinceChange + 1;
            if (frame == warmUpFrames) Allocated = 0;
            else if (frame > warmUpFrames && frame <= warmUpFrames + MeasuredFrames)
            {
                if (sinceChange > NewcomerFrames) Allocated += now - last;
                else Unsteady++;
            }
            roots = count;
            last = GC.GetAllocatedBytesForCurrentThread();
        }
        public bool CloseRequested => frame >= warmUpFrames + MeasuredFrames;
        public void Dispose() { }
    }

    sealed class RefusingTransport : IFormTransport
    {
        public Task<FormReply> PostAsync(Uri address, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken cancel)
            => Task.FromException<FormReply>(new HttpRequestException("Connection refused"));
    }

    /// <summary>Every scene of the build, with the frames its opening takes (the armory's scripted shots and reloads run for about ten seconds, the range's opening wounds bleed for a few).</summary>
    public static TheoryData<string, int> Scenes()
    {
        SessionContent.Load();   // the session's scene names come from its table
        return ScenesOfTheBuild();
    }

    static TheoryData<string, int> ScenesOfTheBuild() => new()
    {
        { StartScene.Name, 180 }, { SceneListScene.Name, 180 }, { HouseScene.Hall, 180 }, { HouseScene.Kitchen, 180 }, { HouseScene.Corridor, 180 }, { ScreensScene.Name, 180 }, { ControlsScene.Name, 180 }, { ScreensScene.GameName, 180 }, { StoreScene.Name, 180 }, { RangeScene.Name, 360 },
        { ArmoryScene.Name, 900 }, { GalleryScene.Name, 180 }, { DemoScene.Name, 180 },
        { SessionScenes.ModesName, 180 }, { SessionScenes.HouseStartName, 240 }, { SessionScenes.ResultName, 180 }, { SessionContent.Settings.devScene, 180 },
        { TrainingScene.MenuName, 180 }, { TrainingScene.Name, 180 }, { TrainingScene.ResultName, 180 },
    };

    [Fact]
    public void Every_scene_of_the_build_is_measured()
    {
        var (code, _, stderr) = RunProgram(["--headless", "--frames", "1", "--data-dir", dataDir, "--highscore-url", "http://127.0.0.1:9/"]);
        Assert.True(code == 0, stderr);
        var measured = Scenes().Select(row => (string)row[0]).ToHashSet();
        var missing = SceneManager.SceneNames.Where(n => !measured.Contains(n)).ToList();
        Assert.True(missing.Count == 0, $"scenes of the build that {nameof(Scenes)} does not measure yet: {string.Join(", ", missing)}");
        Assert.Subset(SceneManager.SceneNames.ToHashSet(), measured);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_steady_frame_allocates_nothing(string scene, int warmUpFrames)
    {
        var backend = new MeasuringBackend(warmUpFrames);
        // A table that refuses at once: no hosted service starts, and no reply arrives at a frame
        // of the machine's choosing (a reply is news, and may well make a new text).
        FormPost.Transport = new RefusingTransport();
        var (code, _, stderr) = RunProgram(["--scene", scene, "--data-dir", dataDir, "--highscore-url", "http://127.0.0.1:9/"], _ => backend);
        Assert.True(code == 0, stderr);
        Assert.NotNull(backend.Allocated);
        Assert.True(backend.Unsteady < MeasuredFrames / 2, $"{scene}: {backend.Unsteady} of {MeasuredFrames} frames are not steady");
        Assert.True(backend.Allocated == 0, $"{scene}: {backend.Allocated} bytes over {MeasuredFrames} frames ({(double)backend.Allocated / MeasuredFrames:0.#} B a frame)");
    }
}
