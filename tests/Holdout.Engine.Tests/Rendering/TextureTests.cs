/*
 * Checks textures and sprites from the processor's side: pixel access, rounding, change tracking,
 * copying, PNG encoding and the geometry a sprite derives from its rectangle. Textures are built
 * in memory, and one test asks the loaders for absent files. Pixel coordinates start at the bottom
 * left throughout, and several tests exist to catch a flipped row or a shared pixel buffer.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Rendering;

public sealed class TextureTests : EngineTest
{
    /// <summary>
    /// Each pixel holds its own position: (2, 1) becomes (20, 10, 7, 255). A swapped axis or a
    /// flipped row therefore changes the values read back.
    /// </summary>
    static Texture Checker(int w = 4, int h = 3)
    {
        var t = new Texture(w, h, name: "checker");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel32(x, y, new Color32((byte)(x * 10), (byte)(y * 10), 7, 255));
        return t;
    }

    [Theory]
    [InlineData("Texture", "sprites/absent.png")]
    [InlineData("Font", "fonts/absent.ttf")]
    [InlineData("Sound", "sounds/absent.ogg")]
    public void A_missing_asset_file_is_refused_naming_its_kind_and_path(string kind, string path)
    {
        // The loads are wrapped in delegates so that they run inside Assert.Throws. The last arm
        // serves the "Sound" row.
        Action load = kind switch
        {
            "Texture" => () => Texture.Load(path),
            "Font" => () => Font.Load(path),
            _ => () => AudioClip.Load(path),
        };
        var e = Assert.Throws<FileNotFoundException>(load);
        Assert.StartsWith($"{kind} '{path}' could not be read from ", e.Message);
        // The message quotes the path as it was asked for, while FileName carries the path
        // resolved by Assets.
        Assert.Equal(Assets.PathOf(path), e.FileName);
    }

    [Fact]
    public void A_copy_has_its_own_pixels_and_keeps_size_format_and_sampling()
    {
        var source = new Texture(4, 3, TextureFormat.RGBA32, mipChain: true, name: "src")
        {
            FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Repeat, AnisoLevel = 4,
        };
        source.SetPixel32(1, 2, new Color32(9, 8, 7, 6));

        var copy = source.Copy("copy");
        // The copy and the source are each written after the copying, at different pixels. If they
        // shared a buffer, one of the reads below would show the other's write.
        copy.SetPixel32(1, 2, new Color32(1, 1, 1, 1));
        source.SetPixel32(0, 0, new Color32(200, 0, 0, 255));

        Assert.NotSame(source, copy);
        Assert.Equal(new Color32(9, 8, 7, 6), source.GetPixel32(1, 2));
        Assert.Equal(new Color32(1, 1, 1, 1), copy.GetPixel32(1, 2));
        // The source's red pixel came after the copy, so the copy still has the zero value a new
        // texture starts with.
        Assert.Equal(default, copy.GetPixel32(0, 0));
        Assert.Equal((4, 3, TextureFormat.RGBA32, source.MipmapCount), (copy.Width, copy.Height, copy.Format, copy.MipmapCount));
        // Guards the comparison of mip counts above, which would also pass if both textures had a
        // single level.
        Assert.True(copy.MipmapCount > 1);
        Assert.Equal((FilterMode.Point, TextureWrapMode.Repeat, 4), (copy.FilterMode, copy.WrapMode, copy.AnisoLevel));
        Assert.Equal("copy", copy.Name);
    }

    [Fact]
    public void Every_kind_of_pixel_write_marks_the_texture_dirty_until_the_backend_uploads_it()
    {
        var t = new Texture(2, 2);
        // Covers single, block and whole-texture writes. Apply is included: it counts as a change
        // even with no pixel written since the upload.
        var writes = new Action[]
        {
            () => t.SetPixel(0, 0, Color.Red),
            () => t.SetPixel32(1, 1, new Color32(1, 2, 3, 4)),
            () => t.SetPixels32(new Color32[4]),
            () => t.SetPixels(0, 0, 1, 2, new[] { Color.Blue, Color.Green }),
            () => t.Fill(new Color32(5, 5, 5, 5)),
            () => t.Apply(),
        };
        foreach (var write in writes)
        {
            // Clears the flag before each write. Without this, the flag left by the previous write
            // would hide one that fails to set it.
            t.MarkUploaded();
            Assert.False(t.IsDirty);
            int before = t.Revision;
            write();
            Assert.True(t.IsDirty);
            Assert.True(t.Revision > before);
        }
        t.MarkUploaded();
        // Reading must leave the flag alone, or a texture that is only inspected would be uploaded
        // again.
        _ = t.GetPixel(0, 0);
        _ = t.GetPixels32();
        Assert.False(t.IsDirty);
    }

    [Fact]
    public void Float_pixels_round_to_the_nearest_byte_and_rows_count_from_the_bottom()
    {
        var t = new Texture(2, 2);
        // 0.5 * 255 = 127.5 rounds up to 128 and 2.4 rounds down to 2, while 1.2 and -1 are
        // clamped to 255 and 0.
        t.SetPixel(0, 1, new Color(0.5f, 1f / 255f * 2.4f, 1.2f, -1f));
        Assert.Equal(new Color32(128, 2, 255, 0), t.GetPixel32(0, 1));
        var block = t.GetPixels(0, 1, 2, 1);
        // Floats are read back from the stored byte, so 0.5 returns as 128 / 255, about 0.502.
        Assert.Equal(128 / 255f, block[0].R, 5);
        // The raw array is bottom row first: (0, 1) is the third pixel.
        Assert.Equal(new Color32(128, 2, 255, 0), t.RawPixels[2]);
    }

    [Fact]
    public void Block_reads_and_writes_address_the_same_pixels_as_single_ones()
    {
        var t = Checker();
        // Arguments are x, y, width, height. The block runs along each row from the lowest one up,
        // so index 2 is the start of the second row, pixel (1, 2).
        var block = t.GetPixels(1, 1, 2, 2);
        Assert.Equal((Color)t.GetPixel32(1, 1), block[0]);
        Assert.Equal((Color)t.GetPixel32(2, 1), block[1]);
        Assert.Equal((Color)t.GetPixel32(1, 2), block[2]);
        t.SetPixels(2, 0, 2, 1, new[] { Color.White, Color.Black });
        Assert.Equal(new Color32(255, 255, 255, 255), t.GetPixel32(2, 0));
        Assert.Equal(new Color32(0, 0, 0, 255), t.GetPixel32(3, 0));
        // Columns 3 and 4 are asked for, but a texture 4 wide ends at column 3.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixels(3, 0, 2, 1));
        // A whole-texture write needs exactly 4 * 3 = 12 pixels here.
        Assert.Throws<ArgumentException>(() => t.SetPixels32(new Color32[3]));
    }

    [Fact]
    public void An_unreadable_texture_refuses_pixel_access_with_its_name()
    {
        var t = new Texture(2, 2, name: "gpu-only") { IsReadable = false };
        var e = Assert.Throws<InvalidOperationException>(() => t.GetPixel32(0, 0));
        Assert.Contains("gpu-only", e.Message);
    }

    [Fact]
    public void Png_round_trip_keeps_pixels_and_the_bottom_row_stays_at_the_bottom()
    {
        var t = Checker(5, 4);
        // One odd pixel in the bottom left corner reveals a vertical flip, and its partial alpha
        // reveals colours being scaled by alpha on the way.
        t.SetPixel32(0, 0, new Color32(250, 1, 2, 128));
        var back = Texture.FromPng(t.EncodeToPng(), "back");
        Assert.Equal((5, 4), (back.Width, back.Height));
        Assert.Equal(t.GetPixels32(), back.GetPixels32());

        var rgb = new Texture(3, 2, TextureFormat.RGB24);
        rgb.SetPixel32(2, 1, new Color32(10, 20, 30, 40));
        var rgbBack = Texture.FromPng(rgb.EncodeToPng(), "rgb");
        // RGB24 has no alpha channel, so the 40 written above is lost and the pixel returns
        // opaque.
        Assert.Equal(new Color32(10, 20, 30, 255), rgbBack.GetPixel32(2, 1));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 })]
    public void A_damaged_png_is_refused_with_a_message_naming_it(byte[] file)
    {
        // An empty file must fail in the same way as a damaged one, not with an index or
        // end-of-stream error.
        var e = Assert.Throws<InvalidDataException>(() => Texture.FromPng(file, "broken.png"));
        Assert.Contains("broken.png", e.Message);
    }
}

/// <summary>
/// A sprite is a pixel rectangle of a texture, with a pivot given as a fraction of that rectangle
/// and a scale in pixels per world unit.
/// </summary>
public sealed class SpriteTests : EngineTest
{
    [Theory]
    [InlineData(0, 0, 64, 32, 0.5f, 0.5f, 100f, 32, 16, -0.32f, -0.16f)]
    [InlineData(16, 8, 32, 16, 0f, 0f, 16f, 0, 0, 0f, 0f)]
    [InlineData(16, 8, 32, 16, 1f, 0.25f, 32f, 32, 4, -1f, -0.125f)]
    public void Pivots_are_kept_in_pixels_and_bounds_follow_pixels_per_unit(
        float x, float y, float w, float h, float px, float py, float ppu, float pivotX, float pivotY, float left, float bottom)
    {
        var tex = new Texture(64, 32);
        var s = Sprite.Create(tex, new Rect(x, y, w, h), new Vector2(px, py), ppu);
        // In the third row the pivot (1, 0.25) of a 32 by 16 rectangle is (32, 4) pixels. At 32
        // pixels per unit the left edge is then -32 / 32 = -1 and the bottom -4 / 32 = -0.125.
        Assert.Equal(new Vector2(pivotX, pivotY), s.Pivot);
        Assert.Equal(new Vector2(px, py), s.NormalizedPivot);
        Assert.Equal(left, s.LocalBounds.XMin, 5);
        Assert.Equal(bottom, s.LocalBounds.YMin, 5);
        Assert.Equal(w / ppu, s.LocalBounds.Width, 5);
        // Texture coordinates are fractions of the whole 64 by 32 texture: the second row gives
        // (0.25, 0.25, 0.5, 0.5).
        Assert.Equal(new Rect(x / 64, y / 32, w / 64, h / 32), s.UvRect);
    }

    [Fact]
    public void A_rectangle_outside_the_texture_is_refused()
    {
        var tex = new Texture(16, 16, name: "small");
        // The rectangle would end at x = 8 + 16 = 24 in a texture 16 wide.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(tex, new Rect(8, 0, 16, 16), Vector2.Zero));
        Assert.Contains("small", e.Message);
    }

    [Fact]
    public void A_sprite_made_at_run_time_from_a_copied_texture_shows_the_copy_not_the_original()
    {
        var original = new Texture(8, 8, name: "head");
        original.Fill(new Color32(0, 255, 0, 255));
        var source = Sprite.Create(original, new Rect(0, 0, 8, 8), new Vector2(0.25f, 0.5f), 50f);
        var copyTex = original.Copy("1.head");
        // Create takes the pivot as a fraction, so NormalizedPivot is passed on; Pivot is in
        // pixels, here (2, 4).
        var copy = Sprite.Create(copyTex, new Rect(0, 0, 8, 8), source.NormalizedPivot, source.PixelsPerUnit, 0, SpriteMeshType.FullRect, source.Border, "1.head");
        // Painted after the sprite was made: the sprite refers to this very texture, and the
        // original must stay green.
        copyTex.SetPixel32(3, 3, new Color32(255, 0, 0, 255));

        Assert.Equal(source.Pivot, copy.Pivot);
        Assert.Same(copyTex, copy.Texture);
        Assert.Equal(new Color32(0, 255, 0, 255), original.GetPixel32(3, 3));
        Assert.NotEqual(source, copy);
    }
}
