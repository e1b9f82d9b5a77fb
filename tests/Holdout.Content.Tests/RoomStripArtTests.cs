using Holdout.Engine;

namespace Holdout.Content.Tests;

/// <summary>The strips that carry a room's picture on to the room's width join it without a seam.</summary>
[Collection(ShippedArtCollection.Name)]
public sealed class RoomStripArtTests(ShippedArt art)
{
    /// <summary>Rows of the picture's and the strip's joining edge are compared in bands of this many.</summary>
    const int Band = 40;

    /// <summary>
    /// Columns on each side of the seam whose colours are averaged: a whole period of the wall's
    /// panels and of the checkered floor, whose tiles change colour at the seam as they should.
    /// </summary>
    const int Columns = 160;

    /// <summary>Largest difference of a band's mean, per channel, out of 255 (the picture darkens a little across its last columns).</summary>
    const float Tolerance = 8f;

    public static TheoryData<string> Rooms => new(HouseScene.Rooms);

    [Theory]
    [MemberData(nameof(Rooms))]
    public void The_wall_and_floor_strips_go_on_in_the_tone_of_the_pictures_right_edge(string scene)
    {
        var room = HouseScene.Room(HouseScene.Table[scene]);
        var picture = art.Sprites["room." + room.picture];
        var faults = new List<string>();
        foreach (var strip in new[] { "wall." + room.strips, "floor." + (room.floorStrips.Length > 0 ? room.floorStrips : room.strips) })
        {
            var tile = art.Sprites[strip];
            // Both are placed with their pivots on the floor line: a strip's row lies this far above the picture's same row.
            int shift = (int)MathF.Round(picture.Pivot.Y - tile.Pivot.Y);
            int rows = (int)tile.Rect.Height;
            for (int top = 0; top + Band <= rows; top += Band)
            {
                var edge = Mean(picture, (int)picture.Rect.Width - Columns, top + shift);
                var start = Mean(tile, 0, top);
                float worst = MathF.Max(MathF.Abs(edge.R - start.R), MathF.Max(MathF.Abs(edge.G - start.G), MathF.Abs(edge.B - start.B)));
                if (worst > Tolerance)
                    faults.Add($"{strip}, rows {top}..{top + Band} above its foot: picture's edge {Text(edge)}, strip {Text(start)}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    static (float R, float G, float B) Mean(Sprite s, int x0, int y0)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y0 + Band; y++)
            for (int x = x0; x < x0 + Columns; x++)
            {
                var p = s.Texture.RawPixels[((int)s.Rect.Y + y) * s.Texture.Width + (int)s.Rect.X + x];
                r += p.R; g += p.G; b += p.B;
                n++;
            }
        return (r / n, g / n, b / n);
    }

    static string Text((float R, float G, float B) c) => $"({c.R:0}, {c.G:0}, {c.B:0})";
}
