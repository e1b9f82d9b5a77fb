/*
 * Sets off blasts in the hall, one from the launcher's rocket and a row of them from mines, and
 * steps the loop to see their layers appear, end and leave marks. FramesUntil waits for a
 * condition, and Watch collects the visible layers until a blast is gone. ScorchMarks.current is
 * shared by the blasts in the room: it counts the marks placed and reuses a fixed set of
 * renderers. Loading the hall again replaces it, so it has to be read anew after a load.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>The blasts of the launcher's rockets and of mines as the hall builds them: every layer shows, all of it ends, the floor keeps a bounded set of scorch marks until the room goes.</summary>
public sealed class BlastSceneTests : ContentSceneTest
{
    public BlastSceneTests()
    {
        SceneManager.Register(StartScene.Name, StartScene.Build);
        SceneManager.Register(HouseScene.Hall, HouseScene.BuildHall);
    }

    /// <summary>
    /// Returns the number of frames stepped before the condition held. The condition is not tested
    /// after the last frame, so it must hold within limit - 1 frames.
    /// </summary>
    int FramesUntil(Func<bool> done, int limit)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done()) return i;
            loop.Frame();
        }
        Assert.Fail($"not reached within {limit} frames");
        return limit;
    }

    /// <summary>
    /// Collects names in a set, so several visible pieces with the same name count as one layer.
    /// </summary>
    static HashSet<string> ShownLayers(BlastEffect blast)
    {
        var all = new List<SpriteRenderer>();
        blast.GameObject.GetComponentsInChildren(all);
        return all.Where(r => r.IsVisible).Select(r => r.GameObject.Name).ToHashSet();
    }

    /// <summary>Follows a blast from the moment it goes off to its end: which layers were seen, and how long it lasted.</summary>
    (HashSet<string> Seen, float Seconds) Watch(BlastEffect blast)
    {
        var seen = new HashSet<string>();
        int frames = 0;
        // Layers are read before each frame, while the blast is known to exist. The limit is ten
        // seconds of game time, so a blast that never ends fails the test instead of hanging it.
        while (blast.Exists() && frames < 64 * 10)
        {
            seen.UnionWith(ShownLayers(blast));
            loop.Frame();
            frames++;
        }
        Assert.False(blast.Exists(), "the blast never ended");
        return (seen, frames / 64f);
    }

    [Fact]
    public void A_rocket_at_a_zombie_s_height_flashes_burns_smokes_throws_debris_and_scorches_the_floor_long_after_the_rocket_is_gone()
    {
        // Chosen before the hall is loaded, because the player built there takes this weapon in
        // hand.
        StoreWeapons.mainWeapon = "launcher";
        SceneManager.LoadNow(HouseScene.Hall);
        Frames(30);
        var player = Player.onStage!;
        var launcher = Assert.IsType<WeaponRocketLaucher>(player.hands);
        var marks = ScorchMarks.current!;
        var wall = new GameObject("Test wall");
        wall.Transform.Position = new Vector3(player.Transform.Position.X + 6f, 0f, 0f);
        // At 40 units high and six units ahead of the player, the wall stops the rocket whatever
        // height it is fired from.
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 40f);

        launcher.Shot(10f, _ => { });
        var rocket = launcher.lastRocket!;
        // Taken while the rocket is still whole: the blast plays on after the rocket has gone,
        // when it could no longer be reached through it.
        var blast = rocket.blasts.Single()!;
        FramesUntil(() => rocket.Exploded, 400);
        Assert.True(blast.Playing);
        float height = blast.Transform.Position.Y - marks.floor;
        Assert.InRange(height, 0f, 1.4f);   // the launcher is held at a zombie's chest
        Assert.Equal(1, marks.Placed);
        var mark = marks.Marks.Single(m => m.IsVisible);
        Assert.Equal(blast.Transform.Position.X, mark.Transform.Position.X, 3);

        var (seen, seconds) = Watch(blast);
        Assert.Superset(new HashSet<string> { "Core", "Fire", "Light", "Piece" }, seen);
        Assert.False(rocket.Exists());
        Assert.True(seconds > 1.5f, $"the smoke was gone after {seconds} s");
        Assert.Empty(World.FindObjectsOfType<BlastEffect>());
        Assert.True(mark.IsVisible);   // the scorch stays when the smoke has cleared
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void Mines_going_off_scorch_the_floor_from_a_bounded_pool_that_goes_with_the_room()
    {
        SceneManager.LoadNow(HouseScene.Hall);
        Frames(10);
        var marks = ScorchMarks.current!;
        int pool = marks.Marks.Count;
        Assert.True(pool > 0);
        var mine = MineTemplates.Get(MineTemplates.Built[0], LayerMask.All);
        var blasts = new List<BlastEffect>();
        // Goes two past the pool's size, so that marks have to be reused. The mines stand one unit
        // apart from x = 3, which lets each mark be told by its position.
        for (int i = 0; i < pool + 2; i++)
        {
            var go = World.Instantiate(mine, new Vector3(3f + i, marks.floor, 0f), 0f);
            // Gives the new mine a frame to start before it is set off.
            Frames(1);
            blasts.Add(go.GetComponentInChildren<BlastEffect>(includeInactive: true)!);
            go.GetComponent<WeaponMine>()!.Activation();
        }
        Assert.All(blasts, b => Assert.True(b.Playing));
        Assert.Equal(pool + 2, marks.Placed);
        Assert.Equal(pool, marks.Marks.Count(m => m.IsVisible));
        // The oldest two gave their marks to the newest.
        var xs = marks.Marks.Where(m => m.IsVisible).Select(m => MathF.Round(m.Transform.Position.X, 3)).Order();
        // With a pool of 8, for example, the mines stand at 3 to 12 and the marks left are those
        // at 5 to 12. Positions are rounded to three decimals so that they can be compared
        // exactly.
        Assert.Equal(Enumerable.Range(2, pool).Select(i => 3f + i), xs);

        var (seen, _) = Watch(blasts[^1]);
        Assert.Superset(new HashSet<string> { "Core", "Fire", "Light", "Piece" }, seen);
        FramesUntil(() => blasts.All(b => !b.Exists()), 64 * 5);

        // The copy keeps the old renderers in reach, so that their destruction can be checked
        // after the load.
        var kept = marks.Marks.ToList();
        SceneManager.LoadNow(HouseScene.Hall);
        Frames(1);
        Assert.All(kept, m => Assert.True(m.IsDestroyed));
        Assert.NotSame(marks, ScorchMarks.current);
        Assert.Equal(0, ScorchMarks.current!.Placed);
        Assert.Empty(logs.Errors);
    }
}
