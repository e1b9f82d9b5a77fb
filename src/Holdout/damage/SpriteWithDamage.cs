using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The process-wide registry of damaged copies of body-part sprites and textures. Copies are
/// made ahead of time, for every combination of the damages registered for one source and
/// group; during play a hit only asks which copy adds one damage to what a renderer shows.
/// Copies are shared by every body that shows the same source and live for the whole process.
/// </summary>
public static partial class SpriteWithDamage
{
    /// <summary>Paints one damage into a fresh copy around a pixel position and uploads it.</summary>
    public delegate void Method(Texture texture, Vector2 positionOfPixels);

    /// <summary>What a decal pixel does to the texture pixel under it.</summary>
    public delegate Color MethodOverlayColor(Color colorTex, Color colorDecal);

    public const int Capacity = 128;

    /// <summary>Copies get a mipmap chain when this is on (and the copied texture has mipmaps).</summary>
    public static bool generateMipMaps = true;

    /// <summary>Running number in the names of sprite copies.</summary>
    public static int numCopySprite = 1;

    static readonly SpriteDamage?[] spriteTable = new SpriteDamage?[Capacity];
    static readonly TextureDamage?[] textureTable = new TextureDamage?[Capacity];

    static SpriteWithDamage()
    {
        StaticState.Register(static () =>
        {
            Array.Clear(spriteTable);
            Array.Clear(textureTable);
            numCopySprite = 1;
            generateMipMaps = true;
        });
    }

    /// <summary>Sprite copies; the filled entries are a gap-free prefix and are never removed.</summary>
    public static IReadOnlyList<SpriteDamage?> sprites => spriteTable;

    /// <summary>Texture copies, same rules.</summary>
    public static IReadOnlyList<TextureDamage?> textures => textureTable;

    /// <summary>Nothing to prepare: the tables are made on first use.</summary>
    public static void Load() { }

    // ---- sprites ----

    /// <summary>
    /// Registers damage <paramref name="id"/> for the family (<paramref name="source"/>, <paramref name="group"/>):
    /// the single-damage copy and its combination with every copy the family held before.
    /// </summary>
    public static void Create(Sprite source, string group, string id, Method createDamages, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(createDamages);
        group = (group ?? "").Trim();
        id = (id ?? "").Trim();
        var sourceTex = source.Texture;
        if (!sourceTex.IsReadable)
        {
            Log.Error("SpriteWithDamage: текстура " + sourceTex.Name + " недоступна для чтения, копии не созданы");
            return;
        }

        int s = -1;
        for (int i = 0; i < Capacity; i++)
        {
            var record = spriteTable[i];
            if (record is null)
            {
                s = i;
                break;
            }
            if (record.IsCopy(sourceTex, group, id)) return;
        }
        if (s < 0)
        {
            Log.Error("SpriteWithDamage: Превышение максимального кол-ва спрайтов:" + NumberText.Format(Capacity));
            return;
        }

        var single = CopySprite(source);
        createDamages(single.Texture, position);
        spriteTable[s] = new SpriteDamage(source, single, group, id, null);
        if (s == 0) return;

        // Only the entries that stood before this call are combined, so the new single copy is
        // never combined with itself and the family stays in binary counting order.
        int n = s;
        for (int i = 0; i < s; i++)
        {
            var record = spriteTable[i]!;
            if (record.group != group || record.IndexID(id) != -1 || !ReferenceEquals(record.source.Texture, sourceTex)) continue;
            // Checked before copying, so no copy is painted only to be thrown away.
            if (n + 1 >= Capacity)
            {
                Log.Error("SpriteWithDamage: Превышение максимального кол-ва спрайтов:" + NumberText.Format(Capacity) + " \nempty:" + NumberText.Format(n + 1));
                return;
            }
            var combined = CopySprite(record.sprite);
            createDamages(combined.Texture, position);
            n++;
            spriteTable[n] = new SpriteDamage(source, combined, group, id, record.listID);
        }
    }

    /// <summary>
    /// One unregistered copy: a new texture with the source texture's pixels (not uploaded; the
    /// painting callback does that) and a sprite covering all of it with the source's pivot,
    /// pixels per unit and border.
    /// </summary>
    public static Sprite CopySprite(Sprite source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var tex = source.Texture;
        if (!tex.IsReadable)
            throw new InvalidOperationException($"Texture '{tex.Name}' is not readable, so sprite '{source.Name}' cannot be copied.");
        int w = tex.Width, h = tex.Height;
        string name = NumberText.Format(numCopySprite) + "." + source.Name;
        var copy = new Texture(w, h, tex.Format, generateMipMaps && tex.MipmapCount != 0, name)
        {
            WrapMode = tex.WrapMode,
            FilterMode = tex.FilterMode,
            AnisoLevel = tex.AnisoLevel,
        };
        copy.SetPixels32(tex.RawPixels);
        var pivot = new Vector2(source.Pivot.X / w, source.Pivot.Y / h);
        var sprite = Sprite.Create(copy, new Rect(0, 0, w, h), pivot, source.PixelsPerUnit, 0, SpriteMeshType.FullRect, source.Border, name);
        numCopySprite++;
        return sprite;
    }

