/*
 * Reduces the shipped blast sprites to two numbers each, drawn area and brightness, and holds
 * these to broad limits. Measure reads a sprite's pixels, and the tests compare its results from
 * frame to frame or with fixed bounds. The sheets come from the shared art fixture and are only
 * read.
 */
using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>The blast pictures as shipped read at a glance: a white-hot start, fire that cools as it burns, dark soot on the floor.</summary>
[Collection(ShippedArtCollection.Name)]
public sealed class BlastArtTests(ShippedArt art)
{
    /// <summary>How much is drawn (the summed alpha) and how bright it is where drawn (alpha-weighted luminance, 0..255).</summary>
    static (float Cover, float Bright) Measure(Sprite s)
    {
        // The array covers the whole texture row by row, so the sprite's rectangle is walked in
        // texture coordinates, with its far edges left out.
        var pixels = s.Texture.RawPixels;
        int w = s.Texture.Width;
        double cover = 0, light = 0;
        for (int y = (int)s.Rect.Y; y < (int)s.Rect.YMax; y++)
            for (int x = (int)s.Rect.X; x < (int)s.Rect.XMax; x++)
            {
                var p = pixels[y * w + x];
                double a = p.A / 255.0;
                cover += a;
                // The three colour weights add up to 1, and alpha scales each pixel's share. An
                // opaque white pixel beside a half-transparent black one gives a cover of 1.5 and
                // a brightness of 255 / 1.5 = 170.
                light += a * (0.2126 * p.R + 0.7152 * p.G + 0.0722 * p.B);
            }
        // A sprite with nothing drawn has a brightness of 0, which avoids a division by zero.
        return ((float)cover, cover > 0 ? (float)(light / cover) : 0f);
    }

    [Fact]
    public void The_core_flash_starts_near_white_and_dims()
    {
        var core = art.Sprites.Sheet("blasts").FindAnimation("blast.core")!;
        var first = core.Frames[0];
        var middle = first.Texture.GetPixel32((int)(first.Rect.X + first.Rect.Width / 2), (int)(first.Rect.Y + first.Rect.Height / 2));
        Assert.True(middle.R > 240 && middle.G > 230 && middle.B > 180 && middle.A > 240, $"the flash's middle is {middle}");
        Assert.True(Measure(core.Frames[^1]).Cover < Measure(first).Cover, "the flash does not die away");
    }

    [Theory]
    [InlineData("blast.fire")]
    [InlineData("blast.ground")]
    public void The_fire_starts_hot_cools_to_soot_and_thins_out(string name)
    {
        var fire = art.Sprites.Sheet("blasts").FindAnimation(name)!;
        var measured = fire.Frames.Select(Measure).ToList();
        Assert.True(measured[0].Bright > 150, $"frame 1 is only {measured[0].Bright:0} bright");
        Assert.True(measured[^1].Bright < 90, $"the last frame is still {measured[^1].Bright:0} bright");
        // A rise of up to 2 out of 255 is tolerated, so tiny differences between neighbouring
        // frames do not fail the test.
        for (int i = 1; i < measured.Count; i++)
            Assert.True(measured[i].Bright <= measured[i - 1].Bright + 2f, $"{name} frame {i + 1} is brighter than frame {i}");
        // The fullest frame needs at least two frames before it and two after it: with 10 frames
        // its index must lie from 2 to 7.
        int fullest = measured.IndexOf(measured.MaxBy(m => m.Cover));
        Assert.InRange(fullest, 2, measured.Count - 3);   // it swells, then breaks up
        Assert.True(measured[^1].Cover < measured[fullest].Cover * 0.6f);
    }

    [Fact]
    public void Scorch_marks_are_dark_and_wider_than_deep_as_the_floor_is_seen()
    {
        var sheet = art.Sprites.Sheet("blasts");
        foreach (var name in new[] { "blast.scorch.1", "blast.scorch.2", "blast.scorch.3" })
        {
            var s = sheet[name];
            Assert.True(Measure(s).Bright < 45, $"{name} is {Measure(s).Bright:0} bright");
            Assert.True(s.Rect.Width > 3 * s.Rect.Height, $"{name} is {s.Rect.Width}×{s.Rect.Height}");
        }
    }
}
