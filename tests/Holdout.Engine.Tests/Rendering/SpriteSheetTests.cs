/*
 * Checks the path from sheet metadata and a picture to sprites, animations and a library over
 * several sheets. Tests write JSON into the temporary folder of SpriteSheetFixture, load it by its
 * path relative to the assets folder, and compare the result with pixels whose colour tells their
 * position. Metadata counts rows from the top and textures count them from the bottom, so much of
 * the arithmetic here is that flip. The broken inputs are tables of rows, each with the text its
 * error must contain. The fixture is also used by the other sheet and sound tests.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Rendering;

public sealed class SpriteSheetTests : EngineTest
{
    /// <summary>
    /// The three sprites differ in what they leave out: "a" has no units of its own and takes the
    /// sheet's 50, "b" sets units, borders and a swap group, and "c" asks for its own texture. The
    /// numbers in the tests below are worked out from these rectangles, so the two must change
    /// together.
    /// </summary>
    const string Sprites = """
        [
          { "name": "a", "rect": [1, 0, 3, 2], "pivot": [0.5, 0], "anchors": { "muzzle": [0.1, -0.2] } },
          { "name": "b", "rect": [4, 2, 4, 4], "pivot": [0.25, 0.75], "ppu": 100, "border": [1, 1, 2, 1], "swapGroup": "g" },
          { "name": "c", "rect": [0, 3, 2, 3], "pivot": [0, 1], "ownTexture": true }
        ]
        """;
    /// <summary>
    /// "run" shows "b" twice, so frames are a play order and not a set. "once" gives no "loop",
    /// which reads as false.
    /// </summary>
    const string Animations = """[ { "name": "run", "fps": 10, "loop": true, "frames": ["b", "a", "b"] }, { "name": "once", "fps": 4, "frames": ["a", "c"] } ]""";

    [Fact]
    public void Top_left_rectangles_become_bottom_up_sprites_with_their_pivots_units_borders_and_anchors()
    {
        using var dir = new SpriteSheetFixture();
        dir.Write("sprites/test.json", SpriteSheetFixture.Sheet(Sprites, Animations));

        var sheet = SpriteSheet.Load("sprites/test.json");

        Assert.Equal(["a", "b", "c"], sheet.Sprites.Select(s => s.Name));
        var a = sheet["a"];
        Assert.Same(sheet.Texture, a.Texture);
        // The flipped y is sheet height - top - height, here 6 - 0 - 2 = 4.
        Assert.Equal(new Rect(1, 4, 3, 2), a.Rect);                  // rows 0-1 from the top are rows 4-5 from the bottom
        Assert.Equal(SpriteSheetFixture.PixelAt(1, 1), a.Texture.GetPixel32(1, 4));   // the rectangle's lower-left pixel
        Assert.Equal(SpriteSheetFixture.PixelAt(3, 0), a.Texture.GetPixel32(3, 5));   // and its upper-right one
        // Pivots are listed as fractions of the rectangle and held in pixels: 0.5 × 3 = 1.5.
        Assert.Equal(new Vector2(1.5f, 0), a.Pivot);
        Assert.Equal(50f, a.PixelsPerUnit);                           // the sheet's, as the sprite gives none
        Assert.Equal(new Vector2(0.1f, -0.2f), sheet.Entry("a").Anchor("muzzle"));
        // The entry keeps the rectangle as listed, counted from the top, beside the flipped one of
        // the sprite.
        Assert.Equal(new Rect(1, 0, 3, 2), sheet.Entry("a").SheetRect);

        var b = sheet["b"];
        // 6 - 2 - 4 = 0, so this sprite touches the bottom of the sheet.
        Assert.Equal(new Rect(4, 0, 4, 4), b.Rect);
        // 0.25 × 4 = 1 and 0.75 × 4 = 3. The pivot's y is already counted from the bottom and is
        // not flipped.
        Assert.Equal(new Vector2(1, 3), b.Pivot);
        Assert.Equal(100f, b.PixelsPerUnit);
        Assert.Equal(new Vector4(1, 1, 2, 1), b.Border);               // left, bottom, right, top as listed
        Assert.Equal("g", sheet.Entry("b").SwapGroup);
        // Find returns null for an unknown name, while the indexer throws and tells which file was
        // searched.
        Assert.Null(sheet.Find("nope"));
        Assert.Contains("sprites/test.json", Assert.Throws<KeyNotFoundException>(() => sheet["nope"]).Message);
        Assert.Contains("\"muzzle2\"", Assert.Throws<KeyNotFoundException>(() => sheet.Entry("a").Anchor("muzzle2")).Message);
    }

    [Fact]
    public void An_own_texture_sprite_is_cut_out_with_the_sheets_pixels_and_painting_it_leaves_the_sheet_alone()
    {
        using var dir = new SpriteSheetFixture();
        dir.Write("sprites/test.json", SpriteSheetFixture.Sheet(Sprites, Animations));
        var sheet = SpriteSheet.Load("sprites/test.json");

        var c = sheet["c"];
        Assert.True(sheet.Entry("c").OwnTexture);
        Assert.NotSame(sheet.Texture, c.Texture);
        Assert.Equal((2, 3), (c.Texture.Width, c.Texture.Height));
        // The cut-out fills its texture, so its rectangle starts at (0, 0) wherever the sprite lay
        // on the sheet.
        Assert.Equal(new Rect(0, 0, 2, 3), c.Rect);
        Assert.Equal(new Vector2(0, 1), c.NormalizedPivot);
        Assert.True(c.Texture.IsReadable);
        // The sprite covers rows 3 to 5 from the top, so its bottom row y = 0 is row 5 of the
        // picture, and row y is 5 - y.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 2; x++)
                Assert.Equal(SpriteSheetFixture.PixelAt(x, 5 - y), c.Texture.GetPixel32(x, y));

        c.Texture.SetPixel32(0, 0, new Color32(1, 2, 3, 4));
        // The painted pixel came from the sheet's own lower-left corner, so the same coordinates
        // are checked there.
        Assert.Equal(SpriteSheetFixture.PixelAt(0, 5), sheet.Texture.GetPixel32(0, 0));
    }

    [Fact]
    public void Animations_list_their_frames_in_play_order_and_step_by_their_rate()
    {
        using var dir = new SpriteSheetFixture();
        dir.Write("sprites/test.json", SpriteSheetFixture.Sheet(Sprites, Animations));
        var sheet = SpriteSheet.Load("sprites/test.json");

        var run = sheet.Animation("run");
        Assert.Equal([sheet["b"], sheet["a"], sheet["b"]], run.Frames);
        Assert.True(run.Loop);
        // 3 frames / 10 a second = 0.3 s.
        Assert.Equal(0.3f, run.Duration, 5);
        // 0.15 s × 10 = 1.5, which falls in frame 1, counted from 0.
        Assert.Same(sheet["a"], run.FrameAt(0.15f));
        // 0.35 s × 10 = 3.5, and step 3 of three frames wraps to frame 0.
        Assert.Same(sheet["b"], run.FrameAt(0.35f));                 // looped round to frame 1
        var once = sheet.Animation("once");
        Assert.False(once.Loop);
        // 10 s × 4 is step 40, far past the two frames, and without a loop the index stays at the
        // last one.
        Assert.Same(sheet["c"], once.FrameAt(10f));                  // held on the last frame
    }

    /// <summary>
    /// Each row holds a sprite list, an animation list and the pieces its message must contain. The
    /// limits are worked out on the 8 × 6 picture: "wide" ends at column 6 + 3 = 9, "low" at row 5
    /// + 2 = 7, and the borders of "n" need 2 + 2 = 4 of its 3 columns. An entry without a name can
    /// only be told by its position, counted from 1, and the frame numbers in messages count from 1
    /// too.
    /// </summary>
    public static TheoryData<string, string, string[]> BrokenEntries => new()
    {
        { """[ { "name": "wide", "rect": [6, 0, 3, 2] } ]""", "[]", ["sprite \"wide\"", "[6, 0, 3, 2] lies outside its sheet (8 × 6)"] },
        { """[ { "name": "low", "rect": [0, 5, 1, 2] } ]""", "[]", ["sprite \"low\"", "outside its sheet"] },
        { """[ { "name": "r", "rect": [1, 2, 3] } ]""", "[]", ["sprite \"r\"", "\"rect\" must be 4 whole numbers"] },
        { """[ { "name": "r", "rect": [1, 2.5, 3, 1] } ]""", "[]", ["sprite \"r\"", "\"rect\" must be 4 whole numbers"] },
        { """[ { "name": "flat", "rect": [0, 0, 0, 2] } ]""", "[]", ["sprite \"flat\"", "is empty"] },
        { """[ { "rect": [0, 0, 1, 1] } ]""", "[]", ["sprite entry 1", "\"name\""] },
        { """[ { "name": "a", "rect": [0, 0, 1, 1] }, { "name": "a", "rect": [1, 0, 1, 1] } ]""", "[]", ["sprite \"a\" is listed twice"] },
        { """[ { "name": "p", "rect": [0, 0, 2, 2], "pivot": ["left", 0] } ]""", "[]", ["sprite \"p\"", "\"pivot\" must be 2 numbers"] },
        { """[ { "name": "u", "rect": [0, 0, 2, 2], "ppu": 0 } ]""", "[]", ["sprite \"u\"", "\"ppu\" must be above zero"] },
        { """[ { "name": "n", "rect": [0, 0, 3, 2], "border": [2, 0, 2, 0] } ]""", "[]", ["sprite \"n\"", "borders do not fit its 3 × 2 rectangle"] },
        { """[ { "name": "k", "rect": [0, 0, 2, 2], "anchors": { "grip": [1] } } ]""", "[]", ["sprite \"k\"", "anchor \"grip\" must be 2 numbers"] },
        { """[ { "name": "o", "rect": [0, 0, 2, 2], "ownTexture": "yes" } ]""", "[]", ["sprite \"o\"", "\"ownTexture\" must be true or false"] },
        { "{}", "[]", ["\"sprites\" must be a list"] },
        { Sprites, """[ { "name": "run", "fps": 10, "frames": ["a", "zz"] } ]""", ["animation \"run\"", "frame 2 (\"zz\") is not a sprite of this sheet"] },
        { Sprites, """[ { "name": "run", "frames": ["a"] } ]""", ["animation \"run\"", "\"fps\" is missing"] },
        { Sprites, """[ { "name": "run", "fps": -3, "frames": ["a"] } ]""", ["animation \"run\"", "\"fps\" must be above zero"] },
        { Sprites, """[ { "name": "run", "fps": 3, "frames": [] } ]""", ["animation \"run\"", "it has no frames"] },
        { Sprites, """[ { "fps": 3, "frames": ["a"] } ]""", ["animation entry 1", "\"name\""] },
    };

    [Theory]
    [MemberData(nameof(BrokenEntries))]
    public void A_malformed_entry_is_refused_naming_the_file_and_the_entry(string sprites, string animations, string[] expected)
    {
        using var dir = new SpriteSheetFixture();
        dir.Write("sprites/bad.json", SpriteSheetFixture.Sheet(sprites, animations));

        var e = Assert.Throws<InvalidDataException>(() => SpriteSheet.Load("sprites/bad.json"));

        Assert.StartsWith("sprites/bad.json: ", e.Message);
        // The pieces are looked for one by one, so the wording between them may change without
        // breaking the test.
        foreach (var part in expected) Assert.Contains(part, e.Message);
    }

    /// <summary>
    /// These rows are whole files, because the fault lies outside the sprite and animation lists.
    /// The last one names its own metadata as the picture: that file exists, so the load gets past
    /// finding it and fails on decoding.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { """{ "format": "holdout-sheet/1", "sheet": "sheet.png", "sprites": [ { "name": "a", "rect": [0, 0, 1, 1] }, ] """, "not valid JSON (line 1)" },
        { """{ "format": "holdout-sheet/2", "sheet": "sheet.png", "sprites": [] }""", "not a \"holdout-sheet/1\" file" },
        { """[ 1, 2 ]""", "must hold one JSON object" },
        { """{ "format": "holdout-sheet/1", "sprites": [] }""", "\"sheet\" must be a text" },
        { """{ "format": "holdout-sheet/1", "sheet": "sheet.png", "width": 9, "height": 6, "sprites": [] }""", "says its sheet is 9 × 6 pixels, but the picture is 8 × 6" },
        { """{ "format": "holdout-sheet/1", "sheet": "../../secret.png", "sprites": [] }""", "lies outside the folder of its metadata" },
        { """{ "format": "holdout-sheet/1", "sheet": "test.json", "sprites": [] }""", "its sheet \"test.json\" cannot be decoded" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_malformed_file_is_refused_with_what_is_wrong(string json, string expected)
    {
        using var dir = new SpriteSheetFixture();
        // The file must be called test.json, since one row points at that name as its picture.
        dir.Write("sprites/test.json", json);

        var e = Assert.Throws<InvalidDataException>(() => SpriteSheet.Load("sprites/test.json"));

        Assert.StartsWith("sprites/test.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_missing_sheet_picture_is_reported_with_both_file_names()
    {
        using var dir = new SpriteSheetFixture();
        dir.Write("sprites/test.json", """{ "format": "holdout-sheet/1", "sheet": "gone.png", "sprites": [] }""");

        var e = Assert.Throws<FileNotFoundException>(() => SpriteSheet.Load("sprites/test.json"));

        Assert.Contains("sprites/test.json", e.Message);
        Assert.Contains("gone.png", e.Message);
        // Absent metadata is a missing file, while a path that climbs out of the assets folder is
        // refused as a bad argument.
        Assert.Throws<FileNotFoundException>(() => SpriteSheet.Load("sprites/absent.json"));
        Assert.Throws<ArgumentException>(() => SpriteSheet.Load("../outside.json"));
    }

    [Fact]
    public void A_library_finds_sprites_and_animations_across_its_sheets_and_skips_the_rigs_beside_them()
    {
        using var dir = new SpriteSheetFixture();
        dir.Write("sprites/one.json", SpriteSheetFixture.Sheet(Sprites, Animations));
        dir.Write("sprites/two.json", SpriteSheetFixture.Sheet("""[ { "name": "d", "rect": [0, 0, 8, 6] } ]""", """[ { "name": "still", "fps": 1, "frames": ["d"] } ]"""));
        dir.Write("sprites/rigs.json", """{ "format": "holdout-rigs/1", "rigs": [] }""");

        var library = SpriteLibrary.Load();

        // The rigs file lies in the same folder but gives no sheet. Each sheet takes its name from
        // its file, without folder or extension.
        Assert.Equal(["one", "two"], library.Sheets.Select(s => s.Name));
        Assert.Same(library.Sheet("one")["a"], library["a"]);
        Assert.Same(library.Sheet("two"), library.SheetOf("d"));
        Assert.Same(library["d"], library.Animation("still").Frames[0]);
        Assert.Null(library.Find("zz"));
        Assert.Throws<KeyNotFoundException>(() => library["zz"]);

        // Sprite names must be unique across the whole library, as it looks them up without a
        // sheet name. The clash is blamed on three.json, and the message names one.json as the
        // file that had "a" first.
        dir.Write("sprites/three.json", SpriteSheetFixture.Sheet("""[ { "name": "a", "rect": [0, 0, 1, 1] } ]"""));
        var e = Assert.Throws<InvalidDataException>(() => SpriteLibrary.Load());
        Assert.Contains("sprite \"a\" is also in sprites/one.json", e.Message);
        Assert.StartsWith("sprites/three.json", e.Message);

        // The clashing sheet has to go first, so that notes.json is the one thing left for the
        // next load to refuse.
        File.Delete(dir.AssetFile("sprites/three.json"));
        dir.Write("sprites/notes.json", """{ "todo": "more art" }""");
        // The rigs format is passed over, but a JSON file with no known format stops the load
        // instead of being ignored.
        Assert.Contains("sprites/notes.json: not a \"holdout-sheet/1\" file", Assert.Throws<InvalidDataException>(() => SpriteLibrary.Load()).Message);
    }
}

/// <summary>
/// A throw-away content folder ("assets/sprites", "assets/sounds") that <see cref="ContentFiles"/>
/// points at while the fixture lives, with a small sheet picture whose every pixel tells where
/// it is: red = column × 20, green = row from the top × 20.
/// </summary>
public sealed class SpriteSheetFixture : IDisposable
{
    /// <summary>
    /// The JSON built by Sheet repeats this size as plain numbers, and the loader refuses a picture
    /// of another size, so change both together. PixelAt puts column × 20 and row × 20 into a byte,
    /// which stays exact up to column or row 12.
    /// </summary>
    public const int Width = 8, Height = 6;

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the fixture replaces it.
    /// </summary>
    readonly string oldRoot = ContentFiles.Root;

    public SpriteSheetFixture()
    {
        Root = Directory.CreateTempSubdirectory("holdout-sheets-").FullName;
        Directory.CreateDirectory(Path.Combine(Root, "assets", "sprites"));
        Directory.CreateDirectory(Path.Combine(Root, "assets", "sounds"));
        // The root is static and so shared by the whole process. Code that loads content while a
        // fixture lives sees this folder, and fixtures that overlap must be disposed in reverse
        // order to bring back the right root.
        ContentFiles.Root = Root;
        var pixels = new Color32[Width * Height];
        // The array starts with the bottom row, so y = 0 takes the colour of row 6 - 1 - 0 = 5
        // from the top.
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                pixels[y * Width + x] = PixelAt(x, Height - 1 - y);
        File.WriteAllBytes(AssetFile("sprites/sheet.png"), Png.Encode(pixels, Width, Height, withAlpha: true));
    }

    public string Root { get; }

    /// <summary>The colour of the picture at a column and a row counted from the top, as the metadata counts them.</summary>
    public static Color32 PixelAt(int column, int rowFromTop) => new((byte)(column * 20), (byte)(rowFromTop * 20), 100, 255);

    /// <summary>
    /// Takes a path below "assets", such as "sprites/test.json". The constructor makes only the two
    /// folders "sprites" and "sounds", so a file anywhere else needs its folder created first.
    /// </summary>
    public string AssetFile(string relative) => Path.Combine(Root, "assets", relative);

    /// <summary>
    /// An existing file of that name is replaced.
    /// </summary>
    public void Write(string relative, string text) => File.WriteAllText(AssetFile(relative), text);

    /// <summary>A sheet file over the fixture's picture with these sprite and animation lists.</summary>
    public static string Sheet(string sprites, string animations = "[]", string extra = "")
        => $$"""{ "format": "holdout-sheet/1", "sheet": "sheet.png", "width": 8, "height": 6, "pixelsPerUnit": 50{{extra}}, "sprites": {{sprites}}, "animations": {{animations}} }""";

    public void Dispose()
    {
        // The root is put back before the folder is deleted, so it no longer points there even
        // when deleting fails. An IOException, for instance from a file still open, is swallowed
        // and leaves the folder behind, so that cleaning up does not fail a test that passed.
        ContentFiles.Root = oldRoot;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
