using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A zone component that shows a wound on sprites: when its zone starts it registers the zone's
/// damage (a hole and/or blood stamped at the zone centre) for the sprites of <see cref="list"/>,
/// which paints every combined copy at once; when the zone fires it only swaps each renderer's
/// sprite for the copy that adds this damage to what the renderer shows.
/// </summary>
public class DamageOfSprite : ComponentArea
{
    /// <summary>Registry group of the copies.</summary>
    public string group = "";
    /// <summary>First part of the damage id.</summary>
    public string nameDamage = "";
    /// <summary>Its texture is stamped as blood.</summary>
    public Sprite? blood;
    /// <summary>Its texture is stamped as a hole.</summary>
    public Sprite? hole;
    /// <summary>Move the stamp outward to the silhouette edge.</summary>
    public bool createOnEdge;
    public SpriteRenderer?[] list = Array.Empty<SpriteRenderer?>();
    /// <summary>Whether the renderers show source sprites; the first firing makes them copies.</summary>
    public bool spriteIsSource = true;
    /// <summary>Scratch: the zone centre in world, then renderer-local coordinates.</summary>
    [Runtime] public Vector2 position;

    /// <summary>The damage setting: off, components switch themselves off when their zones start.</summary>
    public static bool enabledComponents = true;
    /// <summary>Rotation in degrees of the stamps being made; steps by 15 with every damage registered.</summary>
    public static int currentAngle;
    public static Texture? currentTexHole;
    public static Texture? currentTexBlood;

    DamageIdCache idCache;

    static DamageOfSprite()
    {
        StaticState.Register(static () =>
        {
            enabledComponents = true;
            currentAngle = 0;
            currentTexHole = null;
            currentTexBlood = null;
        });
    }

    public bool IsReady() => Enabled && enabledComponents && (hole.Exists() || blood.Exists());

    public override void InitArea(AreaDamage area)
    {
        Enabled = IsReady();
        CreateSprites(area);
    }

    /// <summary>Registers this zone's damage for the sprite every renderer of <see cref="list"/> shows.</summary>
    public void CreateSprites(AreaDamage area)
    {
        if (!Enabled) return;
        string id = IdDamage(area);
        for (int i = 0; i < list.Length; i++)
        {
            var render = list[i];
            if (!render.Exists())
            {
                Log.Warning(GameObject.Name + ": SpriteRenderer не найден в list[" + NumberText.Format(i) + "]");
                return;
            }
            if (!render.Sprite.Exists())
            {
                Log.Warning(GameObject.Name + ": у SpriteRenderer " + render.GameObject.Name + " в list[" + NumberText.Format(i) + "] нет спрайта");
                continue;
            }
            var world = area.Transform.TransformPoint(area.position.X, area.position.Y, 0f);
            var local = render.Transform.InverseTransformPoint(new Vector3(world.X, world.Y, 0f));
            position = new Vector2(local.X, local.Y);
            Create(render.Sprite, group, id, position, createOnEdge, spriteIsSource, hole, blood);
        }
    }

    /// <summary>Registers one damage for one sprite (a source, or a copy when <paramref name="spriteIsSource"/> is false).</summary>
    public static void Create(Sprite? source, string group, string idDamage, Vector2 localPosition, bool createOnEdge,
        bool spriteIsSource, Sprite? hole, Sprite? blood)
    {
        if (!source.Exists()) return;
        if (SpriteWithDamage.IsCreated(source, idDamage, group)) return;

        // Every damage gets the next step of 15 degrees; all copies of one damage share it.
        if (currentAngle == 0) currentAngle = GameRandom.Range(0, 10) * 15;
        else if (currentAngle >= 345) currentAngle = 0;
        currentAngle += 15;

        currentTexHole = Decal(hole);
        currentTexBlood = Decal(blood);

        var pixel = SpriteWithDamage.PositionToPixels(localPosition, source);
        // An unreadable source is reported by the registry below; the edge search must not throw first.
        if (createOnEdge && source.Texture.IsReadable) pixel = SpriteWithDamage.SlideOnEdge(pixel, source.Texture);
        // A renderer still showing its source (nothing fired there yet) keeps it as the source.
        if (!spriteIsSource) source = SpriteWithDamage.GetSourceSprite(source, group) ?? source;

        SpriteWithDamage.Create(source, group, idDamage, CreateDamageSprite, pixel);
    }

    /// <summary>A decal whose pixels cannot be read would fail in the middle of painting a copy; it is reported and left out.</summary>
    static Texture? Decal(Sprite? decal)
    {
        if (!decal.Exists()) return null;
        var texture = decal.Texture;
        if (texture.IsReadable) return texture;
        Log.Error("DamageOfSprite: текстура " + texture.Name + " недоступна для чтения и не наносится");
        return null;
    }

    /// <summary>Paints the current hole, then the current blood, with one rotation, and uploads the copy once.</summary>
    public static void CreateDamageSprite(Texture texture, Vector2 positionOfPixels)
    {
        if (currentTexHole is not null) SpriteWithDamage.AddHoleTexture(texture, currentTexHole, positionOfPixels.X, positionOfPixels.Y, currentAngle);
        if (currentTexBlood is not null) SpriteWithDamage.AddBlood(texture, currentTexBlood, positionOfPixels.X, positionOfPixels.Y, currentAngle);
        texture.Apply();
    }

    /// <summary>The zone fired: each renderer takes the copy that adds this damage to what it shows.</summary>
    public override void Activation(AreaDamage? area)
    {
        if (!Enabled || area is null) return;
        spriteIsSource = false;
        string id = IdDamage(area);
        for (int i = 0; i < list.Length; i++)
        {
            var render = list[i];
            if (!render.Exists()) continue;
            var shown = render.Sprite;
            if (!SpriteWithDamage.IsCreated(shown, id, group)) continue;
            var next = SpriteWithDamage.GetSprite(shown, id, group);
            // A missing combination (a full table) is reported; the body part keeps what it shows.
            if (next is null) Log.Error("DamageOfSprite:\nSpriteWithDamage.GetSprite: NULL /" + id);
            else render.Sprite = next;
        }
    }

    /// <summary>"nameDamage:x;y" with the zone centre.</summary>
    public string IdDamage(AreaDamage area) => idCache.Get(nameDamage, area);

    /// <summary>The id for this component's own <see cref="ComponentArea.area"/>; empty without one.</summary>
    public string IdDamage() => area.Exists() ? IdDamage(area) : "";
}
