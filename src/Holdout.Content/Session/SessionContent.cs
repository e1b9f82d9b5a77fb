using Holdout.Engine;

namespace Holdout.Content;

/// <summary>The session's tables as read at start, and the developer switch of the command line.</summary>
public static class SessionContent
{
    public const string TableFile = "session.table";
    public const string SessionSection = "session";
    public const string HouseSection = "house";

    public static SessionSettings Settings { get; private set; } = new();
    public static GameModeSettings House { get; private set; } = new();

    /// <summary>Developer tools (--dev): the pre-game screen starts the developer corridor.</summary>
    public static bool Developer { get; set; }

    static SessionContent()
    {
        StaticState.Register(static () => Developer = false);
    }

    public static void Check(TuningTable table)
    {
        TuningBinder.Bind<SessionSettings>(table[SessionSection]);
        TuningBinder.Bind<GameModeSettings>(table[HouseSection]);
    }

    public static void Load()
    {
        var table = TuningTable.Load(ContentFiles.DataPath(TableFile));
        Settings = TuningBinder.Bind<SessionSettings>(table[SessionSection]);
        House = TuningBinder.Bind<GameModeSettings>(table[HouseSection]);
        SettingsStartGame.integrityOffset = Settings.integrityOffset;
    }

    /// <summary>The scene the mode's Start button opens: the developer corridor with --dev, else the mode's own.</summary>
    public static string GameScene(GameModeSettings mode) => Developer ? Settings.devScene : mode.sceneGameLevel;

    /// <summary>The pre-game screen's scene of a mode.</summary>
    public static string PreGameScene(GameModeSettings mode) => mode.nameGameMode + ".start";
}
