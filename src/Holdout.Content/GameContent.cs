using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The designer data: registers the build list of scenes (index 0 is the start canvas, index 1
/// the game's first scene), the templates and the run-time resources, and reads the tuning
/// tables once at start.
/// </summary>
public static class GameContent
{
    /// <summary>Every tuning table the game reads, with the check that binds it to its records.</summary>
    public static readonly IReadOnlyDictionary<string, Action<TuningTable>> Tables = new Dictionary<string, Action<TuningTable>>
    {
        ["project.table"] = t => TuningBinder.Bind<ProjectSettings>(t["project"]),
        ["online.table"] = t => TuningBinder.Bind<OnlineSettings>(t["highscore"]).Checked(t["highscore"]),
        [SessionContent.TableFile] = SessionContent.Check,
        [WeaponTemplates.TableFile] = WeaponTemplates.CheckTable,
        [BlastTemplates.TableFile] = BlastTemplates.CheckTable,
        [ShellContent.TableFile] = ShellContent.CheckTable,
        ["settings.table"] = t =>
        {
            TuningBinder.Bind<GameSettingsDefaults>(t["game"]).Checked(t["game"]);
            TuningBinder.Bind<DesktopSettingsDefaults>(t["desktop"]);
        },
        [PlayerTemplate.TableFile] = PlayerTemplate.CheckTable,
        [HouseScene.TableFile] = HouseScene.CheckTable,
        [HitEffectsArt.TableFile] = HitEffectsArt.CheckTable,
        [HouseRooms.TableFile] = HouseRooms.CheckTable,
        [StoreSettings.File] = t => StoreSettings.Bind(t, StoreLook.HasIcon, PlayerCarries),
        [AutopilotSettings.TableFile] = t => TuningBinder.Bind<AutopilotSettings>(t["autopilot"]),
        [ZombieTemplates.TableFile] = ZombieTemplates.CheckTable,
        [ControlsSettings.TableFile] = t => ControlsSettings.Load(t, apply: false),
        [TrainingScene.TableFile] = TrainingScene.CheckTable,
        [RoomCorpses.TableFile] = RoomCorpses.CheckTable,
        [RagdollRig.TableFile] = t => { foreach (var rig in ContentArt.Rigs.Rigs.Where(r => r.Name.StartsWith("zombie.", StringComparison.Ordinal))) RagdollRig.Read(t, rig); },
    };

    /// <summary>The online settings read at start.</summary>
    public static OnlineSettings Online { get; private set; } = new();

    /// <summary>The settings panel's choices and first states, read at start.</summary>
    public static GameSettingsDefaults GameSettings { get; private set; } = new();

    /// <summary>The desktop settings' first states and choices, read at start.</summary>
    public static DesktopSettingsDefaults Desktop { get; private set; } = new();

    /// <summary>How the pad feels (the actions' defaults are handed to the engine as the table is read).</summary>
    public static ControlsSettings Controls { get; private set; } = new();

    /// <summary>The store's catalogue, lives, mines and bonus, read at start.</summary>
    public static StoreSettings Store { get; private set; } = new();

    /// <summary>Reads the tables and registers scenes; a malformed table throws a <see cref="TuningException"/>.</summary>
    public static void Register()
    {
        LoadTables();
        // Once a build list: a test that cleared it gets the scenes again.
        if (SceneManager.IndexOf(StartScene.Name) >= 0) return;
        SceneManager.Register(StartScene.Name, StartScene.Build);
        SceneManager.Register(ScreensScene.Name, ScreensScene.Build);   // the game's first scene (build index 1): the menu and its loading screen
        SceneManager.Register(HouseScene.Hall, HouseScene.BuildHall);   // the first room, reached by the menu's New game
        SceneManager.Register(HouseScene.Kitchen, HouseScene.BuildKitchen);   // the rooms a cleared one leads on to
        SceneManager.Register(HouseScene.Corridor, HouseScene.BuildCorridor);
        SceneManager.Register(ScreensScene.GameName, ScreensScene.BuildGame);
        SceneManager.Register(ControlsScene.Name, ControlsScene.Build);   // the layout of the on-screen buttons, from the settings
        SceneManager.Register(StoreScene.Name, StoreScene.Build);   // the armory: store, lives, minefield
        SceneManager.Register(SessionScenes.ModesName, SessionScenes.BuildModes);   // the game modes, a mode's pre-game screen, the result screen
        SceneManager.Register(SessionScenes.HouseStartName, SessionScenes.BuildHouseStart);
        SceneManager.Register(SessionScenes.ResultName, SessionScenes.BuildResult);
        SceneManager.Register(TrainingScene.MenuName, TrainingScene.BuildMenu);   // the training menu, from the menu's Training
        SceneManager.Register(TrainingScene.Name, TrainingScene.Build);   // the training room
        SceneManager.Register(TrainingScene.ResultName, TrainingScene.BuildResult);   // what leaving the training shows
        SceneManager.Register(SessionContent.Settings.devScene, DevCorridorScene.Build);   // the developer corridor (--dev)
        SceneManager.Register(RangeScene.Name, RangeScene.Build);   // a test range, not part of the game's build order: keep after the game's own scenes
        SceneManager.Register(ArmoryScene.Name, ArmoryScene.Build);   // a weapons showcase, not part of the game's build order
        SceneManager.Register(GalleryScene.Name, GalleryScene.Build);   // the art and sound gallery, not part of the game's build order
        SceneManager.Register(DemoScene.Name, DemoScene.Build);   // a showcase of the engine, not part of the game's build order
        SceneManager.Register(SceneListScene.Name, SceneListScene.Build);   // keep last: the developers' list of every scene
    }

    /// <summary>Reads the tables and hands the store and the desktop host what they need (part of <see cref="Register"/>).</summary>
    public static void LoadTables()
    {
        var project = TuningTable.Load(ContentFiles.DataPath("project.table"));
        TuningBinder.Bind<ProjectSettings>(project["project"]).Apply();
        var online = TuningTable.Load(ContentFiles.DataPath("online.table"))["highscore"];
        Online = TuningBinder.Bind<OnlineSettings>(online).Checked(online);
        Online.Apply();
        SessionContent.Load();
        WeaponTemplates.Load();
        _ = BlastTemplates.Table;
        _ = PlayerTemplate.Table;
        _ = HouseScene.Table;
        _ = HitEffectsArt.Table;
        _ = HouseRooms.Table;
        ShellContent.Load();
        ZombieTemplates.Load();
        var settings = TuningTable.Load(ContentFiles.DataPath("settings.table"));
        GameSettings = TuningBinder.Bind<GameSettingsDefaults>(settings["game"]).Checked(settings["game"]);
        Desktop = TuningBinder.Bind<DesktopSettingsDefaults>(settings["desktop"]);
        DesktopSettings.defaults = Desktop.ToDefaults();
        Controls = ControlsSettings.Load(TuningTable.Load(ContentFiles.DataPath(ControlsSettings.TableFile)), apply: true);
        GameActions.Declare();
        Store = StoreSettings.Bind(TuningTable.Load(ContentFiles.DataPath(StoreSettings.File)));
        StoreWeapons.SetCatalogue(Store.store.idStore, Store.store.weapons.Select(w => w.id));
        DesktopHost.Install(Store.reward);
    }

    /// <summary>Applies the player's stored settings, before the first scene.</summary>
    public static void ApplySettings()
    {
        LanguageTexts.Install();
        var g = GameSettings;
        SettingsGame.ApplyStored(g.ragdollChoices, g.ragdollChoice, g.damageOnBodies, g.hitEffects, g.sound, g.shells);
        DesktopSettings.Apply();
    }

    static bool PlayerCarries(string weapon) => PlayerTemplate.Art(PlayerTemplate.Table[PlayerTemplate.Section]).weapons.Contains(weapon);

    /// <summary>Loads and checks every table; for the content lint.</summary>
    public static void CheckAllTables()
    {
        foreach (var (file, check) in Tables) check(TuningTable.Load(ContentFiles.DataPath(file)));
    }
}
