using Holdout.Engine;

namespace Holdout.Content;

/// <summary>A game mode's section of "session.table": its session and pre-game screen.</summary>
public sealed class GameModeSettings
{
    [TuningRequired] public string nameGameMode = "";
    public string formHigscores = "";
    [TuningRange(1, 1000000)] public int version = 1;
    [TuningRange(1, 99)] public int startNumLives = 1;
    [TuningRange(0, 1000)] public int currentGameLevel;
    [TuningRange(1, 10)] public int lifeImages = 5;
    [TuningRequired] public string sceneGameLevel = "";
}