    /// <summary>Whether the family of <paramref name="sprite"/> (a source or any copy) has a copy carrying <paramref name="id"/>.</summary>
    public static bool IsCreated(Sprite? sprite, string id, string group)
    {
        if (sprite is null) return false;
        id = (id ?? "").Trim();
        group = (group ?? "").Trim();
        var tex = sprite.Texture;
        SpriteDamage? member = null;
        for (int i = 0; i < Capacity; i++)
        {
            var record = spriteTable[i];
            if (record is null) break;
            if ((ReferenceEquals(record.sprite.Texture, tex) || ReferenceEquals(record.source.Texture, tex)) && record.group == group)
            {
                member = record;
                break;
            }
        }
        if (member is null) return false;
        var familyTex = member.source.Texture;
        for (int i = 0; i < Capacity; i++)
        {
            var record = spriteTable[i];
            if (record is null) break;
            if (ReferenceEquals(record.source.Texture, familyTex) && record.group == group && record.IndexID(id) >= 0) return true;
        }
        return false;
    }

    /// <summary>The copy that shows the damages of <paramref name="sprite"/> (what a renderer shows now) plus <paramref name="id"/>; null when there is none.</summary>
    public static Sprite? GetSprite(Sprite? sprite, string id, string group)
    {
        if (sprite is null) return null;
        id = (id ?? "").Trim();
        group = (group ?? "").Trim();
        var tex = sprite.Texture;
        SpriteDamage? current = null;
        for (int i = 0; i < Capacity; i++)
        {
            var record = spriteTable[i];
            if (record is null) break;
            if (record.group == group && ReferenceEquals(record.sprite.Texture, tex))
            {
                current = record;
                break;
            }
        }
        for (int i = 0; i < Capacity; i++)
        {
            var record = spriteTable[i];
            if (record is null) break;
            // The single-damage test matches only while the sprite is still the source.
            if (record.IsCopy(tex, group, id)) return record.sprite;
            // Every proper superset comes later in a family than the set, so the first match is exact.
            if (current is not null && record.IsCopy(current.source.Texture, group, current.listID, id)) return record.sprite;
        }
        return null;
    }

    /// <summary>The source of a copy; null when <paramref name="sprite"/> is no copy of that group.</summary>
    public static Sprite? GetSourceSprite(Sprite? sprite, string group)
    {
        if (sprite is null) return null;
        group = (group ?? "").Trim();
        for (int i = 0; i < Capacity; i++)
        {
            var record = spriteTable[i];
            if (record is null) break;
            if (record.group == group && ReferenceEquals(record.sprite, sprite)) return record.source;
        }
        return null;
    }

    /// <summary>Every registered copy whose source is <paramref name="source"/>, in table order.</summary>
    public static List<Sprite> GetSprites(Sprite source)
    {
        var result = new List<Sprite>();
        for (int i = 0; i < Capacity; i++)
        {
            var record = spriteTable[i];
            if (record is null) break;
            if (ReferenceEquals(record.source, source)) result.Add(record.sprite);
        }
        return result;
    }

    public static int Count(Sprite source)
    {
        int n = 0;
        for (int i = 0; i < Capacity; i++)
        {
            var record = spriteTable[i];
            if (record is null) break;
            if (ReferenceEquals(record.source, source)) n++;
        }
        return n;
    }

    /// <summary>Filled sprite entries.</summary>
    public static int Count() => FirstEmpty(spriteTable);

    /// <summary>Filled texture entries.</summary>
    public static int CountTextures() => FirstEmpty(textureTable);

    static int FirstEmpty<T>(T?[] table) where T : class
    {
        for (int i = 0; i < table.Length; i++)
            if (table[i] is null) return i;
        return table.Length;
    }

    // ---- textures ----

