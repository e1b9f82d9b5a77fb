/*
 * Checks how a decorative corpse is tinted, wounded and posed when its scene loads. Corpse builds
 * a small body on an inactive root, lets the test configure it, and then activates it. The tests
 * let two frames pass before they look at colours, wounds or pose. Two static settings matter:
 * DamageOfSprite.enabledComponents decides whether wounds are painted, and must be set before the
 * scene is loaded. The last test needs no corpse, as it records a single part's pose directly.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Tests.Zombies;

namespace Holdout.Tests.Corpses;

/// <summary>Corpses laid as decoration: their colours, their wounds and the pose drawn for each visit.</summary>
public class CorpseTests : GameTest
{
    static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f), Green = new(0.3f, 0.7f, 0.3f, 1f);

    /// <summary>A corpse: a torso with a head (body sprites), a leg (a leg sprite), and a hidden flesh sprite under the torso.</summary>
    static DeadZombie Corpse(bool legs = true, Action<DeadZombie>? configure = null)
    {
        var root = new GameObject("Corpse");
        root.SetActive(false);
        var dead = root.AddComponent<DeadZombie>();
        SpriteRenderer Part(string name, Transform parent, Vector2 at)
        {
            var go = new GameObject(name, parent);
            go.Transform.LocalPosition = new Vector3(at, 0f);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = ZombieFixtures.Box(40, 60, name);
            return r;
        }
        var torso = Part("torso", root.Transform, new Vector2(0f, 0.5f));
        var head = Part("head", torso.Transform, new Vector2(0f, 0.5f));
        // Left out of both sprite lists, so it is neither checked for a tint nor counted as a part
        // that can be wounded.
        var meat = Part("torso.meat", torso.Transform, Vector2.Zero);
        // Starts hidden, so that finding it active later shows that a wound uncovered it.
        meat.GameObject.SetActive(false);
        dead.spritesOfBody.Add(torso);
        dead.spritesOfBody.Add(head);
        if (legs) dead.spritesOfLegs.Add(Part("leg", root.Transform, new Vector2(0f, -0.2f)));
        dead.materialHolesSkin = ZombieFixtures.Holes();
        // Runs while the root is still inactive, so colours, wounds, kind and poses are in place
        // before the corpse comes alive.
        configure?.Invoke(dead);
        root.SetActive(true);
        return dead;
    }

    public static TheoryData<string, bool, bool, bool, bool> Tints => new()
    {
        // case, leg sprites, behaviour enabled, colours differ from the sprites', tinted
        { "colours that differ", true, true, true, true },
        { "the sprites' own colours", true, true, false, false },
        { "no leg sprites", false, true, true, false },
        { "a disabled corpse", true, false, true, false },
    };

    [Theory]
    [MemberData(nameof(Tints))]
    public void A_corpse_is_tinted_only_when_enabled_with_body_and_leg_sprites_and_a_colour_that_differs(string name, bool legs, bool enabled, bool differ, bool tinted)
    {
        // The name only labels the case in the test results; the discard marks it as used.
        _ = name;
        DeadZombie dead = null!;
        LoadScene(_ => dead = Corpse(legs, d =>
        {
            d.Enabled = enabled;
            // White is the colour the sprites already have, so this case asks for no change.
            d.colorBody = differ ? Grey : Color.White;
            d.colorLegs = differ ? Green : Color.White;
        }));
        Frames(2);
        var body = dead.spritesOfBody.Select(r => r!.Color).ToList();
        if (tinted) Assert.All(body, c => Assert.Equal(Grey, c));
        else Assert.All(body, c => Assert.Equal(Color.White, c));
        if (legs) Assert.Equal(tinted ? Green : Color.White, dead.spritesOfLegs[0]!.Color);
    }

    [Fact]
    public void A_kind_gives_the_corpse_one_of_its_colours()
    {
        var kind = new ZombieCharacteristic("kind");
        // One colour in each list makes the draw certain, so the test can name the exact result.
        kind.colorsBody.Add(Grey);
        kind.colorsLegs.Add(Green);
        DeadZombie dead = null!;
        LoadScene(_ => dead = Corpse(configure: d => d.character = kind));
        Frames(2);
        Assert.Equal(Grey, dead.spritesOfBody[1]!.Color);
        Assert.Equal(Green, dead.spritesOfLegs[0]!.Color);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Wounds_are_painted_into_different_parts_only_while_damage_painting_is_on(bool painting)
    {
        DamageOfSprite.enabledComponents = painting;
        DeadZombie dead = null!;
        LoadScene(_ => dead = Corpse(configure: d => d.wounds = 5));
        Frames(2);
        if (!painting)
        {
            Assert.Empty(dead.WoundParts);
            return;
        }
        // Five wounds are asked for but the body has only three parts, and no part is used twice,
        // so at most three can be painted.
        Assert.InRange(dead.WoundParts.Count, 1, 3);
        Assert.Equal(dead.WoundParts.Distinct().Count(), dead.WoundParts.Count);
        // WoundParts holds indexes into this joined order: 0 is the torso, 1 the head and 2 the
        // leg.
        var parts = dead.spritesOfBody.Concat(dead.spritesOfLegs).ToList();
        for (int i = 0; i < dead.WoundParts.Count; i++)
        {
            var r = parts[dead.WoundParts[i]]!;
            Assert.True(SpriteHoles.GetCurrentHole(r) >= 1, r.Name);
            // A point exactly on the right or top edge is accepted separately, so the test does
            // not depend on whether Contains counts those edges.
            Assert.True(r.Bounds.Contains(dead.WoundPoints[i]) || dead.WoundPoints[i].X == r.Bounds.XMax || dead.WoundPoints[i].Y == r.Bounds.YMax);
        }
        // The parts are drawn, so the flesh can only be checked in runs where the torso is among
        // them.
        if (dead.WoundParts.Contains(0)) Assert.True(dead.Transform.Find("torso/torso.meat")!.GameObject.ActiveSelf, "the flesh under the torso's wound shows");
    }

    static DeadZombieBodyPosture Posture(GameObject corpse, float torsoY, float headTurn)
    {
        var p = corpse.AddComponent<DeadZombieBodyPosture>();
        p.positions.Add(new TransformBodyPosture("torso", new Vector3(0.25f, torsoY, 0f)));
        p.positions.Add(new TransformBodyPosture("head", new Vector3(0.1f, 0.4f, headTurn)));
        // Names a part the corpse lacks; such an entry must be passed over without disturbing the
        // others.
        p.positions.Add(new TransformBodyPosture("no such part", new Vector3(9f, 9f, 9f)));
        return p;
    }

    [Fact]
    public void Of_two_poses_one_is_shown_and_no_pose_behaviour_remains_and_parts_without_an_entry_keep_theirs()
    {
        // Collects the torso heights over twelve loads. With an even, independent draw, one pose
        // would be missing in about 1 of 2048 runs of this test.
        var seen = new HashSet<float>();
        for (int run = 0; run < 12; run++)
        {
            DeadZombie dead = null!;
            LoadScene(_ =>
            {
                dead = Corpse(configure: d =>
                {
                    Posture(d.GameObject, 0.1f, 30f);
                    Posture(d.GameObject, 0.2f, 300f);
                });
            }, "Corpse " + run);
            Frames(2);
            var torso = dead.Transform.Find("torso")!;
            var head = dead.Transform.Find("torso/head")!;
            float y = torso.LocalPosition.Y;
            Assert.Contains(y, new[] { 0.1f, 0.2f });
            // Height 0.1 must come with a turn of 30 and 0.2 with 300, which proves that one whole
            // pose was used and not a mix. Angle360 makes -60 and 300 compare as equal.
            Assert.Equal(y == 0.1f ? 30f : 300f, MathX.Angle360(head.LocalRotation), 3);
            Assert.Equal(new Vector3(0f, -0.2f, 0f), dead.Transform.Find("leg")!.LocalPosition);
            Assert.Empty(dead.GetComponents<DeadZombieBodyPosture>());
            seen.Add(y);
        }
        Assert.Equal(2, seen.Count);
    }

    /// <summary>
    /// Rounding goes down, so 359.999 becomes 359.99 and cannot reach 360; -90 is first brought
    /// into range as 270.
    /// </summary>
    [Theory]
    [InlineData(12.345f, 12.34f)]
    [InlineData(-90f, 270f)]
    [InlineData(359.999f, 359.99f)]
    public void A_recorded_turn_lies_in_0_to_360_rounded_down_to_hundredths(float turn, float recorded)
    {
        var part = new GameObject("arm").Transform;
        part.LocalPosition = new Vector3(1.5f, -2f, 3f);
        part.LocalRotation = turn;
        var entry = new TransformBodyPosture();
        entry.Record(part);
        Assert.Equal("arm", entry.name);
        Assert.Equal(1.5f, entry.transform.X);
        Assert.Equal(-2f, entry.transform.Y);
        // The Z slot holds the turn, so the part's own depth of 3 is not kept.
        Assert.Equal(recorded, entry.transform.Z, 3);
    }
}
