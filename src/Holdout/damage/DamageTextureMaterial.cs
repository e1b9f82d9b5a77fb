using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A zone component for wounds on a texture that a material shows through a named property:
/// when its zone starts it registers the zone's decal for the texture, and when the zone fires
/// it swaps the material's texture for the copy that adds this damage.
/// </summary>
public class DamageTextureMaterial : ComponentArea
{
    /// <summary>How the decal colours the texture.</summary>
    public enum Action { Default = 0, Multiply = 1 }

    /// <summary>Registry group; the property name is appended at creation, so each property has families of its own.</summary>
    public string group = "";
    public string nameDamage = "";
    public Texture? decal;
    public Action overlay = Action.Default;
    /// <summary>The source texture; at run time the copy now shown.</summary>
    public Texture? texture;
    /// <summary>The material the renderers are switched to.</summary>
    public Material? material;
    public string propShader = "_MainTex";
    public SpriteRenderer?[] renders = Array.Empty<SpriteRenderer?>();
    /// <summary>Whether <see cref="texture"/> must first be mapped back to its source; each firing sets it.</summary>
    public bool searchSource;

    /// <summary>Twin of <see cref="DamageOfSprite.enabledComponents"/>, set with it by the damage setting.</summary>
    public static bool enabledComponents = true;

    // Copied with the component, so a copy of a live body does not append the property twice.
    [Designer] bool groupHasProperty;

    static DamageTextureMaterial()
    {
        StaticState.Register(static () => enabledComponents = true);
    }

    protected override void Awake()
    {
        if (!groupHasProperty)
        {
            group += propShader;
            groupHasProperty = true;
        }
        Enabled = Enabled && DamageOfSprite.enabledComponents && texture.Exists() && decal.Exists()
            && !string.IsNullOrEmpty(propShader) && material.Exists();
        // Its pixels are read for every copy painted: an unreadable decal would fail in the middle of one.
        if (Enabled && !decal!.IsReadable)
        {
            Log.Error("DamageTextureMaterial " + GameObject.Name + ": текстура " + decal.Name + " недоступна для чтения");
            Enabled = false;
        }
    }

    public override void InitArea(AreaDamage area)
    {
        // Switched on again after creation without the data it needs: nothing to register.
        if (!material.Exists() || !texture.Exists()) return;
        string id = IdDamage(area);
        for (int i = 0; i < renders.Length && Enabled && DamageOfSprite.enabledComponents; i++)
        {
            var render = renders[i];
            if (!render.Exists())
            {
                Log.Error("SpriteRenderer не найден в " + GameObject.Name + ".DamageTextureMaterial.renders[" + NumberText.Format(i) + "]");
                return;
            }
            if (!ReferenceEquals(render.DrawMaterial.Shader, material.Shader)) render.SharedMaterial = material;
            var m = render.Material;
            m.SetColor("_Color", render.Color);
            m.SetTexture(propShader, texture);

            if (SpriteWithDamage.IsCreated(texture, id, group)) continue;
            var world = area.Transform.TransformPoint(area.position.X, area.position.Y, 0f);
            var local = render.Transform.InverseTransformPoint(new Vector3(world.X, world.Y, 0f));
            var sprite = render.Sprite;
            var pixel = sprite.Exists()
                ? SpriteWithDamage.PositionToPixels(new Vector2(local.X, local.Y), sprite)
                : new Vector2(local.X, local.Y);
            var source = searchSource ? SpriteWithDamage.GetSourceTexture(texture, group) ?? texture : texture;
            SpriteWithDamage.Create(source, group, id, AddDecal, pixel);
        }
    }

    /// <summary>The painting callback: the decal at a rotation of 0 to 135 degrees in steps of 15, then one upload.</summary>
    public void AddDecal(Texture texture, Vector2 position)
    {
        int rotate = GameRandom.Range(0, 10) * 15;
        if (decal.Exists())
        {
            switch (overlay)
            {
                case Action.Default: SpriteWithDamage.AddDecal(texture, decal, OverlayDecal, position.X, position.Y, rotate); break;
                case Action.Multiply: SpriteWithDamage.AddDecal(texture, decal, MultiplyColor, position.X, position.Y, rotate); break;
            }
        }
        texture.Apply();
    }

    /// <summary>Colour moves towards the decal's by its alpha; alpha stays.</summary>
    public static Color OverlayDecal(Color tex, Color decal) => SpriteWithDamage.OverlayBlood(tex, decal);

    public static Color MultiplyColor(Color tex, Color decal) => new(tex.R * decal.R, tex.G * decal.G, tex.B * decal.B, tex.A);

    public override void Activation(AreaDamage? area)
    {
        searchSource = true;
        if (area is null) return;
        string id = IdDamage(area);
        for (int i = 0; i < renders.Length && Enabled; i++)
        {
            var render = renders[i];
            if (!render.Exists()) continue;
            var m = render.Material;
            var shown = m.GetTexture(propShader);
            if (shown is null || !decal.Exists() || !SpriteWithDamage.IsCreated(shown, id, group)) continue;
            var next = SpriteWithDamage.GetTexture(shown, id, group);
            if (next is null)
            {
                // A missing combination (a full table) is reported; the material keeps what it shows.
                Log.Error("SpriteWithDamage.GetTexture: NULL \n" + GameObject.Name + ":" + id);
                texture = shown;
                continue;
            }
            texture = next;
            m.SetTexture(propShader, next);
        }
    }

    DamageIdCache idCache;

    public string IdDamage(AreaDamage area) => idCache.Get(nameDamage, area);

    public string IdDamage() => area.Exists() ? IdDamage(area) : "";
}
