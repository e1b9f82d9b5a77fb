/*
 * Checks AreaDamage, a circular or sector-shaped hit zone on a body part: which points hit it, how
 * damage uses up its health and what fires when the health is gone. Zones and Zone build a Head
 * under a Figure, apply the test's setup and run one frame so that the zones have started. Tests
 * about the time before the first tick, or about other objects, call LoadScene themselves. A
 * RecordingComponent in a zone's listComps notes each initialisation and firing for the checks.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Tests.Combat;

public class AreaDamageTests : GameTest
{
    /// <summary>
    /// Set by Zones and null before it; tests use it to move the part or reach its components.
    /// </summary>
    GameObject part = null!;

    /// <summary>A body part under a figure root, with the zones <paramref name="setup"/> adds; started.</summary>
    T[] Zones<T>(Action<GameObject> setup) where T : class
    {
        LoadScene(_ =>
        {
            var figure = new GameObject("Figure");
            part = new GameObject("Head", figure.Transform);
            setup(part);
        });
        // The first frame starts the components, so callers get zones with rounded centres and
        // initialised components.
        Frames(1);
        // Tests index this array in the order in which their setup added the components.
        return part.GetComponents<T>();
    }

    /// <summary>
    /// For tests with a single zone; configure runs before the zone starts.
    /// </summary>
    AreaDamage Zone(Action<AreaDamage> configure)
        => Zones<AreaDamage>(p => configure(p.AddComponent<AreaDamage>()))[0];

    [Fact]
    public void A_zone_designed_with_zero_health_fires_when_it_starts()
    {
        RecordingComponent? comp = null;
        int raised = 0;
        LoadScene(_ =>
        {
            var go = new GameObject("Door");
            comp = go.AddComponent<RecordingComponent>();
            var z = go.AddComponent<AreaDamage>();
            z.health = 0f;
            z.listComps.Add(comp);
            z.activation.AddListener(_ => raised++);
        });
        Assert.Empty(comp!.fired);   // not before its first tick
        Frames(1);
        Assert.Single(comp.fired);
        Assert.Equal(1, raised);
        // Firing at the start switches the zone off, as firing on a hit does.
        Assert.False(comp.fired[0].Area.Enabled);
    }

    /// <summary>
    /// angle is where the sector begins and limitAngle how wide it is; a width of 0 means the full
    /// circle. From 300 over 120 degrees the sector ends at 420, so 30, tried as 390, is inside,
    /// while 90 becomes 450 and is outside.
    /// </summary>
    [Theory]
    // full circle of radius 0.5 around the origin
    [InlineData(0f, 0f, 0.5f, 0f, 1f, true)]      // exactly on the circle
    [InlineData(0f, 0f, 0.5001f, 0f, 1f, false)]
    [InlineData(0f, 0f, 0.3f, 0.3f, 1f, true)]
    // sectors, counter-clockwise from +x
    [InlineData(300f, 120f, 30f, -1f, 1f, true)]  // crosses +x: 30° is tried as 390°
    [InlineData(300f, 120f, 330f, -1f, 1f, true)]
    [InlineData(300f, 120f, 0f, -1f, 1f, true)]
    [InlineData(300f, 120f, 90f, -1f, 1f, false)]
    [InlineData(300f, 120f, 200f, -1f, 1f, false)]
    [InlineData(0f, 90f, 45f, -1f, 1f, true)]
    [InlineData(0f, 90f, 135f, -1f, 1f, false)]
    [InlineData(0f, 90f, 270f, -1f, 1f, false)]
    public void Hit_tests_take_points_inside_the_circle_and_sector(float angle, float limit, float x, float y, float damage, bool inside)
    {
        var z = Zone(z => { z.angle = angle; z.limitAngle = limit; z.health = 10f; });
        // A negative y means: x is a direction in degrees, at distance 0.4.
        var point = y < 0 ? 0.4f * new Vector2(MathF.Cos(x * MathX.Deg2Rad), MathF.Sin(x * MathX.Deg2Rad)) : new Vector2(x, y);
        Assert.Equal(inside, z.HitTestPoint(point, damage));
        // A hit takes its damage of 1 from the health; a miss takes nothing.
        Assert.Equal(inside ? 9f : 10f, z.health);
        // The point is recorded on a miss too.
        Assert.Equal(point, z.positionHit);
    }

    [Fact]
    public void The_zone_lives_in_the_part_s_local_space_and_scales_with_it()
    {
        var z = Zone(z => { z.position = new Vector2(1f, 0f); z.radius = 0.5f; z.health = 10f; });
        // The part moves after the zone has started, so world position and radius must follow the
        // current transform. Scaling takes (1, 0) to (2, 0), the quarter turn takes it to (0, 2),
        // and the shift gives (10, 7).
        part.Transform.LocalPosition = new Vector3(10f, 5f, 0f);
        part.Transform.LocalRotation = 90f;
        part.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // The centre (1, 0) lies at (10, 7) now and the radius is 1 in world units.
        Assert.Equal(new Vector2(10f, 7f), Round(z.GetWorldPosition()));
        Assert.True(z.HitTestPoint(new Vector2(10.9f, 7f), 1f));
        // Relative to the part, not to the zone's centre: the offset (0.9, 2) turned back by 90
        // degrees is (2, -0.9), and halved by the scale it is (1, -0.45).
        Assert.Equal(new Vector2(1f, -0.45f), Round(z.positionHitLocal));
        Assert.False(z.HitTestPoint(new Vector2(11.1f, 7f), 1f));
        // The distance of 1.1 just missed as a point; the circle's 0.1 extends the reach from 1 to
        // 1.1.
        Assert.True(z.HitTestCircle(new Vector2(11.1f, 7f), 0.1f, 1f));   // grows by the circle's radius
    }

    /// <summary>
    /// Turning by 90 degrees leaves small float errors, which four decimals hide.
    /// </summary>
    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4));

    /// <summary>
    /// The minimum itself is accepted. With a minimum of 0 even zero damage counts as a hit, though
    /// it leaves the health at 10.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.99f, false)]
    [InlineData(2f, 2f, true)]
    [InlineData(0f, 0f, true)]
    public void Damage_below_the_minimum_is_ignored(float minDamage, float damage, bool accepted)
    {
        var z = Zone(z => { z.minDamage = minDamage; z.health = 10f; });
        Assert.Equal(accepted, z.HitTestPoint(Vector2.Zero, damage));
        Assert.Equal(accepted ? 10f - damage : 10f, z.health);
    }

    [Fact]
    public void A_zone_fires_once_then_switches_itself_off()
    {
        var comps = Zones<RecordingComponent>(p =>
        {
            var c = p.AddComponent<RecordingComponent>();
            var z = p.AddComponent<AreaDamage>();
            // The first hit of 1.5 leaves 0.5, so nothing fires; the next hit of 1 takes it to
            // -0.5. Health is not held at zero.
            z.health = 2f;
            z.listComps.Add(c);
        });
        var zone = part.GetComponent<AreaDamage>()!;
        Assert.True(zone.HitTestPoint(Vector2.Zero, 1.5f));
        Assert.Empty(comps[0].fired);
        Assert.True(zone.HitTestPoint(Vector2.Zero, 1f));
        Assert.Single(comps[0].fired);
        // The component runs while the zone is still on, with its health used up.
        Assert.True(comps[0].fired[0].ZoneEnabled);
        Assert.Equal(-0.5f, comps[0].fired[0].Health);
        Assert.False(zone.Enabled);
        // A zone that is off refuses the hit, however large the damage.
        Assert.False(zone.HitTestPoint(Vector2.Zero, 5f));
        Assert.Single(comps[0].fired);

        // Switched on again it accepts hits, and with its health spent the next one fires it.
        zone.Enabled = true;
        // Switching on does not refill the health. It is still -0.5, so even 0.01 fires the zone.
        Assert.True(zone.HitTestPoint(Vector2.Zero, 0.01f));
        Assert.Equal(2, comps[0].fired.Count);
    }

    [Fact]
    public void A_reusable_zone_fires_on_the_hit_that_empties_it_and_refills()
    {
        var comps = Zones<RecordingComponent>(p =>
        {
            var c = p.AddComponent<RecordingComponent>();
            var z = p.AddComponent<AreaDamage>();
            z.reuse = true;
            // Three hits of 1 bring this to exactly 0, which already counts as empty.
            z.health = 3f;
            z.listComps.Add(c);
        });
        var zone = part.GetComponent<AreaDamage>()!;
        zone.HitTestPoint(Vector2.Zero, 1f);
        zone.HitTestPoint(Vector2.Zero, 1f);
        Assert.Empty(comps[0].fired);
        zone.HitTestPoint(Vector2.Zero, 1f);
        Assert.Single(comps[0].fired);
        Assert.True(zone.Enabled);
        Assert.Equal(3f, zone.health);
        // Three more hits are needed for the second firing, which shows that the refill was
        // complete.
        for (int i = 0; i < 3; i++) zone.HitTestPoint(Vector2.Zero, 1f);
        Assert.Equal(2, comps[0].fired.Count);
    }

    [Fact]
    public void With_usePointHit_components_see_the_local_hit_point_and_the_rounded_centre_comes_back()
    {
        var comp = new RecordingComponent[1];
        var z = Zones<AreaDamage>(p =>
        {
            comp[0] = p.AddComponent<RecordingComponent>();
            var zone = p.AddComponent<AreaDamage>();
            zone.usePointHit = true;
            zone.position = new Vector2(0.1234f, -0.0011f);
            zone.listComps.Add(comp[0]);
        })[0];
        // Rounded up to thousandths at start.
        Assert.Equal(0.124f, z.position.X, 6);
        // Up means towards positive infinity: -0.0011 becomes -0.001, not -0.002.
        Assert.Equal(-0.001f, z.position.Y, 6);

        part.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        // The part stands at x = 5, so this world point is (0.2, 0.1) in its space. Components see
        // the local point as Position and the world point as PositionHit.
        Assert.True(z.HitTestPoint(new Vector2(5.2f, 0.1f), 1f));
        Assert.Equal(0.2f, comp[0].fired[0].Position.X, 5);
        Assert.Equal(0.1f, comp[0].fired[0].Position.Y, 5);
        Assert.Equal(new Vector2(5.2f, 0.1f), comp[0].fired[0].PositionHit);
        // The hit point stood in for the centre only while the zone fired; if it stayed, the zone
        // would wander with each hit.
        Assert.Equal(0.124f, z.position.X, 6);
        Assert.Equal(-0.001f, z.position.Y, 6);
    }

    [Fact]
    public void Components_are_initialised_once_and_only_enabled_ones_fire_before_the_zone_event()
    {
        var order = new List<string>();
        var zones = Zones<AreaDamage>(p =>
        {
            var off = p.AddComponent<RecordingComponent>();
            off.Enabled = false;
            var on = p.AddComponent<RecordingComponent>();
            var z = p.AddComponent<AreaDamage>();
            // An empty entry in the list is skipped and must not stop the ones after it.
            z.listComps.Add(null);
            z.listComps.Add(off);
            z.listComps.Add(on);
            z.activation.AddListener(_ => order.Add("event:" + on.fired.Count));
        });
        var comps = part.GetComponents<RecordingComponent>();
        // The disabled component is initialised as well; being disabled only keeps it from firing.
        Assert.All(comps, c => Assert.Single(c.inits));
        zones[0].Activation(5f);
        Assert.Empty(comps[0].fired);
        Assert.Single(comps[1].fired);
        // The listener already counts one firing, so the components ran before the event.
        Assert.Equal(["event:1"], order);
        // Later ticks must not initialise anything again.
        Frames(2);
        Assert.All(comps, c => Assert.Single(c.inits));
    }

    [Fact]
    public void A_hit_before_the_first_tick_starts_the_zone_first()
    {
        RecordingComponent? comp = null;
        AreaDamage? zone = null;
        LoadScene(_ =>
        {
            var go = new GameObject("Part");
            comp = go.AddComponent<RecordingComponent>();
            zone = go.AddComponent<AreaDamage>();
            zone.position = new Vector2(0.0001f, 0f);
            zone.listComps.Add(comp);
        });
        // No frame has run since the scene was loaded, so the hit itself must do the start work:
        // initialise the component and round the centre from 0.0001 up to 0.001.
        Assert.True(zone!.HitTestPoint(Vector2.Zero, 1f));
        Assert.Single(comp!.inits);
        Assert.Single(comp.fired);
        Assert.Equal(0.001f, zone.position.X, 6);
    }

    [Fact]
    public void A_point_hit_before_the_first_tick_initialises_with_the_rounded_centre_and_keeps_it()
    {
        RecordingComponent? comp = null;
        AreaDamage? zone = null;
        LoadScene(_ =>
        {
            var go = new GameObject("Part");
            comp = go.AddComponent<RecordingComponent>();
            zone = go.AddComponent<AreaDamage>();
            zone.usePointHit = true;
            zone.position = new Vector2(0.1234f, 0f);
            zone.listComps.Add(comp);
        });
        Assert.True(zone!.HitTestPoint(new Vector2(0.3f, 0.1f), 1f));
        // Components key their work on the centre when they are initialised, never on a hit point.
        Assert.Equal(0.124f, Assert.Single(comp!.initPositions).X, 6);
        Assert.Equal(0f, comp.initPositions[0].Y, 6);
        // The firing gets the hit point, although the initialisation just before it, in the same
        // call, got the centre.
        Assert.Equal(new Vector2(0.3f, 0.1f), comp.fired[0].Position);
        // The regular first tick comes only now. It must neither initialise again nor take the hit
        // point for the centre.
        Frames(1);
        Assert.Equal(0.124f, zone.position.X, 6);
        Assert.Single(comp.inits);
    }

    [Fact]
    public void Firing_by_name_uses_up_the_health_even_of_a_reusable_zone()
    {
        var zones = Zones<AreaDamage>(p =>
        {
            var c = p.AddComponent<RecordingComponent>();
            // Two zones share the name "arm", one reusable and one not, and all three fire the
            // same component.
            foreach (var (name, reuse) in new[] { ("arm", true), ("arm", false), ("leg", false) })
            {
                var z = p.AddComponent<AreaDamage>();
                z.areaName = name;
                z.reuse = reuse;
                z.health = 5f;
                z.listComps.Add(c);
            }
        });
        var comp = part.GetComponent<RecordingComponent>()!;
        zones[2].HitTestPoint(new Vector2(0.1f, 0.2f), 1f);   // the last hit test of every zone is kept
        // Each hit takes 1 of 5, so nothing has fired yet. zones[1] is never hit.
        zones[0].HitTestPoint(new Vector2(0.3f, 0.1f), 1f);

        // Called on the "leg" zone: the name is looked up among all zones of the part, not just
        // the one called.
        zones[2].Activation("arm");
        Assert.Equal(2, comp.fired.Count);
        // A hit that empties a reusable zone refills it; firing by name leaves the health at 0.
        // The zone stays on, while the one that is not reusable goes off.
        Assert.Equal(0f, zones[0].health);
        Assert.True(zones[0].Enabled);
        // The component gets the fired zone's own last hit point, not that of the zone on which
        // Activation was called.
        Assert.Equal(new Vector2(0.3f, 0.1f), comp.fired[0].PositionHit);
        Assert.Equal(0f, zones[1].health);
        Assert.False(zones[1].Enabled);
        // Only the hit's 1 is missing; the firing did not touch this zone.
        Assert.Equal(4f, zones[2].health);
        Assert.Empty(Logs.Warnings);

        zones[0].Activation("tail");
        Assert.Equal(["AreaDamage.Activation: область tail не найдена в Head"], Logs.Warnings);
    }

    [Fact]
    public void Firing_a_scene_object_fires_all_its_zones_and_logs_nothing_when_it_has_none()
    {
        var zones = Zones<AreaDamage>(p =>
        {
            for (int i = 0; i < 2; i++) p.AddComponent<AreaDamage>().health = 4f;
        });
        // The parent figure has no zones of its own, and those of its children are not fired.
        zones[0].Activation(part.Transform.Parent!.GameObject);
        Assert.All(zones, z => Assert.True(z.Enabled));
        zones[0].Activation(part);
        Assert.All(zones, z => Assert.False(z.Enabled));
        Assert.All(zones, z => Assert.Equal(0f, z.health));
        Assert.Empty(Logs.Warnings);
    }

    [Fact]
    public void Zones_are_switched_on_and_off_by_name()
    {
        var zones = Zones<AreaDamage>(p =>
        {
            p.AddComponent<AreaDamage>().areaName = "a";
            p.AddComponent<AreaDamage>().areaName = "b";
            p.AddComponent<AreaDamage>().areaName = "a";
        });
        // Called on the zone named "b", which itself stays on: the name alone decides which zones
        // of the part change.
        zones[1].Disable("a");
        Assert.Equal([false, true, false], zones.Select(z => z.Enabled));
        Assert.False(zones[0].HitTestPoint(Vector2.Zero, 5f));
        // Zones that are off are found by name too, otherwise they could not be switched on again.
        zones[1].Enable("a");
        Assert.All(zones, z => Assert.True(z.Enabled));
    }

    [Fact]
    public void Groups_names_and_text()
    {
        var z = Zone(z =>
        {
            z.position = new Vector2(1.5f, -0.25f);
            z.radius = 0.75f;
            z.events.Add("limbs");
        });
        Assert.True(z.EventExists("limbs"));
        // The empty name matches only a zone without any events, as the zone added below shows.
        Assert.False(z.EventExists(""));
        // Centre first, then the radius in brackets. These values are whole thousandths, so the
        // rounding at start leaves them alone.
        Assert.Equal("AreaDamage(1.5;-0.25 [0.75])", z.ToString());
        var none = part.AddComponent<AreaDamage>();
        Assert.True(none.EventExists(""));
        Assert.False(none.EventExists("limbs"));
    }

    [Fact]
    public void A_designer_callback_without_method_or_target_is_reported_at_every_start()
    {
        AreaDamage? zone = null;
        LoadScene(_ =>
        {
            var figure = new GameObject("Zombie");
            var go = new GameObject("Torso", figure.Transform);
            zone = go.AddComponent<AreaDamage>();
            // The first call has a target but no method, the second a method but no target; the
            // third is complete and must still work.
            zone.activation.persistentCalls.Add(new PersistentCall(go.AddComponent<RecordingComponent>(), ""));
            zone.activation.persistentCalls.Add(new PersistentCall(null, "Activation"));
            zone.activation.persistentCalls.Add(new PersistentCall(go.AddComponent<RecordingComponent>(), "Activation", CallArgument.Dynamic));
        });
        Frames(1);
        // The text ends with the path from the root object to the part, joined by dots. Both
        // incomplete calls give the same message.
        const string text = "Не указан метод для Activaton()\nAreaDamage(0;0 [0.5]):Zombie.Torso";
        Assert.Equal([text, text], Logs.Errors);
        // The zone works otherwise.
        zone!.Activation(1f);
        // Index 1 is the target of the complete call; index 0 belongs to the call without a
        // method.
        Assert.Single(zone.GetComponents<RecordingComponent>()[1].fired);
        // Firing adds no errors; they are reported at the start only.
        Assert.Equal(2, Logs.Errors.Count());
    }
}
