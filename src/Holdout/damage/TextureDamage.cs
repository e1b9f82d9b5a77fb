using Holdout.Engine;

namespace Holdout;

/// <summary>One damaged texture copy of the registry (for textures shown through a material property).</summary>
public sealed class TextureDamage
{
    public const int ListCapacity = 10;

    public readonly Texture source;
    public readonly Texture texture;
    /// <summary>The ids painted in, from index 0 without gaps; an empty or missing string is a free place.</summary>
    public readonly string?[] listID;
    public readonly string group;

    public TextureDamage(Texture source, Texture texture, string group, string idArea, string?[]? listIDOfSource)
    {
        this.source = source;
        this.texture = texture;
        this.group = (group ?? "").Trim();
        listID = listIDOfSource is null ? new string?[ListCapacity] : (string?[])listIDOfSource.Clone();
        idArea = (idArea ?? "").Trim();
        // With no free place the id is simply not recorded.
        for (int i = 0; i < listID.Length; i++)
        {
            if (string.IsNullOrEmpty(listID[i]))
            {
                listID[i] = idArea;
                break;
            }
        }
    }

    /// <summary>Index of the trimmed <paramref name="id"/> before the first free place, or -1.</summary>
    public int IndexID(string id)
        => DamageIds.IndexOf(listID, (id ?? "").Trim());

    public bool CheckID(string id) => IndexID(id) >= 0;

    public string GetListID() => DamageIds.Bracketed(listID);

    /// <summary>A copy of exactly one damage, <paramref name="idCopy"/>, of the given source and group.</summary>
    public bool IsCopy(Texture sourceTex, string groupSprites, string idCopy)
        => listID.Length > 0
            && !string.IsNullOrEmpty(listID[0]) && listID[0] == (idCopy ?? "").Trim()
            && (listID.Length < 2 || string.IsNullOrEmpty(listID[1]))
            && group == (groupSprites ?? "").Trim()
            && ReferenceEquals(sourceTex, source);

    /// <summary>
    /// A copy of the given source and group that holds every id of <paramref name="idCopy"/> and
    /// <paramref name="idNextDamage"/>. Families lie in binary counting order, as sprite families do,
    /// so the first match holds exactly those ids.
    /// </summary>
    public bool IsCopy(Texture sourceTex, string groupSprites, string?[] idCopy, string idNextDamage)
        => DamageIds.Count(listID) > 0
            && group == (groupSprites ?? "").Trim()
            && ReferenceEquals(sourceTex, source)
            && CheckID(idNextDamage)
            && DamageIds.HoldsAll(listID, idCopy);
}
