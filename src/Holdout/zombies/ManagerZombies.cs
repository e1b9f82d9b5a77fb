using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Releases a room's zombies: batches of <see cref="quantity"/> at spawn points every
/// <see cref="periodAdd"/> (shortening by <see cref="shangePeriod"/> down to <see cref="minPeriod"/>),
/// never more than <see cref="limitOnStage"/> alive at once nor more than <see cref="total"/> in
/// all, each of a kind picked by weight (or from a deck). Counts the scene's kills and the
/// zombies still to come.
/// <para>
/// Created after the behaviours of default order, so a room on the same object has raised
/// <see cref="total"/> before the manager adds it to the scene's count.
/// </para>
/// </summary>
[ExecutionOrder(100)]
public class ManagerZombies : Behaviour, IEntityDeath
{
    /// <summary>Zombies of the current scene killed so far; every manager's creation resets it.</summary>
    public static int kills;
    /// <summary>Zombies all managers of the scene have still to release or kill.</summary>
    public static int totalCurrentScene;

    public float timeStart;
    public int quantity = 1;
    public float periodAdd = 2f;
    public float shangePeriod;
    public float minPeriod = 2f;
    public int limitOnStage = 7;
    public int total = 1000;
    public bool addImmediately;
    public bool randomEntity = true;
    public List<ZombieWithCharacter> zombies = new();
    public float scaleSpeedMove = 1f;
    public float scaleSpeedMoveMax = 1f;
    public bool randomPosition = true;
    public int idCurrentPosition;
    public List<Vector2> positions = new();
    public float coefficient = 1f;

    [Runtime] public float timerAdd;
    [Runtime] public ZombieInHome?[] entitiesOnStage = Array.Empty<ZombieInHome?>();
    [Runtime] public int currentNumAlive;
    [Runtime] public float priorityTotal;
    [Runtime] public Vector2 position;
    bool createIsActive = true;
    bool warnedLimit;
    bool canPlace = true;
    bool counted;

    static ManagerZombies()
    {
        StaticState.Register(static () =>
        {
            kills = 0;
            totalCurrentScene = 0;
        });
    }

    /// <summary>Whether spawning may proceed (false while every slot is taken).</summary>
    public bool CreateIsActive => createIsActive;

    protected override void Awake()
    {
        kills = 0;
        totalCurrentScene += total;
        counted = true;
        for (int i = 0; i < zombies.Count; i++)
        {
            zombies[i].SetLowerPriority(zombies, total);
            Log.Info("SetLowerPriority:" + NumberText.Format(zombies[i].sizeLowerPriority));
        }
    }

    protected override void Start()
    {
        timerAdd = periodAdd;
        limitOnStage = Math.Min(limitOnStage, total);
        entitiesOnStage = new ZombieInHome?[Math.Max(limitOnStage, 0)];
        if (positions.Count == 0)
        {
            canPlace = false;
            Log.Warning("ManagerZombies '" + Name + "': no spawn positions; it releases nothing.");
        }
        for (int i = 0; i < zombies.Count; i++)
            if (zombies[i].zombie is null) Log.Warning("ManagerZombies '" + Name + "': spawn table entry " + NumberText.Format(i) + " has no zombie template; it is skipped.");
        if (randomPosition && positions.Count > 0) idCurrentPosition = GameRandom.Range(0, positions.Count);
        if (timeStart == 0f && periodAdd == 0f) Tick();
    }

    protected override void FixedUpdate() => Tick();

    void Tick()
    {
        if (!createIsActive || quantity == 0 || total == 0 || Time.timeScale == 0f) return;
        timerAdd += Time.fixedDeltaTime / Time.timeScale;
        if (timerAdd < (timeStart + periodAdd) * coefficient) return;
        timeStart = 0f;
        timerAdd = 0f;
        CreateEntity(quantity);
        periodAdd = MathF.Max(minPeriod, periodAdd + shangePeriod);
    }

