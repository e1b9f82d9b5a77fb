/*
 * Checks what happens when sheets and sprites are shared between users. The first test asks a
 * loaded sheet for a private copy of a sprite and shows that neither the sheet's sprite nor its
 * pixels change. The second loads a library through a callback that may hand back a sheet already
 * held. Both work in the temporary folder of SpriteSheetFixture, which must exist before anything
 * is loaded.
 */
using Holdout.Engine;

namespace Holdout.Engine.Tests.Rendering;

/// <summary>Sheets handed to several users: a sprite cut out on demand, and a library built from sheets a cache already holds.</summary>
public sealed class SpriteSheetSharingTests : EngineTest
{
    const string Sprites = """
        [
          { "name": "a", "rect": [1, 0, 3, 2], "pivot": [0.5, 0], "ppu": 20, "border": [1, 0, 1, 0] },
          { "name": "c", "rect": [0, 3, 2, 3], "pivot": [0, 1], "ownTexture": true }
        ]
        """;

    [Fact]
    public void A_sprite_asked_for_on_its_own_texture_is_cut_out_once_and_the_sheet_keeps_its_own()
    {
        using var dir = new SpriteSheetFixture();
        dir.Write("sprites/test.json", SpriteSheetFixture.Sheet(Sprites));
        var sheet = SpriteSheet.Load("sprites/test.json");
        var shared = sheet["a"];

        var own = sheet.SpriteOnOwnTexture("a");

        Assert.NotSame(sheet.Texture, own.Texture);
        Assert.Same(own, sheet.SpriteOnOwnTexture("a"));
        Assert.Same(sheet.Texture, sheet["a"].Texture);
        Assert.Equal((3, 2), (own.Texture.Width, own.Texture.Height));
        Assert.Equal(new Rect(0, 0, 3, 2), own.Rect);
        Assert.Equal((shared.Pivot, shared.PixelsPerUnit, shared.Border, "a"), (own.Pivot, own.PixelsPerUnit, own.Border, own.Name));
        // The sprite covers rows 0 and 1 from the top, while texture rows count from the bottom,
        // so row y of the copy is row 1 - y of the picture.
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 3; x++)
                Assert.Equal(SpriteSheetFixture.PixelAt(1 + x, 1 - y), own.Texture.GetPixel32(x, y));

        own.Texture.SetPixel32(0, 0, new Color32(1, 2, 3, 4));
        // The copy's pixel (0, 0) came from column 1, row 1 from the top, which is y = 6 - 1 - 1 =
        // 4 in the sheet's texture.
        Assert.Equal(SpriteSheetFixture.PixelAt(1, 1), sheet.Texture.GetPixel32(1, 4));

        Assert.Same(sheet["c"], sheet.SpriteOnOwnTexture("c"));   // already on its own texture
        Assert.Contains("sprites/test.json has no sprite \"zz\"", Assert.Throws<KeyNotFoundException>(() => sheet.SpriteOnOwnTexture("zz")).Message);
    }

    [Fact]
    public void A_library_takes_every_sheet_from_the_reader_it_is_given_and_only_the_sheets()
    {
        using var dir = new SpriteSheetFixture();
        dir.Write("sprites/one.json", SpriteSheetFixture.Sheet(Sprites));
        dir.Write("sprites/two.json", SpriteSheetFixture.Sheet("""[ { "name": "d", "rect": [0, 0, 8, 6] } ]"""));
        dir.Write("sprites/rigs.json", """{ "format": "holdout-rigs/1", "rigs": [] }""");
        var held = SpriteSheet.Load("sprites/one.json");
        var asked = new List<string>();

        var library = SpriteLibrary.Load(readSheet: (path, file) =>
        {
            asked.Add(file);
            // Both sides go through GetFullPath, so a difference in separators alone cannot fail
            // the check.
            Assert.Equal(Path.GetFullPath(dir.AssetFile(file)), Path.GetFullPath(path));
            return file == "sprites/one.json" ? held : SpriteSheet.Read(path, file);
        });

        // The rigs file is never passed to the callback, so a reader given here need not cope with
        // other formats.
        Assert.Equal(["sprites/one.json", "sprites/two.json"], asked);
        Assert.Same(held, library.Sheet("one"));
        Assert.Same(held["a"], library["a"]);
        Assert.Equal("two", library.SheetOf("d")!.Name);
    }
}
