using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// Builds a room's population manager from a "manager.NAME" section of "zombies.table": the
/// manager's numbers, its spawn table of kinds and weights, and its spawn points in rows beyond
/// the room's right edge; with the floor the ragdolls fall on and the physics layers they use.
/// </summary>
public static class ZombieManagers
{
    public const string Prefix = "manager.";

    public static bool IsManager(TuningSection section) => section.Name.StartsWith(Prefix, StringComparison.Ordinal);

    static SpawnArt Art(TuningSection section)
    {
        var art = new SpawnArt();
        TemplateTuning.BindRecord(section, art);
        if (art.kinds.Length == 0) throw new TuningException(section.Table.File, section.Line, "kinds", $"[{section.Name}] names no zombie kinds");
        if (art.weights.Length != art.kinds.Length)
            throw new TuningException(section.Table.File, section.Get("weights")?.Line ?? section.Line, "weights", $"[{section.Name}] has {art.kinds.Length} kinds but {art.weights.Length} weights");
        if (art.rows.Length == 0) throw new TuningException(section.Table.File, section.Line, "rows", $"[{section.Name}] has no rows to spawn in");
        foreach (var kind in art.kinds)
            if (Array.IndexOf(ZombieTemplates.Built, kind) < 0)
                throw new TuningException(section.Table.File, section.Get("kinds")!.Value.Line, "kinds", $"'{kind}' is no zombie kind the game builds ({string.Join(", ", ZombieTemplates.Built)})");
        return art;
    }

    /// <summary>
    /// The manager of section "manager.<paramref name="name"/>" for a room whose floor line is
    /// <paramref name="floor"/> and whose right edge is at <paramref name="rightEdge"/>; and the
    /// floor the ragdolls land on. A room's <paramref name="overrides"/> change the manager's numbers for that room.
    /// </summary>
    public static ManagerZombies Build(string name, float floor, float rightEdge, float roomWidth, TuningSection? overrides = null)
    {
        var section = ZombieTemplates.Table[Prefix + name];
        var art = Art(section);
        var kind = ZombieTemplates.Art(ZombieTemplates.Table[art.kinds[0]]);
        Floor(kind, floor, roomWidth);

        var go = new GameObject("Zombies");
        go.SetActive(false);
        go.Transform.Position = new Vector3(rightEdge + art.beyondRight, floor, 0f);
        var manager = go.AddComponent<ManagerZombies>();
        TemplateTuning.BindBehaviours(section, go);
        if (overrides is not null) TemplateTuning.BindBehaviours(overrides, go);
        foreach (var row in art.rows) manager.positions.Add(new Vector2(0f, row));
        for (int i = 0; i < art.kinds.Length; i++)
        {
            var variants = ZombieTemplates.Art(ZombieTemplates.Table[art.kinds[i]]).variants;
            foreach (var v in variants)
            {
                var zombie = ZombieTemplates.Get(art.kinds[i], v, floor).GetComponent<ZombieInHome>()!;
                manager.zombies.Add(new ZombieWithCharacter { priority = art.weights[i] / variants.Length, zombie = zombie, characters = zombie.character });
            }
        }
        go.SetActive(true);
        return manager;
    }

    /// <summary>The solid floor under the whole room on the floor layer; ragdolls collide with it alone.</summary>
    static void Floor(ZombieArt art, float floor, float width)
    {
        Physics2D.SetLayerCollisionMask(art.ragdollLayer, LayerMask.None.With(art.floorLayer));
        var go = new GameObject("Ragdoll floor") { Layer = art.floorLayer };
        go.Transform.Position = new Vector3(width / 2f, floor - 1f, 0f);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(width + 40f, 2f);
    }

    /// <summary>The lint of a manager's section: it binds, names kinds the game builds, and keeps its zombies and ragdolls within the registry.</summary>
    public static void Check(TuningSection section)
    {
        Art(section);
        Template.Create(section.Name, root =>
        {
            var m = root.AddComponent<ManagerZombies>();
            TemplateTuning.BindBehaviours(section, root);
            // Dead zombies stay listed as ragdolls: the living and the kept ragdolls must fit the registry together.
            if (m.limitOnStage + ZombieInHome.DefaultRagdolls > ZombieInHome.RegistrySize)
                throw new TuningException(section.Table.File, section.Get("ManagerZombies.limitOnStage")?.Line ?? section.Line, "ManagerZombies.limitOnStage",
                    $"{NumberText.Format(m.limitOnStage)} on stage and {NumberText.Format(ZombieInHome.DefaultRagdolls)} ragdolls overflow the registry of {NumberText.Format(ZombieInHome.RegistrySize)} zombies");
        });
    }
}
