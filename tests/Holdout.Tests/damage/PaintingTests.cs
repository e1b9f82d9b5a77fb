/*
 * Paints holes, blood and colour decals onto small textures through SpriteWithDamage and compares
 * the resulting pixels with maps or values worked out by hand. The overlay functions, which blend
 * one texture colour with one decal colour, are also called directly, so a wrong formula can be
 * told from a wrong placement. The last two tests cover where a damage lands: SlideOnEdge moves it
 * towards the outline, and PositionToPixels turns sprite units into pixels. Each test builds its
 * own textures, so the tests share only the constant tables below.
 */
using System.Numerics;
using Holdout.Engine;
using static Holdout.Tests.Damage.DamageFixtures;

namespace Holdout.Tests.Damage;

public class PaintingTests : GameTest
{
    /// <summary>
    /// Opaque, so Punched reads '.' until a hole lowers the alpha.
    /// </summary>
    static readonly Color32 Grey = new(100, 100, 100, 255);

    static readonly Dictionary<char, Color32> HolePalette = new()
    {
        ['.'] = new Color32(255, 255, 255, 255),   // red 1: the pixel stays
        ['#'] = new Color32(0, 0, 0, 255),         // red 0: punched out
    };

    // An arrow pointing right (+x). The bottom row and the left column are never stamped.
    static readonly string[] Arrow =
    [
        ".........",
        ".........",
        ".....#...",
        ".....##..",
        ".#######.",
        ".....##..",
        ".....#...",
        ".........",
        ".........",
    ];

