using System.Numerics;
using BenchmarkDotNet.Attributes;
using Holdout.Engine;

namespace Holdout.Bench;

/// <summary>
/// Automatic fire into a crowd: a shotgun with eight pellets, each passing through up to three
/// bodies, held down for 600 frames (12 s of game time) against a row of twenty standing
/// figures of eight body parts each — hit colliders of flesh and cloth, a reusable zone on
/// every part, pooled hit effects and hit sounds. Each shot switches every figure's hit
/// colliders on, casts its rays, hands out its hits and switches them off again.
/// </summary>
[MemoryDiagnoser]
public class WeaponFireBench
{
    public const int Frames = 600;
    const int BodyLayer = 10;

    static readonly PhysicsMaterial2D Flesh = new("flesh");
    static readonly PhysicsMaterial2D Cloth = new("cloth");

    GameLoop loop = null!;
    BenchShooter shooter = null!;

    /// <summary>With the shot and hit sounds, or without (the audio source's own cost left out).</summary>
    [Params(true, false)]
    public bool Sounds { get; set; } = true;

    [GlobalSetup]
    public void Setup()
    {
        loop = Build(Sounds);
        shooter = World.FindObjectOfType<BenchShooter>()!;
        for (int i = 0; i < 120; i++) loop.Frame();   // pools, lists and physics warm
        if (shooter.shots == 0 || shooter.hits == 0) throw new InvalidOperationException("The weapon should fire and hit.");
    }

    /// <summary>Runs the 600 frames; returns the shots fired.</summary>
    [Benchmark]
    public int AutomaticFireIntoTwentyFigures()
    {
        int before = shooter.shots;
        for (int i = 0; i < Frames; i++) loop.Frame();
        return shooter.shots - before;
    }

    /// <summary>Bytes allocated per shot in steady fire, whole frames included.</summary>
    public static void PrintAllocations(TextWriter output)
    {
        foreach (bool sounds in new[] { true, false })
        {
            var bench = new WeaponFireBench { Sounds = sounds };
            bench.Setup();
            int hits0 = bench.shooter.hits;
            long before = GC.GetAllocatedBytesForCurrentThread();
            int shots = bench.AutomaticFireIntoTwentyFigures();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int hits = bench.shooter.hits - hits0;
            output.WriteLine($"sounds {(sounds ? "on" : "off")}: {Frames} frames, {shots} shots, {hits} hits, {bytes} bytes allocated, "
                + $"{(shots > 0 ? bytes / (double)shots : 0):0.#} bytes per shot");
        }
    }

    static GameLoop Build(bool sounds)
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        SceneManager.Register("fire", _ =>
        {
            var effects = new GameObject("Effects").AddComponent<EffectsHitBullet>();
            effects.effects.Add(new EffectHit { material = Flesh, drops = EffectTemplate("Blood"), max = 16 });
            effects.effects.Add(new EffectHit { material = Cloth, drops = EffectTemplate("Threads"), max = 8 });

            for (int i = 0; i < 20; i++) Figure(2f + 0.9f * i);

            var player = new GameObject("Player");
            if (sounds) player.AddComponent<AudioSource>().PlayOnAwake = false;
            var go = new GameObject("Shotgun", player.Transform);
            go.Transform.Position = new Vector3(0f, 1.2f, 0f);
            var gun = go.AddComponent<WeaponLine>();
            gun.automat = true;
            gun.shotsInMinute = 750;
            gun.magazineMax = 0;
            gun.bullets = 8;
            gun.angleScatter = 1.5f;
            gun.damage = 80f;
            gun.impulse = 40f;
            gun.distance = 30f;
            gun.hitsBullet = new HitsBullet { numsMin = 1, numsMax = 3, distanceMin = 0f, distanceMax = 3f };
            gun.layerBodies = LayerMask.Of(BodyLayer);
            gun.audioShot = AudioClip.Create("bang", 4410, 1, 44100);
            gun.soundsHit.Add(new SoundHitBullet { material = Flesh, sounds = [AudioClip.Create("thud", 2205, 1, 44100)] });
            gun.soundsHit.Add(new SoundHitBullet { material = Cloth, sounds = [AudioClip.Create("rip", 2205, 1, 44100)] });
            go.AddComponent<BenchShooter>().weapon = gun;
        });
        SceneManager.LoadNow("fire");
        return new GameLoop(new HeadlessBackend(Time.fixedDeltaTime));
    }

    static Template EffectTemplate(string name) => Template.Create(name, root => root.AddComponent<BenchEffect>());

    static void Figure(float x)
    {
        var root = new GameObject("Zombie");
        root.Transform.Position = new Vector3(x, 0f, 0f);
        root.AddComponent<BenchZombie>().health = 1e9f;
        Part(root.Transform, "Torso", new Vector2(0f, 1.15f), new Vector2(0.4f, 0.7f), Cloth);
        Part(root.Transform, "Head", new Vector2(0f, 1.68f), new Vector2(0.3f, 0.3f), Flesh);
        foreach (float side in new[] { -1f, 1f })
        {
            Part(root.Transform, "Arm", new Vector2(0.27f * side, 1.2f), new Vector2(0.12f, 0.6f), Flesh);
            Part(root.Transform, "Thigh", new Vector2(0.1f * side, 0.575f), new Vector2(0.15f, 0.45f), Cloth);
            Part(root.Transform, "Shin", new Vector2(0.1f * side, 0.175f), new Vector2(0.13f, 0.38f), Flesh);
        }
    }

    static void Part(Transform parent, string name, Vector2 at, Vector2 size, PhysicsMaterial2D material)
    {
        var go = new GameObject(name, parent) { Layer = BodyLayer };
        go.Transform.LocalPosition = new Vector3(at, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        box.SharedMaterial = material;
        var zone = go.AddComponent<AreaDamage>();
        zone.reuse = true;
        zone.health = 50f;
        zone.radius = MathF.Max(size.X, size.Y) / 2f;
    }
}

/// <summary>Does with a hit what the zombie does: loses health and passes the point to its zones.</summary>
public class BenchZombie : Entity
{
    protected override void Start() => SetActiveTriggers(false);

    public override void OnHitBullet(HitBullet hitBullet)
    {
        HealthDamage(hitBullet.damage);
        HitTestArea(hitBullet.raycastHit.Point, hitBullet.damage);
    }
}

/// <summary>An effect object that answers the hit message.</summary>
public class BenchEffect : Behaviour
{
    public int told;
    public void OnEffectHitBullet(HitBullet hit) => told += hit.countHits + 1;
}

/// <summary>The player's part: the trigger held, a shot whenever the weapon is ready.</summary>
public class BenchShooter : Behaviour
{
    public WeaponLine? weapon;
    public int shots, hits;
    MethodHitsBullets? onHit;

    protected override void Awake() => onHit = _ => hits++;

    protected override void LateUpdate()
    {
        if (!weapon!.IsReady(true)) return;
        shots++;
        weapon.Shot(20f, onHit!);
    }
}