    /// <summary>Releases up to <paramref name="numZombie"/> zombies now, into the free slots.</summary>
    public void CreateEntity(int numZombie)
    {
        if (!createIsActive || zombies.Count == 0 || !canPlace) return;
        createIsActive = false;
        for (int slot = 0; slot < entitiesOnStage.Length && numZombie > 0 && total > 0; slot++)
        {
            if (entitiesOnStage[slot].Exists()) continue;
            var entry = Pick();
            var template = entry.zombie;
            if (template is null) continue;

            var at = Transform.TransformPoint(new Vector3(positions[idCurrentPosition % positions.Count], 0f));
            at.Z = 0f;
            var zombie = World.Instantiate(template, at, 0f);
            entitiesOnStage[slot] = zombie;
            zombie.character = entry.characters;
            zombie.SetScaleSpeed(MathF.Floor(GameRandom.Range(scaleSpeedMove * 100f, scaleSpeedMoveMax * 100f)) * 0.01f);

            createIsActive = true;
            currentNumAlive++;
            idCurrentPosition = (idCurrentPosition + 1) % positions.Count;
            total--;
            numZombie--;
        }
    }

    ZombieWithCharacter Pick()
    {
        float s = 0f;
        for (int i = 0; i < zombies.Count; i++)
        {
            var z = zombies[i];
            z.rangePriorityMin = s;
            s += z.priority;
            z.rangePriorityMax = s;
        }
        priorityTotal = s;
        float v = GameRandom.Value * priorityTotal;
        for (int i = 0; i < zombies.Count; i++)
        {
            var z = zombies[i];
            if (z.rangePriorityMin < v && v <= z.rangePriorityMax)
            {
                if (!randomEntity) z.LowerPriority();
                return z;
            }
        }
        return zombies[^1];
    }

    public void OnDeathEntity(Entity entity)
    {
        int slot = -1;
        for (int i = 0; i < entitiesOnStage.Length; i++)
        {
            var z = entitiesOnStage[i];
            if (z is not null && !z.IsDestroyed && z.GameObject == entity.GameObject) { slot = i; break; }
        }
        if (slot < 0) return;
        int aliveBefore = currentNumAlive;
        CountDeath();
        currentNumAlive = Math.Max(currentNumAlive - 1, 0);
        entitiesOnStage[slot] = null;
        createIsActive = true;
        if (aliveBefore <= 1) timerAdd = periodAdd * 0.5f;
        Log.Info("Death:" + entity.GameObject.Name + ". kills:" + NumberText.Format(kills));
    }

    /// <summary>One of the scene's zombies died: a kill, and one fewer still to come.</summary>
    public static void CountDeath()
    {
        kills++;
        totalCurrentScene = Math.Max(totalCurrentScene - 1, 0);
    }

    /// <summary>
    /// Raises the total by <paramref name="more"/> (a room scaling its wave). A manager created
    /// before the room has already added its total to the scene's count, so the count takes the
    /// rise too.
    /// </summary>
    public void AddTotal(int more)
    {
        total += more;
        if (counted) totalCurrentScene = Math.Max(totalCurrentScene + more, 0);
    }

    /// <summary>A new limit; zombies already alive are no longer tracked.</summary>
    public void SetLimitOnStage(int value)
    {
        bool living = false;
        for (int i = 0; i < entitiesOnStage.Length; i++)
            if (entitiesOnStage[i] is { } z && z.Exists() && !z.isDead) living = true;
        if (living && !warnedLimit)
        {
            warnedLimit = true;
            Log.Error("Ошибка. ManagerZombies.SetLimitOnStage(): в массиве есть живые зомби");
        }
        limitOnStage = value;
        entitiesOnStage = new ZombieInHome?[Math.Max(value, 0)];
    }

    public void AddTimePeriod(float time)
    {
        if (periodAdd > 2f) periodAdd = MathF.Floor((periodAdd + time) * 1000f) / 1000f;
    }

    protected override void OnDestroy()
    {
        totalCurrentScene = Math.Max(totalCurrentScene - total - currentNumAlive, 0);
    }
}
