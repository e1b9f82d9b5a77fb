using System.Numerics;

namespace Holdout.Engine;

/// <summary>One material property's value: a number, a colour or vector (in <see cref="Value"/>) or a texture.</summary>
public readonly record struct MaterialValue(ShaderPropertyType Type, Vector4 Value, Texture? Texture);

/// <summary>
/// A shader and named property values (textures, floats, ints, colours, vectors). Materials are
/// shared assets; a renderer's <see cref="Renderer.Material"/> gives it an instance of its own,
/// so painting one body never changes another's.
/// </summary>
public sealed class Material : EngineObject
{
    readonly Dictionary<string, MaterialValue> values = new(StringComparer.Ordinal);
    Shader shader;

    public Material(Shader shader, string? name = null)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = name ?? shader.Name;
    }

    /// <summary>A copy with the same shader and property values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        Name = source.Name;
        foreach (var kv in source.values) values[kv.Key] = kv.Value;
        RenderQueue = source.RenderQueue;
    }

    public Shader Shader
    {
        get => shader;
        set { shader = value ?? throw new ArgumentNullException(nameof(value)); Revision++; }
    }

    /// <summary>Counts changes, so a backend can skip re-sending unchanged uniforms.</summary>
    public int Revision { get; private set; }

    public int RenderQueue { get; set; } = 3000;

    /// <summary>True when the shader declares the property.</summary>
    public bool HasProperty(string name) => shader.HasProperty(name);

    /// <summary>The values set on this material (declared defaults are not listed).</summary>
    public IReadOnlyDictionary<string, MaterialValue> Values => values;

    public bool TryGetValue(string name, out MaterialValue value) => values.TryGetValue(name, out value);

    public int GetInt(string name) => (int)MathF.Round(Get(name).X);
    public void SetInt(string name, int value) => Set(name, ShaderPropertyType.Int, new Vector4(value, 0, 0, 0));

    public float GetFloat(string name) => Get(name).X;
    public void SetFloat(string name, float value) => Set(name, ShaderPropertyType.Float, new Vector4(value, 0, 0, 0));

    public Color GetColor(string name) { var v = Get(name); return new Color(v.X, v.Y, v.Z, v.W); }
    public void SetColor(string name, Color c) => Set(name, ShaderPropertyType.Color, new Vector4(c.R, c.G, c.B, c.A));

    public Vector4 GetVector(string name) => Get(name);
    public void SetVector(string name, Vector4 v) => Set(name, ShaderPropertyType.Vector, v);

    public Texture? GetTexture(string name) => values.TryGetValue(name, out var v) ? v.Texture.Alive() : null;

    public void SetTexture(string name, Texture? texture)
    {
        values[name] = new MaterialValue(ShaderPropertyType.Texture, default, texture);
        Revision++;
    }

    /// <summary>"_MainTex".</summary>
    public Texture? MainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    /// <summary>"_Color" (white when unset).</summary>
    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    Vector4 Get(string name)
    {
        if (values.TryGetValue(name, out var v)) return v.Value;
        return shader.TryGetProperty(name, out var p) ? p.Default : default;
    }

    void Set(string name, ShaderPropertyType type, Vector4 v)
    {
        values[name] = new MaterialValue(type, v, null);
        Revision++;
    }

    /// <summary>The material renderers use when none is set: the default sprite shader.</summary>
    public static Material DefaultSprite => defaultSprite ??= new Material(Shader.SpriteDefault, "Sprites-Default");

    /// <summary>The material line renderers use when none is set.</summary>
    public static Material DefaultLine => defaultLine ??= new Material(Shader.Line, "Default-Line");

    static Material? defaultSprite, defaultLine;
}
