using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Holdout.Engine.Bench;

/// <summary>
/// A shotgun shot through a row of twenty figures: their hit colliders are switched on, eight
/// rays each collect every hit (nearest first) into a list kept between shots, and the hit
/// colliders are switched off again.
/// </summary>
[MemoryDiagnoser]
public class ShotBench
{
    const int Pellets = 8;
    readonly List<RaycastHit2D> hits = new(256);
    readonly List<Collider2D[]> figures = new();
    readonly LayerMask bodies = LayerMask.Of(FightScene.BodyLayer);

    [GlobalSetup]
    public void Setup()
    {
        var loop = FightScene.Start(_ =>
        {
            FightScene.Floor();
            for (int i = 0; i < 20; i++) figures.Add(FightScene.Figure(new(2 + 0.9f * i, 0)));
        });
        loop.Frame(Time.fixedDeltaTime);
        int first = Shot();
        if (first < Pellets * 20) throw new InvalidOperationException($"The rays should cross every figure: {first} hits.");
    }

    [Benchmark]
    public int Shot()
    {
        foreach (var figure in figures)
            foreach (var c in figure) c.Enabled = true;
        int total = 0;
        var muzzle = new Vector2(0, 1.2f);
        for (int i = 0; i < Pellets; i++)
        {
            float angle = (-1.5f + 3f * i / (Pellets - 1)) * MathX.Deg2Rad;
            total += Physics2D.RaycastAll(muzzle, new Vector2(MathF.Cos(angle), MathF.Sin(angle)), 30f, bodies, hits);
        }
        foreach (var figure in figures)
            foreach (var c in figure) c.Enabled = false;
        return total;
    }
}
