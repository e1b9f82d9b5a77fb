using System.Numerics;
using Holdout.Engine;

namespace Holdout.Tests.Weapons;

/// <summary>The laser sight: where its ray stops, when it shows, and how it is drawn.</summary>
public sealed class WeaponLaserTests : GameTest
{
    readonly ArmedWeapon w = new();
    LineRenderer laser = null!;

    public WeaponLaserTests()
    {
        Time.fixedDeltaTime = FrameSeconds;   // one physics tick a frame
    }

    static void Box(string name, float x, string tag = "Untagged", int layer = 0)
    {
        var go = new GameObject(name) { Tag = tag, Layer = layer };
        go.Transform.Position = new Vector3(x, 0.1f, 0f);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 2f);
    }

    void Load(Action<WeaponLine>? configure = null, Action? more = null, float scaleX = 1f)
    {
        LoadScene(_ =>
        {
            more?.Invoke();
            w.Build((weapon, line) =>
            {
                line.boltX = 0.5f;
                line.boltY = 0.1f;
                line.distance = 10f;
                configure?.Invoke(line);
                var go = new GameObject("Laser", weapon.Transform);
                laser = go.AddComponent<LineRenderer>();
                laser.UseWorldSpace = false;
                laser.SetPositions([new Vector3(0.5f, 0.1f, 0f), new Vector3(1f, 0.1f, 0f)]);
                weapon.laser = laser;
                weapon.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
            });
        });
    }

    [Theory]
    // boxes at these x (negative: on the left), the tag the weapon looks for, mirroring → the laser's end (local x)
    [InlineData(new float[0], "", 1f, 10f)]                    // nothing in range: full length
    [InlineData(new[] { 4f }, "", 1f, 3.5f)]                   // stops at the near face
    [InlineData(new[] { 4f, 2f }, "", 1f, 1.5f)]
    [InlineData(new[] { 12f }, "", 1f, 10f)]                   // out of range
    [InlineData(new[] { 2f, 6f }, "Zombie", 1f, 5.5f)]         // only the tagged far box stops it
    [InlineData(new[] { 2f }, "Zombie", 1f, 10f)]
    [InlineData(new[] { -4f, 4f }, "", -1f, 3.5f)]             // a mirrored weapon aims left
    public void The_laser_ends_where_its_ray_meets_a_body(float[] boxes, string tag, float scaleX, float end)
    {
        Load(line => line.tagOfEntity = tag, () =>
        {
            for (int i = 0; i < boxes.Length; i++) Box("Box" + i, boxes[i], tag: boxes[i] > 5f ? "Zombie" : "Untagged");
        }, scaleX);
        Assert.False(laser.Enabled);   // off from the weapon's creation to its first physics tick

        Frames(1);
        Assert.True(laser.Enabled);
        var p = laser.GetPosition(1);
        Assert.Equal(end, p.X, 4);
        Assert.Equal(0.1f, p.Y, 4);
    }

    [Fact]
    public void The_laser_follows_the_aim_each_physics_tick_and_skips_other_layers()
    {
        Load(line => line.layerBodies = LayerMask.All.Without(9), () =>
        {
            Box("Wall", 4f);
            Box("Glass", 2f, layer: 9);
        });
        Frames(1);
        Assert.Equal(3.5f, laser.GetPosition(1).X, 4);

        w.Weapon.Transform.LocalRotation = 90f;   // now pointing up, at nothing
        Frames(1);
        Assert.Equal(10f, laser.GetPosition(1).X, 4);
    }

    [Fact]
    public void The_laser_is_drawn_just_under_the_weapon()
    {
        Load();
        Frames(1);
        Assert.Equal(w.Animator.render!.SortingOrder - 1, laser.SortingOrder);
        Assert.Equal(w.Animator.render.SortingLayerID, laser.SortingLayerID);
    }

    [Fact]
    public void The_laser_is_off_during_a_reload_and_long_shot_animations_and_back_after()
    {
        Load();
        Frames(1);
        w.Line.magazine = 0;
        w.Weapon.StartReload();
        Assert.False(laser.Enabled);
        Frames(2);
        Assert.False(laser.Enabled);
        Frames(2);   // the reload is over
        Assert.False(w.Weapon.reload);
        Assert.True(laser.Enabled);

        // A shot after a long animation (a pump of six frames) hides the laser until the animation stops.
        w.Weapon.shotAnimations = [new NameAnimationFire { animation = "pump" }];
        w.Animator.Play("pump");
        w.Animator.GotoAndStop(6);
        w.Weapon.Shot(100f, _ => { });
        Assert.False(laser.Enabled);
        Frames(4);
        Assert.True(w.Animator.isPlaying);
        Assert.False(laser.Enabled);
        Frames(2);
        Assert.False(w.Animator.isPlaying);
        Assert.False(laser.Enabled);
        Frames(1);   // the next physics tick after the animation stopped
        Assert.True(laser.Enabled);
    }

    [Fact]
    public void Switching_the_laser_remembers_the_state_before_and_a_hidden_weapon_has_it_off()
    {
        Load();
        Frames(1);
        w.Weapon.SetActiveLaser(false);
        Assert.False(laser.Enabled);
        w.Weapon.SetActiveLaser();
        Assert.True(laser.Enabled);

        w.Weapon.GameObject.SetActive(false);
        Assert.False(laser.Enabled);
        Assert.False(w.Line.Enabled);
    }
}
