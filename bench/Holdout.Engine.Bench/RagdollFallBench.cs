using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Holdout.Engine.Bench;

/// <summary>
/// The costly part of a ragdoll's life: the two seconds after death, while six ragdolls of ten
/// bodies fall, tumble and pile up on the floor beside twenty idle figures. Each iteration
/// puts the ragdolls back where they died (as a death does) and simulates 100 frames of one
/// step each; the figures are per frame.
/// </summary>
[MemoryDiagnoser]
public class RagdollFallBench
{
    const int Frames = 100;
    GameLoop loop = null!;
    readonly List<(Rigidbody2D body, Vector3 position, float rotation)> start = new();

    [GlobalSetup]
    public void Setup()
    {
        loop = FightScene.Start(_ =>
        {
            FightScene.Floor();
            for (int i = 0; i < 6; i++)
                foreach (var rb in FightScene.Ragdoll(new(-14 + 2.5f * i, 0.6f + 0.3f * i), 70 + 20 * i, allowSleep: true))
                    start.Add((rb, rb.Transform.Position, rb.Transform.Rotation));
            for (int i = 0; i < 20; i++) FightScene.Figure(new(i, 0));
        });
        // One fall beforehand, so contacts and solver buffers have been grown once.
        Drop();
        for (int i = 0; i < Frames; i++) loop.Frame(Time.fixedDeltaTime);
    }

    [IterationSetup]
    public void Drop()
    {
        foreach (var (body, position, rotation) in start)
        {
            body.Transform.Position = position;
            body.Transform.Rotation = rotation;
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0;
            body.WakeUp();
        }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FrameWithOneStep()
    {
        for (int i = 0; i < Frames; i++) loop.Frame(Time.fixedDeltaTime);
    }
}