    /// <summary>
    /// Blends are float arithmetic, so channels are compared to five decimals; exact equality could
    /// fail on rounding alone.
    /// </summary>
    static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 5);
        Assert.Equal(expected.G, actual.G, 5);
        Assert.Equal(expected.B, actual.B, 5);
        Assert.Equal(expected.A, actual.A, 5);
    }

    /// <summary>
    /// Only alpha 0 counts as a hole; a pixel that is merely thinned still reads '.'.
    /// </summary>
    static char Punched(Color32 c) => c.A == 0 ? '#' : '.';

    /// <summary>
    /// The decal is 9 pixels wide and is stamped at (7, 7), so its middle pixel (4, 4) lands on the
    /// middle of the 15 x 15 texture. Unrotated, the shaft in decal columns 1 to 7 therefore covers
    /// texture columns 4 to 10.
    /// </summary>
    [Theory]
    // A positive rotation turns the decal clockwise on the texture (y up): right, down, left, up.
    [InlineData(0, new[]
    {
        "...............", "...............", "...............", "...............", "...............",
        "........#......", "........##.....", "....#######....", "........##.....", "........#......",
        "...............", "...............", "...............", "...............", "...............",
    })]
    [InlineData(90, new[]
    {
        "...............", "...............", "...............", "...............", ".......#.......",
        ".......#.......", ".......#.......", ".......#.......", ".....#####.....", "......###......",
        ".......#.......", "...............", "...............", "...............", "...............",
    })]
    [InlineData(180, new[]
    {
        "...............", "...............", "...............", "...............", "...............",
        "......#........", ".....##........", "....#######....", ".....##........", "......#........",
        "...............", "...............", "...............", "...............", "...............",
    })]
    [InlineData(270, new[]
    {
        "...............", "...............", "...............", "...............", ".......#.......",
        "......###......", ".....#####.....", ".......#.......", ".......#.......", ".......#.......",
        ".......#.......", "...............", "...............", "...............", "...............",
    })]
    public void A_rotated_hole_is_punched_turned_clockwise_around_its_centre(int rotate, string[] expected)
    {
        var hole = FromText("hole", Arrow, HolePalette);
        var tex = Texture("part", 15, 15, Grey);
        SpriteWithDamage.AddHoleTexture(tex, hole, 7f, 7f, rotate);
        Assert.Equal(expected, ToText(tex, Punched));
        // Colour stays where alpha goes.
        Assert.All(tex.GetPixels32(), c => Assert.Equal((100, 100, 100), (c.R, c.G, c.B)));
    }

    /// <summary>
    /// The blend callback returns the decal colour unchanged, so the texture shows directly which
    /// decal pixel was sampled for each place.
    /// </summary>
    [Fact]
    public void Unrotated_each_texture_pixel_takes_the_decal_pixel_at_its_offset_from_the_lower_left_corner()
    {
        // Every decal pixel names itself in its colour.
        var decal = new Texture(16, 16);
        // Red holds the column and green the row; the largest value is 15 x 10 = 150, so the byte
        // casts lose nothing.
        for (int v = 0; v < 16; v++)
            for (int u = 0; u < 16; u++) decal.SetPixel32(u, v, new Color32((byte)(u * 10), (byte)(v * 10), 77, 255));
        var tex = Texture("part", 200, 200, new Color32(1, 1, 1, 1));

        SpriteWithDamage.AddDecal(tex, decal, (t, d) => d, 100f, 100f, 0);

        const int x0 = 92, y0 = 92;   // floor(100 - 16 / 2)
        // The window is wider than the stamp, so pixels painted outside the decal's square are
        // caught too.
        for (int y = 80; y < 120; y++)
            for (int x = 80; x < 120; x++)
            {
                var c = tex.GetPixel32(x, y);
                // The comparison with the corner is strict because decal row 0 and column 0 are
                // not stamped: pixels 93 to 107 are painted, 92 is not. Pixel (93, 95) takes decal
                // pixel (1, 3) and reads (10, 30, 77, 255).
                bool inside = x > x0 && x < x0 + 16 && y > y0 && y < y0 + 16;
                if (inside) Assert.Equal(new Color32((byte)((x - x0) * 10), (byte)((y - y0) * 10), 77, 255), c);
                else Assert.Equal(new Color32(1, 1, 1, 1), c);
            }
    }

    [Fact]
    public void A_stamp_at_the_texture_border_is_clipped_and_one_far_outside_paints_nothing()
    {
        var decal = Texture("blood", 16, 16, new Color32(200, 0, 0, 255));
        var tex = Texture("part", 64, 64, Grey);
        // The decal reaches 8 pixels to each side of (3, 3), so part of it falls at negative
        // coordinates and must be skipped without disturbing the rest.
        SpriteWithDamage.AddBlood(tex, decal, 3f, 3f, 30);
        Assert.Equal(new Color32(200, 0, 0, 255), tex.GetPixel32(0, 0));
        Assert.Equal(new Color32(200, 0, 0, 255), tex.GetPixel32(5, 5));
        Assert.Equal(Grey, tex.GetPixel32(20, 20));

        var untouched = Texture("part", 64, 64, Grey);
        // Even along its diagonal the decal reaches only about 11.3 pixels from its centre, so
        // neither -20 nor 80 comes near the range 0 to 63.
        SpriteWithDamage.AddBlood(untouched, decal, -20f, -20f, 0);
        SpriteWithDamage.AddBlood(untouched, decal, 80f, 30f, 45);
        Assert.All(untouched.GetPixels32(), c => Assert.Equal(Grey, c));
    }

    [Fact]
    public void Holes_only_take_alpha_and_blood_only_takes_colour()
    {
        var tex = new Color(0.2f, 0.4f, 0.6f, 1f);
        var half = SpriteWithDamage.OverlayHole(tex, new Color(0.5f, 0.9f, 0.9f, 1f));
        // The new alpha is the old alpha times the hole's red: 1 x 0.5. The hole's green and blue,
        // 0.9 here, have no effect.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), half);
        // Holes add up by multiplying, 0.5 x 0.5 = 0.25, and the hole's own alpha of 0 does not
        // weaken it.
        Assert.Equal(0.25f, SpriteWithDamage.OverlayHole(half, new Color(0.5f, 0f, 0f, 0f)).A);

        var blood = new Color(0.8f, 0f, 0.1f, 1f);
        Assert.Equal(tex, SpriteWithDamage.OverlayBlood(tex, blood with { A = 0f }));
        Near(new Color(0.8f, 0f, 0.1f, 1f), SpriteWithDamage.OverlayBlood(tex, blood));
        // A blood alpha of 2 is limited to 1; unlimited, red would overshoot to 0.2 + 2 x 0.6 =
        // 1.4. The texture's alpha of 0.3 is kept.
        Near(new Color(0.8f, 0f, 0.1f, 0.3f), SpriteWithDamage.OverlayBlood(tex with { A = 0.3f }, blood with { A = 2f }));
        // Halfway between the two colours: red 0.2 to 0.8 gives 0.5, green 0.4 to 0 gives 0.2,
        // blue 0.6 to 0.1 gives 0.35.
        Near(new Color(0.5f, 0.2f, 0.35f, 1f), SpriteWithDamage.OverlayBlood(tex, blood with { A = 0.5f }));

        // Through the 8-bit pixels: blood painted after a hole does not show in it.
        var part = Texture("part", 20, 20, new Color32(50, 50, 50, 255));
        // The hole reaches about 3 pixels from (10, 10) and the blood about 6, so the three pixels
        // checked lie in both, in the blood only, and in neither.
        SpriteWithDamage.AddHoleTexture(part, Texture("hole", 6, 6, new Color32(0, 0, 0, 255)), 10f, 10f, 0);
        SpriteWithDamage.AddBlood(part, Texture("blood", 12, 12, new Color32(255, 0, 0, 255)), 10f, 10f, 0);
        Assert.Equal(new Color32(255, 0, 0, 0), part.GetPixel32(10, 10));
        Assert.Equal(new Color32(255, 0, 0, 255), part.GetPixel32(14, 14));
        Assert.Equal(new Color32(50, 50, 50, 255), part.GetPixel32(18, 18));
    }

    [Fact]
    public void Colour_fills_the_transparent_parts_only()
    {
        var tex = new Texture(2, 2);
        tex.SetPixels32([new(0, 0, 0, 0), new(100, 100, 100, 255), new(200, 0, 0, 128), new(10, 20, 30, 0)]);
        var decal = new Texture(2, 2);
        decal.SetPixels32([new(0, 255, 0, 255), new(0, 255, 0, 255), new(0, 0, 200, 255), new(1, 2, 3, 4)]);

        SpriteWithDamage.AddColorInsteadAlpha(tex, decal, true);

        var p = tex.GetPixels32();
        Assert.Equal(new Color32(0, 255, 0, 255), p[0]);          // transparent: the decal's pixel
        Assert.Equal(new Color32(100, 100, 100, 255), p[1]);      // opaque: unchanged
        // Half transparent: moves towards the decal by (1 - 0.502) x 1, alpha min(0.502 + 1, 1).
        Assert.Equal(new Color32(100, 0, 100, 255), p[2]);
        // A fully transparent pixel is replaced whole, even by a nearly transparent decal pixel;
        // weighted by the decal's alpha of 4 in 255, red would have stayed near 10.
        Assert.Equal(new Color32(1, 2, 3, 4), p[3]);
        Assert.True(tex.IsDirty);
    }

    /// <summary>
    /// SlideOnEdge walks from the damage away from the texture's centre in steps of 2 pixels and
    /// keeps the last opaque sample. On the diagonal 70 + 6 x 1.41 = 78.5 is returned as 78, and
    /// the next sample at 79.9 no longer counts.
    /// </summary>
    [Theory]
    // 100 x 100, opaque exactly in columns and rows 20..79
    [InlineData(40f, 50f, 20f, 50f)]     // samples 38, 36, ... 20 are opaque, 18 ... 0 are not
    [InlineData(10f, 50f, 10f, 50f)]     // nothing opaque further out
    [InlineData(50f, 50f, 20f, 50f)]     // from the centre: along -x
    [InlineData(50f, 60f, 50f, 78f)]     // upwards
    [InlineData(70f, 70f, 78f, 78f)]     // diagonal, steps of 1.41: 78.5 is the last sample inside
    [InlineData(0f, 50f, 0f, 50f)]       // at the left border: unchanged
    [InlineData(150f, 50f, 150f, 50f)]   // outside: unchanged
    public void A_damage_slides_outward_to_the_silhouette_edge(float x, float y, float ex, float ey)
    {
        var meat = Texture("meat", 100, 100, new Color32(0, 0, 0, 0));
        for (int py = 20; py < 80; py++)
            for (int px = 20; px < 80; px++) meat.SetPixel32(px, py, new Color32(90, 10, 10, 255));
        Assert.Equal(new Vector2(ex, ey), SpriteWithDamage.SlideOnEdge(new Vector2(x, y), meat));
    }

    [Fact]
    public void Sprite_positions_become_texture_pixels_through_pixels_per_unit_and_pivot()
    {
        var sprite = Engine.Sprite.Create(new Texture(64, 32), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 100f);
        // Pixels are position x pixels per unit + pivot x size: 0.1 x 100 + 32 = 42 and -0.2 x 100
        // + 16 = -4. The result is not limited to the texture, so it can be negative.
        Assert.Equal(new Vector2(42f, -4f), SpriteWithDamage.PositionToPixels(new Vector2(0.1f, -0.2f), sprite));
        Assert.Equal(new Vector2(32f, 16f), SpriteWithDamage.PositionToPixels(Vector2.Zero, sprite));
    }
}
