/*
 * Checks the components an AreaDamage zone can set off: DestroyJoint, which breaks joints and
 * pushes bodies apart, and ImpulsePhysicBody, which pushes one body. Some tests look at the data
 * DestroyJoint completes while a template is built; the others run a world in single physics
 * steps, activate the zone or the component, and read joints and velocities afterwards. Tests that
 * run physics set gravity to zero first, so any movement comes from the push alone.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Tests.Combat;

public class PhysicsZoneComponentTests : GameTest
{
    const float Dt = Time.DefaultFixedDeltaTime;

    /// <summary>Frames of exactly one physics step each.</summary>
    void Steps(int n)
    {
        for (int i = 0; i < n; i++) Loop.Frame(Dt);
    }

    /// <summary>
    /// The point is a world position even when there is a parent, because Position is set rather
    /// than LocalPosition. The body is dynamic unless the caller changes it.
    /// </summary>
    static Rigidbody2D BodyPart(string name, Transform? parent, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<BoxCollider2D>().Size = size;
        return go.AddComponent<Rigidbody2D>();
    }

    /// <summary>A torso and an arm held by a hinge on the arm; the arm's zone lists a DestroyJoint given only the joint.</summary>
    static Template Ragdoll(int impulse) => Template.Create("Ragdoll", root =>
    {
        var torso = BodyPart("Torso", root.Transform, new Vector2(0f, 1f), new Vector2(0.4f, 1.2f));
        torso.IsKinematic = true;   // breaking the joint makes both sides dynamic
        var arm = BodyPart("Arm", root.Transform, new Vector2(0.6f, 1.4f), new Vector2(0.8f, 0.2f));
        var hinge = arm.GameObject.AddComponent<HingeJoint2D>();
        hinge.ConnectedBody = torso;
        // The anchor is local to the arm: (0.6, 1.4) plus this offset. It lies at the arm's left
        // end on the torso's right edge, and below the arm's centre line, so a push there acts at
        // a slant.
        hinge.Anchor = new Vector2(-0.4f, -0.1f);   // world (0.2, 1.3)
        var breaker = arm.GameObject.AddComponent<DestroyJoint>();
        // Both bodies and listDestroy are left unset on purpose; building the template has to work
        // them out from this hinge.
        breaker.joint = hinge;
        breaker.impulse = impulse;
        var zone = arm.GameObject.AddComponent<AreaDamage>();
        // The zone reaches the breaker only through this list, so activating the zone is what
        // breaks the joint.
        zone.listComps.Add(breaker);
    });

    [Fact]
    public void Building_a_template_completes_the_joint_data_and_copies_point_at_their_own_parts()
    {
        var template = Ragdoll(5);
        var arm = template.Root.Transform.Find("Arm")!.GameObject;
        var breaker = arm.GetComponent<DestroyJoint>()!;
        // These fields are already filled on the template itself, before any world is loaded or
        // copy made.
        Assert.Same(arm.GetComponent<Rigidbody2D>(), breaker.body);
        Assert.Same(template.Root.Transform.Find("Torso")!.GameObject.GetComponent<Rigidbody2D>(), breaker.connectedBody);
        Assert.Equal([arm.GetComponent<HingeJoint2D>()], breaker.listDestroy);

        LoadScene(_ => { });
        var copy = World.Instantiate(template);
        var copyBreaker = copy.GetComponentInChildren<DestroyJoint>()!;
        // The references must lead to the copy's own parts. If they still led to the template,
        // breaking a copy's joint would act on the wrong objects.
        Assert.Same(copy.Transform.Find("Arm")!.GameObject.GetComponent<HingeJoint2D>(), copyBreaker.listDestroy[0]);
        Assert.Same(copy.Transform.Find("Torso")!.GameObject.GetComponent<Rigidbody2D>(), copyBreaker.connectedBody);
    }

    [Fact]
    public void The_joint_list_collects_joints_both_ways_and_the_own_body_is_the_default()
    {
        var template = Template.Create("Legs", root =>
        {
            var thigh = BodyPart("Thigh", root.Transform, new Vector2(0f, 1f), new Vector2(0.2f, 0.6f));
            var shin = BodyPart("Shin", root.Transform, new Vector2(0f, 0.4f), new Vector2(0.2f, 0.6f));
            var spring = thigh.GameObject.AddComponent<SpringJoint2D>();
            spring.ConnectedBody = shin;
            var knee = shin.GameObject.AddComponent<HingeJoint2D>();
            knee.ConnectedBody = thigh;
            // A hinge that holds no body sits on the same object, to show that only joints between
            // the two bodies are collected.
            var elsewhere = shin.GameObject.AddComponent<HingeJoint2D>();
            elsewhere.ConnectedBody = null;
            var breaker = shin.GameObject.AddComponent<DestroyJoint>();
            // Here only the other body is given. The breaker's own body, the joint and the list
            // are all worked out from it.
            breaker.connectedBody = thigh;
        });
        var shinGo = template.Root.Transform.Find("Shin")!.GameObject;
        var b = shinGo.GetComponent<DestroyJoint>()!;
        Assert.Same(shinGo.GetComponent<Rigidbody2D>(), b.body);
        // Joints on the other side that hold this body, then this side's joints that hold the other.
        Assert.Equal<Joint2D?>([template.Root.Transform.Find("Thigh")!.GameObject.GetComponent<SpringJoint2D>(), shinGo.GetComponents<HingeJoint2D>()[0]], b.listDestroy);
        // The joint field gets the knee, the shin's hinge that holds the thigh, not the
        // unconnected one.
        Assert.Same(shinGo.GetComponents<HingeJoint2D>()[0], b.joint);
    }

    [Fact]
    public void DestroyJoint_breaks_the_hinge_and_pushes_the_two_bodies_apart_along_the_anchor_line()
    {
        var template = Ragdoll(5);
        Physics2D.Gravity = Vector2.Zero;
        GameObject? ragdoll = null;
        LoadScene(_ => ragdoll = World.Instantiate(template));
        Steps(2);
        var arm = ragdoll!.Transform.Find("Arm")!.GameObject;
        var torso = ragdoll.Transform.Find("Torso")!.GameObject.GetComponent<Rigidbody2D>()!;
        var armBody = arm.GetComponent<Rigidbody2D>()!;
        var hinge = arm.GetComponent<HingeJoint2D>()!;
        Assert.True(hinge.IsActive);
        var anchor = new Vector2(0.2f, 1.3f);
        // From the anchor (0.2, 1.3) to the arm's centre (0.6, 1.4) is (0.4, 0.1), so the expected
        // direction is about (0.97, 0.24). It is taken before activation, while the arm is still
        // in place.
        var along = Vector2.Normalize(armBody.WorldCenterOfMass - anchor);

        arm.GetComponent<AreaDamage>()!.Activation(1f);
        Assert.False(hinge.Exists());
        // The torso has to become dynamic, since a kinematic body would not react to the push.
        Assert.False(torso.IsKinematic);
        Steps(3);

        // Only directions are compared: a dot product above 0.999 allows about 2.5 degrees of
        // error. The torso must move along the exact opposite line.
        Assert.True(Vector2.Dot(Vector2.Normalize(armBody.Velocity), along) > 0.999f, $"arm moves {armBody.Velocity}, expected along {along}");
        Assert.True(Vector2.Dot(Vector2.Normalize(torso.Velocity), -along) > 0.999f, $"torso moves {torso.Velocity}, expected along {-along}");
        // Pushed at the anchor, off the arm's centre, the arm also turns.
        Assert.NotEqual(0f, armBody.AngularVelocity);
    }

    [Fact]
    public void Without_a_push_the_joints_still_break()
    {
        var template = Ragdoll(0);
        Physics2D.Gravity = Vector2.Zero;
        GameObject? ragdoll = null;
        LoadScene(_ => ragdoll = World.Instantiate(template));
        Steps(1);
        var arm = ragdoll!.Transform.Find("Arm")!.GameObject;
        arm.GetComponent<AreaDamage>()!.Activation(1f);
        Steps(2);
        Assert.False(arm.GetComponent<HingeJoint2D>().Exists());
        Assert.Equal(Vector2.Zero, arm.GetComponent<Rigidbody2D>()!.Velocity);
        // With an impulse of 0 the torso stays kinematic, so the change to dynamic belongs to the
        // push and not to the breaking of the joint.
        Assert.True(ragdoll.Transform.Find("Torso")!.GameObject.GetComponent<Rigidbody2D>()!.IsKinematic);
    }

    [Fact]
    public void Detaching_bodies_from_a_joint_hierarchy()
    {
        Physics2D.Gravity = Vector2.Zero;
        Joint2D? own = null, knee = null, hip = null, other = null;
        DestroyJoint? breaker = null;
        LoadScene(_ =>
        {
            var torso = BodyPart("Torso", null, new Vector2(0f, 2f), new Vector2(0.4f, 1f));
            var pelvis = BodyPart("Pelvis", null, new Vector2(0f, 1.2f), new Vector2(0.4f, 0.3f));
            own = pelvis.GameObject.AddComponent<HingeJoint2D>();
            own.ConnectedBody = torso;
            var thighL = BodyPart("ThighL", pelvis.Transform, new Vector2(-0.1f, 0.8f), new Vector2(0.15f, 0.5f));
            hip = thighL.GameObject.AddComponent<HingeJoint2D>();
            hip.ConnectedBody = pelvis;
            var shinL = BodyPart("ShinL", thighL.Transform, new Vector2(-0.1f, 0.3f), new Vector2(0.15f, 0.5f));
            knee = shinL.GameObject.AddComponent<HingeJoint2D>();
            knee.ConnectedBody = thighL;
            var thighR = BodyPart("ThighR", pelvis.Transform, new Vector2(0.1f, 0.8f), new Vector2(0.15f, 0.5f));
            other = thighR.GameObject.AddComponent<HingeJoint2D>();
            other.ConnectedBody = pelvis;
            breaker = thighL.GameObject.AddComponent<DestroyJoint>();
            // The pelvis is the root of the hierarchy to search, and the left thigh is the body to
            // detach.
            breaker.parentJoints = pelvis.GameObject;
            breaker.listBodies.Add(thighL.GameObject);
            // Activation also has to get past this null entry and still handle the bodies.
            breaker.listDestroy.Add(null);   // a designer list, kept as given
        });
        Steps(1);
        breaker!.Activation();
        // The pelvis's own hinge to the torso goes, and so does the knee, which holds the listed
        // thigh. The hip sits on that thigh but holds the pelvis, so it stays, as does the right
        // thigh's hinge.
        Assert.False(own.Exists());
        Assert.False(knee.Exists());
        Assert.True(hip.Exists());
        Assert.True(other.Exists());

        breaker.Enabled = false;
        // Called directly, RemoveJoint works even while the component is switched off.
        breaker.RemoveJoint((HingeJoint2D)hip!);
        Assert.False(hip.Exists());
    }

    [Fact]
    public void ImpulsePhysicBody_pushes_away_from_the_zone_centre()
    {
        Physics2D.Gravity = Vector2.Zero;
        Rigidbody2D? crate = null;
        AreaDamage? zone = null;
        LoadScene(_ =>
        {
            crate = BodyPart("Crate", null, new Vector2(2f, 1f), new Vector2(0.5f, 0.5f));
            var part = new GameObject("Hit");
            zone = part.AddComponent<AreaDamage>();
            // The zone's centre is offset from its object at the origin. The push must run from
            // (0.5, 0) to (2, 1), which is (1.5, 1); measured from the object it would be (2, 1),
            // whose dot product of about 0.992 fails the check.
            zone.position = new Vector2(0.5f, 0f);
            var push = part.AddComponent<ImpulsePhysicBody>();
            push.body = crate;
            push.impulse = 10;
            zone.listComps.Add(push);
            zone.listComps.Add(part.AddComponent<ImpulsePhysicBody>());   // without a body: nothing
        });
        Steps(1);
        zone!.Activation(1f);
        Steps(1);
        var expected = Vector2.Normalize(new Vector2(1.5f, 1f));
        Assert.True(Vector2.Dot(Vector2.Normalize(crate!.Velocity), expected) > 0.999f, $"moves {crate.Velocity}");
        // The impulse acts as a force during one physics step, so the speed is 10 × Dt / mass. A
        // second step with the same force would double it.
        Assert.Equal(10f * Dt / crate.Mass, crate.Velocity.Length(), 3);
        // The second component has no body, and activating it must not log an error.
        Assert.Empty(Logs.Errors);
    }
}
