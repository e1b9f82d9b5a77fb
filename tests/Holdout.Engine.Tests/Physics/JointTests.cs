using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Physics;

public sealed class JointTests : PhysicsTest
{
    /// <summary>Links 1 unit long laid out along +x from the world point (0, 0), each pinned at its left end.</summary>
    static (Rigidbody2D[] links, HingeJoint2D[] joints) Chain(int count, bool limits)
    {
        var links = new Rigidbody2D[count];
        var joints = new HingeJoint2D[count];
        for (int i = 0; i < count; i++)
        {
            links[i] = DynamicBox($"link{i}", new Vector2(i + 0.5f, 0), new Vector2(1f, 0.2f));
            var hinge = links[i].GameObject.AddComponent<HingeJoint2D>();
            hinge.Anchor = new Vector2(-0.5f, 0);
            if (i > 0)
            {
                hinge.ConnectedBody = links[i - 1];
                hinge.UseLimits = limits;
                hinge.SetLimits(-20, 20);
            }
            joints[i] = hinge;
        }
        return (links, joints);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_chain_of_hinged_bodies_hangs_within_its_limits(bool limits)
    {
        HingeJoint2D[] joints = null!;
        Rigidbody2D[] links = null!;
        LoadScene(_ => (links, joints) = Chain(4, limits));
        float widest = 0;
        for (int i = 0; i < 300; i++)
        {
            Step();
            for (int j = 1; j < joints.Length; j++) widest = MathF.Max(widest, MathF.Abs(joints[j].JointAngle));
        }
        if (limits)
        {
            // A whipping chain may pass a limit by what it turns in one step; it is pushed back at once.
            Assert.InRange(widest, 5f, 28f);
            for (int j = 1; j < joints.Length; j++) Assert.InRange(joints[j].JointAngle, -22f, 22f);
        }
        else Assert.True(widest > 60f, $"an unlimited chain bends much further ({widest})");
        // It hangs from its pin: the links are still joined end to end below the anchor.
        Assert.True(links[^1].Transform.Position.Y < -1.5f);
        for (int j = 1; j < links.Length; j++)
        {
            var end = links[j - 1].Transform.TransformPoint(0.5f, 0);
            var start = links[j].Transform.TransformPoint(-0.5f, 0);
            Assert.True(Vector3.Distance(end, start) < 0.05f, $"joint {j} came apart");
        }
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("disable")]
    public void A_chain_falls_apart_where_a_joint_is_destroyed_or_disabled(string how)
    {
        HingeJoint2D[] joints = null!;
        Rigidbody2D[] links = null!;
        LoadScene(_ => (links, joints) = Chain(4, limits: true));
        Step(50);
        Assert.True(joints[2].IsActive);
        if (how == "destroy") World.Destroy(joints[2]);
        else joints[2].Enabled = false;
        Step(50);
        var end = links[1].Transform.TransformPoint(0.5f, 0);
        var start = links[2].Transform.TransformPoint(-0.5f, 0);
        Assert.True(Vector3.Distance(end, start) > 2f, "the freed part fell away");
        Assert.True(links[3].Transform.Position.Y < -6f);
        Assert.True(Vector3.Distance(links[1].Transform.Position, links[0].Transform.TransformPoint(1f, 0)) < 0.1f, "the rest still hangs together");
    }

    [Fact]
    public void A_destroyed_joint_lets_go_in_the_very_next_step_even_when_nothing_else_moved()
    {
        HingeJoint2D[] joints = null!;
        Rigidbody2D[] links = null!;
        LoadScene(_ =>
        {
            Physics2D.Gravity = Vector2.Zero;   // everything rests: no pose changes to notice
            (links, joints) = Chain(2, limits: false);
        });
        Step(5);
        var before = links[1].Transform.Position;
        World.Destroy(joints[1]);   // its removal waits for the end of the phase
        links[1].AddForce(new Vector2(20, 0), ForceMode2D.Impulse);
        Step(1);
        // Free, it moves 20 × 0.02 = 0.4 in one step; still held by its pin it would not move along its own length.
        Assert.True(links[1].Transform.Position.X - before.X > 0.3f, $"the freed link moved only {links[1].Transform.Position.X - before.X}");
    }

    [Fact]
    public void Limits_stay_relative_to_the_designed_pose_when_the_bodies_are_placed_in_another_pose()
    {
        // Designed: the forearm stands at +30 degrees to the arm, free within ±10 of that.
        var template = Template.Create("figure", root =>
        {
            var arm = DynamicBox("arm", new Vector2(0, 0), new Vector2(0.2f, 1f), root.Transform);
            var forearm = DynamicBox("forearm", new Vector2(0, -1f), new Vector2(0.2f, 1f), root.Transform);
            forearm.Transform.Rotation = 30;
            var hinge = forearm.GameObject.AddComponent<HingeJoint2D>();
            hinge.Anchor = new Vector2(0, 0.5f);
            hinge.ConnectedBody = arm;
            hinge.UseLimits = true;
            hinge.SetLimits(-10, 10);
            arm.Simulated = false;
            forearm.Simulated = false;
        });
        GameObject figure = null!;
        LoadScene(_ =>
        {
            Physics2D.Gravity = Vector2.Zero;
            figure = World.Instantiate(template);
        });
        var arm = figure.Transform.Find("arm")!.GameObject.GetComponent<Rigidbody2D>()!;
        var forearm = figure.Transform.Find("forearm")!.GameObject.GetComponent<Rigidbody2D>()!;
        var hinge = forearm.GetComponent<HingeJoint2D>()!;
        Assert.Equal(30f, hinge.ReferenceAngle, 3);

        // "Death": both placed at the animated pose, straight, turned a full turn and a bit, then simulated.
        arm.Transform.Rotation = 365;
        forearm.Transform.Rotation = 365;
        forearm.Transform.Position = arm.Transform.TransformPoint(0, -1f);
        arm.Simulated = true;
        forearm.Simulated = true;
        Step(100);

        // Held within the limits (plus the solver's 2 degrees of slack) about the designed 30 degrees,
        // not about the straight pose the bodies were placed in.
        Assert.InRange(hinge.JointAngle, -12.5f, 12.5f);
        float relative = MathX.DeltaAngle(arm.Rotation, forearm.Rotation);
        Assert.InRange(relative, 17.5f, 42.5f);
        Assert.True(MathF.Abs(forearm.AngularVelocity - arm.AngularVelocity) < 90f);
    }

    [Fact]
    public void A_joint_joined_after_a_body_spun_whole_turns_counts_its_angle_from_the_nearest_turn()
    {
        Rigidbody2D wheel = null!;
        HingeJoint2D hinge = null!;
        LoadScene(_ =>
        {
            Physics2D.Gravity = Vector2.Zero;
            var hub = DynamicBox("hub", new Vector2(0, 0), new Vector2(0.2f, 0.2f));
            hub.IsKinematic = true;
            wheel = DynamicBox("spinner", new Vector2(0, -1f), new Vector2(0.2f, 1f));
            hinge = wheel.GameObject.AddComponent<HingeJoint2D>();
            hinge.Anchor = new Vector2(0, 0.5f);
            hinge.ConnectedBody = hub;
            hinge.UseLimits = true;
            hinge.SetLimits(-5, 5);
            hinge.Enabled = false;
            wheel.AngularDrag = 0;
        });
        // Two whole turns about its own centre while unjoined.
        wheel.AngularVelocity = 720;
        Step(50);
        Assert.Equal(0f, MathX.DeltaAngle(0, wheel.Rotation), 1);
        wheel.AngularVelocity = 0;
        hinge.Enabled = true;
        Step(25);
        Assert.InRange(hinge.JointAngle, -1f, 1f);
        Assert.True(MathF.Abs(wheel.AngularVelocity) < 5f, $"no unwinding spin ({wheel.AngularVelocity})");
    }

    [Fact]
    public void Limits_beyond_half_a_turn_are_kept()
    {
        HingeJoint2D hinge = null!;
        LoadScene(_ =>
        {
            Physics2D.Gravity = Vector2.Zero;
            var post = DynamicBox("post", Vector2.Zero, new Vector2(0.2f, 0.2f));
            post.BodyType = RigidbodyType2D.Static;
            var bar = DynamicBox("bar", new Vector2(0.5f, 0), new Vector2(1f, 0.2f));
            hinge = bar.GameObject.AddComponent<HingeJoint2D>();
            hinge.Anchor = new Vector2(-0.5f, 0);
            hinge.ConnectedBody = post;
            hinge.UseLimits = true;
            hinge.SetLimits(-40, 500);
            bar.AngularVelocity = 3000;
            bar.AngularDrag = 0;
        });
        Step(25);
        Assert.InRange(hinge.JointAngle, 200f, 480f);   // past half a turn and more, still free
        Step(100);
        Assert.InRange(hinge.JointAngle, 485f, 505f);   // stopped at the upper limit, not wrapped round
        hinge.SetLimits(hinge.LowerAngle - 35, hinge.UpperAngle + 20);
        Assert.Equal(-75f, hinge.LowerAngle);
        Assert.Equal(520f, hinge.UpperAngle);
    }

    [Fact]
    public void A_spring_joint_holds_its_distance()
    {
        Rigidbody2D weight = null!;
        LoadScene(_ =>
        {
            weight = DynamicBox("weight", new Vector2(2, 0), new Vector2(0.3f, 0.3f));
            var spring = weight.GameObject.AddComponent<SpringJoint2D>();
            spring.ConnectedAnchor = Vector2.Zero;   // a world point: the weight hangs 2 units from it
            spring.Frequency = 0;   // rigid
        });
        Step(35);   // about a quarter swing
        Assert.InRange(XY(weight.Transform.Position).Length(), 1.95f, 2.05f);
        Assert.True(weight.Transform.Position.Y < -1.5f, $"swung down ({weight.Transform.Position})");
    }
}
