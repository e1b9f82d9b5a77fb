using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>One damage a loading list registers ahead of a level: what a zone's <see cref="DamageOfSprite"/> registers for one renderer.</summary>
public struct ParametersDamageSprites
{
    public string idDamage;
    public string group;
    /// <summary>The source sprite.</summary>
    public Sprite? sprite;
    public Sprite? blood;
    public Sprite? hole;
    public bool createOnEdge;
    /// <summary>Identity of the component the entry was taken from.</summary>
    public int compInstanceID;
    /// <summary>The zone centre in the renderer's local coordinates, rounded down to hundredths.</summary>
    public Vector2 localPositionRender;

    /// <summary>What the component registers for <paramref name="render"/> when <paramref name="zone"/> starts (it may not have started yet).</summary>
    public ParametersDamageSprites(AreaDamage zone, DamageOfSprite component, SpriteRenderer render)
    {
        var centre = zone.StartedPosition;
        idDamage = DamageIds.Build(component.nameDamage, centre);
        group = component.group;
        blood = component.blood;
        hole = component.hole;
        createOnEdge = component.createOnEdge;
        sprite = render.Sprite;
        compInstanceID = component.InstanceId;
        var world = zone.Transform.TransformPoint(centre.X, centre.Y, 0f);
        var local = render.Transform.InverseTransformPoint(new Vector3(world.X, world.Y, 0f));
        localPositionRender = new Vector2(FloorHundredths(local.X), FloorHundredths(local.Y));
    }

    // The world round trip leaves 0.05 as 0.0499999; that noise must not cost a whole hundredth.
    static float FloorHundredths(float v) => MathF.Floor(v * 100f + 1e-3f) / 100f;

    public readonly bool IsEmpty() => string.IsNullOrEmpty(idDamage);

    /// <summary>Whether the entry was taken from <paramref name="component"/>: the same id, and one of its renderers shows the sprite.</summary>
    public readonly bool IsSource(DamageOfSprite component)
    {
        var zone = component.area;
        if (IsEmpty() || !zone.Exists() || idDamage != DamageIds.Build(component.nameDamage, zone.StartedPosition)) return false;
        foreach (var render in component.list)
            if (render.Exists() && render.Sprite.Exists() && ReferenceEquals(render.Sprite, sprite)) return true;
        return false;
    }
}
