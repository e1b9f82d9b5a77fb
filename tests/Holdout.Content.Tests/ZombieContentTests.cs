/*
 * Tests the zombies as the shipped tables and art build them, first as data and then in play. The
 * data tests match every rig part with its ragdoll row and every kind's animator with the state,
 * tag, parameter and event names the behaviours use. The play tests load a scene and step the loop
 * at the fixed time step, then look at static state such as ZombieInHome.entities and
 * ManagerZombies.kills. Because that state is shared by the whole process, it is reset before and
 * after each test.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>The zombie kinds as the tables and the art make them: ragdoll rows, the animator contract, and a fight in a room.</summary>
[Collection(ArmorySceneCollection.Name)]
public sealed class ZombieContentTests : IDisposable
{
    /// <summary>
    /// Captured from the start of each test, so that the tests can end by demanding that no error
    /// was logged.
    /// </summary>
    readonly LogCapture logs;
    readonly GameLoop loop;

    /// <summary>
    /// The statics and the build list are cleared before the loop is made, so each test begins
    /// without scenes or zombies left by another.
    /// </summary>
    public ZombieContentTests()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        logs = Log.Capture();
        loop = new GameLoop(new HeadlessBackend(1f / 64f));
    }

    public void Dispose()
    {
        logs.Dispose();
        StaticState.ResetAll();
    }

    /// <summary>
    /// The rigs are picked by the prefix of their names, so a new zombie rig joins these checks
    /// without a change here.
    /// </summary>
    static IEnumerable<Rig> ZombieRigs => ContentArt.Rigs.Rigs.Where(r => r.Name.StartsWith("zombie.", StringComparison.Ordinal));

    [Fact]
    public void Every_joint_of_every_zombie_rig_has_its_row_in_the_ragdoll_table()
    {
        // Without this count the loop below would pass on an empty list. A new zombie rig has to
        // change the number.
        Assert.Equal(4, ZombieRigs.Count());
        foreach (var rig in ZombieRigs)
        {
            var ragdoll = RagdollRig.Read(RagdollRig.Table, rig);
            foreach (var part in rig.Parts)
            {
                // An attached part has no body of its own to weigh or limit; it only needs a
                // parent to hang on.
                if (ragdoll.IsAttached(part.Name))
                {
                    Assert.NotNull(part.Parent);
                    continue;
                }
                var row = ragdoll.parts[part.Name];
                Assert.True(row.mass > 0f, $"{rig.Name}.{part.Name}");
                // The limits belong to the joint with the parent, so the root part is let off.
                if (part.Parent is not null) Assert.True(row.limits.Length == 2 && row.limits[0] < row.limits[1], $"{rig.Name}.{part.Name} limits");
            }
            // The torso is the heaviest, so the kick finds it.
            Assert.Equal("torso", ragdoll.parts.MaxBy(p => p.Value.mass).Key);
        }
    }

    static string ShippedRagdolls => File.ReadAllText(ContentFiles.DataPath(RagdollRig.TableFile));

    /// <summary>
    /// Each row removes or changes text of the shipped table. Replace acts on every section with
    /// that text, but only zombie.standard is read, so the message names that section. If the
    /// quoted text leaves the table, the edit does nothing and the case fails for want of an
    /// exception.
    /// </summary>
    public static TheoryData<string, string, string> BrokenRagdolls => new()
    {
        { "a joint without limits", ShippedRagdolls.Replace("head.limits = -35, 35\n", "", StringComparison.Ordinal), "field 'head.limits': the joint of 'head' in [zombie.standard] needs its limits" },
        { "a part the rig has not", ShippedRagdolls.Replace("head.mass = 3\n", "tail.mass = 3\n", StringComparison.Ordinal), "field 'tail.mass': the rig 'zombie.standard' has no part 'tail'" },
        { "a body without mass", ShippedRagdolls.Replace("hand_far.mass = 1.5\n", "", StringComparison.Ordinal), "field 'hand_far.mass': the body part 'hand_far' of [zombie.standard] has no mass" },
        { "limits from high to low", ShippedRagdolls.Replace("head.limits = -35, 35", "head.limits = 35, -35", StringComparison.Ordinal), "field 'head.limits': the limits of 'head' in [zombie.standard] run from high to low" },
    };

    [Theory]
    [MemberData(nameof(BrokenRagdolls))]
    public void A_broken_ragdoll_table_names_its_file_and_field(string what, string text, string message)
    {
        // The damaged text still parses; the mistake must come to light when the table is read
        // against the rig.
        var table = TuningTable.Parse(RagdollRig.TableFile, text);
        var e = Assert.Throws<TuningException>(() => RagdollRig.Read(table, ContentArt.Rigs["zombie.standard"]));
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal) && e.Message.StartsWith("ragdoll.table:", StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    /// <summary>
    /// Behaviours reach states, parameters and clip events by name, so a misspelt name would show
    /// only in play. This test finds it for each kind that can be built.
    /// </summary>
    [Fact]
    public void Every_kind_builds_with_the_animator_contract_its_clip_events_and_its_armour()
    {
        string[] states = [ZombieInHome.StateWalk, ZombieInHome.StateWalkFast, ZombieInHome.StateRun, ZombieInHome.StateStrike, ZombieInHome.StateStrikeRun,
            ZombieInHome.StateEat, ZombieInHome.StateKicked, ZombieInHome.StateKickedCrouch, ZombieInHome.StateThrow, ZombieAnimator.StateLimp];
        foreach (var kind in ZombieTemplates.Built)
        {
            // The last argument is the floor line, read back below as zombie.floor.
            var template = ZombieTemplates.Get(kind, "a", -2f);
            var zombie = template.GetComponent<ZombieInHome>()!;
            var controller = template.Root.GetComponent<Animator>()!.controller!;
            Assert.Empty(controller.Check());
            var layer = controller.BaseLayer;
            foreach (var s in states) Assert.True(layer.FindState(s) is not null, $"{kind}: no state {s}");
            // Code asks for the tag and not the state's name when it wants to know whether a
            // zombie moves or attacks, so these states must carry the right one.
            Assert.All(new[] { ZombieInHome.StateWalk, ZombieInHome.StateRun, ZombieAnimator.StateLimp }, s => Assert.Equal(ZombieInHome.TagMove, layer.FindState(s)!.tag));
            Assert.All(new[] { ZombieInHome.StateStrike, ZombieInHome.StateStrikeRun }, s => Assert.Equal(ZombieInHome.TagAttack, layer.FindState(s)!.tag));
            foreach (var p in new[] { ZombieInHome.ParamSpeed, ZombieInHome.ParamMove, ZombieInHome.ParamLame, ZombieInHome.ParamPain })
                Assert.True(controller.IndexOfParameter(p) >= 0, $"{kind}: no parameter {p}");
            // The function names of a state's clip events. A state or clip that is missing ends in
            // a null reference here.
            static IEnumerable<string> Events(AnimatorLayer l, string s) => l.FindState(s)!.clip!.events.Select(e => e.function);
            Assert.Contains("StartMove", Events(layer, ZombieInHome.StateWalk));
            Assert.Contains("AttackStrike", Events(layer, ZombieInHome.StateStrike));
            Assert.Contains("AttackStrike", Events(layer, ZombieInHome.StateStrikeRun));
            Assert.Contains("ShotCudgel", Events(layer, ZombieInHome.StateThrow));
            Assert.Contains("SwitchMoveLame", Events(layer, ZombieAnimator.StateLimp));
            // Zombies come from the right, so a walk towards the player has a negative speed.
            Assert.True(layer.FindState(ZombieInHome.StateWalk)!.clip!.events.First(e => e.function == "StartMove").argument is float speed && speed < 0f, $"{kind} walks towards the player");

            Assert.Equal(-2f, zombie.floor);
            Assert.NotNull(zombie.materialHolesSkin);
            // Body and sprite belong together by index, so the two lists must be equally long.
            Assert.Equal(zombie.rigidbodies.Count, zombie.spritesRigidbodies.Count);
            Assert.True(zombie.rigidbodies.Count >= 14, kind);
            Assert.True(zombie.health > 0f && zombie.soundsDie.Count > 0 && zombie.character is not null, kind);
            // Armour is known by its collider: a trigger with the armour material. Sorting the
            // names makes the comparison independent of the order in the hierarchy.
            var armour = template.Root.GetComponentsInChildren<Collider2D>(includeInactive: true)
                .Where(c => c.IsTrigger && c.SharedMaterial?.Name == ZombieTemplates.Armour.Name).Select(c => c.GameObject.Name).Order().ToList();
            Assert.Equal(kind == "soldier" ? ["helmet", "vest"] : [], armour);
            Assert.Equal(kind == "thrower", zombie.cudgel is not null);
            Assert.Contains(template.Root.GetComponentsInChildren<SourceOfBlood>(includeInactive: true), s => s.nameSource == "torso");
        }
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void The_hall_leads_to_a_fight_and_its_door_stays_shut_while_zombies_are_to_come()
    {
        // The game's scenes have to be registered before one can be loaded by name.
        GameContent.Register();
        SceneManager.LoadNow(HouseScene.Hall);
        var manager = World.FindObjectOfType<ManagerZombies>();
        Assert.NotNull(manager);
        Assert.True(ManagerZombies.totalCurrentScene > 0);
        // Dead zombies stay listed as ragdolls: the hall's living and kept ragdolls fit the registry.
        Assert.True(manager!.limitOnStage + ZombieInHome.maxRagdolls <= ZombieInHome.RegistrySize);
        // Fifty steps are taken as one second, so this is 5 s, time enough for the first zombie.
        Steps(loop, 5 * 50);
        Assert.Contains(ZombieInHome.entities, z => z.Exists());
        var door = World.FindObjectOfType<Door>()!.GetComponent<InteractionArea>()!;
        Assert.False(door.Enabled);
        // Sets the count of zombies to come to zero instead of fighting through them; one step is
        // enough for the door to notice.
        ManagerZombies.totalCurrentScene = 0;
        Steps(loop, 1);
        Assert.True(door.Enabled);
        Assert.Empty(logs.Errors);
    }

    /// <summary>
    /// Hands the fixed time step to each frame in place of the backend's 1/64 s, so that n frames
    /// stand for n physics steps.
    /// </summary>
    static void Steps(GameLoop loop, int n)
    {
        for (int i = 0; i < n; i++) loop.Frame(Time.DefaultFixedDeltaTime);
    }

    [Fact]
    public void In_a_room_the_hall_manager_sends_zombies_that_walk_at_the_player_and_their_dead_lie_on_the_floor_line()
    {
        const float floor = -2.3f;
        // Both are filled by the scene's builder, which runs inside LoadNow; they are null before
        // that call.
        ManagerZombies manager = null!;
        Player player = null!;
        SceneManager.Register("fight", _ =>
        {
            var p = new GameObject("Player");
            p.Transform.Position = new Vector3(2f, floor, 0f);
            player = p.AddComponent<Player>();
            manager = ZombieManagers.Build("hall", floor, 14f, 16f);
        });
        SceneManager.LoadNow("fight");
        Steps(loop, 8 * 50);
        // The registry can hold empty or destroyed entries, so they are dropped. ToList fixes the
        // set before the death below.
        var alive = ZombieInHome.entities.Where(z => z.Exists()).Select(z => z!).ToList();
        Assert.True(alive.Count >= 2, $"{alive.Count} zombies after 8 s");
        Assert.All(alive, z => Assert.True(z.Transform.Position.X < 15f, $"{z.Name} walks left: {z.Transform.Position.X}"));
        Assert.Contains(alive, z => z.speedMove < 0f);
        Assert.True(manager.total < 30);

        var first = alive[0];
        // Taken before the death, because the sprite check below needs the height of the row the
        // zombie walked in.
        float row = first.Transform.Position.Y;
        first.Death();
        // Four seconds for the ragdoll to fall and come to rest.
        Steps(loop, 4 * 50);
        var torso = first.rigidbodies[0]!;
        var bounds = torso.GetComponent<Collider2D>()!.Bounds;
        // The lowest point of the torso may sink 0.05 into the floor line, and may lie up to 0.6
        // above it, since other body parts can be under it.
        Assert.True(bounds.YMin > floor - 0.05f && bounds.YMin < floor + 0.6f, $"the torso lies on the floor line {floor}: {bounds.YMin}");
        // The sprites stay in the zombie's row: they are the bodies shifted back by the row's height.
        var torsoSprite = first.spritesRigidbodies[0]!.Transform.Position;
        // With the floor at -2.3 and a row at -2.1, floor - row is -0.2, so the sprite is drawn
        // 0.2 above its body.
        Assert.Equal(torso.Transform.Position.Y - (floor - row), torsoSprite.Y, 3);
        Assert.Equal(1, ManagerZombies.kills);

        // Left alone, they reach the player and strike.
        for (int i = 0; i < 60 * 50 && !ZombieInHome.entities.Any(z => z.Exists() && !z!.isDead && z.stateAnimator.IsTag(ZombieInHome.TagAttack)); i++) loop.Frame(Time.DefaultFixedDeltaTime);
        // The loop above also ends after 3000 frames without a strike, so the condition is tested
        // again, now with the attacker within 3 units of the player.
        Assert.Contains(ZombieInHome.entities, z => z.Exists() && !z!.isDead && z.stateAnimator.IsTag(ZombieInHome.TagAttack) && MathF.Abs(z.Transform.Position.X - player.Transform.Position.X) < 3f);
        Assert.Empty(logs.Errors);
    }
}
