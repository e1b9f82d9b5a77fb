using System.Numerics;

namespace Holdout;

/// <summary>
/// The damage id of the last zone a component was asked about, so that a zone firing builds no
/// string. A zone's centre only changes while it substitutes the hit point; then the id is rebuilt.
/// </summary>
struct DamageIdCache
{
    AreaDamage? area;
    Vector2 centre;
    string? nameDamage;
    string? text;

    public string Get(string nameDamage, AreaDamage area)
    {
        if (text is null || !ReferenceEquals(area, this.area) || area.position != centre || !ReferenceEquals(nameDamage, this.nameDamage))
        {
            this.area = area;
            centre = area.position;
            this.nameDamage = nameDamage;
            text = DamageIds.Build(nameDamage, area.position);
        }
        return text;
    }
}
