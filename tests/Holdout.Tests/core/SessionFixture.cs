/*
 * Builds the object tree a SettingsStartGame screen needs and exposes its displays, so that
 * session tests can read what it shows. The constructor fills in a root that is switched off and
 * activates it last, so the components start only with their fields set. The tests let a frame
 * pass before they check the result, and call Leave to destroy the whole tree.
 */
using Holdout.Engine;

namespace Holdout.Tests.Core;

/// <summary>A pre-game screen of the mode "house" with its store and displays, built in the current scene.</summary>
sealed class PreGame
{
    /// <summary>
    /// The tests put this before "_" to form the session's save keys, such as "house_scores".
    /// </summary>
    public const string Mode = "house";
    public const string StoreId = "house.";
    /// <summary>
    /// Together with Offset it gives the expected hash, score * 7 + 5003: a score of 1 gives 5010.
    /// </summary>
    public const int Version = 7;
    public const int Offset = 5003;

    public readonly SettingsStartGame screen;
    /// <summary>
    /// Null when built with withStore false; the screen's storeWeapon is then null too.
    /// </summary>
    public readonly StoreWeapons? store;
    public readonly Text status, money, level, score, health, lives, barricade;
    public readonly Image[] hearts;
    public readonly Image main, backup;

    public PreGame(bool withStore = true, int heartCount = 3, Action<SettingsStartGame>? configure = null)
    {
        // A static field, so it is set again for each screen built and holds even after the static
        // state was reset.
        SettingsStartGame.integrityOffset = Offset;
        var root = new GameObject("pre-game");
        root.SetActive(false);
        if (withStore)
        {
            store = root.AddComponent<StoreWeapons>();
            store.idStore = StoreId;
            store.mainDefault = "pistol";
        }
        Text T(string name) => new GameObject(name, root.Transform).AddComponent<Text>();
        status = T("status");
        status.GameObject.SetActive(false);
        // Known starting size; the tests expect 40 while the tick shows and 20 again afterwards.
        status.FontSize = 20;
        money = T("money"); level = T("level"); score = T("score"); health = T("health"); lives = T("lives"); barricade = T("barricade");
        hearts = Enumerable.Range(0, heartCount).Select(i =>
        {
            var image = new GameObject("heart " + NumberText.Format(i), root.Transform).AddComponent<Image>();
            // The half-transparent alpha lets a test see that turning a heart red keeps its alpha.
            image.Color = new Color(1, 1, 1, 0.5f);
            return image;
        }).ToArray();
        main = new GameObject("main", root.Transform).AddComponent<Image>();
        backup = new GameObject("backup", root.Transform).AddComponent<Image>();

        screen = root.AddComponent<SettingsStartGame>();
        screen.nameGameMode = Mode;
        screen.formHigscores = "house-form";
        screen.version = Version;
        screen.startNumLives = 3;
        screen.currentGameLevel = 0;
        screen.sceneGameLevel = "game";
        screen.storeWeapon = store;
        screen.statusSaved = status;
        screen.moneyDisplay = money; screen.gameLevelDisplay = level; screen.scoresDisplay = score;
        screen.healthPlayer = health; screen.numLivesText = lives; screen.healthBarricade = barricade;
        screen.showImageNumLives = hearts;
        screen.imageMainWeapon = main;
        screen.imageBackupWeapon = backup;
        screen.iconsWeapons = new[] { "pistol", "rifle", "shotgun" }.Select(n => new IconWeapon { name = n, sprite = Icon(n) }).ToArray();
        // Runs after the defaults and before activation, so a test can override any of them in
        // time for the screen's start.
        configure?.Invoke(screen);
        root.SetActive(true);
    }

    public static Sprite Icon(string name) => Sprite.Create(new Texture(2, 2, name: name), name: name);

    /// <summary>
    /// Destroys the root that holds the displays and the store as well, since the screen is a
    /// component on it.
    /// </summary>
    public void Leave() => World.Destroy(screen.GameObject);
}
