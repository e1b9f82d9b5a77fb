using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>The strips that carry a room's picture on to the room's width, and below it in a tall window, join it without a seam.</summary>
[Collection(ShippedArtCollection.Name)]
public sealed class RoomStripArtTests(ShippedArt art)
{
    /// <summary>Rows of two joining edges are compared in bands of this many.</summary>
    const int Band = 40;

    /// <summary>
    /// Columns on each side of a side-by-side join whose colours are averaged: a whole period of the
    /// wall's panels and of the checkered floor, whose tiles change colour at the seam as they should.
    /// </summary>
    const int Columns = 160;

    /// <summary>Largest difference of two means, per channel, out of 255 (the picture darkens a little across its last columns).</summary>
    const float Tolerance = 8f;

    /// <summary>The width of one strip along the picture, in pixels.</summary>
    const int Slot = 480;

    public static TheoryData<string> Rooms => new(HouseScene.Rooms);

    [Theory]
    [MemberData(nameof(Rooms))]
    public void The_strips_go_on_in_the_tone_of_the_picture_beside_and_below_it(string scene)
    {
        var room = HouseScene.Room(HouseScene.Table[scene]);
        var picture = art.Sprites["room." + room.picture];
        var floor = art.Sprites["floor." + (room.floorStrips.Length > 0 ? room.floorStrips : room.strips)];
        var faults = new List<string>();
        void Compare(string what, (float R, float G, float B) a, (float R, float G, float B) b)
        {
            if (MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B))) > Tolerance)
                faults.Add($"{what}: {Text(a)} against {Text(b)}");
        }

        // Right of the picture: both stand with their pivots on the floor line, row for row.
        foreach (var tile in new[] { art.Sprites["wall." + room.strips], floor })
        {
            int shift = (int)MathF.Round(picture.Pivot.Y - tile.Pivot.Y);
            for (int y = 0; y + Band <= (int)tile.Rect.Height; y += Band)
                Compare($"{tile.Name}, rows {y}..{y + Band} above its foot, to the picture's right edge",
                    Mean(picture, (int)picture.Rect.Width - Columns, y + shift, Columns, Band), Mean(tile, 0, y, Columns, Band));
        }
        // Below the picture, strip by strip along its lower edge, and beyond it below the floor strips.
        int slots = (int)picture.Rect.Width / Slot;
        for (int k = 0; k <= slots; k++)
        {
            var below = art.Sprites[$"floor.{room.picture}.below.{k}"];
            var above = k < slots ? Mean(picture, k * Slot, 0, Slot, Band) : Mean(floor, 0, 0, Slot, Band);
            Compare($"{below.Name} to the lower edge above it", above, Mean(below, 0, (int)below.Rect.Height - Band, Slot, Band));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The mean colour of a block of the sprite, rows counted from its bottom.</summary>
    static (float R, float G, float B) Mean(Sprite s, int x0, int y0, int columns, int rows)
    {
        float r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + rows; y++)
            for (int x = x0; x < x0 + columns; x++)
            {
                var p = s.Texture.RawPixels[((int)s.Rect.Y + y) * s.Texture.Width + (int)s.Rect.X + x];
                r += p.R; g += p.G; b += p.B;
            }
        int n = rows * columns;
        return (r / n, g / n, b / n);
    }

    static string Text((float R, float G, float B) c) => $"({c.R:0}, {c.G:0}, {c.B:0})";
}
