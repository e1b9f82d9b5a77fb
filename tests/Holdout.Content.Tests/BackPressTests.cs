/*
 * Runs one theory over a table of named cases, each with a way to open a panel, the input that
 * should close it and two conditions read from the scene afterwards. The theory opens the panel,
 * taps the input once through the input feed, steps frames until the closing condition holds, and
 * then checks what is shown below. Only the names travel as test data; the delegates are looked up
 * in the static table and receive the running test, so that opening a panel can use its frame
 * loop. Content is registered and the language set to English in the constructor, before a case
 * loads its scene.
 */
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>
/// Esc (and the pad's Back or B) closes the panel on top, whichever screen it is on, and only that
/// one: the screen below it is the one shown afterwards.
/// </summary>
public sealed class BackPressTests : ContentSceneTest
{
    public BackPressTests()
    {
        GameContent.Register();
        SimpleLocalisation.Language = SimpleLocalisation.English;
    }

    /// <summary>
    /// Calls the button directly, with no pointer or key involved, so the only fed input in most
    /// cases is the one under test. A name that is not found throws here and fails the case.
    /// </summary>
    static void Press(string name) => GameObject.Find(name)!.GetComponent<Button>()!.Press();
    /// <summary>
    /// True only when the object and its parents are active. An object that is not found counts as
    /// not shown, so a destroyed panel and a hidden one both read as gone.
    /// </summary>
    static bool Shown(string name) => GameObject.Find(name) is { ActiveInHierarchy: true };
    static bool In(string scene) => SceneManager.ActiveScene.Name == scene;

    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no frame, and
    /// evaluates it again in the assertion, so it must have no side effects. At 1/64 s a frame, the
    /// default of 900 is about 14 seconds of game time.
    /// </summary>
    void Until(Func<bool> done, int limit = 900)
    {
        for (int i = 0; i < limit && !done(); i++) loop.Frame();
        Assert.True(done(), $"not reached within {limit} frames");
    }

    void Open(string scene)
    {
        SceneManager.LoadNow(scene);
        Frames(2);
    }

    /// <summary>A room, faded in, with the player in it.</summary>
    void Room()
    {
        Open(HouseScene.Hall);
        // The pattern is also false while there is no fade object, so the wait ends only once one
        // exists and has been switched off.
        Until(() => ScreenApperance.main is { } f && !f.GameObject.ActiveSelf);
        Assert.True(Player.onStage.Exists());
    }

    enum By { Esc, PadBack, PadB }

    /// <summary>Each case: what opens the panel, how it is closed, what is gone afterwards and what is shown instead.</summary>
    sealed record Case(Action<BackPressTests> Open, By By, Func<bool> Gone, Func<bool> Below);

