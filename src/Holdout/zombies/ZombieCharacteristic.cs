using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A zombie kind's variation, shared by every zombie that uses it: where in its spawn box it
/// starts, how hard it strikes, its tints, its start animation, sprite variants (each with the
/// physics material, and so the surface kind, that goes with it), parts switched by the chosen
/// sprites, and hit zones switched on or off.
/// </summary>
public sealed class ZombieCharacteristic : EngineObject
{
    /// <summary>Half-size of the box the zombie's start is jittered in.</summary>
    public Vector2 slide;
    public float damageStrike = 1f;
    public List<string> animationStart = new();
    public List<Color> colorsBody = new(), colorsLegs = new();
    public List<RandomSpriteName> randomSprites = new();
    public List<PhysicMaterialSprite> physicsMaterialSprites = new();
    public List<NameSprites> switchActiveObject = new();
    public List<AreaNameEnabled> areaDamageDisable = new();

    readonly List<SpriteRenderer> renders = new();
    readonly List<Collider2D> colliders = new();
    readonly List<Transform> childrens = new();

    public ZombieCharacteristic() { }

    public ZombieCharacteristic(string name)
    {
        Name = name;
    }

    public void ChangeZombie(ZombieInHome zombie)
    {
        float r1 = GameRandom.Value, r2 = GameRandom.Value;
        zombie.Transform.Position += new Vector3(
            -slide.X + 2f * slide.X * MathF.Floor(r1 * 100f) / 100f,
            -slide.Y + 2f * slide.Y * MathF.Floor(r2 * 100f) / 100f, 0f);
        zombie.damageStrike = damageStrike;
        if (colorsBody.Count > 0) zombie.colorBody = colorsBody[GameRandom.Range(0, colorsBody.Count)];
        if (colorsLegs.Count > 0) zombie.colorLegs = colorsLegs[GameRandom.Range(0, colorsLegs.Count)];
        if (animationStart.Count > 0) zombie.AnimatorPlay(animationStart[GameRandom.Range(0, animationStart.Count)]);
        ChangeSprite(zombie.GameObject);

        var zones = zombie.areas;
        for (int e = 0; e < areaDamageDisable.Count; e++)
        {
            var entry = areaDamageDisable[e];
            for (int i = 0; i < zones.Count; i++)
                if (zones[i].Exists() && zones[i].areaName == entry.areaName) zones[i].Enabled = entry.enabled;
        }
    }

    /// <summary>Sprite variants for <paramref name="parent"/> and everything below it, inactive parts included.</summary>
    public void ChangeSprite(GameObject parent)
    {
        childrens.Clear();
        foreach (var go in parent.SelfAndDescendants()) childrens.Add(go.Transform);
        renders.Clear();
        parent.GetComponentsInChildren(renders, includeInactive: true);
        for (int i = 0; i < renders.Count; i++)
        {
            var render = renders[i];
            for (int e = 0; e < randomSprites.Count; e++)
            {
                var entry = randomSprites[e];
                if (entry.replace is null || !ReferenceEquals(render.Sprite, entry.replace) || entry.sprites.Count == 0) continue;
                render.Sprite = entry.sprites[GameRandom.Range(0, entry.sprites.Count)];
                colliders.Clear();
                render.GameObject.GetComponents(colliders);
                for (int m = 0; m < physicsMaterialSprites.Count; m++)
                {
                    var pm = physicsMaterialSprites[m];
                    if (!ReferenceEquals(pm.sprite, render.Sprite)) continue;
                    for (int c = 0; c < colliders.Count; c++) colliders[c].SharedMaterial = pm.material;
                }
            }
            var shown = render.Sprite;
            if (shown is null) continue;
            for (int e = 0; e < switchActiveObject.Count; e++)
            {
                var entry = switchActiveObject[e];
                for (int s = 0; s < entry.sprites.Count; s++)
                {
                    var sprite = entry.sprites[s];
                    if (sprite is null || sprite.Name != shown.Name) continue;
                    for (int c = 0; c < childrens.Count; c++)
                    {
                        var go = childrens[c].GameObject;
                        if (go.Name != entry.name) continue;
                        go.SetActive(!go.ActiveSelf);
                        break;
                    }
                }
            }
        }
        renders.Clear();
        colliders.Clear();
        childrens.Clear();
    }
}
