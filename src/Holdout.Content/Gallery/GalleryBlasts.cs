using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The gallery's page of blasts as the game sets them off: a rocket's explosion at a zombie's
/// chest and a mine's on the floor, over and over, each with its core flash, fire, light, smoke,
/// debris and sparks, and the scorch marks they leave (the room's pool: the oldest go first).
/// </summary>
public sealed class GalleryBlasts : Behaviour
{
    /// <summary>Seconds between two blasts of one kind; the kinds take turns.</summary>
    public float period = 4f;
    public Vector2 rocketAt, mineAt;

    float clock;
    bool mineDone;

    public static GalleryPage Page() => new()
    {
        Title = "Blasts",
        Caption = "A rocket's explosion at a zombie (left) and a mine going off on the floor (right), every four seconds: core flash, fire, light on the room, smoke, debris, sparks and the scorch left behind",
        Room = "room.hall",
        Dim = 0.25f,
        World = Build,
    };

    static void Build(GalleryArt art, Transform parent)
    {
        float feet = GalleryWorld.FloorLine - 0.75f;
        BlastTemplates.Scorches(parent, feet);
        GalleryWorld.Figure(art, parent, "zombie.standard", "zombie.walker.a", "walk", new Vector2(-3.2f, feet), 5);
        GalleryWorld.Label(parent, "rocket · blast.rocket", new Vector2(-3.2f, feet - 0.3f));
        GalleryWorld.Label(parent, "mine · blast.mine", new Vector2(3.4f, feet - 0.3f));
        var show = new GameObject("Blasts", parent).AddComponent<GalleryBlasts>();
        show.rocketAt = new Vector2(-3.0f, feet + 1.1f);
        show.mineAt = new Vector2(3.4f, feet);
    }

    // Each time the page is shown the cycle starts again with the rocket.
    protected override void OnEnable()
    {
        clock = period;
        mineDone = true;
    }

    protected override void Update()
    {
        clock += Time.deltaTime;
        if (!mineDone && clock >= period / 2f)
        {
            mineDone = true;
            Go(BlastTemplates.Built[1], mineAt);
        }
        if (clock >= period)
        {
            clock -= period;
            mineDone = false;
            Go(BlastTemplates.Built[0], rocketAt);
        }
    }

    void Go(string name, Vector2 at)
    {
        var holder = Transform.Parent ?? Transform;
        var blast = BlastTemplates.Build(name, holder);
        blast.Transform.LocalPosition = new Vector3(at, 0f);
        blast.Play(holder);
    }
}
