using System.Numerics;
using BenchmarkDotNet.Attributes;
using Holdout.Engine;

namespace Holdout.Bench;

/// <summary>
/// Preparing damaged copies before a level: six damages registered on one 256 × 256 body-part
/// sprite make its 63 copies (every combination), each with a 24 × 24 hole and a 40 × 40 blood
/// stamp painted at the damage's point. Every run starts from an empty registry.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class DamageRegisterBench
{
    public const int Size = 256, Damages = 6;

    Sprite source = null!, hole = null!, blood = null!;

    [IterationSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        GameRandom.Seed(1);
        (source, hole, blood) = DamageArt.Make();
    }

    /// <summary>Returns the number of copies made (63).</summary>
    [Benchmark]
    public int RegisterSixDamagesOn256Sprite()
    {
        for (int k = 0; k < Damages; k++)
            DamageOfSprite.Create(source, "bench", "zone." + k, DamageArt.Local(k, source), false, true, hole, blood);
        return SpriteWithDamage.Count();
    }
}

/// <summary>
/// A zone firing during play: the zone loses its health, its <see cref="DamageOfSprite"/> asks the
/// registry for the copy that adds its damage to what the renderer shows, and assigns it. Nothing
/// is painted. The part carries six zones over 63 prepared copies; with <see cref="OtherFamilyFirst"/>
/// another part's 63 copies stand before them in the table, so every scan walks past them.
/// </summary>
[MemoryDiagnoser]
public class DamageZoneFiringBench
{
    GameLoop loop = null!;
    SpriteRenderer render = null!;
    AreaDamage zone = null!;
    Sprite shown = null!;
    int copies, numbered;

    /// <summary>What the renderer shows when the zone fires: the source, or the copy with the other five damages.</summary>
    [Params(false, true)]
    public bool FiveDamagesShown { get; set; }

    [Params(false, true)]
    public bool OtherFamilyFirst { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        GameRandom.Seed(1);
        var (source, hole, blood) = DamageArt.Make();
        if (OtherFamilyFirst)
        {
            var (other, _, _) = DamageArt.Make();
            for (int k = 0; k < DamageRegisterBench.Damages; k++)
                DamageOfSprite.Create(other, "bench", "zone." + k, DamageArt.Local(k, other), false, true, hole, blood);
        }

        var zones = new List<AreaDamage>();
        SceneManager.Register("zones", _ =>
        {
            var part = new GameObject("Torso");
            render = part.AddComponent<SpriteRenderer>();
            render.Sprite = source;
            for (int k = 0; k < DamageRegisterBench.Damages; k++)
            {
                var z = part.AddComponent<AreaDamage>();
                z.position = DamageArt.Local(k, source);
                z.reuse = true;
                var d = part.AddComponent<DamageOfSprite>();
                d.nameDamage = "zone";
                d.group = "bench";
                d.hole = hole;
                d.blood = blood;
                d.list = [render];
                z.listComps.Add(d);
                zones.Add(z);
            }
        });
        loop = new GameLoop(new HeadlessBackend(1f / 60f));
        SceneManager.LoadNow("zones");
        loop.Frame();   // the zones start and register their damages

        zone = zones[^1];
        if (FiveDamagesShown)
        {
            for (int k = 0; k < zones.Count - 1; k++) zones[k].Activation(1f);
            shown = render.Sprite!;
        }
        else shown = source;

        copies = SpriteWithDamage.Count();
        numbered = SpriteWithDamage.numCopySprite;
        if (copies != (OtherFamilyFirst ? 126 : 63)) throw new InvalidOperationException($"Expected the copies made, found {copies}.");
        FireZone();
        if (render.Sprite == shown) throw new InvalidOperationException("The zone should swap the sprite.");
    }

    /// <summary>One firing; the shown sprite is put back first (an assignment) so each firing swaps.</summary>
    [Benchmark]
    public Sprite? FireZone()
    {
        render.Sprite = shown;
        zone.Activation(1f);
        return render.Sprite;
    }

    [GlobalCleanup]
    public void Check()
    {
        // A firing paints nothing and makes no copy.
        if (SpriteWithDamage.Count() != copies || SpriteWithDamage.numCopySprite != numbered)
            throw new InvalidOperationException("A zone firing made copies.");
    }
}

/// <summary>The body part and stamps of the damage benchmarks, drawn in code.</summary>
static class DamageArt
{
    public static (Sprite source, Sprite hole, Sprite blood) Make()
    {
        var skin = new Texture(DamageRegisterBench.Size, DamageRegisterBench.Size, TextureFormat.RGBA32, false, "torso");
        var pixels = new Color32[skin.Width * skin.Height];
        for (int y = 0; y < skin.Height; y++)
            for (int x = 0; x < skin.Width; x++)
            {
                // An opaque rounded body on a transparent margin.
                float dx = (x - 128f) / 100f, dy = (y - 128f) / 120f;
                pixels[y * skin.Width + x] = dx * dx + dy * dy <= 1f ? new Color32((byte)(150 + x % 40), 120, 100, 255) : default;
            }
        skin.SetPixels32(pixels);

        var hole = new Texture(24, 24, TextureFormat.RGBA32, false, "hole");
        var blood = new Texture(40, 40, TextureFormat.RGBA32, false, "blood");
        Disc(hole, 10f, inside: new Color32(0, 0, 0, 255), outside: new Color32(255, 255, 255, 0));
        Disc(blood, 18f, inside: new Color32(130, 10, 10, 220), outside: default);
        return (Sprite.Create(skin, 120f, "torso"), Sprite.Create(hole, 120f, "hole"), Sprite.Create(blood, 120f, "blood"));
    }

    /// <summary>The pixel where damage <paramref name="k"/> is stamped: spread over the body.</summary>
    public static Vector2 Point(int k) => new(70f + 45f * (k % 3), 80f + 90f * (k / 3));

    /// <summary>The same point in the sprite's local units.</summary>
    public static Vector2 Local(int k, Sprite sprite) => (Point(k) - sprite.Pivot) / sprite.PixelsPerUnit;

    static void Disc(Texture t, float radius, Color32 inside, Color32 outside)
    {
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float dx = x - t.Width / 2f, dy = y - t.Height / 2f;
                t.SetPixel32(x, y, dx * dx + dy * dy <= radius * radius ? inside : outside);
            }
    }
}
