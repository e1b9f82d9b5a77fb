/*
 * Checks that copying a jointed figure yields working physics of its own. Ragdoll builds a
 * template of two hinged bodies and a trigger; the tests copy it, or copy a live copy, then
 * inspect joints, queries and motion.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Physics;

public sealed class CloneTests : PhysicsTest
{
    /// <summary>
    /// One static instance, so Assert.Same can show that copies share the material instead of
    /// duplicating it.
    /// </summary>
    static readonly PhysicsMaterial2D Flesh = new("flesh");

    static Template Ragdoll() => Template.Create("zombie", root =>
    {
        var torso = DynamicBox("torso", new Vector2(0, 1.5f), new Vector2(0.5f, 1f), root.Transform);
        torso.Mass = 4;
        var leg = DynamicBox("leg", new Vector2(0, 0.5f), new Vector2(0.2f, 1f), root.Transform);
        var hinge = leg.GameObject.AddComponent<HingeJoint2D>();
        // The top of the leg, at world (0, 1), which is also the bottom edge of the torso, so the
        // joint starts without strain.
        hinge.Anchor = new Vector2(0, 0.5f);
        hinge.ConnectedBody = torso;
        hinge.UseLimits = true;
        hinge.SetLimits(-30, 30);
        var hit = Box("head", new Vector2(0, 2.3f), new Vector2(0.4f, 0.4f), root.Transform, trigger: true);
        hit.GetComponent<Collider2D>()!.SharedMaterial = Flesh;
    });

    [Fact]
    public void Each_copy_of_a_template_gets_its_own_bodies_colliders_and_joints()
    {
        var template = Ragdoll();
        GameObject a = null!, b = null!;
        LoadScene(_ =>
        {
            Floor();
            a = World.Instantiate(template, new Vector3(-3, 0, 0), 0);
            b = World.Instantiate(template, new Vector3(3, 0, 0), 0);
        });
        var hingeA = a.GetComponentInChildren<HingeJoint2D>()!;
        var hingeB = b.GetComponentInChildren<HingeJoint2D>()!;
        // The reference must lead to the torso of the same copy; if it still named the template's,
        // the joint would hold nothing in the scene.
        Assert.Same(a.Transform.Find("torso")!.GameObject.GetComponent<Rigidbody2D>(), hingeA.ConnectedBody);
        Assert.Same(b.Transform.Find("torso")!.GameObject.GetComponent<Rigidbody2D>(), hingeB.ConnectedBody);
        Assert.Equal(4f, hingeA.ConnectedBody!.Mass);

        // The template itself takes no part; each copy answers where it stands.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 2.3f)));
        var head = Physics2D.OverlapPoint(new Vector2(3, 2.3f))!;
        Assert.Same(b, head.Transform.Parent!.GameObject);
        Assert.Same(Flesh, head.SharedMaterial);
        Assert.Equal("flesh", head.SharedMaterial!.Name);

        // Pushing one copy leaves the other alone.
        a.Transform.Find("torso")!.GameObject.GetComponent<Rigidbody2D>()!.AddForce(new Vector2(-50, 0), ForceMode2D.Impulse);
        Step(20);
        Assert.True(a.Transform.Find("torso")!.Position.X < -4f);
        Assert.Equal(3f, b.Transform.Find("torso")!.Position.X, 1);
        Assert.True(hingeA.IsActive && hingeB.IsActive);
    }

    [Fact]
    public void A_copy_of_a_live_object_keeps_the_designed_reference_of_its_joints()
    {
        var template = Ragdoll();
        GameObject first = null!;
        LoadScene(_ =>
        {
            Physics2D.Gravity = Vector2.Zero;
            first = World.Instantiate(template, new Vector3(0, 0, 0), 0);
        });
        // The live figure has been bent out of its designed pose, about the hip.
        var leg = first.Transform.Find("leg")!;
        // Remembers where the hip is, since turning the leg about its centre carries its top end
        // away. The shift by about (0.17, 0.03) brings it back; otherwise the joint would pull the
        // bodies together and disturb the angle.
        var hip = leg.TransformPoint(0, 0.5f);
        leg.Rotation = 20;
        leg.Position += hip - leg.TransformPoint(0, 0.5f);
        Step();
        var second = World.Instantiate(first, new Vector3(5, 0, 0), 0);
        var hinge = second.GetComponentInChildren<HingeJoint2D>()!;
        // Both parts were designed at angle 0. Had the copy taken its reference from the bent
        // pose, the joint angle below would read 0 instead of 20, and the limits would have moved
        // by 20 degrees.
        Assert.Equal(0f, hinge.ReferenceAngle, 3);
        Step();
        Assert.Equal(20f, hinge.JointAngle, 0);
    }
}
