/*
 * Checks how rigid bodies behave and how they stay in step with the transforms of their objects.
 * Tests build boxes in a LoadScene callback with the helpers of PhysicsTest, change a body,
 * collider or global setting, and usually advance time with Step before comparing poses,
 * velocities or overlap queries. Fifty steps make one second, so a step lasts 0.02 seconds and
 * expected values can be worked out by hand. Several tests query without stepping, because changes
 * made from code must show up at once. Gravity is set inside the callback where a test needs a
 * particular value.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Physics;

public sealed class BodyTests : PhysicsTest
{
    [Fact]
    public void A_body_falls_under_gravity_and_its_object_follows_it()
    {
        Rigidbody2D rb = null!;
        LoadScene(_ => rb = DynamicBox("crate", new Vector2(0, 10), Vector2.One));
        Step(50);   // one second
        // Free fall for a second: about g/2 (semi-implicit integration lands a little further).
        Assert.InRange(rb.Transform.Position.Y, 10 - 5.1f, 10 - 4.8f);
        // Speed after one second equals g itself, whereas the distance fallen also depends on how
        // the integrator orders its updates; checking both tells a wrong gravity from a wrong
        // step.
        Assert.InRange(rb.Velocity.Y, -9.9f, -9.7f);
        Assert.Equal(rb.Position, XY(rb.Transform.Position));
    }

    [Fact]
    public void A_body_that_stops_being_simulated_stays_put_while_others_fall_and_goes_on_when_simulated_again()
    {
        Rigidbody2D held = null!, free = null!;
        LoadScene(_ =>
        {
            held = DynamicBox("held", new Vector2(0, 10), Vector2.One);
            free = DynamicBox("free", new Vector2(3, 10), Vector2.One);
        });
        Step(10);
        // Switched off while already falling, so the body must drop out of the simulation in
        // mid-motion and not merely fail to start.
        held.Simulated = false;
        var where = held.Transform.Position;
        Step(25);
        Assert.Equal(where, held.Transform.Position);
        // The free crate shows that time went on: after the first ten steps it moves at about 2
        // units a second, so half a second more takes it well over one unit down.
        Assert.True(free.Transform.Position.Y < where.Y - 1f);
        Assert.False(held.IsAwake);

        held.Simulated = true;
        Step(5);
        Assert.True(held.Transform.Position.Y < where.Y);
    }

    [Fact]
    public void Moving_a_scene_object_moves_its_body()
    {
        Rigidbody2D rb = null!;
        LoadScene(_ =>
        {
            rb = DynamicBox("crate", new Vector2(0, 0), Vector2.One);
            rb.GravityScale = 0;
        });
        // Position and rotation are written to the transform and queried with no step between, so
        // the physics world must pick up such writes before it answers. The empty result at the
        // origin shows that the old shape has gone.
        rb.Transform.Position = new Vector3(7, 2, 0);
        rb.Transform.Rotation = 90;
        Assert.Equal("crate", Physics2D.OverlapPoint(new Vector2(7, 2))!.Name);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Equal(new Vector2(7, 2), rb.WorldCenterOfMass);

        // Velocity is in world axes: although the body is turned by 90 degrees it moves along
        // world x, by 1 × 50 × 0.02 = 1, from 7 to 8.
        rb.Velocity = new Vector2(1, 0);
        Step(50);
        Assert.Equal(8f, rb.Transform.Position.X, 2);
        Assert.Equal(90f, rb.Rotation, 2);
    }

    [Fact]
    public void A_force_off_the_centre_of_mass_turns_the_body_and_a_force_at_the_centre_does_not()
    {
        Rigidbody2D offCentre = null!, central = null!;
        LoadScene(_ =>
        {
            Physics2D.Gravity = Vector2.Zero;
            offCentre = DynamicBox("off", new Vector2(0, 0), new Vector2(2, 0.5f));
            central = DynamicBox("centre", new Vector2(5, 0), new Vector2(2, 0.5f));
        });
        // Pushing the right end upwards turns the body counter-clockwise.
        offCentre.AddForceAtPosition(new Vector2(0, 10), new Vector2(1, 0));
        // The point is this body's own centre, so the lever arm is zero. The other box is 2 wide
        // and pushed at x = 1, its right end, where the same force has an arm of 1.
        central.AddForceAtPosition(new Vector2(0, 10), new Vector2(5, 0));
        Step(10);
        Assert.True(offCentre.AngularVelocity > 1f, $"angular velocity {offCentre.AngularVelocity}");
        Assert.InRange(offCentre.Rotation, 1f, 90f);
        Assert.Equal(0f, central.AngularVelocity, 3);
        // Both got the same push along y.
        Assert.Equal(central.Velocity.Y, offCentre.Velocity.Y, 3);
    }

    [Fact]
    public void A_force_acts_for_one_step_and_an_impulse_at_once()
    {
        Rigidbody2D rb = null!;
        LoadScene(_ =>
        {
            rb = DynamicBox("crate", Vector2.Zero, Vector2.One);
            rb.GravityScale = 0;
            rb.Mass = 2;
        });
        // Forces are collected and applied by the next step: (4 + 6) / 2 × 0.02 gives a velocity
        // of 0.1. Three further steps leave it unchanged, so the sum must be cleared after use.
        rb.AddForce(new Vector2(4, 0));
        rb.AddForce(new Vector2(6, 0));   // forces before a step add up
        Assert.Equal(Vector2.Zero, rb.Velocity);
        Step();
        Assert.Equal(10f / 2f * Dt, rb.Velocity.X, 4);
        Step(3);
        Assert.Equal(10f / 2f * Dt, rb.Velocity.X, 4);

        // An impulse skips the time factor and changes velocity without a step: 3 / 2 = 1.5.
        rb.AddForce(new Vector2(0, 3), ForceMode2D.Impulse);
        Assert.Equal(1.5f, rb.Velocity.Y, 4);
    }

    [Fact]
    public void Gravity_scale_and_world_gravity_set_how_fast_a_body_falls()
    {
        Rigidbody2D floating = null!, light = null!;
        LoadScene(_ =>
        {
            // A round value keeps the sum simple: -10 × 0.25 over one second gives -2.5.
            Physics2D.Gravity = new Vector2(0, -10);
            floating = DynamicBox("floating", Vector2.Zero, Vector2.One);
            floating.GravityScale = 0;
            light = DynamicBox("light", new Vector2(3, 0), Vector2.One);
            light.GravityScale = 0.25f;
        });
        Step(50);
        Assert.Equal(Vector2.Zero, floating.Velocity);
        Assert.Equal(-2.5f, light.Velocity.Y, 2);
    }

    [Fact]
    public void Time_scale_zero_stops_the_simulation()
    {
        Rigidbody2D rb = null!;
        LoadScene(_ => rb = DynamicBox("crate", new Vector2(0, 10), Vector2.One));
        Step(5);
        var where = rb.Transform.Position;
        // Set after five steps, while the crate is falling, so an unchanged position means that
        // stepping has stopped and not that the crate was at rest.
        Time.timeScale = 0;
        Step(20);
        Assert.Equal(where, rb.Transform.Position);
    }

    [Fact]
    public void A_dynamic_body_is_not_dragged_by_its_moving_parent_but_a_kinematic_one_is()
    {
        Rigidbody2D loose = null!, carried = null!;
        GameObject dummy = null!;
        LoadScene(_ =>
        {
            Physics2D.Gravity = Vector2.Zero;
            dummy = new GameObject("dummy");
            loose = DynamicBox("loose", new Vector2(0, 0), Vector2.One, dummy.Transform);
            carried = DynamicBox("carried", new Vector2(0, 3), Vector2.One, dummy.Transform);
            carried.IsKinematic = true;
        });
        for (int i = 0; i < 20; i++)
        {
            // The parent moves before each step, 20 × -0.1 = -2 in total. The dynamic child must
            // keep its world position, so its local position has to absorb the move, while the
            // kinematic child follows to -2.
            dummy.Transform.Translate(-0.1f, 0);
            Step();
        }
        Assert.Equal(0f, loose.Transform.Position.X, 3);
        Assert.Equal(-2f, carried.Transform.Position.X, 3);
        // Overlap queries confirm that the shapes in the physics world are where the transforms
        // say they are.
        Assert.Equal("carried", Physics2D.OverlapPoint(new Vector2(-2, 3))!.Name);
        Assert.Equal("loose", Physics2D.OverlapPoint(new Vector2(0, 0))!.Name);
    }

    [Fact]
    public void A_body_under_another_body_is_read_where_the_simulation_left_it()
    {
        Rigidbody2D torso = null!, arm = null!;
        var seen = new List<Vector3>();
        LoadScene(_ =>
        {
            Physics2D.Gravity = Vector2.Zero;
            // The arm keeps still while the torso it hangs under moves away.
            var holder = new GameObject("holder");
            // The torso travels 5 × 10 × 0.02 = 1 along x. The arm is its child in the hierarchy
            // but has a body of its own and no joint, so that motion must not reach it.
            torso = DynamicBox("torso", new Vector2(0, 0), Vector2.One, holder.Transform);
            arm = DynamicBox("arm", new Vector2(3, 0), new Vector2(1, 0.2f), torso.Transform);
            torso.Velocity = new Vector2(5, 0);
            // Reads the arm during the fixed update, not just after the run, so a pose briefly
            // shifted by its moving parent would be caught.
            new GameObject("reader").AddComponent<Recorder>().onFixedUpdate = _ => seen.Add(arm.Transform.Position);
        });
        Step(10);
        Assert.All(seen, p => Assert.Equal(3f, p.X, 3));
        Assert.Equal(1f, torso.Transform.Position.X, 2);
    }

    [Fact]
    public void Bodies_rest_on_a_floor_fall_asleep_and_stay_still()
    {
        Rigidbody2D rb = null!;
        LoadScene(_ =>
        {
            Floor();
            rb = DynamicBox("crate", new Vector2(0, 2), Vector2.One);
        });
        // Three seconds leave time to fall, settle and then stay still long enough to sleep. The
        // crate is 1 high, so its centre rests about 0.5 above the floor's top at y = 0.
        Step(150);
        Assert.Equal(0.5f, rb.Transform.Position.Y, 1);
        Assert.False(rb.IsAwake);
        var still = rb.Transform.Position;
        Step(10);
        // Compared exactly, since a sleeping body must not drift at all.
        Assert.Equal(still, rb.Transform.Position);

        rb.AddForce(new Vector2(0, 400), ForceMode2D.Force);   // a push wakes it
        Assert.True(rb.IsAwake);
        Step();
        Assert.True(rb.Transform.Position.Y > still.Y);
    }

    [Fact]
    public void Ignoring_a_layer_pair_lets_bodies_pass_through()
    {
        Rigidbody2D onFloorLayer = null!, ghost = null!;
        LoadScene(_ =>
        {
            Floor().Layer = 8;
            onFloorLayer = DynamicBox("solid", new Vector2(0, 1), Vector2.One);
            ghost = DynamicBox("ghost", new Vector2(3, 1), Vector2.One);
            ghost.GameObject.Layer = 5;
        });
        // Called once the bodies exist, so it must affect shapes already in the world. The pair
        // has no order: it is set as (5, 8), read back as (8, 5), and missing from the mask of
        // layer 8.
        Physics2D.IgnoreLayerCollision(5, 8);
        Assert.True(Physics2D.GetIgnoreLayerCollision(8, 5));
        Assert.False(Physics2D.GetLayerCollisionMask(8).Contains(5));
        Step(50);
        Assert.Equal(0.5f, onFloorLayer.Transform.Position.Y, 1);
        // Starting at 1, a free fall of one second ends near -4, well under the floor, while the
        // crate on the default layer rests on it.
        Assert.True(ghost.Transform.Position.Y < -2f);
    }

    [Fact]
    public void Triggers_never_push()
    {
        Rigidbody2D rb = null!;
        LoadScene(_ =>
        {
            Box("hit zone", new Vector2(0, -1), new Vector2(4, 1), trigger: true);
            rb = DynamicBox("crate", new Vector2(0, 1), Vector2.One);
        });
        Step(50);
        // The zone reaches down to -1.5 and the crate is half a unit from centre to edge, so below
        // -2 it has passed right through.
        Assert.True(rb.Transform.Position.Y < -2f);
    }

    [Fact]
    public void A_trigger_made_solid_starts_holding_bodies_and_one_flipped_back_within_a_frame_stays_a_trigger()
    {
        BoxCollider2D ledge = null!, zone = null!;
        Rigidbody2D onLedge = null!, inZone = null!;
        LoadScene(_ =>
        {
            ledge = Box("ledge", new Vector2(0, 0), new Vector2(2, 0.5f), trigger: true).GetComponent<BoxCollider2D>()!;
            zone = Box("zone", new Vector2(5, 0), new Vector2(2, 0.5f), trigger: true).GetComponent<BoxCollider2D>()!;
            onLedge = DynamicBox("on ledge", new Vector2(0, 1), new Vector2(0.5f, 0.5f));
            inZone = DynamicBox("in zone", new Vector2(5, 1), new Vector2(0.5f, 0.5f));
        });
        // Changed after the scene is loaded, so the existing shape has to become solid. The box
        // then rests at 0.5: 0.25 for half the ledge and 0.25 for half the box.
        ledge.IsTrigger = false;
        zone.IsTrigger = false;   // as an animation state does every frame: solid, then back
        zone.IsTrigger = true;
        Step(50);
        Assert.Equal(0.5f, onLedge.Transform.Position.Y, 1);
        Assert.True(inZone.Transform.Position.Y < -2f);
        // Probes near the ledge's end at x = 1, clear of the box resting around x = 0, so just one
        // shape can answer. The zone is probed likewise and is still found as a trigger.
        Assert.Equal("ledge", Physics2D.OverlapPoint(new Vector2(0.9f, 0))!.Name);
        Assert.Equal("zone", Physics2D.OverlapPoint(new Vector2(5.9f, 0))!.Name);
    }

    [Fact]
    public void A_trigger_on_a_body_moves_with_it_and_is_found_only_while_on()
    {
        Rigidbody2D rb = null!;
        CircleCollider2D sensor = null!;
        LoadScene(_ =>
        {
            rb = DynamicBox("limb", new Vector2(0, 0), new Vector2(1, 0.2f));
            rb.GravityScale = 0;
            // Has no body of its own: the sensor attaches to the one on its parent, even while
            // disabled.
            var hit = new GameObject("hit", rb.Transform);
            sensor = hit.AddComponent<CircleCollider2D>();
            sensor.Radius = 0.3f;
            sensor.Offset = new Vector2(0.4f, 0);
            sensor.IsTrigger = true;
            sensor.Enabled = false;
        });
        Assert.Same(rb, sensor.AttachedRigidbody);
        // Degrees per second: over fifty steps this turns the sensor's offset from (0.4, 0) to
        // about (0, 0.4).
        rb.AngularVelocity = 90;
        Step(50);   // a quarter turn: the offset now points up
        var tip = rb.Transform.TransformPoint(0.4f, 0);
        Assert.Equal(0f, tip.X, 1);
        var found = new List<Collider2D>();
        // The limb's own box also covers this point, so a query for a single hit could return
        // either shape; the test collects the full list and looks for the sensor in it.
        Physics2D.OverlapPointAll(XY(tip), LayerMask.All, found);
        Assert.DoesNotContain(sensor, found);
        // Switching the collider takes effect with no step between. The list is reused as well, so
        // the last check passes only if a query drops earlier results.
        sensor.Enabled = true;
        Physics2D.OverlapPointAll(XY(tip), LayerMask.All, found);
        Assert.Contains(sensor, found);
        sensor.Enabled = false;
        Physics2D.OverlapPointAll(XY(tip), LayerMask.All, found);
        Assert.DoesNotContain(sensor, found);
    }

    [Fact]
    public void The_heaviest_body_by_mass_and_its_centre_of_mass()
    {
        Rigidbody2D rb = null!;
        LoadScene(_ =>
        {
            var go = new GameObject("torso");
            go.Transform.Position = new Vector3(1, 1, 0);
            var box = go.AddComponent<BoxCollider2D>();
            // Moves the box off the object's origin, so the centre of mass differs from the
            // position: (1, 1) + (0, 0.5) = (1, 1.5).
            box.Offset = new Vector2(0, 0.5f);
            rb = go.AddComponent<Rigidbody2D>();
            rb.Mass = 12.5f;
            rb.GravityScale = 0;
        });
        Assert.Equal(12.5f, rb.Mass);
        Assert.Equal(new Vector2(1, 1.5f), rb.WorldCenterOfMass);
        // A quarter turn takes the offset (0, 0.5) to (-0.5, 0), which puts the centre at (0.5, 1)
        // without a step.
        rb.Transform.Rotation = 90;
        var c = rb.WorldCenterOfMass;
        Assert.Equal(0.5f, c.X, 4);
        Assert.Equal(1f, c.Y, 4);
        Assert.True(rb.Inertia > 0);
    }

    [Fact]
    public void The_engine_reset_drops_the_physics_world()
    {
        LoadScene(_ => DynamicBox("crate", Vector2.Zero, Vector2.One));
        Assert.NotNull(Physics2D.OverlapPoint(Vector2.Zero));
        // Differs from the default, so finding the default after the reset proves that it was
        // restored. The query before it likewise shows there was a crate to drop.
        Physics2D.Gravity = new Vector2(0, -1);

        StaticState.ResetAll();
        Assert.Equal(Physics2D.DefaultGravity, Physics2D.Gravity);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
    }
}