    /// <summary>
    /// A new case must leave Gone false straight after Open, and Below true two frames after the
    /// panel has gone. Where closing must also keep data, Gone checks it too: the score of 7 has to
    /// be in the preferences after Esc, and the saved level has to be 2 still. The pause cases use
    /// the same input to open and to close, so they tap twice in all.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["menu settings"] = new(t => { t.Open(ScreensScene.Name); Press("Open settings"); }, By.Esc, () => !Shown("Settings"), () => Shown("Main")),
        ["menu settings by the pad's B"] = new(t => { t.Open(ScreensScene.Name); Press("Open settings"); }, By.PadB, () => !Shown("Settings"), () => Shown("Main")),
        ["keys and gamepad over the settings"] = new(t => { t.Open(ScreensScene.Name); Press("Open settings"); Press("Key bindings"); },
            By.Esc, () => !Shown("Bindings"), () => Shown("Settings")),
        ["an open drop-down over the settings"] = new(t => { t.Open(ScreensScene.Name); Press("Open settings"); GameObject.Find("Language")!.GetComponent<Dropdown>()!.Show(); },
            By.Esc, () => !GameObject.Find("Language")!.GetComponent<Dropdown>()!.IsExpanded, () => Shown("Settings")),
        ["reset progress question"] = new(t => { t.Open(ScreensScene.Name); Press("Open settings"); Press("Reset progress"); },
            By.Esc, () => !Shown("Confirm reset"), () => Shown("Settings")),
        ["menu statistics"] = new(t => { t.Open(ScreensScene.Name); Press("Tab Statistics"); }, By.Esc, () => !Shown("Statistics"), () => Shown("Main")),
        ["menu highscores"] = new(t => { t.Open(ScreensScene.Name); Press("Open highscores"); }, By.Esc, () => !Shown(OnlineScreens.HighscoresName), () => Shown("Main")),
        ["a final score's form: kept for later"] = new(t => { SendHighscores.GameOver(7, GameContent.Online.formId); t.Open(ScreensScene.Name); Assert.True(Shown(OnlineScreens.ResultName)); },
            By.Esc, () => !Shown(OnlineScreens.ResultName) && PlayerPrefsFile.GetInt(SendResultLater.ScoresKey, 0) == 7, () => Shown("Main")),
        ["menu about"] = new(t => { t.Open(ScreensScene.Name); Press("Tab About"); }, By.Esc, () => !Shown("About"), () => Shown("Main")),
        ["new game over a saved game"] = new(t => { PlayerPrefsFile.SetInt("house_idGameLevel", 2); t.Open(ScreensScene.Name); Press("New game"); },
            By.Esc, () => !Shown("Start over panel") && PlayerPrefsFile.GetInt("house_idGameLevel", -1) == 2, () => Shown("Main")),
        ["controls layout"] = new(t => t.Open(ControlsScene.Name), By.Esc, () => !In(ControlsScene.Name), () => In(ScreensScene.Name)),
        ["training menu"] = new(t => t.Open(TrainingScene.MenuName), By.Esc, () => !In(TrainingScene.MenuName), () => In(ScreensScene.Name)),
        ["game modes"] = new(t => t.Open(SessionScenes.ModesName), By.Esc, () => !In(SessionScenes.ModesName), () => In(ScreensScene.Name)),
        ["pre-game screen"] = new(t => t.Open(SessionScenes.HouseStartName), By.Esc, () => !In(SessionScenes.HouseStartName), () => In(SessionScenes.ModesName)),
        ["store from the pre-game screen"] = new(t => { t.Open(SessionScenes.HouseStartName); Press("Store"); t.Until(() => In(StoreScene.Name)); t.Frames(1); },
            By.Esc, () => !In(StoreScene.Name), () => In(SessionScenes.HouseStartName)),
        ["store weapons by the pad's B"] = new(t => { t.Open(StoreScene.Name); Press("Open weapons"); }, By.PadB, () => !Shown("Weapons"), () => Shown("Armory")),
        ["store minefield"] = new(t => { t.Open(StoreScene.Name); Press("Open minefield"); }, By.Esc, () => !Shown("Minefield"), () => Shown("Armory")),
        ["weapons in a room"] = new(t => { t.Room(); Press("Open weapons"); Assert.Equal(0f, Time.timeScale); },
            By.Esc, () => !Shown("Weapons panel"), () => Time.timeScale == 1f && !Shown("Pause panel")),
        ["pause"] = new(t => { t.Room(); t.Tap(By.Esc); Assert.Equal(0f, Time.timeScale); }, By.Esc, () => !Shown("Pause panel"), () => Time.timeScale == 1f && Shown("Controls")),
        ["pause by the pad's Back"] = new(t => { t.Room(); t.Tap(By.PadBack); Assert.True(Shown("Pause panel")); }, By.PadBack, () => !Shown("Pause panel"), () => Time.timeScale == 1f && Shown("Controls")),
        ["game over result"] = new(t => t.Open(SessionScenes.ResultName), By.Esc, () => !In(SessionScenes.ResultName), () => In(SessionScenes.ModesName)),
    };

    /// <summary>
    /// Hands over the keys alone, because the test runner can list and serialise strings but not
    /// delegates.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    void Tap(By by)
    {
        void Set(bool down)
        {
            switch (by)
            {
                case By.Esc: if (down) Input.Feed.Press(KeyCode.Escape); else Input.Feed.Release(KeyCode.Escape); break;
                case By.PadBack: Input.Feed.SetPadButton(PadButton.Select, down); break;
                case By.PadB: Input.Feed.SetPadButton(PadButton.East, down); break;
            }
        }
        Set(true);
        // One frame with the input down and one with it up let the loop see both changes. Without
        // the second, another tap in the same case would look like one long hold.
        loop.Frame();
        Set(false);
        loop.Frame();
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Back_closes_the_panel_on_top_and_shows_the_one_below(string name)
    {
        var c = Cases[name];
        c.Open(this);
        // Without this check a panel that never opened would count as closed, and the case would
        // pass without testing anything.
        Assert.False(c.Gone(), "the panel did not open");

        Tap(c.By);
        Until(c.Gone, 300);
        // Gives a panel that closes and then opens again on the same press time to show itself.
        // The screen below gets no wait of its own, so it has to be there by now.
        Frames(2);
        Assert.True(c.Gone(), "it came back");
        Assert.True(c.Below(), "the screen below is not the one shown");
        Assert.Empty(logs.Errors);
    }
}
