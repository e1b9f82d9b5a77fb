using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A corpse laid in a room as decoration (never alive in the game): at start it takes a kind's
/// sprite variants and colours like a living zombie and gets a few random wounds painted in.
/// </summary>
public class DeadZombie : Behaviour
{
    public Material? materialHolesSkin;
    public ZombieCharacteristic? character;
    public Color colorBody = Color.White, colorLegs = Color.White;
    public List<SpriteRenderer?> spritesOfBody = new(), spritesOfLegs = new();
    /// <summary>Wounds drawn at start (a part drawn twice keeps only its first).</summary>
    public int wounds = 5;

    readonly List<SpriteRenderer> renders = new();
    List<SpriteRenderer>? allRenders;
    readonly List<int> woundParts = new();
    readonly List<Vector2> woundPoints = new();

    /// <summary>The parts wounded at start, in order, and where.</summary>
    public IReadOnlyList<int> WoundParts => woundParts;
    public IReadOnlyList<Vector2> WoundPoints => woundPoints;

    List<SpriteRenderer> AllRenders
    {
        get
        {
            if (allRenders is null)
            {
                allRenders = new List<SpriteRenderer>();
                GameObject.GetComponentsInChildren(allRenders, includeInactive: true);
            }
            return allRenders;
        }
    }

    /// <summary>Shows the flesh under a wound: the first hidden renderer of the corpse whose parent is <paramref name="body"/>.</summary>
    public void ShowSpriteMeat(Transform body) => ZombieInHome.ShowSpriteMeat(body, AllRenders);

    static bool Same(Color a, Color b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
        return r * r + g * g + bl * bl + al * al < 1e-10f;
    }

    protected override void Start()
    {
        if (character is not null)
        {
            character.ChangeSprite(GameObject);
            if (character.colorsBody.Count > 0) colorBody = character.colorsBody[GameRandom.Range(0, character.colorsBody.Count)];
            if (character.colorsLegs.Count > 0) colorLegs = character.colorsLegs[GameRandom.Range(0, character.colorsLegs.Count)];
        }

        if (Enabled && spritesOfBody.Count > 0 && spritesOfLegs.Count > 0
            && spritesOfBody[0].Exists() && spritesOfLegs[0].Exists()
            && (!Same(spritesOfLegs[0]!.Color, colorLegs) || !Same(spritesOfBody[0]!.Color, colorBody)))
        {
            foreach (var r in spritesOfBody) if (r.Exists()) r.Color = colorBody;
            foreach (var r in spritesOfLegs) if (r.Exists()) r.Color = colorLegs;
        }

        renders.Clear();
        foreach (var r in spritesOfBody) if (r.Exists()) renders.Add(r);
        foreach (var r in spritesOfLegs) if (r.Exists()) renders.Add(r);

        if (!DamageOfSprite.enabledComponents || renders.Count == 0 || materialHolesSkin is null) return;
        woundParts.Clear();
        woundPoints.Clear();
        for (int i = 0; i < wounds; i++)
        {
            int r = GameRandom.Range(0, renders.Count);
            var b = renders[r].Bounds;
            var point = new Vector2(
                GameRandom.Range((int)MathF.Floor(b.XMin * 100f), (int)MathF.Floor(b.XMax * 100f)) / 100f,
                GameRandom.Range((int)MathF.Floor(b.YMin * 100f), (int)MathF.Floor(b.YMax * 100f)) / 100f);
            if (woundParts.Contains(r)) continue;
            woundParts.Add(r);
            woundPoints.Add(point);
        }
        for (int i = 0; i < woundParts.Count; i++)
        {
            var r = renders[woundParts[i]];
            var point = woundPoints[i];
            SpriteHoles.AddHole(r, point, materialHolesSkin);
            ShowSpriteMeat(r.Transform);
            // The wound goes on into a part that lies over it (a child or a sibling).
            for (int k = 0; k < renders.Count; k++)
            {
                var other = renders[k];
                if (other == r) continue;
                bool near = other.Transform.Parent == r.Transform || other.Transform.Parent == r.Transform.Parent;
                if (!near || !other.Bounds.Contains(point)) continue;
                SpriteHoles.AddHole(other, point, materialHolesSkin);
                ShowSpriteMeat(other.Transform);
                break;
            }
        }
    }

    protected override void OnDestroy()
    {
        allRenders = new List<SpriteRenderer>();
        spritesOfBody = new List<SpriteRenderer?>();
        spritesOfLegs = new List<SpriteRenderer?>();
    }
}
