using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Switches a renderer to a hole-shader material (ragdoll parts of zombies, corpses and dummies).
/// The shader is an asset; it must have the properties "PositionHole1" and "CurrentHole".
/// </summary>
public static class SpriteHoles
{
    /// <summary>The result of the last material test.</summary>
    public static bool isSupported;
    /// <summary>The shader name of the last material test.</summary>
    public static string testedNameShader = "";
    /// <summary>The variant the next part's first hole starts from.</summary>
    static int nextVariant;
    // A multiple of every variant count up to 16, so the turn never skips one; exact in a float.
    const int VariantCycle = 720720;

    static SpriteHoles()
    {
        StaticState.Register(static () =>
        {
            isSupported = false;
            testedNameShader = "";
            nextVariant = 0;
        });
    }

    /// <summary>Whether the material's shader can show holes; asked again only for another shader.</summary>
    public static bool TestMaterial(Material material)
    {
        var name = material.Shader.Name;
        if (name == testedNameShader) return isSupported;
        isSupported = material.HasProperty("PositionHole1") && material.HasProperty("CurrentHole");
        if (!isSupported) Log.Warning("[SpriteHoles] " + name + ".isSupported: false");
        testedNameShader = name;
        return isSupported;
    }

    public static Texture? GetTextureHole(Material material) => material.GetTexture("_HoleTex");

    public static Texture? GetTextureBlood(Material material) => material.GetTexture("_BloodTex");

    /// <summary>The width in pixels of one hole stamp of the material: its hole texture holds "_HoleVariants" of them side by side (0 without a texture).</summary>
    public static int GetHoleWidth(Material material)
    {
        var hole = GetTextureHole(material);
        if (hole is null) return 0;
        int variants = material.HasProperty("_HoleVariants") ? Math.Max(1, material.GetInt("_HoleVariants")) : 1;
        return hole.Width / variants;
    }

    /// <summary>
    /// Gives <paramref name="render"/> the hole material unless it has it already, then adds a
    /// hole at <paramref name="globalPosition"/> (a world point, or main-texture pixels when
    /// <paramref name="positionInPixels"/>) with a random turn and the next of the decals'
    /// variants, up to <see cref="Shader.MaxHoles"/> holes; further holes are not shown. Returns 0.
    /// </summary>
    public static int AddHole(SpriteRenderer render, Vector2 globalPosition, bool positionInPixels, Material material)
    {
        if (render.DrawMaterial.Shader.Name != material.Shader.Name)
        {
            if (!TestMaterial(material)) return 0;
            render.SharedMaterial = material;
            var fresh = render.Material;
            fresh.SetInt("CurrentHole", 0);
            var tex = render.Sprite.Alive()?.Texture;
            fresh.SetInt("_WidthMainTex", tex?.Width ?? 0);
            fresh.SetInt("_HeightMainTex", tex?.Height ?? 0);
        }
        var sprite = render.Sprite.Alive();
        if (sprite is null) return 0;
        var m = render.Material;
        int n = GetCurrentHole(m);
        if (n >= Shader.MaxHoles) return 0;

        Vector2 pixel = globalPosition;
        if (!positionInPixels)
        {
            var local = render.Transform.InverseTransformPoint(new Vector3(globalPosition, 0f));
            pixel = SpriteWithDamage.PositionToPixels(new Vector2(local.X, local.Y), sprite);
        }
        // The holes of one part take the decals' variants in turn, from a start that moves on
        // with every part first holed, so neither one part nor its neighbours repeat one shape.
        float variant = n == 0 ? nextVariant++ % VariantCycle : m.GetVector(HoleNames[0]).W + n;
        n++;
        m.SetVector(HoleNames[n - 1], new Vector4(pixel.X, pixel.Y, GameRandom.Range(0, 24) * 15, variant));
        m.SetInt("CurrentHole", n);
        return 0;
    }

    static readonly string[] HoleNames = MakeHoleNames();

    static string[] MakeHoleNames()
    {
        var names = new string[Shader.MaxHoles];
        for (int i = 0; i < names.Length; i++) names[i] = "PositionHole" + NumberText.Format(i + 1);
        return names;
    }

    public static int AddHole(SpriteRenderer render, Vector2 globalPosition, Material material)
        => AddHole(render, globalPosition, false, material);

    public static int GetCurrentHole(SpriteRenderer render) => GetCurrentHole(render.DrawMaterial);

    public static int GetCurrentHole(Material material) => material.HasProperty("CurrentHole") ? material.GetInt("CurrentHole") : 0;
}
