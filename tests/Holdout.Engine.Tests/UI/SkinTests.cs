/*
 * Checks that the UI skin takes its pictures from a sprite sheet on disk, paints the ones the
 * sheet lacks, and gives up the whole sheet when an entry is invalid. The test writes a small
 * sheet to a temporary folder, points Assets.Root at it and reads UiSkin.Default, then damages the
 * description and reads again. Assets.Root is shared static state, so it is put back in the
 * finally block before the folder is deleted.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.UI;

public sealed class SkinTests : EngineTest
{
    [Fact]
    public void The_art_sheet_supplies_the_pictures_it_has_and_a_damaged_sheet_falls_back_to_painted_ones()
    {
        string old = Assets.Root;
        string dir = Directory.CreateTempSubdirectory("holdout-skin-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "sprites"));
            var pixels = new Color32[64 * 32];
            Array.Fill(pixels, new Color32(150, 64, 40, 255));
            File.WriteAllBytes(Path.Combine(dir, "sprites", "ui.png"), Png.Encode(pixels, 64, 32, true));
            File.WriteAllText(Path.Combine(dir, "sprites", "ui.json"), """
                { "format": "holdout-sheet/1", "sheet": "ui.png", "width": 64, "height": 32, "sprites": [
                  { "name": "button.normal", "rect": [0, 0, 32, 16], "pivot": [0.5, 0.5], "ppu": 100, "border": [4, 4, 4, 4] },
                  { "name": "button.hover", "rect": [32, 0, 32, 16], "pivot": [0.5, 0.5], "ppu": 100, "border": [4, 4, 4, 4] },
                  { "name": "button.pressed", "rect": [0, 16, 32, 16], "pivot": [0.5, 0.5], "ppu": 100, "border": [4, 4, 4, 4] }
                ] }
                """);
            // Set once the files exist and before the first read of UiSkin.Default, which loads
            // from this folder.
            Assets.Root = dir;

            var skin = UiSkin.Default;
            Assert.Equal("sheet", skin.Source);
            Assert.Equal("button.hover", skin.ButtonHover.Name);
            // The sheet file counts y from the top, the engine from the bottom: 32 - 0 - 16 = 16.
            Assert.Equal(new Rect(32, 16, 32, 16), skin.ButtonHover.Rect);   // the top-left rectangle, flipped to y up
            Assert.Equal(new Vector4(4, 4, 4, 4), skin.Button.Border);
            Assert.Equal("ui-panel", skin.Panel.Name);                       // not in the sheet: painted

            // The rectangle ends at 60 + 32 = 92, past the 64 pixel width of the picture.
            File.WriteAllText(Path.Combine(dir, "sprites", "ui.json"), """{ "format": "holdout-sheet/1", "sheet": "ui.png", "sprites": [ { "name": "x", "rect": [60, 0, 32, 16] } ] }""");
            // The skin is kept after its first use; without the reset the next read would not see
            // the changed file.
            StaticState.ResetAll();
            var fallback = UiSkin.Default;
            Assert.Equal("painted", fallback.Source);
            Assert.Contains(Logs.Warnings, w => w.Contains("ui.json") && w.Contains("outside its sheet"));
        }
        finally
        {
            Assets.Root = old;
            Directory.Delete(dir, recursive: true);
        }
    }
}
