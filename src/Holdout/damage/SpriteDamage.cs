using Holdout.Engine;

namespace Holdout;

/// <summary>
/// One damaged sprite copy of the registry: the source it descends from, the copy, the damage
/// ids painted into it and its group.
/// </summary>
public sealed class SpriteDamage
{
    /// <summary>Room for ids in a first-generation copy's list.</summary>
    public const int ListCapacity = 10;

    public readonly Sprite source;
    public readonly Sprite sprite;
    /// <summary>The ids painted in, from index 0 without gaps; an empty or missing string is a free place.</summary>
    public readonly string?[] listID;
    public readonly string group;

    /// <param name="listIDOfSource">The list of the copy this one was made from; it is copied, not changed.</param>
    public SpriteDamage(Sprite source, Sprite sprite, string group, string idDamage, string?[]? listIDOfSource)
    {
        this.source = source;
        this.sprite = sprite;
        this.group = (group ?? "").Trim();
        idDamage = (idDamage ?? "").Trim();
        listID = listIDOfSource is null ? new string?[ListCapacity] : (string?[])listIDOfSource.Clone();

        for (int i = 0; i < listID.Length; i++)
        {
            var place = listID[i];
            if (string.IsNullOrEmpty(place))
            {
                listID[i] = idDamage;
                return;
            }
            if (place == idDamage) Log.Error("#512484 SpriteDamage\nИдентификатор уже существует:" + idDamage);
        }
        Log.Error("#548468 SpriteDamage\nВ массиве listID нет места");
    }

    /// <summary>Index of <paramref name="id"/> before the first free place, or -1.</summary>
    public int IndexID(string id) => DamageIds.IndexOf(listID, id);

    /// <summary>The ids as "[a][b]…"; empty when there is none.</summary>
    public string GetListID() => DamageIds.Bracketed(listID);

    /// <summary>A copy of exactly one damage, <paramref name="idCopy"/>, of the given source texture and group.</summary>
    public bool IsCopy(Texture sourceTex, string groupSprites, string idCopy)
        => DamageIds.Count(listID) == 1
            && listID[0] == idCopy
            && group == (groupSprites ?? "").Trim()
            && ReferenceEquals(sourceTex, source.Texture);

    /// <summary>
    /// A copy of the given source texture and group that holds every id of <paramref name="idCopy"/>
    /// and <paramref name="idNextDamage"/> (perhaps more; the table order makes the first match exact).
    /// </summary>
    public bool IsCopy(Texture sourceTex, string groupSprites, string?[] idCopy, string idNextDamage)
        => DamageIds.Count(listID) > 0
            && group == (groupSprites ?? "").Trim()
            && ReferenceEquals(sourceTex, source.Texture)
            && IndexID(idNextDamage) >= 0
            && DamageIds.HoldsAll(listID, idCopy);
}
