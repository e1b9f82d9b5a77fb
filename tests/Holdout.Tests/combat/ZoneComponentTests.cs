/*
 * Tests the components that damage zones list and fire, on small scenes where one body part
 * carries several zones. Most tests call Part, which builds the scene, runs a frame and returns
 * the zones with the one component they share. A test then fires zones by hit point, by number or
 * by name, and checks the spawned objects, the listeners called or the log. The component's state
 * is shared between its zones, so the order of firing matters in many of the expectations. The
 * audio device at the end records starts, so that the sound test can count them.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Tests.Combat;

public class ZoneComponentTests : GameTest
{
    /// <summary>
    /// Set while a scene is being built, by Part or by a test's own builder, so it may be read only
    /// after that.
    /// </summary>
    GameObject part = null!;

    /// <summary>A body part with <paramref name="count"/> zones of health 1, each listing the component that <paramref name="add"/> puts on it.</summary>
    (AreaDamage[] zones, T comp) Part<T>(int count, Action<T>? configure = null) where T : ComponentArea, new()
    {
        T? comp = null;
        LoadScene(_ =>
        {
            // The part hangs under a parent so that a test can remove the part and still find the
            // figure.
            var figure = new GameObject("Figure");
            part = new GameObject("Arm", figure.Transform);
            comp = part.AddComponent<T>();
            // Settings are applied before the first frame runs, so the component already has them
            // when the missing-template check reports.
            configure?.Invoke(comp);
            for (int i = 0; i < count; i++)
            {
                var z = part.AddComponent<AreaDamage>();
                z.areaName = "z" + i;
                // The same instance goes into each zone's list; nothing is copied per zone, which
                // is what the tests of shared limits rely on.
                z.listComps.Add(comp);
            }
        });
        Frames(1);
        return (part.GetComponents<AreaDamage>(), comp!);
    }

    [Fact]
    public void CreateGameObject_keeps_a_ring_of_instances_and_moves_the_oldest()
    {
        // The recording component serves as a marker here: instances of the template are found by
        // its type.
        var spark = Template.Create("Spark", root => root.AddComponent<RecordingComponent>());
        var (zones, comp) = Part<CreateGameObject>(3, c => { c.obj = spark; c.max = 2; });
        // The points differ from each other so that Single below can tell the instances apart by
        // position.
        var points = new[] { new Vector2(0.1f, 0f), new Vector2(0f, 0.2f), new Vector2(-0.3f, 0f) };
        var made = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            zones[i].HitTestPoint(points[i], 1f);
            // Looked up right after each hit, because the third hit moves the first instance away
            // from its point.
            made.Add(World.FindObjectsOfType<RecordingComponent>().Select(r => r.GameObject)
                .Single(go => go.Transform.Position == new Vector3(points[i], 0f)));
        }
        Assert.Equal(2, World.FindObjectsOfType<RecordingComponent>().Count);
        // With max = 2, hits 0 and 1 create objects A and B, and hit 2 takes A again: made is A,
        // B, A and two objects are live.
        Assert.Same(made[0], made[2]);
        Assert.NotSame(made[0], made[1]);
    }

    [Fact]
    public void CreateGameObject_without_a_template_is_reported_once_and_places_nothing()
    {
        var (zones, _) = Part<CreateGameObject>(2);
        // Two zones share the component, yet there is one message, and it is there before any zone
        // has been hit.
        Assert.Equal(["CreateGameObject 'Arm': no template in obj; its zones place nothing."], Logs.Warnings);
        int before = World.CountLiveObjects();
        zones[0].HitTestPoint(Vector2.Zero, 1f);
        Assert.Equal(before, World.CountLiveObjects());
    }

    [Fact]
    public void CreateGameObject_recreates_an_instance_that_was_destroyed()
    {
        var spark = Template.Create("Spark", root => root.AddComponent<RecordingComponent>());
        // With max = 1 the second hit falls on the same place in the ring, whose object is gone by
        // then.
        var (zones, _) = Part<CreateGameObject>(2, c => { c.obj = spark; c.max = 1; });
        zones[0].HitTestPoint(Vector2.Zero, 1f);
        World.Destroy(World.FindObjectOfType<RecordingComponent>()!.GameObject);
        Frames(1);
        zones[1].HitTestPoint(new Vector2(0.2f, 0f), 1f);
        var live = Assert.Single(World.FindObjectsOfType<RecordingComponent>());
        Assert.Equal(new Vector3(0.2f, 0f, 0f), live.Transform.Position);
    }

    [Fact]
    public void EventActivationArea_with_oneArea_answers_only_the_first_zone_that_fires()
    {
        var heard = new List<string>();
        var (zones, comp) = Part<EventActivationArea>(2, c =>
        {
            c.oneArea = true;
            c.activation.AddListener(z => heard.Add(z.areaName));
        });
        // The second zone fires first on purpose: what counts is the order of firing, not the
        // order of the zones on the part.
        zones[1].Activation(1f);
        zones[0].Activation(1f);
        Assert.Equal(["z1"], heard);
        // The component no longer exists after answering, so the firing of z0 finds no one to
        // call.
        Assert.False(comp.Exists());
    }

    [Fact]
    public void EventActivationArea_without_oneArea_answers_every_firing()
    {
        var heard = new List<string>();
        var (zones, comp) = Part<EventActivationArea>(2, c => c.activation.AddListener(z => heard.Add(z.areaName)));
        zones[1].Activation(1f);
        zones[0].Activation(1f);
        Assert.Equal(["z1", "z0"], heard);
        Assert.True(comp.Exists());
    }

    [Fact]
    public void RemoveBody_removes_the_part_with_everything_under_it()
    {
        var (zones, _) = Part<RemoveBody>(1);
        var hand = new GameObject("Hand", part.Transform);
        zones[0].Activation(1f);
        // Both objects count as gone at once, without a frame; the lookup by name is checked a
        // frame later.
        Assert.False(part.Exists());
        Assert.False(hand.Exists());
        Frames(1);
        Assert.Null(World.FindByName("Arm"));
        Assert.NotNull(World.FindByName("Figure"));
    }

    [Fact]
    public void A_component_fired_by_name_sees_the_zone_s_last_hit_point()
    {
        var (zones, comp) = Part<RecordingComponent>(2);
        // Health 5 outlasts the hit of 1, so the hit leaves its point without firing the zone. At
        // health 1 it would fire too, and Single would find two records.
        foreach (var z in zones) z.health = 5f;
        zones[1].HitTestPoint(new Vector2(0.25f, 0.1f), 1f);
        // Called on zone 0 with the name of zone 1, so the record must hold zone 1 and its hit
        // point.
        zones[0].Activation("z1");
        var seen = Assert.Single(comp.fired);
        Assert.Same(zones[1], seen.Area);
        Assert.Equal(new Vector2(0.25f, 0.1f), seen.PositionHit);
    }

    [Fact]
    public void GetConnectedArea_finds_the_first_zone_that_lists_the_component()
    {
        var (zones, comp) = Part<RecordingComponent>(3);
        zones[0].listComps.Clear();
        // Zones 1 and 2 list the component, but nothing is found while its area is unset.
        Assert.Null(comp.GetConnectedArea());
        // Zone 0 does not list the component; it only leads to the part, whose zones are then
        // searched in order, giving zone 1 before zone 2.
        comp.area = zones[0];
        Assert.Same(zones[1], comp.GetConnectedArea());
        foreach (var z in zones) z.listComps.Clear();
        Assert.Null(comp.GetConnectedArea());
    }

    [Fact]
    public void PlaySoundArea_listed_in_two_zones_plays_for_either()
    {
        var device = new RecordingAudioDevice();
        AudioSystem.Device = device;
        // The device is static, so it is taken out even when an assertion throws; otherwise later
        // tests would play into it.
        try { PlaysForEither(device); }
        finally { AudioSystem.Device = null!; }
    }

    void PlaysForEither(RecordingAudioDevice device)
    {
        var clip = AudioClip.Create("crunch", 4410, 1, 44100);
        var (zones, comp) = Part<PlaySoundArea>(2, c =>
        {
            c.source = c.GameObject.AddComponent<AudioSource>();
            // Without this the source could start by itself and add to the recorded starts.
            c.source.PlayOnAwake = false;
            c.audioClip = clip;
        });
        zones[1].Activation(1f);
        Assert.Equal(["crunch"], device.Started);
        Assert.True(comp.source!.IsPlaying);
        zones[0].Activation(1f);
        Assert.Equal(["crunch", "crunch"], device.Started);
    }

    [Fact]
    public void ComponentAreaTest_logs_the_firings_of_the_zones_it_watches()
    {
        LoadScene(_ =>
        {
            var figure = new GameObject("Figure");
            part = new GameObject("Leg", figure.Transform);
            var a = part.AddComponent<AreaDamage>();
            a.areaName = "knee";
            a.position = new Vector2(0.5f, 0f);
            var b = part.AddComponent<AreaDamage>();
            b.events.Add("bones");
            var c = part.AddComponent<AreaDamage>();
            c.radius = 2f;
            // The first value only names the watcher's object; the second is the filter, where an
            // empty one lets every zone through.
            foreach (var (watch, filter) in new[] { ("all", ""), ("knee", "knee"), ("bones", "bones") })
            {
                var t = new GameObject("Watch " + watch).AddComponent<ComponentAreaTest>();
                // All the watchers point at zone a, yet they also hear b and c, because the zone
                // stands for its whole part.
                t.objectAreas = a;
                t.areaNameOrGroup = filter;
            }
        });
        Frames(1);
        var zones = part.GetComponents<AreaDamage>();
        foreach (var z in zones) z.Activation(1f);
        // Knee is logged by "all" and "knee", the second zone by "all" and "bones", the third by
        // "all" alone: 2 + 2 + 1 lines.
        Assert.Equal(
        [
            "ComponentAreaTest:AreaDamage(0.5;0 [0.5])", "ComponentAreaTest:AreaDamage(0.5;0 [0.5])",
            "ComponentAreaTest:AreaDamage(0;0 [0.5])", "ComponentAreaTest:AreaDamage(0;0 [0.5])",
            "ComponentAreaTest:AreaDamage(0;0 [2])",
        ], Logs.Infos);
        part.Transform.LocalPosition = new Vector3(3f, 1f, 0f);
        Frames(1);
        // The part's position (3, 1) plus the knee's offset (0.5, 0) gives (3.5, 1).
        Assert.Equal(new Vector2(3.5f, 1f), World.FindByName("Watch all")!.GetComponent<ComponentAreaTest>()!.position);
    }
}

/// <summary>An audio device that writes down the clips it is asked to start and at what volume.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    /// <summary>
    /// Number handed out for the next voice; it starts at 0 and only grows, so no two starts share
    /// one.
    /// </summary>
    int next;
    public List<string> Started { get; } = new();
    public List<float> Volumes { get; } = new();
    public string Name => "recording";

    public int Start(AudioClip clip, float volume, bool loop, float startSeconds, bool stream)
    {
        Started.Add(clip.Name);
        Volumes.Add(volume);
        return next++;
    }

    public void Stop(int voice) { }
    public void SetPaused(int voice, bool paused) { }
    public void SetVolume(int voice, float volume) { }
    public void Update() { }
}
