using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ContentCollection
{
    public const string Name = "Content scenes";
}

[Collection(ContentCollection.Name)]
public sealed class StartSceneTests : IDisposable
{
    public StartSceneTests()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        GameContent.Register();
    }

    public void Dispose() => StaticState.ResetAll();

    [Fact]
    public void The_start_screen_offers_every_other_scene_and_its_buttons_open_them()
    {
        using var logs = Log.Capture();
        var loop = new GameLoop(new HeadlessBackend());
        SceneManager.LoadNow(0);
        loop.Frame();

        var others = SceneManager.SceneNames.Skip(1).ToArray();
        Assert.NotEmpty(others);
        foreach (var name in others) Assert.NotNull(GameObject.Find("Open " + name));
        Assert.NotNull(GameObject.Find("Logo"));   // the art loaded: no fallback title
        Assert.Empty(logs.Errors);
        Assert.Empty(logs.Warnings);

        GameObject.Find("Open " + others[0])!.GetComponent<Button>()!.Press();
        loop.Frame();
        Assert.Equal(others[0], SceneManager.ActiveScene.Name);
    }
}
