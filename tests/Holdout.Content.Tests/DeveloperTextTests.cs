using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>
/// The showcase scenes' developer text (the range's damaged-copy counter, the armory's reload
/// step, the demo's animator state) stays off the screen until F3, and F3 brings it back.
/// </summary>
[Collection(ShippedArtCollection.Name)]
public sealed class DeveloperTextTests : IDisposable
{
    readonly LogCapture logs;
    GameLoop? loop;

    public DeveloperTextTests()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        logs = Log.Capture();
    }

    public void Dispose()
    {
        logs.Dispose();
        StaticState.ResetAll();
    }

    /// <summary>Every text a player would see this frame: visible world texts and UI texts.</summary>
    static IEnumerable<string> OnScreen() =>
        World.FindObjectsOfType<TextRenderer>().Where(t => t.IsVisible).Select(t => t.Text)
            .Concat(World.FindObjectsOfType<Text>().Where(t => t.IsActiveAndEnabled).Select(t => t.ContentChars.ToString()));

    public static TheoryData<string, string, int> Scenes => new()
    {
        { RangeScene.Name, "Damaged copies", 60 },
        { ArmoryScene.Name, "reloading: reload.", 64 * 11 },
        { DemoScene.Name, "State: ", 60 },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Developer_text_shows_only_after_F3(string scene, string developerText, int frames)
    {
        void Open()
        {
            StaticState.ResetAll();   // the scene's clock from zero; the choice back to hidden
            SceneManager.ClearBuildList();
            SceneManager.Register(scene, scene switch
            {
                RangeScene.Name => RangeScene.Build,
                ArmoryScene.Name => ArmoryScene.Build,
                _ => DemoScene.Build,
            });
            loop = new GameLoop(new HeadlessBackend(1f / 64f));
            SceneManager.LoadNow(scene);
        }

        bool SeenIn(int n)
        {
            bool seen = false;
            for (int i = 0; i < n; i++)
            {
                loop!.Frame();
                seen |= OnScreen().Any(t => t.Contains(developerText, StringComparison.Ordinal));
            }
            return seen;
        }

        Open();
        Assert.False(SeenIn(frames));

        Open();
        Input.Feed.Press(DeveloperText.ToggleKey);
        loop!.Frame();
        Input.Feed.Release(DeveloperText.ToggleKey);
        Assert.True(DeveloperText.Shown);
        Assert.True(SeenIn(frames));

        Input.Feed.Press(DeveloperText.ToggleKey);   // and away again
        loop.Frame();
        Input.Feed.Release(DeveloperText.ToggleKey);
        loop.Frame();
        Assert.False(DeveloperText.Shown);
        Assert.DoesNotContain(OnScreen(), t => t.Contains(developerText, StringComparison.Ordinal));
        Assert.Empty(logs.Errors);
    }
}
