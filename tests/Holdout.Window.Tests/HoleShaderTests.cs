/*
 * Draws sprites through the hole shader in a real window and checks the frame that is read back,
 * texel by texel. The helpers build small textures from formulas, Place puts them on renderers,
 * and TexelOnScreen finds the screen pixel that shows a given texel. The first test compares a
 * shaded sprite with a copy painted on the CPU, the second looks for the background through a hole
 * shared by three sprites, and the third checks where a hole lands when it is given as a world
 * point. In each, the scene callback fills the local variables, so the scene has to be loaded
 * before frames are run and read.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Engine.Raylib;

namespace Holdout.Window.Tests;

/// <summary>
/// The hole shader against the damage painting on the CPU: the same texture, decals and hole
/// positions drawn once through the shader and once as a painted copy must cover the same pixels.
/// </summary>
public sealed class HoleShaderTests : WindowTest
{
    // 64×64 texels at 18 pixels a unit under a camera 720 pixels and 10 units high: 4×4 screen
    // pixels a texel, with the sprites' corners on whole screen pixels.
    const int Size = 64;
    /// <summary>
    /// A texel covers 720 / 10 / 18 = 4 screen pixels. With another value the texel centres would
    /// drift against the pixel grid, and the sampling in TexelOnScreen could land on an edge.
    /// </summary>
    const float PixelsPerUnit = 18f;
    /// <summary>
    /// The three channels have different factors, so a shader that drops the tint or swaps channels
    /// gives a colour that the painted copy does not have.
    /// </summary>
    static readonly Color Tint = new(0.5f, 1f, 0.75f, 1f);
    static readonly Color32 Background = new(20, 40, 60, 255);


    /// <summary>
    /// Makes an opaque picture in which no two texels share a colour. Red ends at 120 + 63 * 2 =
    /// 246 and green at 60 + 63 * 3 = 249, so neither wraps in its byte; a larger Size would need
    /// smaller steps. As the picture starts out opaque, alpha below 255 in a damaged copy can only
    /// come from a hole.
    /// </summary>
    static Texture Picture()
    {
        var t = new Texture(Size, Size, name: "body") { FilterMode = FilterMode.Point };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                t.SetPixel32(x, y, new Color32((byte)(120 + x * 2), (byte)(60 + y * 3), 200, 255));
        return t;
    }

    /// <summary>
    /// A non-square hole: punched out in the middle, half kept in a ring, and a black row and
    /// column 0 that must never be used. Each variant has its punched middle elsewhere.
    /// </summary>
    static Texture HoleDecal(int variant = 0)
    {
        const int w = 16, h = 12;
        var t = new Texture(w, h, name: "hole decal " + variant);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The offset moves the punched middle by 2.5 texels left and 1.5 up for each
                // variant: variant 0 has it at (8, 6), variant 2 at (3, 9). Dividing by half the
                // width and half the height makes it an ellipse that follows the decal's shape.
                float dx = (x - w / 2f + variant * 2.5f) / (w / 2f), dy = (y - h / 2f - variant * 1.5f) / (h / 2f);
                float d = dx * dx + dy * dy;
                // In row 6 of variant 0, x = 12 gives d = 0.25 and is punched, x = 13 gives 0.39
                // and is half kept, and x = 15 gives 0.77 and is kept whole. Row and column 0 are
                // black whatever d is, so a sampler that reaches them cuts a visible line.
                byte red = x == 0 || y == 0 ? (byte)0 : d < 0.3f ? (byte)0 : d < 0.7f ? (byte)128 : (byte)255;
                t.SetPixel32(x, y, new Color32(red, red, red, 255));
            }
        return t;
    }

    /// <summary>Blood that covers fully towards one corner and fades out towards the other (its lower left for variant 0, its lower right for 1).</summary>
    static Texture BloodDecal(int variant = 0)
    {
        const int w = 24, h = 20;
        var t = new Texture(w, h, name: "blood decal " + variant);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Counts the steps away from the lower-left corner for even variants and from the
                // lower-right one for odd variants, so a blood decal that is mirrored, or taken
                // from the wrong variant, shows up.
                int along = variant % 2 == 0 ? x + y : (w - 1 - x) + y;
                // Alpha falls by 8 a step: 255 at the corner, 7 after 31 steps and 0 from 32 on.
                // Without the clamp the far corner, 42 steps away, would wrap round to a visible
                // value. Red and blue also change with the variant, so the two bloods differ in
                // colour as well as in shape.
                t.SetPixel32(x, y, new Color32((byte)(210 - variant * 60), 10, (byte)(30 + variant * 50), (byte)Math.Clamp(255 - along * 8, 0, 255)));
            }
        return t;
    }

    /// <summary>The decals side by side on one texture, as the hole material takes its variants.</summary>
    static Texture Strip(Texture[] cells)
    {
        // The first cell sets the size for the whole strip, so the array must not be empty and its
        // cells must be of one size. Cell i fills columns i * w to i * w + w - 1; three hole
        // decals make a strip of 48×12.
        int w = cells[0].Width, h = cells[0].Height;
        var t = new Texture(w * cells.Length, h, name: "strip");
        for (int i = 0; i < cells.Length; i++)
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    t.SetPixel32(i * w + x, y, cells[i].GetPixel32(x, y));
        return t;
    }

    /// <summary>
    /// Puts a tinted sprite on the row y = 0. The compared sprites both come from here, so they
    /// share tint and scale and differ only in texture, material and position.
    /// </summary>
    static SpriteRenderer Place(string name, Texture texture, float x)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(x, 0, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(texture, PixelsPerUnit);
        r.Color = Tint;
        return r;
    }

    /// <summary>Holes (x, y, turn, variant) and how many variants the hole and the blood decal hold.</summary>
    public static TheoryData<string, Vector4[], int, int> Holes => new()
    {
        { "one hole, no turn, on whole pixels", [new(32, 32, 0, 0)], 1, 1 },
        { "one hole between pixels, a quarter turn", [new(20.4f, 40.6f, 90, 0)], 1, 1 },
        { "two holes turned 30° and 135°, one over the edge", [new(22.7f, 30.2f, 30, 0), new(60.5f, 8.9f, 135, 0)], 1, 1 },
        { "four holes at the stamping steps", [new(12, 12, 15, 0), new(50, 14, 345, 0), new(14, 50, 180, 0), new(48.5f, 48.5f, 270, 0)], 1, 1 },
        { "four holes, each its own variant of three holes and two bloods (the last wraps)",
            [new(14, 14, 0, 0), new(48, 16, 30, 1), new(16, 48, 90, 2), new(47.5f, 46.5f, 345, 4)], 3, 2 },
        { "eight holes, the most a sprite carries, in variants from a start of 5",
            [new(8, 8, 0, 5), new(24, 8, 15, 6), new(40, 8, 90, 7), new(56, 8, 180, 8), new(8, 40, 270, 9), new(24, 40, 45, 10), new(40, 40, 330, 11), new(56, 40, 105, 12)], 3, 2 },
    };

    /// <summary>
    /// Paints the expected picture on the CPU first, then draws the shaded sprite and the painted
    /// copy side by side in one frame. Comparing within a single frame means tint, filtering and
    /// blending act on both alike, so a difference can be put down to the damage itself.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(Holes))]
    public void Holes_and_blood_cover_the_pixels_a_painted_copy_has(string what, Vector4[] holes, int holeVariants, int bloodVariants)
    {
        Assert.True(holes.Length <= Shader.MaxHoles, what);
        WindowThread.Run(() =>
        {
            using var backend = new RaylibBackend(new WindowOptions { Width = 1280, Height = 720, VSync = false, Audio = false });
            var source = Picture();
            var holeCells = Enumerable.Range(0, holeVariants).Select(HoleDecal).ToArray();
            var bloodCells = Enumerable.Range(0, bloodVariants).Select(BloodDecal).ToArray();
            // A single decal is passed as it is, and several are joined into a strip. The painting
            // below keeps using the separate cells, so a wrong cell offset in the shader is not
            // repeated in the expected picture.
            var hole = holeVariants == 1 ? holeCells[0] : Strip(holeCells);
            var blood = bloodVariants == 1 ? bloodCells[0] : Strip(bloodCells);
            var painted = source.Copy("painted");
            // A control copy that gets the same stamps but only decal 0. It serves the later check
            // that the variants make a difference at all.
            var firstVariants = source.Copy("first variants only");
            foreach (var p in holes)
            {
                // Hole first, blood second, each with the stamp's centre, turn and variant, as a damaged copy is made.
                int v = (int)p.W;
                // Variants wrap by remainder, separately for the two decals: variant 4 with three
                // holes and two bloods takes hole decal 1 and blood decal 0. The shader is handed
                // the unwrapped number and has to reach the same choice.
                SpriteWithDamage.AddHoleTexture(painted, holeCells[v % holeVariants], p.X, p.Y, (int)p.Z);
                SpriteWithDamage.AddBlood(painted, bloodCells[v % bloodVariants], p.X, p.Y, (int)p.Z);
                SpriteWithDamage.AddHoleTexture(firstVariants, holeCells[0], p.X, p.Y, (int)p.Z);
                SpriteWithDamage.AddBlood(firstVariants, bloodCells[0], p.X, p.Y, (int)p.Z);
            }

            Camera cam = null!;
            SpriteRenderer shaded = null!, copy = null!;
            SceneManager.Register("Holes", _ =>
            {
                var c = new GameObject("Main Camera") { Tag = "MainCamera" };
                c.Transform.LocalPosition = new Vector3(0, 0, -10);
                cam = c.AddComponent<Camera>();
                cam.OrthographicSize = 5;
                cam.BackgroundColor = Background;
                // Made first, so drawn first: the first quad of a frame must get its shader too.
                shaded = Place("shaded", source, -2.5f);
                var m = shaded.Material;
                m.Shader = Shader.SpriteHoles;
                m.SetTexture("_HoleTex", hole);
                m.SetTexture("_BloodTex", blood);
                // The shader's names count from 1 while the array counts from 0, so holes[0] goes
                // to PositionHole1. CurrentHole below is the number of holes, not the index of the
                // last one.
                for (int i = 0; i < holes.Length; i++) m.SetVector("PositionHole" + (i + 1), holes[i]);
                m.SetInt("CurrentHole", holes.Length);
                m.SetInt("_WidthMainTex", Size);
                m.SetInt("_HeightMainTex", Size);
                m.SetInt("_HoleVariants", holeVariants);
                m.SetInt("_BloodVariants", bloodVariants);
                // Stands five units from the shaded sprite. Each is 64 / 18 = 3.6 units wide, so
                // they cannot overlap and spoil each other's pixels.
                copy = Place("copy", painted, 2.5f);
            });
            SceneManager.LoadNow("Holes");
            new GameLoop(backend).Run(2);
            var frame = backend.ReadFrame();

            int holed = 0, bloodied = 0;
            var differences = new List<string>();
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    var a = TexelOnScreen(frame, cam, shaded, x, y);
                    var b = TexelOnScreen(frame, cam, copy, x, y);
                    // Three steps per channel are allowed for rounding, since the CPU and the
                    // graphics card work the colours out separately. Alpha is left out, as the
                    // window's frame is already blended over the background.
                    if (Math.Abs(a.R - b.R) > 3 || Math.Abs(a.G - b.G) > 3 || Math.Abs(a.B - b.B) > 3)
                        differences.Add($"({x}, {y}): shader {a}, painted {b}");
                    // Counts on the painted copy, not on the frame: any lost alpha is a hole, the
                    // half-kept ring included, and an opaque texel with a changed colour is blood.
                    // The totals guard against a fixture that paints nothing, with which the
                    // comparison would pass without testing anything.
                    if (painted.GetPixel32(x, y).A < 255) holed++;
                    else if (painted.GetPixel32(x, y) != source.GetPixel32(x, y)) bloodied++;
                }
            Assert.True(holed > 20 && bloodied > 20, $"{what}: the fixture paints too little ({holed} holed, {bloodied} bloodied)");
            if (holeVariants > 1)
            {
                // The variants must show: drawn with the first decal everywhere the picture differs.
                int changed = 0;
                for (int y = 0; y < Size; y++)
                    for (int x = 0; x < Size; x++)
                        if (painted.GetPixel32(x, y) != firstVariants.GetPixel32(x, y)) changed++;
                Assert.True(changed > 20, $"{what}: the variants change only {changed} texels");
            }
            Assert.True(differences.Count == 0, $"{what}: {differences.Count} texels differ, e.g. {string.Join("; ", differences.Take(6))}");
            Assert.Empty(logs.Errors);
        });
    }

    /// <summary>
    /// Three renderers use one material object, but each has a texture of its own. The hole must be
    /// cut in all three, so the sprite's own texture has to be taken for each renderer and not kept
    /// from the first one drawn.
    /// </summary>
    [WindowFact]
    public void One_hole_material_shared_by_renderers_of_different_textures_cuts_the_hole_in_each()
    {
        WindowThread.Run(() =>
        {
            using var backend = new RaylibBackend(new WindowOptions { Width = 1280, Height = 720, VSync = false, Audio = false });
            var hole = HoleDecal();
            var shared = new Material(Shader.SpriteHoles, "shared holes");
            shared.SetTexture("_HoleTex", hole);
            // Texel (32, 32) is the middle of the 64×64 picture, and the decal's punched middle
            // lies there. The material gets no texture size, blood decal or variant counts, so the
            // hole has to appear without them.
            shared.SetVector("PositionHole1", new Vector4(32, 32, 0, 0));
            shared.SetInt("CurrentHole", 1);
            Camera cam = null!;
            var renderers = new List<SpriteRenderer>();
            SceneManager.Register("Shared", _ =>
            {
                var c = new GameObject("Main Camera") { Tag = "MainCamera" };
                c.Transform.LocalPosition = new Vector3(0, 0, -10);
                cam = c.AddComponent<Camera>();
                cam.BackgroundColor = Background;
                for (int i = 0; i < 3; i++)
                {
                    var r = Place("part " + i, Picture(), -5 + i * 5);
                    r.Color = Color.White;
                    r.SharedMaterial = shared;
                    renderers.Add(r);
                }
            });
            SceneManager.LoadNow("Shared");
            new GameLoop(backend).Run(2);
            var frame = backend.ReadFrame();
            // A fully punched texel lets the clear colour through unchanged, so the match is exact
            // and needs no tolerance.
            foreach (var r in renderers)
                Assert.Equal(Background, TexelOnScreen(frame, cam, r, 32, 32) with { A = 255 });
        });
    }

    [WindowFact]
    public void A_hole_added_at_a_world_point_is_drawn_at_that_point()
    {
        WindowThread.Run(() =>
        {
            using var backend = new RaylibBackend(new WindowOptions { Width = 1280, Height = 720, VSync = false, Audio = false });
            var source = Picture();
            var hole = HoleDecal();
            var holes = new Material(Shader.SpriteHoles, "zombie holes");
            holes.SetTexture("_HoleTex", hole);
            Camera cam = null!;
            SpriteRenderer shaded = null!;
            // A point off the sprite's centre, in the world: 0.5 right and 0.3 below the middle.
            var worldPoint = Vector2.Zero;
            SceneManager.Register("Hole at a point", _ =>
            {
                var c = new GameObject("Main Camera") { Tag = "MainCamera" };
                c.Transform.LocalPosition = new Vector3(0, 0, -10);
                cam = c.AddComponent<Camera>();
                cam.OrthographicSize = 5;
                cam.BackgroundColor = Background;
                shaded = Place("shaded", source, -1f);
                worldPoint = new Vector2(-1f + 0.5f, -0.3f);
                // Comes after Place, because the renderer must already have its sprite and
                // position when the world point is turned into a place on the texture.
                SpriteHoles.AddHole(shaded, worldPoint, holes);
            });
            SceneManager.LoadNow("Hole at a point");
            new GameLoop(backend).Run(2);
            var frame = backend.ReadFrame();

            // The copy painted on the CPU at the texel under the point, with the turn the hole was given.
            var at = shaded.Material.GetVector("PositionHole1");
            var painted = source.Copy("painted");
            // At 18 texels a unit, 0.5 right and 0.3 down from the middle (32, 32) is texel (41,
            // 26.6). The position is worked out here on its own and only the turn is read from the
            // material, so a wrong position stored by AddHole is caught.
            SpriteWithDamage.AddHoleTexture(painted, hole, 32f + 0.5f * PixelsPerUnit, 32f - 0.3f * PixelsPerUnit, (int)at.Z);
            var differences = new List<string>();
            int punched = 0;
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    bool holeHere = painted.GetPixel32(x, y).A < 128;
                    if (holeHere) punched++;
                    var shown = TexelOnScreen(frame, cam, shaded, x, y);
                    // The tinted picture has a blue of 200 * 0.75 = 150 against the background's
                    // 60, so a texel that still shows the picture cannot pass for background
                    // within this tolerance.
                    bool background = Math.Abs(shown.R - Background.R) < 4 && Math.Abs(shown.G - Background.G) < 4 && Math.Abs(shown.B - Background.B) < 4;
                    // Records both kinds of mismatch: a hole the shader missed and one it cut
                    // where the painting has none.
                    if (holeHere != background) differences.Add($"({x}, {y}) {(holeHere ? "painted hole, shader shows picture" : "shader hole, painted picture")}");
                }
            Assert.True(punched > 20, $"the fixture punches too little ({punched})");
            Assert.True(differences.Count == 0, $"{differences.Count} texels differ, e.g. {string.Join("; ", differences.Take(6))}");
        });
    }

    /// <summary>The frame's pixel at the centre of texel (x, y) of the renderer's sprite.</summary>
    static Color32 TexelOnScreen(FrameImage frame, Camera cam, SpriteRenderer r, int x, int y)
    {
        var p = r.Transform.Position;
        // Counts from the sprite's middle, so it holds only for an unrotated, unscaled sprite with
        // its pivot in the centre. The added 0.5 aims at the middle of the texel's 4×4 pixels,
        // away from its edges: texel 32 of a sprite at x = -2.5 lies at -2.5 + 0.5 / 18 = -2.47.
        var world = new Vector3(p.X + (x + 0.5f - Size / 2f) / PixelsPerUnit, p.Y + (y + 0.5f - Size / 2f) / PixelsPerUnit, 0);
        var s = cam.WorldToScreenPoint(world);
        return frame.GetPixelOrClear((int)MathF.Floor(s.X), (int)MathF.Floor(s.Y));
    }
}
