/*
 * Checks the two ways into the game: the developers' scene list, and the plain start that leads
 * through a loading panel and an information card into the menu. Each test makes its own loop over
 * the scenes registered in the constructor and counts frames to pass time. The scene manager and
 * the clock are static, so state is reset before and after each test.
 */
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>
/// Scenes live in static state, so tests of this collection must not run beside others that load or
/// reset them.
/// </summary>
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
    public void The_developers_list_offers_every_other_scene_and_its_buttons_open_them()
    {
        using var logs = Log.Capture();
        var loop = new GameLoop(new HeadlessBackend());
        SceneManager.LoadNow(SceneListScene.Name);
        loop.Frame();

        // The list leaves out itself and the start scene; each remaining scene needs a button
        // named "Open " and the scene's name.
        var others = SceneManager.SceneNames.Where(n => n is not (SceneListScene.Name or StartScene.Name)).ToArray();
        Assert.NotEmpty(others);
        foreach (var name in others) Assert.NotNull(GameObject.Find("Open " + name));
        Assert.NotNull(GameObject.Find("Logo"));   // the art loaded: no fallback title
        Assert.Empty(logs.Errors);
        Assert.Empty(logs.Warnings);

        GameObject.Find("Open " + others[0])!.GetComponent<Button>()!.Press();
        loop.Frame();
        Assert.Equal(others[0], SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_plain_start_plays_music_and_Play_leads_into_the_menu_after_the_bar_and_the_card()
    {
        using var logs = Log.Capture();
        var loop = new GameLoop(new HeadlessBackend(1f / 64f));
        // Loads by position, so this also holds the start scene to the first place in the build
        // list.
        SceneManager.LoadNow(0);
        loop.Frame();
        Assert.Equal(StartScene.Name, SceneManager.ActiveScene.Name);
        Assert.True(QZ_BgmManager.instance!.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Null(GameObject.Find("Scene list"));            // a player has no developer list

        GameObject.Find("Play")!.GetComponent<Button>()!.Press();
        // One second: the menu is already the active scene, but the panel still covers it and game
        // time stands still.
        for (int i = 0; i < 64; i++) loop.Frame();
        Assert.Equal(SceneManager.NameOf(1), SceneManager.ActiveScene.Name);
        Assert.True(GameObject.Find("LoadingPanel") is { ActiveInHierarchy: true });   // at least two seconds
        Assert.Equal(0f, Time.timeScale);

        for (int i = 0; i < 64 * 2; i++) loop.Frame();
        var card = GameObject.Find("PausePanel")!;
        Assert.Equal("Enter the game", GameObject.Find("Info")!.GetComponent<Text>()!.Content);
        var ok = GameObject.Find("Enter")!.GetComponent<Button>()!;
        Assert.False(ok.Interactable);                           // locked for two real seconds
        // Game time is stopped, so the lock has to run out in real time. The two extra frames step
        // past the edge of the two seconds.
        for (int i = 0; i < 64 * 2 + 2; i++) loop.Frame();
        ok.Press();
        Assert.False(card.ActiveSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains(logs.Infos, l => l.StartsWith("Host: ShowOPPO", StringComparison.Ordinal));
        Assert.Empty(logs.Errors);
    }
}
