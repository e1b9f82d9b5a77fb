using BenchmarkDotNet.Attributes;

namespace Holdout.Engine.Bench;

/// <summary>
/// One frame with one physics step: six ragdolls of ten bodies each on the floor plus twenty
/// idle figures whose trigger hit colliders are on (as while an arrow flies) or off (between shots).
/// Ragdolls either keep moving (never asleep: the worst case) or are allowed to come to rest.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    GameLoop loop = null!;

    [Params(false, true)]
    public bool HitCollidersOn { get; set; }

    [Params(false, true)]
    public bool RagdollsMaySleep { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        loop = FightScene.Start(_ =>
        {
            FightScene.Floor();
            for (int i = 0; i < 6; i++) FightScene.Ragdoll(new(-14 + 2.5f * i, 0.6f + 0.3f * i), 70 + 20 * i, RagdollsMaySleep);
            for (int i = 0; i < 20; i++)
                foreach (var c in FightScene.Figure(new(i, 0))) c.Enabled = HitCollidersOn;
        });
        // Let the ragdolls fall and settle into their contacts before measuring.
        for (int i = 0; i < 300; i++) loop.Frame(Time.fixedDeltaTime);
    }

    [Benchmark]
    public void FrameWithOneStep() => loop.Frame(Time.fixedDeltaTime);
}
