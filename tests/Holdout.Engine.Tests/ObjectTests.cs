/*
 * Checks the engine's object model: copying hierarchies, switching and destroying objects,
 * searching a scene, and the arithmetic of nested transforms. A test fills a scene through
 * LoadScene, keeps what it needs in captured locals, then calls World or Transform and compares
 * the outcome with values worked out by hand. The private Limb, Link and Settings types exist to
 * give the copier one field of each shape it must handle, while Recorder's static journal shows
 * which life-cycle messages were sent. Objects may also be created after LoadScene returns, which
 * the transform tests rely on.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests;

public sealed class ObjectTests : EngineTest
{
    /// <summary>
    /// Holds references in several shapes: plain fields, an array, a list, a nested class, structs
    /// in an array and an event target. A copier that handles one shape and misses another fails on
    /// a specific assertion below.
    /// </summary>
    sealed class Limb : Behaviour
    {
        public Limb? partner;
        public Transform? anchor;
        public GameObject? outside;
        public Limb[] chain = Array.Empty<Limb>();
        public List<Transform> points = new();
        public Settings settings = new();
        public Link[] links = Array.Empty<Link>();
        public UiEvent onBreak = new();
        public int health = 10;
        /// <summary>
        /// Private, unlike health, so the copy is expected to leave it behind: the template holds
        /// 99 here and the copy must read 0.
        /// </summary>
        int runtimeOnly;
        public int RuntimeOnly { get => runtimeOnly; set => runtimeOnly = value; }
        /// <summary>
        /// Empty because the test compares the event's target and never raises the event; the
        /// method supplies a valid name for the persistent call.
        /// </summary>
        public void Break() { }
    }

    /// <summary>A value record that names a part of the figure.</summary>
    struct Link
    {
        /// <summary>
        /// Sits inside a struct stored in an array, so a remapped reference has to end up in the
        /// copy's own array element; changing a temporary value of the struct would be lost.
        /// </summary>
        public Limb? to;
        public Vector2 offset;
    }

    /// <summary>
    /// A class rather than a struct: were the instance shared, pointing owner at the copy's limb
    /// would also change the template.
    /// </summary>
    sealed class Settings
    {
        public float strength = 1f;
        public Limb? owner;
    }

    [Fact]
    public void Instantiate_remaps_references_inside_the_copy_and_shares_the_rest()
    {
        // Declared outside both callbacks because the object is created in the live scene and
        // assigned to the template afterwards, which makes it a reference leaving the copied
        // hierarchy.
        GameObject? outside = null;
        var template = Template.Create("Zombie", root =>
        {
            var body = new GameObject("Тело", root.Transform);
            var head = new GameObject("Голова", body.Transform);
            var b = body.AddComponent<Limb>();
            var h = head.AddComponent<Limb>();
            b.partner = h; h.partner = b;
            b.anchor = head.Transform;
            b.chain = new[] { b, h };
            b.points.Add(root.Transform);
            b.settings.owner = h;
            b.settings.strength = 3f;
            b.links = new[] { new Link { to = h, offset = new Vector2(1, 2) } };
            b.onBreak.persistentCalls.Add(new PersistentCall(h, nameof(Limb.Break)));
            b.health = 4;
            b.RuntimeOnly = 99;
        });
        LoadScene(_ => outside = new GameObject("outside"));
        template.Root.Transform.Find("Тело")!.GameObject.GetComponent<Limb>()!.outside = outside;

        var copy = World.Instantiate(template);
        var body = copy.Transform.Find("Тело")!.GameObject;
        var head = copy.Transform.Find("Тело/Голова")!.GameObject;
        var cb = body.GetComponent<Limb>()!;
        var ch = head.GetComponent<Limb>()!;

        Assert.Equal("Zombie(Clone)", copy.Name);   // descendants keep their names
        Assert.Same(ch, cb.partner);
        Assert.Same(cb, ch.partner);
        Assert.Same(head.Transform, cb.anchor);
        Assert.Equal(new[] { cb, ch }, cb.chain);
        // The list held the template's root, so its one entry must now be the copy's root. Single
        // also rules out an entry being added beside the old one.
        Assert.Same(copy.Transform, Assert.Single(cb.points));
        Assert.Same(ch, cb.settings.owner);
        Assert.Same(ch, cb.links[0].to);
        Assert.Equal(new Vector2(1, 2), cb.links[0].offset);
        Assert.Same(template.Root.Transform.Find("Тело/Голова")!.GameObject.GetComponent<Limb>(),
            template.Root.Transform.Find("Тело")!.GameObject.GetComponent<Limb>()!.links[0].to);   // the template keeps its own
        Assert.Equal(3f, cb.settings.strength);
        Assert.NotSame(template.Root.Transform.Find("Тело")!.GameObject.GetComponent<Limb>()!.settings, cb.settings);
        Assert.Same(ch, cb.onBreak.persistentCalls[0].target);
        Assert.Same(outside, cb.outside);   // outside the copied hierarchy: shared
        Assert.Equal(4, cb.health);
        Assert.Equal(0, cb.RuntimeOnly);    // run-time state starts from its default
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(template.Root.ActiveInHierarchy);   // templates stay out of every scene
    }

    [Fact]
    public void Instantiating_a_behaviour_returns_the_matching_behaviour_of_the_copy_and_an_inactive_source_gives_an_inactive_copy()
    {
        // The journal is static and shared, so entries left by earlier use have to go before this
        // test reads it.
        Recorder.Journal.Clear();
        Recorder? source = null;
        LoadScene(_ =>
        {
            var live = new GameObject("pool item");
            source = live.AddComponent<Recorder>();
            new GameObject("inner", live.Transform);
        });
        // Switched off after the scene is loaded, so the source has already been live. The journal
        // is then cleared again, leaving it to record the copy alone.
        source!.GameObject.SetActive(false);
        Recorder.Journal.Clear();

        // Passing a behaviour copies its whole object, children included, and returns the
        // counterpart of that behaviour, so the new object is reached through copy.GameObject.
        var copy = World.Instantiate(source);
        Assert.NotSame(source, copy);
        Assert.Equal("pool item(Clone)", copy.GameObject.Name);
        Assert.Equal("inner", copy.Transform.GetChild(0).Name);
        Assert.False(copy.GameObject.ActiveInHierarchy);
        Assert.Empty(Recorder.Journal);

        // The copy received no messages while inactive; its first activation delivers Awake and
        // then OnEnable, in that order and once each.
        copy.GameObject.SetActive(true);
        Assert.Equal(new[] { "pool item(Clone).Awake", "pool item(Clone).OnEnable" }, Recorder.Journal);
    }

    sealed class Zombie : Behaviour { }

    [Fact]
    public void A_destroyed_object_frees_its_slot_in_a_fixed_table_at_once()
    {
        // Two slots for three zombies: Add returns the index it filled, or -1 when the table is
        // full, as it does for c.
        var zombies = new SlotTable<Zombie>(2);
        Zombie? a = null, b = null, c = null;
        LoadScene(_ =>
        {
            a = new GameObject("a").AddComponent<Zombie>();
            b = new GameObject("b").AddComponent<Zombie>();
            c = new GameObject("c").AddComponent<Zombie>();
        });
        Assert.Equal(0, zombies.Add(a!));
        Assert.Equal(1, zombies.Add(b!));
        Assert.Equal(-1, zombies.Add(c!));

        World.Destroy(a!.GameObject);   // still waiting for the end of the phase
        // No step has run since Destroy, so the slot must already read as empty although removal
        // is still pending. That lets c take index 0, and Count stays 2 with b and c.
        Assert.Null(zombies[0]);
        Assert.False(a.Exists());
        Assert.Equal(0, zombies.Add(c!));
        Assert.Equal(2, zombies.Count);
    }

    [Fact]
    public void Scene_wide_searches_follow_hierarchy_order_and_skip_inactive_unless_asked()
    {
        LoadScene(_ =>
        {
            var first = new GameObject("first");
            first.AddComponent<Zombie>();
            // Placed under first and created before second, so a parent-before-child walk gives
            // first, hidden, second. Listing roots before children would put hidden last.
            var hidden = new GameObject("hidden", first.Transform);
            hidden.AddComponent<Zombie>();
            hidden.SetActive(false);
            new GameObject("second").AddComponent<Zombie>();
        });
        Assert.Equal(new[] { "first", "second" }, World.FindObjectsOfType<Zombie>().Select(z => z.Name));
        Assert.Equal(new[] { "first", "hidden", "second" }, World.FindObjectsOfType<Zombie>(includeInactive: true).Select(z => z.Name));
        Assert.Null(GameObject.Find("hidden"));
        Assert.NotNull(GameObject.Find("second"));
    }

    [Fact]
    public void A_mirrored_figure_moves_left_along_its_local_x_and_reports_a_negative_world_scale()
    {
        LoadScene(_ => { });
        var figure = new GameObject("player");
        var hand = new GameObject("hand", figure.Transform);
        figure.Transform.LocalScale = new Vector3(-1, 1, 1);
        hand.Transform.LocalPosition = new Vector3(0.5f, 1f, 0);

        Assert.Equal(-1f, hand.Transform.LossyScale.X);
        // The parent's scale applies to the child's offset: 0.5 × -1 gives -0.5 along x, while y
        // stays 1.
        Assert.Equal(new Vector3(-0.5f, 1f, 0), hand.Transform.Position);
        Assert.Equal(Vector3.UnitX, hand.Transform.Right);   // unmirrored: callers multiply by the world-scale sign

        figure.Transform.Translate(-2f, 0, 0);   // scale ignored: walks left
        Assert.Equal(-2f, figure.Transform.Position.X, 5);
    }

    /// <summary>
    /// The rows vary rotation, scale and point together. The last one adds -45 and 400 to get 355,
    /// and a raw child angle of 400 shows that the world rotation is brought back into the range
    /// from 0 up to 360.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 2f, 0f, 1f, 0f)]
    [InlineData(90f, 0f, 1f, 2f, 1f, 1f)]
    [InlineData(-45f, 400f, 0.5f, -3f, 0.25f, 7f)]
    public void Points_round_trip_between_local_and_world_space(float parentRot, float childRot, float scale, float px, float py, float pz)
    {
        LoadScene(_ => { });
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(3, -1, 2);
        parent.Transform.LocalRotation = parentRot;
        // Y is scaled twice as much as x, so a rotated child is sheared in world space. The
        // inverse must undo the steps in reverse order; dividing by one combined scale would not
        // return the starting point.
        parent.Transform.LocalScale = new Vector3(scale, scale * 2, 1);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalRotation = childRot;
        child.Transform.LocalPosition = new Vector3(1, 2, 0);

        var local = new Vector3(px, py, pz);
        var back = child.Transform.InverseTransformPoint(child.Transform.TransformPoint(local));
        Assert.Equal(local.X, back.X, 4);
        Assert.Equal(local.Y, back.Y, 4);
        Assert.Equal(local.Z, back.Z, 4);
        Assert.InRange(child.Transform.Rotation, 0f, 359.9999f);
        Assert.Equal(MathX.Angle360(parentRot + childRot), child.Transform.Rotation, 3);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_pose_as_asked()
    {
        LoadScene(_ => { });
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.LocalRotation = 90;
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(1, 1, 0);

        // Keeping the world pose means rewriting the local one: (1, 1) seen from a parent at (5,
        // 0) turned by 90 degrees becomes local (1, 4).
        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        Assert.Equal(1f, b.Transform.Position.X, 4);
        Assert.Equal(1f, b.Transform.Position.Y, 4);

        var c = new GameObject("c");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Here the local pose is kept and the world pose changes: (1, 0) turned by 90 degrees is
        // (0, 1), and adding the parent's (5, 0) gives (5, 1).
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        Assert.Equal(new Vector3(1, 0, 0), c.Transform.LocalPosition);
        Assert.Equal(5f, c.Transform.Position.X, 4);
        Assert.Equal(1f, c.Transform.Position.Y, 4);

        // c was attached after b, so it has to move ahead of b to become child 0.
        c.Transform.SetAsFirstSibling();
        Assert.Same(c.Transform, a.Transform.GetChild(0));
    }
}
