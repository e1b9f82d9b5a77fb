using System.Numerics;
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>The rooms' posed corpses: on the floor (neither sunk into it nor held above it), their wounds showing flesh.</summary>
public sealed class RoomCorpseTests : ContentSceneTest
{
    /// <summary>A pixel of the figures' art, and a little for the smoothing of the outlines.</summary>
    const float Tolerance = 1.5f / 120f;
    /// <summary>How far a limb where it meets the body may reach below the body's own lowest point.</summary>
    const float BodyTolerance = 4f / 120f;

    public RoomCorpseTests()
    {
        GameContent.Register();
    }

    /// <summary>
    /// The lowest point of the shown parts of <paramref name="corpse"/> in the world: the corners
    /// of the outermost clearly opaque pixels of every row, carried through each part's transform.
    /// </summary>
    static float Lowest(GameObject corpse) => Lowest(corpse.GetComponentsInChildren<SpriteRenderer>());

    static float Lowest(IEnumerable<SpriteRenderer> renderers)
    {
        float lowest = float.MaxValue;
        foreach (var r in renderers)
        {
            if (!r.Enabled || r.Sprite is not { } s) continue;
            var pixels = s.Texture.RawPixels;
            int width = s.Texture.Width, x0 = (int)s.Rect.X, y0 = (int)s.Rect.Y;
            for (int y = 0; y < (int)s.Rect.Height; y++)
            {
                int first = -1, last = -1;
                for (int x = 0; x < (int)s.Rect.Width; x++)
                {
                    if (pixels[(y0 + y) * width + x0 + x].A <= 96) continue;
                    if (first < 0) first = x;
                    last = x;
                }
                if (first < 0) continue;
                foreach (var (cx, cy) in new[] { (first, y), (first, y + 1), (last + 1, y), (last + 1, y + 1) })
                {
                    var local = new Vector3((cx - s.Pivot.X) / s.PixelsPerUnit, (cy - s.Pivot.Y) / s.PixelsPerUnit, 0f);
                    lowest = MathF.Min(lowest, r.Transform.TransformPoint(local).Y);
                }
            }
        }
        return lowest;
    }

    [Theory]
    [InlineData(HouseScene.Hall)]
    [InlineData(HouseScene.Kitchen)]
    [InlineData(HouseScene.Corridor)]
    [InlineData(TrainingScene.Name)]
    public void A_rooms_corpses_lie_on_its_floor_in_whatever_pose_and_skin_the_visit_gives_them(string room)
    {
        var layout = RoomCorpses.Layout(RoomCorpses.Table[room]);
        for (int visit = 0; visit < 4; visit++)
        {
            GameRandom.Seed(100 + visit);
            SceneManager.LoadNow(room);
            Frames(2);
            float floor = World.FindObjectsOfType<SpriteRenderer>().First(r => r.GameObject.Name == "Picture").Transform.Position.Y;
            var corpses = World.FindObjectsOfType<DeadZombie>();
            Assert.Equal(layout.bodies.Length, corpses.Count);
            foreach (var c in corpses)
            {
                Assert.Equal(floor + layout.depth, c.Transform.Position.Y, 4);
                Assert.InRange(Lowest(c.GameObject) - (floor + layout.depth), -Tolerance, Tolerance);
            }
        }
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void Every_corpse_pose_of_every_kind_rests_on_the_line_it_is_laid_on()
    {
        var layout = RoomCorpses.Layout(RoomCorpses.Table[HouseScene.Hall]);
        var kinds = RoomCorpses.Table.Sections.SelectMany(s => RoomCorpses.Layout(s).kinds).Distinct().ToList();
        var misses = new List<string>();
        SceneManager.LoadNow(HouseScene.Hall);
        foreach (var kind in kinds)
        {
            var dead = RoomCorpses.Corpse(layout, kind, new Vector2(3f, -1f), 7, -1f);
            // Before its first tick the corpse still carries every recorded posture.
            var postures = dead.GetComponents<DeadZombieBodyPosture>();
            Assert.Equal(layout.poses, postures.Length);
            // The torso with what it wears (the soldier's vest).
            var torso = dead.Transform.GetChild(0);
            var body = torso.Children.Where(c => c.GameObject.Name == "vest").Append(torso).Select(t => t.GameObject.GetComponent<SpriteRenderer>()!).ToList();
            for (int i = 0; i < postures.Length; i++)
            {
                postures[i].TransformBody();
                float gap = Lowest(dead.GameObject) - (-1f);
                if (MathF.Abs(gap) > Tolerance) misses.Add($"{kind} corpse.{i + 1}: {NumberText.Format(gap * 120f, "0.0")} px");
                // The body itself lies there: no arm or leg props it up off the floor.
                float above = Lowest(body) - (-1f);
                if (above > BodyTolerance) misses.Add($"{kind} corpse.{i + 1}: the torso {NumberText.Format(above * 120f, "0.0")} px above the floor");
            }
            World.Destroy(dead.GameObject);
        }
        Assert.Empty(misses);
    }

    [Fact]
    public void A_corpses_wounds_show_the_flesh_under_the_parts_they_are_painted_on()
    {
        SceneManager.LoadNow(HouseScene.Kitchen);
        Frames(2);
        var corpses = World.FindObjectsOfType<DeadZombie>();
        Assert.NotEmpty(corpses);
        foreach (var dead in corpses)
        {
            var renders = dead.spritesOfBody.Concat(dead.spritesOfLegs).ToList();
            Assert.NotEmpty(dead.WoundParts);
            foreach (int i in dead.WoundParts)
            {
                var part = renders[i]!;
                Assert.True(SpriteHoles.GetCurrentHole(part) > 0, $"{part.GameObject.Name} of {dead.GameObject.Name} has no hole");
                Assert.Contains(part.Transform.Children, c => c.GameObject.Name == "meat" && c.GameObject.ActiveSelf);
            }
        }
    }
}
