/*
 * Checks the ray, point and circle queries against small scenes whose answers can be worked out by
 * hand. A test builds its colliders inside LoadScene and then usually queries at once, without a
 * physics step, so the queries have to reflect the objects as they stand at that moment. Ray hits
 * are compared in order of distance, while overlap results are sorted by name first because no
 * order is expected of them. The two result lists are reused between queries, which must replace
 * the old contents and not add to them.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Physics;

public sealed class QueryTests : PhysicsTest
{
    readonly List<RaycastHit2D> hits = new();
    readonly List<Collider2D> found = new();

    static readonly Vector2 Right = Vector2.UnitX;

    [Fact]
    public void A_ray_through_three_overlapping_triggers_returns_all_three_nearest_first_and_none_once_they_are_off()
    {
        BoxCollider2D[] boxes = null!;
        LoadScene(_ =>
        {
            // Overlapping along the ray: the far ones are listed first so order comes from distance, not creation.
            boxes = new[]
            {
                Box("far", new Vector2(6, 0), new Vector2(2, 1), trigger: true).GetComponent<BoxCollider2D>()!,
                Box("near", new Vector2(4, 0), new Vector2(2, 1), trigger: true).GetComponent<BoxCollider2D>()!,
                Box("middle", new Vector2(5, 0), new Vector2(2, 1), trigger: true).GetComponent<BoxCollider2D>()!,
            };
        });

        Physics2D.RaycastAll(Vector2.Zero, Right, 20f, LayerMask.All, hits);

        Assert.Equal(new[] { "near", "middle", "far" }, hits.Select(h => h.Collider!.Name));
        // Each box is 2 wide, so its near side lies 1 before its centre: centres at 4, 5 and 6
        // give distances 3, 4 and 5.
        Assert.Equal(new[] { 3f, 4f, 5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
        // The normal points out of the side that was hit, back against the ray.
        Assert.All(hits, h => Assert.Equal(new Vector2(-1, 0), h.Normal));
        // Fraction is the distance as a share of the cast length, here 3 of 20, or 0.15.
        Assert.Equal(3f / 20f, hits[0].Fraction, 4);
        Assert.Equal(new Vector2(3, 0), hits[0].Point);

        foreach (var b in boxes) b.Enabled = false;
        // The list still holds three hits from the first cast, so finding it empty afterwards
        // shows that a query with no result clears it.
        Assert.Equal(0, Physics2D.RaycastAll(Vector2.Zero, Right, 20f, LayerMask.All, hits));
        Assert.Empty(hits);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Right, 20f).Exists);
    }

    [Fact]
    public void A_collider_switched_on_and_off_within_one_frame_is_hit_only_by_the_cast_made_while_it_was_on()
    {
        var seen = new List<int>();
        LoadScene(_ =>
        {
            var target = Box("target", new Vector2(3, 0), Vector2.One, trigger: true).GetComponent<BoxCollider2D>()!;
            target.Enabled = false;
            var list = new List<RaycastHit2D>();
            var shooter = new GameObject("shooter").AddComponent<Recorder>();
            shooter.onUpdate = _ =>
            {
                // Limits the casts to a single frame, so that `seen` ends up with exactly three
                // counts although several frames run.
                if (Time.frameCount != 2) return;
                // All three casts happen inside one update callback, with no physics step between
                // a switch and the next cast. If switching took effect only at the next step, the
                // counts would be 0, 0, 0.
                seen.Add(Physics2D.RaycastAll(Vector2.Zero, Right, 10f, LayerMask.All, list));
                target.Enabled = true;
                seen.Add(Physics2D.RaycastAll(Vector2.Zero, Right, 10f, LayerMask.All, list));
                target.Enabled = false;
                seen.Add(Physics2D.RaycastAll(Vector2.Zero, Right, 10f, LayerMask.All, list));
            };
        });
        Step(3);
        Assert.Equal(new[] { 0, 1, 0 }, seen);
    }

    [Fact]
    public void A_point_inside_two_colliders_finds_both_and_a_layer_mask_narrows_the_search()
    {
        LoadScene(_ =>
        {
            Box("body", new Vector2(0, 0), new Vector2(2, 2), trigger: true);
            var head = new GameObject("head");
            head.Layer = 9;
            head.Transform.Position = new Vector3(0.5f, 0.5f, 0);
            head.AddComponent<CircleCollider2D>().Radius = 0.5f;
            Box("elsewhere", new Vector2(5, 0), Vector2.One);
        });

        // The point is inside the body, which spans -1 to 1 on both axes, and about 0.14 from the
        // centre of the head's circle of radius 0.5.
        Physics2D.OverlapPointAll(new Vector2(0.6f, 0.6f), LayerMask.All, found);
        Assert.Equal(new[] { "body", "head" }, found.Select(c => c.Name).Order());

        Physics2D.OverlapPointAll(new Vector2(0.6f, 0.6f), LayerMask.Of(9), found);
        Assert.Equal("head", Assert.Single(found).Name);
        Assert.Equal("head", Physics2D.OverlapPoint(new Vector2(0.6f, 0.6f), LayerMask.Of(9))!.Name);
        // Nothing covers (3, 3), and the single-result form answers null for that.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3, 3)));
    }

    [Fact]
    public void A_collider_holding_the_ray_origin_comes_first_at_distance_zero_and_each_collider_is_reported_once()
    {
        LoadScene(_ =>
        {
            Box("muzzle", Vector2.Zero, Vector2.One, trigger: true);
            // A capsule is several physics shapes; it must still be one hit.
            var capsule = new GameObject("capsule");
            capsule.Transform.Position = new Vector3(4, 0, 0);
            var c = capsule.AddComponent<CapsuleCollider2D>();
            c.Size = new Vector2(1f, 3f);
            c.Direction = CapsuleDirection2D.Horizontal;
            c.IsTrigger = true;
        });

        Physics2D.RaycastAll(Vector2.Zero, Right, 10f, LayerMask.All, hits);
        Assert.Equal(new[] { "muzzle", "capsule" }, hits.Select(h => h.Collider!.Name));
        // The muzzle box spans -0.5 to 0.5 and so contains the origin. The hit is reported at the
        // origin itself, not at the side where the ray leaves the box.
        Assert.Equal(0f, hits[0].Distance);
        Assert.Equal(Vector2.Zero, hits[0].Point);
        // Lying horizontally, the capsule is 3 high but only 1 wide, and its round ends need the
        // full height. It therefore reaches 1.5 to the left of its centre, and 4 - 1.5 = 2.5.
        Assert.Equal(2.5f, hits[1].Distance, 3);

        var first = Physics2D.Raycast(Vector2.Zero, Right, 10f);
        Assert.Equal("muzzle", first.Collider!.Name);
        Assert.Equal(0f, first.Distance);
    }

    [Theory]
    [InlineData(100, 3)]   // every hit fits
    [InlineData(2, 2)]     // a short buffer keeps the nearest
    public void Hits_can_be_cast_into_a_buffer(int capacity, int expected)
    {
        LoadScene(_ =>
        {
            for (int i = 0; i < 3; i++) Box($"b{i}", new Vector2(2 + 2 * i, 0), Vector2.One, trigger: true);
        });
        var buffer = new RaycastHit2D[capacity];
        // The return value counts the hits written, not the hits found: with room for 2, the box
        // at x = 6 is dropped and the result is 2.
        int n = Physics2D.RaycastAll(Vector2.Zero, Right, 10f, LayerMask.All, buffer);
        Assert.Equal(expected, n);
        // Only the first n entries are read, since the rest of a buffer of 100 holds default hits
        // without a collider.
        Assert.Equal(Enumerable.Range(0, expected).Select(i => $"b{i}"), buffer.Take(n).Select(h => h.Collider!.Name));
    }

    [Fact]
    public void Queries_skip_colliders_that_are_off_inactive_destroyed_on_another_layer_or_on_a_body_out_of_the_simulation()
    {
        GameObject inactive = null!, destroyed = null!, otherLayer = null!;
        Rigidbody2D resting = null!;
        LoadScene(_ =>
        {
            Box("off", new Vector2(1, 0), new Vector2(0.5f, 1)).GetComponent<Collider2D>()!.Enabled = false;
            inactive = Box("inactive", new Vector2(2, 0), new Vector2(0.5f, 1));
            inactive.SetActive(false);
            destroyed = Box("destroyed", new Vector2(3, 0), new Vector2(0.5f, 1));
            otherLayer = Box("other layer", new Vector2(4, 0), new Vector2(0.5f, 1));
            otherLayer.Layer = 3;
            resting = DynamicBox("not simulated", new Vector2(5, 0), new Vector2(0.5f, 1));
            resting.Simulated = false;
            Box("seen", new Vector2(6, 0), new Vector2(0.5f, 1));
        });
        World.Destroy(destroyed);   // gone at once, before the end of the frame removes it

        // Five of the six boxes are ruled out, each for a different reason, which leaves the one
        // furthest along the ray.
        Physics2D.RaycastAll(Vector2.Zero, Right, 10f, LayerMask.All.Without(3), hits);
        Assert.Equal("seen", Assert.Single(hits).Collider!.Name);

        resting.Simulated = true;
        inactive.SetActive(true);
        // With the full mask and two objects switched back on, the hits come at x = 2, 4, 5 and 6.
        // The disabled collider at 1 and the destroyed object at 3 stay out.
        Physics2D.RaycastAll(Vector2.Zero, Right, 10f, LayerMask.All, hits);
        Assert.Equal(new[] { "inactive", "other layer", "not simulated", "seen" }, hits.Select(h => h.Collider!.Name));
    }

    [Fact]
    public void A_collider_without_a_body_is_seen_where_its_object_was_moved_this_frame()
    {
        GameObject arm = null!;
        LoadScene(_ =>
        {
            var figure = new GameObject("figure");
            arm = Box("arm", new Vector2(0, 5), new Vector2(1, 0.2f), figure.Transform, trigger: true);
        });
        // The arm is still 5 units up, so the origin is empty; this makes the later hit there
        // proof of the move.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 0)));

        // Animation moves the parent; the child's collider goes with it.
        arm.Transform.Parent!.LocalPosition = new Vector3(0, -5, 0);
        // The arm now lies on the origin, 1 long and 0.2 thick, so it covers x from -0.5 to 0.5
        // and (0.4, 0) is inside.
        Assert.Equal("arm", Physics2D.OverlapPoint(new Vector2(0.4f, 0))!.Name);

        // A quarter turn stands the arm upright: it now covers only -0.1 to 0.1 in x but -0.5 to
        // 0.5 in y, so the two test points swap their answers.
        arm.Transform.LocalRotation = 90;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.4f, 0)));
        Assert.Equal("arm", Physics2D.OverlapPoint(new Vector2(0, 0.4f))!.Name);
    }

    [Fact]
    public void A_mirrored_figure_has_its_colliders_mirrored()
    {
        LoadScene(_ =>
        {
            var figure = new GameObject("figure");
            figure.Transform.LocalScale = new Vector3(-1, 1, 1);
            var hand = Box("hand", Vector2.Zero, new Vector2(0.2f, 0.2f), figure.Transform, trigger: true);
            // Box places its object in world space, so the local position is set afterwards to put
            // the hand at +1 inside the mirrored parent, which is -1 in the world.
            hand.Transform.LocalPosition = new Vector3(1, 0, 0);
            var head = new GameObject("head", figure.Transform);
            var circle = head.AddComponent<CircleCollider2D>();
            circle.Radius = 0.25f;
            circle.Offset = new Vector2(0.5f, 1f);
        });
        Assert.Equal("hand", Physics2D.OverlapPoint(new Vector2(-1, 0))!.Name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1, 0)));
        // The collider's own offset is mirrored too: 0.5 to the right in local space becomes x =
        // -0.5, while y stays at 1.
        Assert.Equal("head", Physics2D.OverlapPoint(new Vector2(-0.5f, 1))!.Name);
    }

    [Fact]
    public void A_circle_finds_the_colliders_it_touches_triggers_included()
    {
        LoadScene(_ =>
        {
            Box("touching box", new Vector2(1.2f, 0), Vector2.One, trigger: true);   // near side at x = 0.7
            Box("far box", new Vector2(2.0f, 0), Vector2.One);                        // near side at x = 1.5
            var ball = new GameObject("touching ball");
            ball.Transform.Position = new Vector3(0, 1.1f, 0);
            ball.AddComponent<CircleCollider2D>().Radius = 0.5f;                      // 0.6 away
            var corner = Box("corner box", new Vector2(1.2f, 1.2f), Vector2.One);    // corner at (0.7, 0.7): ~0.99 away
            corner.Layer = 4;
        });
        // The corner box tells a true circle from its bounding square: its corner (0.7, 0.7) is
        // inside a square of half-width 0.8 but about 0.99 from the centre, so it must not be
        // found.
        Physics2D.OverlapCircleAll(Vector2.Zero, 0.8f, found);
        Assert.Equal(new[] { "touching ball", "touching box" }, found.Select(c => c.Name).Order());

        // A radius of 1.0 just reaches the corner, and the mask leaves out the two nearer
        // colliders, which are on another layer.
        Physics2D.OverlapCircleAll(Vector2.Zero, 1.0f, LayerMask.Of(4), found);
        Assert.Equal("corner box", Assert.Single(found).Name);
    }

    [Fact]
    public void Bounds_and_point_tests_follow_the_object_even_while_the_collider_is_off()
    {
        BoxCollider2D box = null!;
        LoadScene(_ =>
        {
            box = Box("part", new Vector2(2, 3), new Vector2(2, 1), trigger: true).GetComponent<BoxCollider2D>()!;
            box.Offset = new Vector2(0.5f, 0);
        });
        box.Enabled = false;
        box.Transform.Position = new Vector3(4, 3, 0);
        // The offset shifts the centre to (4.5, 3), and the 2 by 1 size gives x from 3.5 to 5.5
        // and y from 2.5 to 3.5.
        Assert.Equal(Rect.MinMax(3.5f, 2.5f, 5.5f, 3.5f), box.Bounds);
        // Bounds are still worked out while the collider is off, but a point test at the very
        // centre answers false until it is enabled again.
        Assert.False(box.OverlapPoint(new Vector2(4.5f, 3)));
        box.Enabled = true;
        Assert.True(box.OverlapPoint(new Vector2(4.5f, 3)));
    }
}
