/*
 * Plays BlastEffect and checks its layers, its end and the scorch marks it leaves in a ScorchMarks
 * pool. Carried hangs an inactive blast under a scaled and turned carrier, and Play has to free it
 * and start its layers. Room supplies the floor line and the pool, so tests that need either call
 * it, and run a frame, before Play. Most timing checks count frames until the blast has removed
 * itself and allow a few frames of slack, because an end can only fall on a frame.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Tests.Zombies;

namespace Holdout.Tests.Weapons;

/// <summary>What a player sees of a blast: its layers show at once, each ends, the blast outlives its carrier and then leaves nothing but a bounded scorch mark.</summary>
public class BlastEffectTests : GameTest
{
    const float Floor = 0f;
    static readonly Sprite Look = ZombieFixtures.Box(8, 8, "blast.piece");

    /// <summary>
    /// Overloads the Frames(int) that runs the game; the arguments tell them apart. The sheet does
    /// not loop and lasts count / fps seconds: 4 pictures at 24 a second take about 0.17 s.
    /// </summary>
    static SheetAnimation Frames(string name, int count, float fps)
        => new(name, fps, false, Enumerable.Range(1, count).Select(i => ZombieFixtures.Box(16, 16, $"{name}.{i}")).ToArray());

    /// <summary>
    /// Each piece lives between half of life and the whole of it, after a delay of at most delay.
    /// Smoke with life 3 and delay 0.3 is therefore gone after 3.3 s at the latest. Positive
    /// gravity pulls down, so the smoke's -0.3 makes it rise.
    /// </summary>
    static BlastParticles Pieces(int count, float life, float gravity = 0f, bool land = false, float delay = 0f) => new()
    {
        looks = [Look],
        count = count,
        speedMin = 2f,
        speedMax = 6f,
        gravity = gravity,
        lifeMin = life * 0.5f,
        lifeMax = life,
        delayMax = delay,
        landOnFloor = land,
    };

    /// <summary>A blast hidden under a carrier (as under a rocket), at <paramref name="at"/>.</summary>
    static BlastEffect Carried(Vector2 at, out GameObject carrier, Action<BlastEffect>? configure = null)
    {
        carrier = new GameObject("Carrier");
        carrier.Transform.Position = new Vector3(at, 0f);
        carrier.Transform.LocalScale = new Vector3(2.5f, 2.5f, 1f);
        carrier.Transform.LocalRotation = 30f;
        var go = new GameObject("Blast", carrier.Transform);
        // 0.4 undoes the carrier's 2.5, so the world scale is 1 and must still be 1 once the blast
        // is free. The carrier's turn of 30 degrees is not undone here, so Play itself has to set
        // the blast upright.
        go.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
        var blast = go.AddComponent<BlastEffect>();
        blast.core = Frames("core", 4, 24f);
        blast.fire = Frames("fire", 12, 20f);
        blast.light = Look;
        blast.lightTime = 0.7f;
        blast.smoke = Pieces(6, 3f, gravity: -0.3f, delay: 0.3f);
        blast.debris = Pieces(10, 1.5f, gravity: 11f, land: true);
        blast.sparks = Pieces(12, 0.8f, gravity: 5f);
        configure?.Invoke(blast);
        // Handed over inactive, so everything a test sees afterwards was woken by Play.
        go.SetActive(false);
        return blast;
    }

    /// <summary>
    /// The marks hang under the room's object and go when the scene is replaced. A limit of 3 is
    /// small enough for five blasts to overflow it.
    /// </summary>
    static ScorchMarks Room(int max = 3)
    {
        var room = new GameObject("Room");
        var marks = new GameObject("Scorch marks", room.Transform).AddComponent<ScorchMarks>();
        marks.floor = Floor;
        marks.max = max;
        marks.looks = [ZombieFixtures.Box(30, 6, "scorch.1"), ZombieFixtures.Box(30, 6, "scorch.2")];
        return marks;
    }

    static List<SpriteRenderer> Shown(BlastEffect blast)
    {
        var all = new List<SpriteRenderer>();
        blast.GameObject.GetComponentsInChildren(all);
        // Leaves out the renderers that do not show at this moment, such as pieces still waiting
        // out their delay.
        return all.Where(r => r.IsVisible).ToList();
    }

    [Fact]
    public void Every_layer_shows_at_once_and_the_blast_outlives_its_carrier_then_removes_itself_when_the_longest_layer_ends()
    {
        var blast = Carried(new Vector2(1f, 0.5f), out var carrier);
        Frames(1);
        blast.Play();
        // A blast still under its carrier would be destroyed along with it a few lines on.
        Assert.False(blast.Transform.IsChildOf(carrier.Transform));
        Assert.Equal(0f, blast.Transform.Rotation, 3);
        Assert.Equal(1f, blast.Transform.LossyScale.X, 3);
        Assert.Equal(new Vector2(1f, 0.5f), new Vector2(blast.Transform.Position.X, blast.Transform.Position.Y));
        var first = Shown(blast).Select(r => r.GameObject.Name).ToList();
        Assert.Contains("Core", first);
        Assert.Contains("Fire", first);
        Assert.Contains("Light", first);
        Assert.Contains("Piece", first);   // debris and sparks fly from the first frame; the smoke comes a little later

        World.Destroy(carrier);   // a rocket is removed long before its smoke has cleared
        Frames(2);
        Assert.True(blast.Exists());

        // The smoke lives longest: 1.5 to 3 seconds, starting up to 0.3 s late.
        int frames = FramesUntil(() => !blast.Exists(), 64 * 6);
        float seconds = (frames + 3) * FrameSeconds;
        Assert.InRange(seconds, 1.5f, 3.3f + 2 * FrameSeconds);
        // Searches the whole world by name, because a layer that had come loose from the blast
        // could outlive it unseen.
        Assert.DoesNotContain(World.FindObjectsOfType<SpriteRenderer>(), r => r.GameObject.Name is "Core" or "Fire" or "Light" or "Piece");
    }

    [Theory]
    [InlineData("core", 4 / 24f)]
    [InlineData("fire", 12 / 20f)]
    [InlineData("light", 0.7f)]
    [InlineData("debris", 1.5f)]
    public void Each_layer_ends_on_its_own_time(string layer, float lasts)
    {
        var blast = Carried(Vector2.Zero, out _, b =>
        {
            // Every layer but the one under test is switched off, sheets and light by null and
            // particles by an empty set, so the blast lives exactly as long as that layer.
            if (layer != "core") b.core = null;
            if (layer != "fire") b.fire = null;
            if (layer != "light") b.light = null;
            b.smoke = new BlastParticles();
            b.sparks = new BlastParticles();
            if (layer != "debris") b.debris = new BlastParticles();
            else b.debris.lifeMin = b.debris.lifeMax;
        });
        blast.Play();
        Assert.NotEmpty(Shown(blast));
        int frames = FramesUntil(() => !blast.Exists(), 64 * 4);
        Assert.InRange(frames * FrameSeconds, lasts - 2 * FrameSeconds, lasts + 2 * FrameSeconds);
    }

    [Fact]
    public void Debris_comes_to_rest_on_the_floor_line_and_never_goes_under_it()
    {
        Room();
        Frames(1);
        var blast = Carried(new Vector2(0f, 0.4f), out _, b =>
        {
            // These pieces live 1 to 2 s, so none is due to end before the 64 frames (1 s) of
            // watching are over. The full spread below also throws some straight at the floor.
            b.debris = Pieces(24, 2f, gravity: 11f, land: true);
            b.debris.spread = 360f;
            b.smoke = new BlastParticles();
            b.sparks = new BlastParticles();
        });
        blast.Play();
        var lowest = float.MaxValue;
        var resting = 0;
        for (int f = 0; f < 64 && blast.Exists(); f++)
        {
            Frames(1);
            var pieces = Shown(blast).Where(r => r.GameObject.Name == "Piece").ToList();
            if (pieces.Count > 0) lowest = MathF.Min(lowest, pieces.Min(r => r.Transform.Position.Y));
            // Overwritten each frame, so after the loop it counts the pieces at rest in the last
            // frame watched. It also guards the check on lowest, which would pass untouched if no
            // piece had ever shown.
            resting = pieces.Count(r => MathF.Abs(r.Transform.Position.Y - Floor) < 1e-4f);
        }
        Assert.True(lowest >= Floor - 1e-4f, $"a piece went down to {lowest}");
        Assert.True(resting > 0, "no piece came to rest on the floor");
    }

    [Theory]
    [InlineData(0f, true)]      // a mine on the floor
    [InlineData(1.39f, true)]   // a rocket at a zombie's chest
    [InlineData(1.41f, false)]  // a rocket high on the wall
    public void A_blast_scorches_the_floor_below_it_only_when_it_is_near_enough(float height, bool scorched)
    {
        var marks = Room();
        Frames(1);
        // The reach of 1.4 lies between the cases 1.39 and 1.41, so the rows pin the limit to
        // within a hundredth.
        var blast = Carried(new Vector2(2f, Floor + height), out _, b => { b.scorchReach = 1.4f; b.scorchScale = 1.5f; });
        blast.Play();
        Assert.Equal(scorched ? 1 : 0, marks.Placed);
        var shown = marks.Marks.Where(m => m.IsVisible).ToList();
        Assert.Equal(scorched ? 1 : 0, shown.Count);
        if (scorched)
        {
            Assert.Equal(2f, shown[0].Transform.Position.X, 3);
            Assert.InRange(shown[0].Transform.Position.Y, Floor - 0.2f, Floor);
            // The absolute value lets a mark be mirrored, which makes its X scale negative.
            Assert.Equal(1.5f, MathF.Abs(shown[0].Transform.LossyScale.X), 3);
        }
    }

    [Fact]
    public void The_scorch_marks_are_a_bounded_pool_that_reuses_the_oldest_and_goes_with_the_room()
    {
        var marks = Room(max: 3);
        Frames(1);
        // Each blast has its own x from 0 to 4, so the position of a mark tells which blast left
        // it.
        for (int i = 0; i < 5; i++) Carried(new Vector2(i, Floor), out _).Play();
        // Placed counts every placement and keeps rising, while Marks holds the pool's renderers
        // and stops at max.
        Assert.Equal(5, marks.Placed);
        Assert.Equal(3, marks.Marks.Count);
        // The last three blasts keep their marks; the first two gave theirs up.
        Assert.Equal(new[] { 2f, 3f, 4f }, marks.Marks.Where(m => m.IsVisible).Select(m => m.Transform.Position.X).Order());

        LoadScene(_ => { });
        Frames(1);
        Assert.All(marks.Marks, m => Assert.True(m.IsDestroyed));
        // The static reference must be cleared too, or a blast in the next scene would find a pool
        // whose marks are destroyed.
        Assert.Null(ScorchMarks.current);
        Assert.Empty(World.FindObjectsOfType<BlastEffect>());
    }

    [Fact]
    public void A_blast_draws_on_none_of_the_game_s_random_numbers()
    {
        GameRandom.Seed(7);
        var expected = new[] { GameRandom.Value, GameRandom.Value, GameRandom.Value };
        // Seeding again rewinds to the same sequence, so a single draw made by Play or during the
        // 40 frames would shift the three values compared at the end.
        GameRandom.Seed(7);
        var blast = Carried(Vector2.Zero, out _);
        blast.Play();
        Frames(40);
        Assert.Equal(expected, new[] { GameRandom.Value, GameRandom.Value, GameRandom.Value });
    }
}
