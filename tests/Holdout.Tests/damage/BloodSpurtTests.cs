using System.Numerics;
using Holdout.Engine;
using Holdout.Tests.Combat;
using Holdout.Tests.Presentation;

namespace Holdout.Tests.Damage;

/// <summary>
/// A shot into a body part: the spurt of blood comes out where the bullet leaves the part, along
/// the shot, and the part flinches the way the bullet pushes it and comes back to its pose.
/// </summary>
public class BloodSpurtTests : GameTest
{
    EffectsHitBullet effects = null!;
    TestEntity figure = null!;
    GameObject torso = null!;
    HitFlinch flinch = null!;

    static Template Spurt() => Template.Create("spurt", root =>
    {
        var picture = new GameObject("picture", root.Transform);
        picture.AddComponent<SpriteRenderer>();
        var animator = picture.AddComponent<AnimatorSprite>();
        animator.animations = [new AnimationSprite("jet", TestSprites.Frames("jet", 4))];
        animator.initialAnimation = "jet";
        animator.playStart = false;
        animator.loop = false;
        animator.speed = 20;
        var spurt = root.AddComponent<BloodSpurt>();
        spurt.picture = animator;
        spurt.angleScatter = 0f;
        spurt.speed = 2f;
    });

    /// <summary>
    /// A figure at x = 3 whose torso turns about a joint at y = 0.4 (its box reaches from there
    /// 1.2 up, 0.4 wide), turned by <paramref name="turn"/> degrees; the figure faces the other way when mirrored.
    /// </summary>
    void Scene(float turn = 0f, bool mirrored = false)
    {
        LoadScene(_ =>
        {
            effects = new GameObject("Effects").AddComponent<EffectsHitBullet>();
            effects.effects.Add(new EffectHit { material = Figures.Flesh, drops = Spurt(), max = 2 });
            var root = new GameObject("Figure");
            root.Transform.Position = new Vector3(3f, 0f, 0f);
            if (mirrored) root.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            figure = root.AddComponent<TestEntity>();
            figure.health = 100f;
            torso = new GameObject("Chest", root.Transform);
            torso.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
            torso.Transform.LocalRotation = turn;
            Figures.HitBox(torso, new Vector2(0.4f, 1.2f), new Vector2(0f, 0.6f), Figures.Flesh);
            flinch = torso.AddComponent<HitFlinch>();
            flinch.degrees = 10f;
            flinch.seconds = 0.25f;
        });
        Frames(1);
    }

    /// <summary>A gun at (<paramref name="x"/>, 1) that shoots along +x, or along −x when <paramref name="left"/>.</summary>
    WeaponLine Gun(float x, bool left = false)
    {
        var gun = Figures.Gun(g => { g.damage = 1f; g.distance = 20f; });
        gun.Transform.Position = new Vector3(x, 1f, 0f);
        if (left) gun.Transform.Rotation = 180f;
        return gun;
    }

    GameObject Shoot(WeaponLine gun)
    {
        gun.Shot(20f, _ => { });
        return World.FindByName("effectsHitBullet")!.Transform.Children.Select(c => c.GameObject).Single(g => g.ActiveSelf);
    }

    public static TheoryData<string, float, bool, bool> Shots => new()
    {
        // what, the torso's turn, the figure mirrored, shot to the left
        { "a shot to the right through the upright chest", 0f, false, false },
        { "a shot to the left through it", 0f, false, true },
        { "a shot into a figure facing the other way", 0f, true, false },
        { "a shot through a chest leaning back by 30°", 30f, false, false },
        { "a shot to the left through a chest leaning forward by 20°", -20f, false, true },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void The_spurt_leaves_the_part_along_the_shot_and_the_part_flinches_and_comes_back(string what, float turn, bool mirrored, bool left)
    {
        Scene(turn, mirrored);
        var gun = Gun(left ? 6f : 0f, left);
        var shot = new Vector2(left ? -1f : 1f, 0f);
        var box = torso.GetComponent<Collider2D>()!;
        // Where the bullet leaves the box: walked out along the shot from where it went in.
        var at = new Vector2(left ? 6f : 0f, 1f);
        bool on = box.Enabled;
        box.Enabled = true;   // hit colliders are on only while a shot is cast
        for (int i = 0; i < 6000 && !box.OverlapPoint(at); i++) at += shot * 0.001f;
        Assert.True(box.OverlapPoint(at), $"{what}: the fixture's shot misses the chest");
        while (box.OverlapPoint(at)) at += shot * 0.001f;
        box.Enabled = on;
        var tip = torso.Transform.TransformPoint(0f, 1.2f, 0f);
        var spurt = Shoot(gun);
        var picture = spurt.Transform.Find("picture")!;

        Assert.True(Vector2.Distance(new Vector2(picture.Position.X, picture.Position.Y), at) < 0.01f, $"{what}: the spurt starts at {picture.Position}, the bullet leaves at {at}");
        float along = left ? 180f : 0f;
        Assert.True(MathF.Abs(MathX.DeltaAngle(picture.Rotation, along)) < 0.5f, $"{what}: turned {picture.Rotation}, the shot flies at {along}");
        // Its drops fall down the screen whichever way it flies: the picture's own up stays up.
        var up = picture.TransformPoint(0f, 1f, 0f) - picture.Position;
        Assert.True(up.Y > 0.5f, $"{what}: the picture's up points {up}");

        // The chest's far end is pushed along the shot, and comes back.
        Frames(1);
        var pushed = torso.Transform.TransformPoint(0f, 1.2f, 0f);
        float moved = (pushed.X - tip.X) * shot.X;
        Assert.True(moved > 0.05f, $"{what}: the chest's end moves {pushed - tip} under a shot along {along}");
        var start = spurt.Transform.Position;
        Frames(3);
        Assert.True((spurt.Transform.Position.X - start.X) * (left ? -1f : 1f) > 0.05f, $"{what}: the spurt drifts along the shot");

        Frames(40);
        Assert.False(spurt.ActiveSelf, $"{what}: the spurt hides when its frames are shown");
        Assert.Equal(0f, MathX.DeltaAngle(turn, torso.Transform.LocalRotation), 3);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void A_part_posed_anew_every_frame_flinches_on_its_pose_and_a_dead_one_does_not_flinch()
    {
        Scene();
        var poser = torso.AddComponent<Poser>();
        poser.pose = 20f;
        Frames(1);
        Shoot(Gun(0f));
        Frames(1);
        float first = torso.Transform.LocalRotation;
        Assert.True(first < 20f - 5f, $"the flinch is on top of the pose: {first}");
        Frames(30);
        Assert.Equal(20f, torso.Transform.LocalRotation, 3);

        figure.Death();
        Shoot(Gun(0f));
        Frames(1);
        Assert.Equal(20f, torso.Transform.LocalRotation, 3);
        Assert.Equal(0f, flinch.left);
    }

    /// <summary>Stands in for an animator: sets the part's turn before the late ticks of every frame.</summary>
    public class Poser : Behaviour
    {
        public float pose;

        protected internal override void Update() => Transform.LocalRotation = pose;
    }
}
