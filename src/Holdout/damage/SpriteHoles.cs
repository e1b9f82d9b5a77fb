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

    static SpriteHoles()
    {
        StaticState.Register(static () =>
        {
            isSupported = false;
            testedNameShader = "";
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

    /// <summary>
    /// Gives <paramref name="render"/> the hole material unless it has it already, then adds a
    /// hole at <paramref name="globalPosition"/> (a world point, or main-texture pixels when
    /// <paramref name="positionInPixels"/>) with a random turn, up to <see cref="Shader.MaxHoles"/>
    /// holes; further holes are not shown. Returns 0.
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
        n++;
        m.SetVector(HoleNames[n - 1], new Vector4(pixel.X, pixel.Y, GameRandom.Range(0, 24) * 15, 0f));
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
