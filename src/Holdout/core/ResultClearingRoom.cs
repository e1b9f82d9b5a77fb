using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The result of a room to clear. At creation it keeps one of the room's alternative zombie
/// arrangements (the children of <see cref="parentManagerZombies"/> with a zombie manager),
/// rotating through them from visit to visit. Using the room's exit books the room once; when
/// the scene ends with the player dead it books the last result and reports the death.
/// </summary>
public class ResultClearingRoom : Behaviour, IInteractionArea
{
    public const string NoArrangement = "ResultClearingRoom: в комнате нет ни одной расстановки зомби (ManagerZombies) — расстановка не выбрана";

    /// <summary>Root of the room's alternative zombie arrangements.</summary>
    public Transform? parentManagerZombies;
    /// <summary>When set, the arrangement of that name is used (testing); afterwards it names the one chosen.</summary>
    public string testManager = "";

    GameObject? selectedManager;
    ManagerZombies[] managers = [];
    int idCurrent;
    Player? player;

    /// <summary>The arrangement kept for this visit, or null.</summary>
    public GameObject? SelectedManager => selectedManager;

    protected override void Awake()
    {
        if (!parentManagerZombies.Exists()) return;
        var rootObject = parentManagerZombies.GameObject;
        var all = rootObject.GetComponentsInChildren<ManagerZombies>(includeInactive: true);
        if (rootObject.ActiveInHierarchy)
            foreach (var m in all)
                if (!m.GameObject.ActiveInHierarchy && m.GameObject != rootObject) World.Destroy(m.GameObject);
        managers = rootObject.GetComponentsInChildren<ManagerZombies>(includeInactive: false);
        if (managers.Length == 0)
        {
            Log.Warning(NoArrangement);
            return;
        }

        int count = managers.Length;
        idCurrent = PlayerPrefsFile.HasKey(SettingsStartGame.KeySelectedManagerRoom)
            ? PlayerPrefsFile.GetInt(SettingsStartGame.KeySelectedManagerRoom, 0)
            : GameRandom.Range(0, count);
        idCurrent = ((idCurrent % count) + count) % count;
        selectedManager = managers[idCurrent].GameObject;

        if (testManager.Length > 0)
            for (int i = 0; i < count && selectedManager.Name != testManager; i++)
                selectedManager = managers[i].GameObject;

        foreach (var m in managers)
            if (m.GameObject != selectedManager && m.GameObject != rootObject) World.Destroy(m.GameObject);
        testManager = selectedManager.Name;
    }

    protected override void Start() => player = Player.onStage.Alive();

    /// <summary>The player used the exit: the room is booked (score 1, kills, the hits' money) and the next visit takes the next arrangement.</summary>
    public void OnActivationArea()
    {
        if (!Enabled) return;
        PlayerPrefsFile.SetInt(SettingsStartGame.KeySelectedManagerRoom, idCurrent + 1);
        SettingsStartGame.ResultGame(ManagerZombies.kills, 1, HitsMoney());
        Enabled = false;
    }

    int HitsMoney()
    {
        var p = player ?? Player.onStage.Alive();
        return p is null ? 0 : (int)MathF.Ceiling(p.moneyHits);
    }

    protected override void OnDestroy()
    {
        // The player may go down with the scene before this does; the one seen at start still tells.
        var p = player ?? Player.onStage.Alive();
        if (p is null || !p.isDead) return;
        PlayerPrefsFile.DeleteKey(SettingsStartGame.KeySelectedManagerRoom);
        Door.ResetListBlocked();
        SettingsStartGame.ResultGame(ManagerZombies.kills, 0, HitsMoney());
        SettingsStartGame.GameOver(resetWeapon: false);
    }
}
