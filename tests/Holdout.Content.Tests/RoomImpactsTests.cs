using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>Shots that miss the targets stop on the range's end wall or floor and mark it, from a bounded pool.</summary>
[Collection(ShippedArtCollection.Name)]
public sealed class RoomImpactsTests : IDisposable
{
    readonly LogCapture logs;
    readonly GameLoop loop;
    readonly RoomImpacts impacts;

    public RoomImpactsTests()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
        logs = Log.Capture();
        loop = new GameLoop(new HeadlessBackend(1f / 64f));
        SceneManager.Register(RangeScene.Name, RangeScene.Build);
        SceneManager.LoadNow(RangeScene.Name);
        for (int i = 0; i < RangeScene.OpeningEnd + 10; i++) loop.Frame();   // past the opening burst
        impacts = World.FindObjectOfType<RoomImpacts>()!;
    }

    public void Dispose()
    {
        Input.Feed.SetMouseButton(0, false);
        logs.Dispose();
        StaticState.ResetAll();
    }

    /// <summary>Clicks <paramref name="shots"/> times at a world point, a click every 12 frames (the rifle fires 400 a minute).</summary>
    int Burst(Vector2 worldAim, int shots)
    {
        var screen = Camera.main!.WorldToScreenPoint(new Vector3(worldAim, 0f));
        Input.Feed.MousePosition = new Vector2(screen.X, screen.Y);
        loop.Frame();
        int before = impacts.Placed, fired = Rifle.shotsFired;
        for (int s = 0; s < shots; s++)
        {
            Input.Feed.SetMouseButton(0, true);
            loop.Frame();
            Input.Feed.SetMouseButton(0, false);
            for (int i = 0; i < 11; i++) loop.Frame();
        }
        Assert.Equal(Rifle.shotsFired - fired, impacts.Placed - before);   // every missed shot marks once
        return impacts.Placed - before;
    }

    static WeaponLine Rifle => World.FindObjectOfType<ShotTracer>()!.line!;

    [Theory]
    [InlineData(true)]    // over the targets' heads, into the end wall
    [InlineData(false)]   // down in front of the first target, into the floor
    public void A_missed_burst_marks_the_room_where_it_stops(bool wall)
    {
        var aim = wall ? new Vector2(impacts.rightWall - 1f, impacts.floor + 2.3f) : new Vector2(-0.5f, impacts.floor - 0.05f);
        int marked = Burst(aim, 5);
        Assert.True(marked >= 5, $"{marked} marks");
        var shown = impacts.Marks.Where(m => m.IsVisible).ToList();
        Assert.Equal(impacts.Placed, shown.Count);   // with any the opening shots left
        var burst = impacts.Marks.Where(m => m.IsVisible).OrderByDescending(m => impacts.Marks.ToList().IndexOf(m)).Take(marked).ToList();
        foreach (var m in burst)
        {
            if (wall) Assert.Equal(impacts.rightWall, m.Transform.Position.X, 2);
            else Assert.InRange(m.Transform.Position.Y, impacts.floor - 0.1f, impacts.floor + 0.01f);
        }
        // The streak ends on the mark, not at the end of the rifle's reach.
        var tracer = World.FindObjectOfType<ShotTracer>()!;
        var end = tracer.line!.bulletEnds[0];
        Assert.Contains(burst, m => Vector2.Distance(new Vector2(m.Transform.Position.X, m.Transform.Position.Y), end) < 0.1f);
        // The last hit's bits fly off the surface, back into the room, and are gone a moment later.
        var flying = impacts.FlyingBits.Where(b => b.IsVisible).ToList();
        Assert.True(flying.Count >= impacts.bitsPerHit, $"{flying.Count} bits in the air");
        foreach (var b in flying)
        {
            var p = b.Transform.Position;
            Assert.True(wall ? p.X < impacts.rightWall - 0.005f : p.Y > impacts.floor - 0.06f, $"a bit at {p}");
        }
        for (int i = 0; i < 40; i++) loop.Frame();
        Assert.DoesNotContain(impacts.FlyingBits, b => b.IsVisible);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void The_marks_come_from_a_bounded_pool_and_go_with_the_room()
    {
        int pool = impacts.Marks.Count;
        Assert.True(pool > 0);
        Burst(new Vector2(impacts.rightWall - 1f, impacts.floor + 2.3f), impacts.Marks.Count + 5);
        Assert.True(impacts.Placed > pool, $"{impacts.Placed} placed, pool {pool}");
        Assert.Equal(pool, impacts.Marks.Count(m => m.IsVisible));

        SceneManager.LoadNow(RangeScene.Name);
        loop.Frame();
        Assert.All(impacts.Marks, m => Assert.True(m.IsDestroyed));
        Assert.NotSame(impacts, RoomImpacts.current);
    }
}
