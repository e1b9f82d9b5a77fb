/*
 * Runs zombies, a thrown cudgel, the action queue and a saved look through a simulated scene and
 * checks the state they end up in. Objects are built inside the LoadScene callback, then frames
 * are stepped by hand, with Frames at the harness's step or Loop.Frame at a chosen one, before
 * anything is asserted. Settings that are read at creation have to be in place before the object
 * is activated, which is why they are set in the configure callback or on an inactive object.
 * Several checks read the log, because the code under test writes a line when it reaches a given
 * step.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Tests.Zombies;

/// <summary>What varies a zombie of one template, the thrown cudgel, the small scheduler and the look carried between scenes.</summary>
public class ZombieKindsTests : GameTest
{
    const float Dt = Time.DefaultFixedDeltaTime;

    /// <summary>
    /// The kind is given to one zombie while a second, plain one stands beside it, so that a change
    /// leaking into shared fixtures such as the flesh material or the default colour would show up.
    /// The colour and animation lists hold one entry apiece, which leaves a random pick a single
    /// outcome.
    /// </summary>
    [Fact]
    public void A_kind_jitters_the_start_tints_swaps_sprites_with_their_material_flips_parts_and_switches_zones()
    {
        var plainHead = ZombieFixtures.Box(36, 36, "zombie.soldier.a.head");
        var helmet = ZombieFixtures.Box(36, 36, "zombie.soldier.a.helmet");
        var green = new Color(0.6f, 0.8f, 0.5f, 1f);
        var kind = new ZombieCharacteristic("soldier")
        {
            slide = new Vector2(0.5f, 0.2f),
            damageStrike = 3f,
            animationStart = [ZombieInHome.StateRun],
            colorsBody = [green],
        };
        ZombieInHome z = null!, plain = null!;
        LoadScene(_ =>
        {
            // The rules are filled in here rather than in the initialiser above because the
            // replacement rule needs the head's own sprite, which exists once the fixture has
            // built the part. The callback still runs before the root is activated, so the
            // creation code finds the finished kind.
            z = ZombieFixtures.Zombie("Z", 10f, 0f, zz =>
            {
                var head = zz.spritesOfBody[1]!;
                kind.randomSprites.Add(new RandomSpriteName { replace = head.Sprite, sprites = [helmet] });
                kind.physicsMaterialSprites.Add(new PhysicMaterialSprite { sprite = helmet, material = ZombieFixtures.Metal });
                kind.switchActiveObject.Add(new NameSprites { name = "meat", sprites = [plainHead] });
                kind.areaDamageDisable.Add(new AreaNameEnabled { areaName = "torso", enabled = false });
                zz.character = kind;
            });
            plain = ZombieFixtures.Zombie("plain", 14f);
        });
        // Read before the first frame, because the slide is applied during it. The difference is
        // then the jitter, bounded by slide: at most 0.5 along x and 0.2 along y to either side.
        var before = z.Transform.Position;
        Frames(1);
        var moved = z.Transform.Position - before;
        Assert.InRange(moved.X, -0.5f, 0.5f);
        Assert.InRange(moved.Y, -0.2f, 0.2f);
        Assert.Equal(3f, z.damageStrike);
        Assert.Equal(green, z.spritesOfBody[0]!.Color);
        Assert.Equal(ZombieInHome.StateRun, z.animator!.GetCurrentStateInfo(0).Name);

        var headRenderer = z.spritesOfBody[1]!;
        Assert.Same(helmet, headRenderer.Sprite);
        // The material rule is keyed on the helmet, not on the head's first sprite, so it can
        // match only if sprites are swapped before materials are assigned.
        Assert.Same(ZombieFixtures.Metal, headRenderer.GetComponent<Collider2D>()!.SharedMaterial);
        // The helmet sprite's name is not the switch's, so no part flipped; a sprite of the switch's name flips the first "meat".
        Assert.False(headRenderer.Transform.Find("meat")!.GameObject.ActiveSelf);
        Assert.False(z.areas.First(a => a.areaName == "torso").Enabled);
        Assert.True(z.areas.First(a => a.areaName == "head").Enabled);

        // Without a kind: the template's look stays.
        Assert.Equal(Color.White, plain.spritesOfBody[0]!.Color);
        Assert.Equal(ZombieFixtures.Flesh, plain.spritesOfBody[1]!.GetComponent<Collider2D>()!.SharedMaterial);

        // The sprite in this rule is a new 2 by 2 image that merely shares the name "torso" with
        // the zombie's part, so a match shows that names are compared and not references. Both
        // parts own an inactive child called "meat"; the torso's comes first in the hierarchy.
        var byName = new ZombieCharacteristic { switchActiveObject = [new NameSprites { name = "meat", sprites = [ZombieFixtures.Box(2, 2, "torso")] }] };
        byName.ChangeSprite(plain.GameObject);
        Assert.True(plain.spritesOfBody[0]!.Transform.Find("meat")!.GameObject.ActiveSelf, "the torso's name matched: the first meat flipped on");
    }

    [Fact]
    public void A_thrower_takes_its_cudgel_throws_it_while_walking_and_it_rises_falls_and_lies_below_the_floor()
    {
        ZombieInHome z = null!;
        CudgelZombie cudgel = null!;
        LoadScene(_ =>
        {
            // The cudgel has no parent and lies on the stage at first; the zombie attaches it to
            // the hand during its first frame.
            var go = new GameObject("cudgel");
            go.AddComponent<SpriteRenderer>();
            cudgel = go.AddComponent<CudgelZombie>();
            cudgel.floor = 0f;
            cudgel.speedRotate = 360;
            z = ZombieFixtures.Zombie("thrower", 10f, 0f, zz =>
            {
                zz.cudgel = cudgel;
                zz.handOfCudgel = zz.spritesOfBody[1];
                zz.cudgelPosition = new Vector3(0.1f, 0f, 0f);
                zz.speedCudgel = 6f;
                zz.angleCudgel = 90f;
            });
        });
        Frames(1);
        Assert.Contains("TakeCudgel", Logs.Infos);
        Assert.Same(z.spritesOfBody[1]!.Transform, cudgel.Transform.Parent);
        // The cudgel's own component is off while it is carried, so its flight code does not move
        // it against the hand.
        Assert.False(cudgel.Enabled);
        Assert.InRange(z.scaleSpeedMove, 1f, 1.24f);

        // A negative speed walks the zombie left, towards lower x. The throw is expected from a
        // moving zombie, so the speed is set before waiting for the log line.
        z.speedMove = -1f;
        FramesUntilLogged("AttackCudgel");
        Assert.Equal(ZombieInHome.StateThrow, z.animator!.GetCurrentStateInfo(0).Name);
        // Taken before the release to prove that leaving the hand keeps the world position: the
        // parent goes to null and the cudgel must not jump.
        var start = cudgel.Transform.Position;
        z.ShotCudgel();
        Assert.Contains("ShotCudgel", Logs.Infos);
        Assert.Null(z.cudgel);
        Assert.Null(cudgel.Transform.Parent);
        Assert.Equal(start, cudgel.Transform.Position);

        float top = start.Y;
        // The flight ends when the cudgel disables itself, and the limit of 200 frames keeps a
        // cudgel that never lands from hanging the test. The highest y is tracked because the
        // final position alone could not show that it rose first.
        for (int i = 0; i < 200 && cudgel.Enabled; i++)
        {
            Loop.Frame(Dt);
            top = MathF.Max(top, cudgel.Transform.Position.Y);
        }
        Assert.False(cudgel.Enabled);
        Assert.True(top > start.Y + 1f, $"it rose to {top}");
        Assert.True(cudgel.Transform.Position.Y < 0f);
        // An angle of 90 degrees throws straight up, so x has to come back unchanged to three
        // decimals.
        Assert.Equal(start.X, cudgel.Transform.Position.X, 3);
        var lying = cudgel.Transform.Position;
        Frames(5);
        Assert.Equal(lying, cudgel.Transform.Position);
        // Nothing more to throw.
        z.ShotCudgel();
        // The second call finds the cudgel field null and must return before logging, which leaves
        // the one line from the first throw.
        Assert.Single(Logs.Infos, l => l == "ShotCudgel");
    }

    /// <summary>
    /// Steps frames until the line is in the log, at most 400 of them. The log is tested before
    /// each frame, so a line that is already there costs no frame; use it for lines that have not
    /// been logged yet. The closing assertion turns running out of frames into a failure.
    /// </summary>
    void FramesUntilLogged(string line)
    {
        for (int i = 0; i < 400 && !Logs.Infos.Contains(line); i++) Loop.Frame(Dt);
        Assert.Contains(line, Logs.Infos);
    }

    /// <summary>
    /// A wait of 1 s takes four frames of 0.3 s, since three reach 0.9 and the fourth 1.2. In the
    /// first row, 2 repeats and 10 further frames give 12 calls, and a time of 0 means no end. In
    /// the second, half a second has room for one more call after the repeats, giving 3, and the
    /// remaining frames show that nothing fires afterwards.
    /// </summary>
    public static TheoryData<string, float, int, float, int, int, bool> Actions => new()
    {
        // what, time start, repeats, time, frames of 0.3 s → calls, finished
        { "waits a second, fires twice, then every frame for ever", 1f, 2, 0f, 4 + 2 + 10, 12, false },
        { "with half a second it stops after its repeats and the half second", 1f, 2, 0.5f, 4 + 2 + 5, 2 + 1, true },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void An_action_waits_repeats_and_runs_for_its_time(string what, float timeStart, int repeat, float time, int frames, int calls, bool finished)
    {
        AISimple ai = null!;
        LoadScene(_ => ai = new GameObject("ai").AddComponent<AISimple>());
        int fired = 0;
        var action = new AIAction("wander", _ => fired++, timeStart, time, repeat);
        ai.AddAction(action);
        for (int i = 0; i < frames; i++) Loop.Frame(0.3f);
        Assert.True(fired == calls, $"{what}: {fired} calls");
        Assert.True(action.IsFinished == finished, what);
        // It logs its name on each frame it waits.
        Assert.Equal(4, Logs.Infos.Count(l => l == "wander"));
        // A finished action has its slot set to null, while an endless one keeps it.
        Assert.Same(finished ? null : action, ai.actions[0]);
    }

    [Fact]
    public void Adding_an_action_of_the_same_name_replaces_it_and_a_full_queue_drops_new_ones()
    {
        AISimple ai = null!;
        LoadScene(_ => ai = new GameObject("ai").AddComponent<AISimple>());
        ai.AddAction("a", _ => { }, 1f, 0f, 0);
        var replacement = new AIAction("a", _ => { }, 2f, 0f, 0);
        ai.AddAction(replacement);
        Assert.Same(replacement, ai.actions[0]);
        // Slot 0 already holds "a", so counting from 1 fills the queue exactly and puts "n3" in
        // slot 3, which the last assertion relies on.
        for (int i = 1; i < AISimple.Slots; i++) ai.AddAction("n" + i, _ => { }, 1f, 0f, 0);
        ai.AddAction("dropped", _ => { }, 1f, 0f, 0);
        Assert.DoesNotContain(ai.actions, x => x!.name == "dropped");
        ai.SetActiveAction("n3", false);
        Assert.False(ai.actions[3]!.isActive);
    }

    /// <summary>
    /// The look travels in the static ZombieStage.details, which outlives the scene it was saved
    /// in. One renderer is saved and two are read: the first takes sprite and colour, the second
    /// keeps its own sprite, and the surplus logs no error.
    /// </summary>
    [Fact]
    public void A_saved_look_is_read_onto_the_next_zombie_as_far_as_it_goes()
    {
        var a = ZombieFixtures.Box(4, 4, "a");
        var b = ZombieFixtures.Box(4, 4, "b");
        LoadScene(_ =>
        {
            var go = new GameObject("stage");
            var stage = go.AddComponent<ZombieStage>();
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = a;
            r.Color = new Color(1f, 0f, 0f, 1f);
            stage.renders.Add(r);
            stage.Save();
        });
        Assert.Equal([a], ZombieStage.details.sprites);
        LoadScene(_ =>
        {
            var go = new GameObject("reader");
            // The reader stays inactive until its operation and renderers are set, because reading
            // happens on activation and would otherwise find an empty list.
            go.SetActive(false);
            var stage = go.AddComponent<ZombieStage>();
            stage.action = ZombieStage.Operation.read;
            for (int i = 0; i < 2; i++)
            {
                var r = new GameObject("r" + i, go.Transform).AddComponent<SpriteRenderer>();
                r.Sprite = b;
                stage.renders.Add(r);
            }
            go.SetActive(true);
        }, "Next");
        var reader = GameObject.Find("reader")!.GetComponent<ZombieStage>()!;
        Assert.Same(a, reader.renders[0]!.Sprite);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), reader.renders[0]!.Color);
        Assert.Same(b, reader.renders[1]!.Sprite);
        Assert.Empty(Logs.Errors);
    }
}
