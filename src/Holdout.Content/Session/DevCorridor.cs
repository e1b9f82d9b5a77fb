using System.Text;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The developer corridor's keys (--dev): drive a session through every flow without the rooms.
/// Z counts a zombie killed (with its hit money), E books the room's exit, N passes to the next
/// corridor, K kills the player (a life goes; the replay or the result screen follows).
/// </summary>
public sealed class DevCorridor : Behaviour
{
    public const KeyCode KillKey = KeyCode.Z, ExitKey = KeyCode.E, CorridorKey = KeyCode.N, DeathKey = KeyCode.K;

    public ResultClearingRoom? room;
    public ResultNextCorridor? exit;
    public Player? player;
    public Text? readout;
    public float killMoney;
    public float deathDelay = 4f;
    public string resultScene = "";

    readonly StringBuilder text = new();
    int shownHash;

    protected override void Update()
    {
        if (Time.timeScale == 0f || !player.Exists() || player.isDead) { Show(); return; }
        if (Input.GetKeyDown(KillKey))
        {
            ManagerZombies.CountDeath();
            player.moneyHits += killMoney;
        }
        if (Input.GetKeyDown(ExitKey) && room.Exists()) room.OnActivationArea();
        if (Input.GetKeyDown(CorridorKey) && exit.Exists() && exit.Enabled)
        {
            exit.OnActivationArea();
            SceneManager.ReloadActiveScene();   // the next corridor
        }
        if (Input.GetKeyDown(DeathKey)) Death();
        Show();
    }

    void Death()
    {
        if (!player.Exists()) return;
        Player.currentHealth = 0;
        Player.numOfLives--;
        Player.ResetWeapon();
        player.isDead = true;
        Invoke(nameof(SceneGameOver), deathDelay);
    }

    public void SceneGameOver()
    {
        if (Player.numOfLives <= 0) SceneManager.LoadScene(resultScene);
        else SceneManager.ReloadActiveScene();
    }

    /// <summary>Rewrites the readout only when a figure changed.</summary>
    void Show()
    {
        if (!readout.Exists()) return;
        bool booked = room.Exists() && !room.Enabled;
        bool dead = player.Exists() && player.isDead;
        float hits = player.Exists() ? player.moneyHits : 0f;
        int hash = HashCode.Combine(SettingsStartGame.currentCorridor, SettingsStartGame.scores, SettingsStartGame.kills,
            ManagerZombies.kills, Player.numOfLives, StoreWeapons.money, hits, HashCode.Combine(booked, dead));
        if (hash == shownHash && text.Length > 0) return;
        shownHash = hash;
        text.Clear();
        text.Append("corridor ").Append(SettingsStartGame.currentCorridor)
            .Append("   score ").Append(SettingsStartGame.scores)
            .Append("   kills ").Append(SettingsStartGame.kills).Append(" (+").Append(ManagerZombies.kills).Append(" here)")
            .Append("   lives ").Append(Player.numOfLives)
            .Append("   $").Append(StoreWeapons.money)
            .Append("   hits $").Append(NumberText.Format(hits, "0.#"));
        if (room.Exists()) text.Append("\narrangement ").Append(room.testManager).Append(booked ? "   room booked" : "");
        if (dead) text.Append("\ndead: ").Append(Player.numOfLives > 0 ? "replay" : "game over").Append(" follows");
        readout.Content = text.ToString();
    }
}
