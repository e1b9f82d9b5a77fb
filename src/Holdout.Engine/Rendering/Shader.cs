using System.Numerics;

namespace Holdout.Engine;

public enum ShaderPropertyType { Float, Int, Color, Vector, Texture }

public readonly record struct ShaderProperty(string Name, ShaderPropertyType Type, Vector4 Default = default);

/// <summary>
/// A shader as the engine knows it: a name and the properties it declares. The window backend
/// supplies a GPU program for each built-in name; materials answer "has property" from here.
/// </summary>
public sealed class Shader : EngineObject
{
    /// <summary>Texture × tint (vertex colour).</summary>
    public const string SpriteDefaultName = "Sprites/Default";

    /// <summary>Cuts holes and shows blood at the material's hole positions.</summary>
    public const string SpriteHolesName = "Holdout/SpriteHoles";

    /// <summary>Draws the sprite's shape with the texture the material holds in "_MainTex" instead of the sprite's own.</summary>
    public const string SpriteMaterialTextureName = "Holdout/SpriteMaterialTexture";

    /// <summary>Solid coloured lines (the laser sight).</summary>
    public const string LineName = "Holdout/Line";

    /// <summary>Most holes one hole-shader material shows ("PositionHole1" … "PositionHole8").</summary>
    public const int MaxHoles = 8;

    static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, ShaderProperty> properties = new(StringComparer.Ordinal);

    public Shader(string name, IEnumerable<ShaderProperty> properties, bool usesMaterialMainTexture = false)
    {
        Name = name;
        foreach (var p in properties) this.properties[p.Name] = p;
        UsesMaterialMainTexture = usesMaterialMainTexture;
    }

    /// <summary>When true the renderer samples the material's "_MainTex" rather than the sprite's texture.</summary>
    public bool UsesMaterialMainTexture { get; }

    public IReadOnlyCollection<ShaderProperty> Properties => properties.Values;

    public bool HasProperty(string name) => properties.ContainsKey(name);

    public bool TryGetProperty(string name, out ShaderProperty property) => properties.TryGetValue(name, out property);

    /// <summary>A built-in or registered shader by name; null when none has that name.</summary>
    public static Shader? Find(string name)
    {
        EnsureBuiltIns();
        return byName.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>Makes a shader findable by name (content may declare shaders of its own; the window backend draws unknown ones as default sprites).</summary>
    public static void Register(Shader shader)
    {
        EnsureBuiltIns();
        byName[shader.Name] = shader;
    }

    public static Shader SpriteDefault => Find(SpriteDefaultName)!;
    public static Shader SpriteHoles => Find(SpriteHolesName)!;
    public static Shader SpriteMaterialTexture => Find(SpriteMaterialTextureName)!;
    public static Shader Line => Find(LineName)!;

    static void EnsureBuiltIns()
    {
        if (byName.Count > 0) return;
        var white = new Vector4(1, 1, 1, 1);
        Add(new Shader(SpriteDefaultName, [
            new("_MainTex", ShaderPropertyType.Texture),
            new("_Color", ShaderPropertyType.Color, white),
        ]));
        var holes = new List<ShaderProperty>
        {
            new("_MainTex", ShaderPropertyType.Texture),
            new("_Color", ShaderPropertyType.Color, white),
            new("_HoleTex", ShaderPropertyType.Texture),
            new("_BloodTex", ShaderPropertyType.Texture),
            new("CurrentHole", ShaderPropertyType.Int),
            new("_WidthMainTex", ShaderPropertyType.Int),
            new("_HeightMainTex", ShaderPropertyType.Int),
            // Stamp size in main-texture pixels: hole (x, y) and blood (z, w); 0 uses the decal's own size.
            new("_HoleSize", ShaderPropertyType.Vector),
            // The hole and the blood decal may each hold variants of one size side by side; below 1 counts as 1.
            new("_HoleVariants", ShaderPropertyType.Int),
            new("_BloodVariants", ShaderPropertyType.Int),
        };
        // Each position: x, y in main-texture pixels (origin bottom-left), z rotation in degrees,
        // w the variant (the decals' variant w modulo their count).
        for (int i = 1; i <= MaxHoles; i++) holes.Add(new("PositionHole" + NumberText.Format(i), ShaderPropertyType.Vector));
        Add(new Shader(SpriteHolesName, holes));
        Add(new Shader(SpriteMaterialTextureName, [
            new("_MainTex", ShaderPropertyType.Texture),
            new("_Color", ShaderPropertyType.Color, white),
        ], usesMaterialMainTexture: true));
        Add(new Shader(LineName, [new("_Color", ShaderPropertyType.Color, white)]));

        static void Add(Shader s) => byName[s.Name] = s;
    }
}
