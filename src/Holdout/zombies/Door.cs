using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A passage to another scene. It cannot be used while the scene holds zombies still to come;
/// once the last is dead its reach grows from nothing to full over <see cref="pause"/> seconds.
/// Using it covers the screen and loads <see cref="sceneName"/>, where the player arrives at the
/// door named <see cref="positionName"/>. A door with <see cref="blockDoor"/> closes for good once
/// the player has come through it; the closed doors are kept across scenes and in the save file
/// until <see cref="ResetListBlocked"/>.
/// </summary>
public class Door : Behaviour, IInteractionArea, IScreenApperanceExit
{
    public const string KeyBlocked = "blockedDoors";
    public const string KeyTargetPosition = "targetPositionDoor";
    public const string KeyOpeningScene = "openingSceneDoor";
    /// <summary>What follows each name in the saved list of closed doors.</summary>
    public const char Separator = ';';

    /// <summary>The scene the player is going to.</summary>
    public static string openingScene = "";
    /// <summary>Name of the door the player arrives at.</summary>
    public static string targetPosition = "";
    /// <summary>Name of the door last used.</summary>
    public static string openingDoor = "";
    /// <summary>Names of the doors closed for good, in the order they closed.</summary>
    public static readonly List<string> listBlocked = new();

    /// <summary>The scene this door leads to.</summary>
    public string sceneName = "";
    /// <summary>The door the player arrives at there.</summary>
    public string positionName = "";
    /// <summary>Lead back to the door last used instead of <see cref="positionName"/>.</summary>
    public bool positionLastDoor;
    /// <summary>Played on the player when he arrives through this door.</summary>
    public AudioClip? soundCurrentDoor;
    /// <summary>The door closes after the player has come through it.</summary>
    public bool blockDoor;
    public bool resetBlockedDoors;
    /// <summary>Shown on a closed door.</summary>
    public GameObject? markClearRoom;
    /// <summary>Seconds over which the reach grows once the scene is clear.</summary>
    public float pause = 4f;

    InteractionArea? area;
    float startRadius;
    double markTime;

    static Door()
    {
        StaticState.Register(static () =>
        {
            openingScene = targetPosition = openingDoor = "";
            listBlocked.Clear();
        });
    }

    /// <summary>The saved text of the closed doors: each name followed by the separator.</summary>
    public static string BlockedText()
    {
        var text = new System.Text.StringBuilder();
        foreach (var name in listBlocked) text.Append(name).Append(Separator);
        return text.ToString();
    }

    /// <summary>
    /// Whether the door <paramref name="name"/> is closed. Names are compared whole, so a door
    /// whose name ends with another's is not taken for it.
    /// </summary>
    public static bool IsBlocked(string name) => listBlocked.Contains(name);

    static void ReadBlocked(string text)
    {
        listBlocked.Clear();
        foreach (var name in text.Split(Separator, StringSplitOptions.RemoveEmptyEntries))
            if (!listBlocked.Contains(name)) listBlocked.Add(name);
    }

    /// <summary>The door's reach now (0 while closed).</summary>
    public float Radius => area.Exists() ? area.radius : 0f;

    /// <summary>Whether the player can use the door now: open and at its full reach.</summary>
    public bool IsOpen => area.Exists() && area.Enabled && area.radius == startRadius && !IsDestroyed;

    protected override void Start()
    {
        area = GetComponent<InteractionArea>();
        startRadius = area.Exists() ? area.radius : 0f;

        if (listBlocked.Count == 0)
        {
            ReadBlocked(PlayerPrefsFile.GetString(KeyBlocked, ""));
            targetPosition = PlayerPrefsFile.GetString(KeyTargetPosition, "");
            openingScene = PlayerPrefsFile.GetString(KeyOpeningScene, "");
        }
        if (positionLastDoor) positionName = openingDoor;

        if (Name == targetPosition && SceneManager.ActiveScene.Name == openingScene)
        {
            var player = InteractionArea.player.Alive() ?? Player.onStage.Alive();
            if (player is not null)
            {
                var p = player.Transform.Position;
                player.Transform.Position = p with { X = Transform.Position.X };
                if (soundCurrentDoor is not null) player.PlaySound(soundCurrentDoor);
            }
            if (blockDoor)
            {
                listBlocked.Remove(Name);
                listBlocked.Add(Name);
            }
        }

        if (blockDoor && IsBlocked(Name))
        {
            if (markClearRoom.Exists()) markClearRoom.SetActive(true);
            PlayerPrefsFile.SetString(KeyBlocked, BlockedText());
            if (area.Exists()) World.Destroy(area);
            area = null;
            World.Destroy(this);
            return;
        }
        if (markClearRoom.Exists()) markClearRoom.SetActive(false);
    }

    protected override void Update()
    {
        if (!area.Exists()) return;
        if (ManagerZombies.totalCurrentScene != 0)
        {
            if (area.Enabled)
            {
                area.Enabled = false;
                area.radius = 0f;
            }
            else markTime = Math.Floor(Time.time) + 2.0;
            return;
        }
        if (!area.Enabled)
        {
            area.Enabled = true;
            return;
        }
        if (area.radius != startRadius)
            area.radius = startRadius * MathX.Clamp01((float)((Time.time - markTime) / pause));
    }

    /// <summary>The player used the door: the screen covers, then <see cref="OnScreenExit"/> leaves.</summary>
    public void OnActivationArea()
    {
        if (ScreenApperance.main.Exists()) ScreenApperance.main.PlayExit(Name);
        else OnScreenExit(Name);
    }

    public void OnScreenExit(string nameObject)
    {
        if (nameObject != Name) return;
        openingScene = sceneName;
        targetPosition = positionName;
        openingDoor = Name;
        PlayerPrefsFile.SetString(KeyTargetPosition, targetPosition);
        PlayerPrefsFile.SetString(KeyOpeningScene, openingScene);
        SceneManager.LoadScene(sceneName);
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
