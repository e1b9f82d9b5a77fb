using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A door between rooms. A door the player arrived through stays closed for good, across scenes
/// and saved sessions, until <see cref="ResetListBlocked"/>. Opening and using doors is not built
/// yet; the remembered closures and their reset are.
/// </summary>
public class Door : Behaviour
{
    public const string KeyBlocked = "blockedDoors";
    public const string KeyTargetPosition = "targetPositionDoor";
    public const string KeyOpeningScene = "openingSceneDoor";

    /// <summary>Names of the doors closed for good.</summary>
    public static readonly List<string> listBlocked = new();

    static Door()
    {
        StaticState.Register(static () => listBlocked.Clear());
    }

    /// <summary>Forgets every closed door, in memory and in the save file.</summary>
    public static void ResetListBlocked()
    {
        PlayerPrefsFile.DeleteKey(KeyBlocked);
        PlayerPrefsFile.DeleteKey(KeyTargetPosition);
        PlayerPrefsFile.DeleteKey(KeyOpeningScene);
        listBlocked.Clear();
    }
}
