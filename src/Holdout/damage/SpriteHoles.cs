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
    /// Gives <paramref name="render"/> the hole material, showing one hole, unless it has it already.
    /// The hit position is not passed on: the shader gets only the hole count and the texture size.
    /// </summary>
    public static int AddHole(SpriteRenderer render, Vector2 globalPosition, bool positionInPixels, Material material)
    {
        if (render.DrawMaterial.Shader.Name != material.Shader.Name && TestMaterial(material))
        {
            render.SharedMaterial = material;
            var m = render.Material;
            m.SetInt("CurrentHole", 1);
            var tex = render.Sprite.Alive()?.Texture;
            m.SetInt("_WidthMainTex", tex?.Width ?? 0);
            m.SetInt("_HeightMainTex", tex?.Height ?? 0);
        }
        return 0;
    }

    public static int AddHole(SpriteRenderer render, Vector2 globalPosition, Material material)
        => AddHole(render, globalPosition, false, material);

    public static int GetCurrentHole(SpriteRenderer render) => GetCurrentHole(render.DrawMaterial);

    public static int GetCurrentHole(Material material) => material.HasProperty("CurrentHole") ? material.GetInt("CurrentHole") : 0;
}