    /// <summary>The texture counterpart of <see cref="Create(Sprite, string, string, Method, Vector2)"/>.</summary>
    public static void Create(Texture source, string group, string id, Method createDamages, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(createDamages);
        group = (group ?? "").Trim();
        id = (id ?? "").Trim();
        if (!source.IsReadable)
        {
            Log.Error("SpriteWithDamage: текстура " + source.Name + " недоступна для чтения, копии не созданы");
            return;
        }

        int s = -1;
        for (int i = 0; i < Capacity; i++)
        {
            var record = textureTable[i];
            if (record is null)
            {
                s = i;
                break;
            }
            if (record.IsCopy(source, group, id)) return;
        }
        if (s < 0)
        {
            Log.Error("SpriteWithDamage: Превышение максимального кол-ва текстур:" + NumberText.Format(Capacity));
            return;
        }

        var single = CopyTexture(source);
        createDamages(single, position);
        textureTable[s] = new TextureDamage(source, single, group, id, null);
        if (s + 1 >= Capacity)
        {
            Log.Error("SpriteWithDamage: Превышение максимального кол-ва текстур:" + NumberText.Format(Capacity) + " \nempty:" + NumberText.Format(s + 1));
            return;
        }

        int n = s + 1;
        for (int i = 0; i < s; i++)
        {
            var record = textureTable[i]!;
            if (!ReferenceEquals(record.source, source) || record.group != group || record.CheckID(id)) continue;
            var combined = CopyTexture(record.texture);
            createDamages(combined, position);
            textureTable[n] = new TextureDamage(source, combined, group, id, record.listID);
            n++;
            if (n >= Capacity)
            {
                Log.Error("SpriteWithDamage: Превышение максимального кол-ва текстур:" + NumberText.Format(Capacity) + " \nempty:" + NumberText.Format(n));
                return;
            }
        }
    }

    /// <summary>A new texture with the pixels, wrap, filter and aniso level of <paramref name="source"/>, named "d." + its name.</summary>
    static Texture CopyTexture(Texture source)
    {
        if (!source.IsReadable)
            throw new InvalidOperationException($"Texture '{source.Name}' is not readable and cannot be copied.");
        var copy = new Texture(source.Width, source.Height, source.Format, generateMipMaps && source.MipmapCount != 0, "d." + source.Name)
        {
            WrapMode = source.WrapMode,
            FilterMode = source.FilterMode,
            AnisoLevel = source.AnisoLevel,
        };
        copy.SetPixels32(source.RawPixels);
        return copy;
    }

    /// <summary>Whether the family of <paramref name="texture"/> (a source or any copy) has a copy carrying <paramref name="id"/>.</summary>
    public static bool IsCreated(Texture? texture, string id, string group)
    {
        if (texture is null) return false;
        id = (id ?? "").Trim();
        group = (group ?? "").Trim();
        TextureDamage? member = null;
        for (int i = 0; i < Capacity; i++)
        {
            var record = textureTable[i];
            if (record is null) break;
            if ((ReferenceEquals(record.texture, texture) || ReferenceEquals(record.source, texture)) && record.group == group)
            {
                member = record;
                break;
            }
        }
        if (member is null) return false;
        for (int i = 0; i < Capacity; i++)
        {
            var record = textureTable[i];
            if (record is null) break;
            if (ReferenceEquals(record.source, member.source) && record.group == group && record.CheckID(id)) return true;
        }
        return false;
    }

    /// <summary>
    /// The copy whose ids are those of <paramref name="texture"/> (a source or a copy now shown)
    /// plus <paramref name="id"/>; the shown copy itself when it already holds the id; null when none exists.
    /// </summary>
    public static Texture? GetTexture(Texture? texture, string id, string group)
    {
        if (texture is null) return null;
        id = (id ?? "").Trim();
        group = (group ?? "").Trim();
        TextureDamage? current = null;
        for (int i = 0; i < Capacity; i++)
        {
            var record = textureTable[i];
            if (record is null) break;
            if (record.group == group && ReferenceEquals(record.texture, texture))
            {
                current = record;
                break;
            }
        }
        for (int i = 0; i < Capacity; i++)
        {
            var record = textureTable[i];
            if (record is null) break;
            if (record.IsCopy(texture, group, id)) return record.texture;
            if (current is not null && record.IsCopy(current.source, group, current.listID, id)) return record.texture;
        }
        return null;
    }

    /// <summary>The source of a texture copy; null when <paramref name="texture"/> is no copy of that group.</summary>
    public static Texture? GetSourceTexture(Texture? texture, string group)
    {
        if (texture is null) return null;
        group = (group ?? "").Trim();
        for (int i = 0; i < Capacity; i++)
        {
            var record = textureTable[i];
            if (record is null) break;
            if (record.group == group && ReferenceEquals(record.texture, texture)) return record.source;
        }
        return null;
    }
}
