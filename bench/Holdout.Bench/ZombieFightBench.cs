using System.Numerics;
using BenchmarkDotNet.Attributes;
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Bench;

/// <summary>
/// A fight in the hall, headless, with the game's own zombie kinds: fourteen zombies walking
/// left in three rows (every kind and variant by turns) and six ragdolls at the ragdoll limit
/// lying on the floor line, all of them bleeding from every wound without end, so the sixteen
/// drops of the blood ring fly and land again and again. 600 frames of 1/60 s.
/// </summary>
[MemoryDiagnoser]
public class ZombieFightBench
{
    public const int Frames = 600, Walking = 14, Ragdolls = 6;

    GameLoop loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        loop = Build();
        for (int i = 0; i < 240; i++) loop.Frame();   // starts, first drops, ragdolls down
        int walking = ZombieInHome.entities.Count(z => z.Exists() && !z.isDead && z.speedMove < 0f);
        if (walking != Walking) throw new InvalidOperationException($"{walking} zombies walk, not {Walking}.");
        if (SourceOfBlood.listDrops is null || SourceOfBlood.listDrops.Count(d => d.Exists()) < SourceOfBlood.max)
            throw new InvalidOperationException("The ragdolls should fill the blood ring.");
    }

    /// <summary>Runs the 600 frames; returns the ring place of the last drop.</summary>
    [Benchmark]
    public int FourteenWalkingSixRagdollsBleeding()
    {
        for (int i = 0; i < Frames; i++) loop.Frame();
        return SourceOfBlood.current;
    }

    /// <summary>The drops the wounds let go so far (walking the scene to count them allocates).</summary>

    static readonly List<SourceOfBlood> sources = new(256);

    static long Emitted()
    {
        long n = 0;
        foreach (var z in ZombieInHome.entities)
        {
            if (!z.Exists()) continue;
            z.GameObject.GetComponentsInChildren(sources);
            foreach (var s in sources) n += int.MaxValue - (long)s.totalElements;
        }
        return n;
    }

    /// <summary>Bytes allocated per frame of the fight, whole frames included and nothing else.</summary>
    public static void PrintAllocations(TextWriter output)
    {
        var bench = new ZombieFightBench();
        bench.Setup();
        long emitted = Emitted();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) bench.loop.Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        long drops = Emitted() - emitted;
        output.WriteLine($"zombie fight: {Frames} frames, {drops} drops, {bytes} bytes allocated, {bytes / (double)Frames:0.#} bytes per frame");
    }

    static GameLoop Build()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        GameRandom.Seed(7);
        const float floor = -2.3f;
        SceneManager.Register("fight", _ =>
        {
            // Far to the left, so the walkers keep walking for the whole run.
            var player = new GameObject("Player");
            player.Transform.Position = new Vector3(-300f, floor, 0f);
            player.AddComponent<Player>();
            var manager = ZombieManagers.Build("hall", floor, 30f, 60f);
            manager.total = 0;   // the bench places its own

            float[] rows = [-0.4f, 0f, 0.4f];
            int n = 0;
            for (int i = 0; i < Walking + Ragdolls; i++)
            {
                var kind = ZombieTemplates.Built[i % ZombieTemplates.Built.Length];
                var variant = "abc"[(i / ZombieTemplates.Built.Length) % 3].ToString();
                var template = ZombieTemplates.Get(kind, variant, floor).GetComponent<ZombieInHome>()!;
                var z = World.Instantiate(template, new Vector3(4f + 1.3f * n++, floor + rows[i % 3], 0f), 0f);
                z.character = null;
                z.GameObject.AddComponent<BleedForever>().die = i >= Walking;
            }
        });
        SceneManager.LoadNow("fight");
        return new GameLoop(new HeadlessBackend(1f / 60f));
    }
}

/// <summary>Keeps every wound of its zombie bleeding; kills it first when told to (a ragdoll that never freezes).</summary>
public class BleedForever : Behaviour
{
    public bool die;

    protected override void Start()
    {
        var z = GetComponent<ZombieInHome>()!;
        z.timerBullet = 1e6f;
        if (die) z.Death();
        foreach (var source in GetComponentsInChildren<SourceOfBlood>())
        {
            source.totalElements = int.MaxValue;
            source.Enable();
        }
    }
}
