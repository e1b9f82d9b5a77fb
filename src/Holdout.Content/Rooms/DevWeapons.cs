using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// A developer's key in the rooms (--dev): F5 puts the next weapon of the store's list into the
/// player's hands for this run, bought or not, with the one he held as the backup, and the room
/// starts again with them (pistol → shotgun → rifle → bow → launcher → pistol). Nothing is
/// bought and nothing is saved: the store's own selection comes back with the next visit.
/// </summary>
public sealed class DevWeapons : Behaviour
{
    public const KeyCode NextKey = KeyCode.F5;

    /// <summary>The store's weapons in its order.</summary>
    public string[] weapons = [];

    // Set while the room reloads with weapons handed over.
    static bool handedOver;

    static DevWeapons() => StaticState.Register(static () => handedOver = false);

    protected override void Awake()
    {
        // The player who left remembered the weapon he held by its place in his list, and the
        // room would give it back: the weapons handed over come first. (Awake runs before the
        // new player's first tick, after the old one is gone.)
        if (!handedOver) return;
        handedOver = false;
        Player.ResetWeapon();
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(NextKey) || weapons.Length == 0 || Time.timeScale == 0f) return;
        var player = Player.onStage.Alive();
        if (player is null || player.isDead) return;
        var (main, backup) = Next(weapons, player.hands.Exists() ? player.hands!.idString : StoreWeapons.mainWeapon);
        StoreWeapons.mainWeapon = main;
        StoreWeapons.backupWeapon = backup;
        Log.Info($"DevWeapons: {main} in the hands, {(backup.Length > 0 ? backup : "none")} on the back");
        handedOver = true;
        SceneManager.ReloadActiveScene();
    }

    /// <summary>The weapon after <paramref name="held"/> in <paramref name="list"/> (the first after the last or an unknown one), with <paramref name="held"/> behind it.</summary>
    public static (string Main, string Backup) Next(string[] list, string held)
    {
        int i = Array.IndexOf(list, held);
        string main = list[(i + 1) % list.Length];
        return (main, main == held || i < 0 ? "" : held);
    }
}
