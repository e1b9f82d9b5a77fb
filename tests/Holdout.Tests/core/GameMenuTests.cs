/*
 * Tests the menu component: its restart event, saving on the way out, quitting and opening links.
 * Register sets up three scenes, and loading "menu" builds a fresh menu and quit button into the
 * fields, so a test always talks to the latest ones. The restart counter lives in the test itself
 * and therefore survives scene changes.
 */
using Holdout.Engine;

namespace Holdout.Tests.Core;

public class GameMenuTests : GameTest
{
    int restarts;
    Button quit = null!;
    GameMenu menu = null!;

    void Register()
    {
        // The order of registration gives the indices start 0, menu 1 and game 2, which
        // LoadScene(2) below depends on.
        SceneManager.Register("start", _ => { });
        SceneManager.Register("menu", _ =>
        {
            quit = new GameObject("quit").AddComponent<Button>();
            menu = new GameObject("menu").AddComponent<GameMenu>();
            menu.quitGameButton = quit;
            menu.restartScene.AddListener(() => restarts++);
        });
        SceneManager.Register("game", _ => { });
    }

    [Fact]
    public void The_restart_event_fires_at_every_return_to_the_menu_but_not_the_first()
    {
        Register();
        SceneManager.LoadNow("menu");
        Frames(1);
        Assert.Equal(0, restarts);

        menu.LoadScene("game");
        Frames(1);
        // Cleared so that the SceneReset call below can only reach a menu built by the second
        // load.
        menu = null!;
        SceneManager.LoadScene(SceneManager.IndexOf("menu"));
        Frames(2);
        Assert.Equal(1, restarts);

        menu.SceneReset();
        Frames(2);
        Assert.Equal(2, restarts);
        Assert.Equal("menu", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Leaving_the_menu_saves_the_file()
    {
        Register();
        SceneManager.LoadNow("menu");
        Frames(1);
        PlayerPrefsFile.SetString("lang", "ru");
        menu.LoadScene(2);
        Frames(1);
        Assert.Equal("game", SceneManager.ActiveScene.Name);
        Assert.True(Data.Exists("cache.zk"));
    }

    [Fact]
    public void The_quit_button_saves_and_ends_the_game()
    {
        Register();
        SceneManager.LoadNow("menu");
        Frames(1);
        PlayerPrefsFile.SetInt("music", 0);
        quit.Press();
        Assert.True(Application.QuitRequested);

        // The loop stops; the host then closes the game, which takes the menu down.
        Loop.Run();
        Application.Shutdown();
        Restart();
        // The default of 1 differs from the stored 0, so a value that was not saved would show.
        Assert.Equal(0, PlayerPrefsFile.GetInt("music", 1));
    }

    [Fact]
    public void The_menu_opens_links_through_the_address_check()
    {
        var opened = new List<Uri>();
        Browser.Opener = opened.Add;
        var menu = new GameObject("menu").AddComponent<GameMenu>();
        menu.OpenURL("https://example.com/holdout");
        menu.OpenURL("file:///home");
        Assert.Equal([new Uri("https://example.com/holdout")], opened);
    }
}
