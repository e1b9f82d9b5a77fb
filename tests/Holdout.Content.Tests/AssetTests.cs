/*
 * Checks the shipped pictures, animations, rigs and sounds as the engine loads them, against the
 * files on disk and against the names and counts the game relies on. The tests share one loaded
 * ShippedArt, handed to the constructor, and can run in any order. Many of them gather faults in a
 * list and assert once at the end, so a single run reports every bad asset. Pixel checks go
 * through HasOpaquePixel, Pixel and Block, which index raw texture rows from the bottom, while
 * sheet rectangles count from the top as the picture files do.
 */
using System.Numerics;
using Holdout.Engine;
using StbImageSharp;

namespace Holdout.Content.Tests;

/// <summary>Every picture, animation, rig and sound of the shipped art, loaded through the engine and checked against the files.</summary>
[Collection(ShippedArtCollection.Name)]
public sealed class AssetTests(ShippedArt art)
{
    /// <summary>
    /// Used as name prefixes: each one needs sprites and animations such as "pistol.fire.1",
    /// "pistol.draw", "pistol.spare" and "icon.weapon.pistol", so a name added here fails until
    /// that art exists.
    /// </summary>
    static readonly string[] Weapons = ["pistol", "shotgun", "rifle", "sniper", "bow", "launcher", "axe"];

    [Fact]
    public void Every_sheet_picture_has_its_metadata_and_every_sheet_loads()
    {
        var folder = Path.Combine(ShippedArt.Folder, "sprites");
        var pictures = Directory.GetFiles(folder, "*.png").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);
        // rigs.json describes the rigs and has no picture, so it is left out of the pairing.
        var metadata = Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).Where(n => n != "rigs").Order(StringComparer.Ordinal);

        Assert.Equal(pictures, metadata);
        // Compared without sorting the loaded sheets, so the library must also hold them in
        // ordinal name order.
        Assert.Equal(pictures, art.Sprites.Sheets.Select(s => s.Name));
        // An exact count: adding or removing a sheet means changing it here.
        Assert.Equal(24, art.Sprites.Sheets.Count);
        Assert.All(art.Sprites.Sheets, s => Assert.NotEmpty(s.Sprites));
    }

    [Fact]
    public void Every_named_rectangle_lies_inside_its_sheet_with_its_pivot_inside_it_and_something_drawn()
    {
        var faults = new List<string>();
        foreach (var sheet in art.Sprites.Sheets)
        {
            var t = sheet.Texture;
            // The ui sheet is drawn at 100 pixels per unit and the other sheets at 120; a wrong
            // value would show a sprite at the wrong size.
            float expectedPpu = sheet.Name == "ui" ? 100f : 120f;
            foreach (var s in sheet.Sprites)
            {
                var r = s.SheetRect;
                // A rectangle may touch the texture's border, since XMax equal to the width
                // passes, but it may not cross it or be empty.
                if (r.X < 0 || r.Y < 0 || r.XMax > t.Width || r.YMax > t.Height || r.Width <= 0 || r.Height <= 0)
                    faults.Add($"{sheet.Name}/{s.Name}: rectangle {r} outside {t.Width}×{t.Height}");
                // Normalized, so 0 and 1 are the rectangle's own edges, and both are allowed.
                var p = s.Sprite.NormalizedPivot;
                if (p.X < 0 || p.X > 1 || p.Y < 0 || p.Y > 1) faults.Add($"{sheet.Name}/{s.Name}: pivot {p} outside its rectangle");
                if (s.Sprite.PixelsPerUnit != expectedPpu) faults.Add($"{sheet.Name}/{s.Name}: {s.Sprite.PixelsPerUnit} pixels per unit, not {expectedPpu}");
                if (!HasOpaquePixel(s.Sprite)) faults.Add($"{sheet.Name}/{s.Name}: nothing drawn");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Any alpha above 0 counts, so one faint pixel is enough; the search stops at the first one
    /// found.
    /// </summary>
    static bool HasOpaquePixel(Sprite s)
    {
        var pixels = s.Texture.RawPixels;
        int w = s.Texture.Width;
        for (int y = (int)s.Rect.Y; y < (int)s.Rect.YMax; y++)
            for (int x = (int)s.Rect.X; x < (int)s.Rect.XMax; x++)
                if (pixels[y * w + x].A > 0) return true;
        return false;
    }

    /// <summary>
    /// Checks each cut-out sprite twice: seven sample pixels against the file decoded separately,
    /// then every pixel against the sheet texture. The first catches a wrong row flip that sheet
    /// and sprite might share, the second a wrong pixel anywhere else.
    /// </summary>
    [Fact]
    public void Own_texture_sprites_are_cut_out_with_the_pixels_the_picture_file_has_there()
    {
        int checkedSprites = 0;
        foreach (var sheet in art.Sprites.Sheets.Where(s => s.Sprites.Any(e => e.OwnTexture)))
        {
            // Decoded here on its own, top row first as the file stores it, to check the cut and the row flip end to end.
            var file = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(ShippedArt.Folder, "sprites", sheet.Texture.Name + ".png")), ColorComponents.RedGreenBlueAlpha);
            foreach (var s in sheet.Sprites.Where(e => e.OwnTexture))
            {
                var own = s.Sprite.Texture;
                // The rectangle is in the file's coordinates, so top is its distance from the
                // picture's upper edge.
                int w = (int)s.SheetRect.Width, h = (int)s.SheetRect.Height, x0 = (int)s.SheetRect.X, top = (int)s.SheetRect.Y;
                // The sprite must have a texture of its own, so that painting on it leaves the
                // sheet and its other sprites alone.
                Assert.NotSame(sheet.Texture, own);
                Assert.True(own.IsReadable);
                Assert.Equal((w, h), (own.Width, own.Height));
                Assert.Equal(new Rect(0, 0, w, h), s.Sprite.Rect);
                // The corners show a shift by one pixel or a wrong size; the off-centre points add
                // samples that a mirrored cut would move.
                foreach (var (x, y) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1), (w / 2, h / 2), (w / 3, 2 * h / 3), (2 * w / 3, h / 4) })
                {
                    // With top 10 and height 20, y = 0 reads file row 29, the rectangle's lowest,
                    // and y = 19 reads row 10. Four bytes per pixel give the factor at the end.
                    int i = ((top + h - 1 - y) * file.Width + x0 + x) * 4;   // texture row y counts from the bottom of the rectangle
                    var expected = new Color32(file.Data[i], file.Data[i + 1], file.Data[i + 2], file.Data[i + 3]);
                    Assert.True(expected == own.GetPixel32(x, y), $"{s.Name} ({x}, {y}): {own.GetPixel32(x, y)} instead of {expected}");
                }
                // The sheet texture counts rows from the bottom, so the block starts at height -
                // top - h: for a sheet 256 high with top 10 and h 20, that is row 226.
                Assert.True(own.RawPixels.SequenceEqual(Block(sheet.Texture, x0, sheet.Texture.Height - top - h, w, h)), $"{s.Name}: pixels differ from its sheet");
                checkedSprites++;
            }
        }
        // Guards against a pass with little or nothing checked, as when the own-texture marks are
        // missing from the metadata.
        Assert.True(checkedSprites > 300, $"only {checkedSprites} sprites are cut out");
    }

    /// <summary>
    /// Copies a rectangle row by row, lowest row first, into an array laid out like a texture w
    /// wide, so it can be compared directly with a cut-out's raw pixels.
    /// </summary>
    static Color32[] Block(Texture t, int x, int y, int w, int h)
    {
        var block = new Color32[w * h];
        for (int row = 0; row < h; row++) t.RawPixels.Slice((y + row) * t.Width + x, w).CopyTo(block.AsSpan(row * w));
        return block;
    }

    /// <summary>
    /// x and y count from the sprite's lower left corner. Nothing is range-checked: on a shared
    /// sheet, an x beyond the width reads a neighbouring picture.
    /// </summary>
    static Color32 Pixel(Sprite s, int x, int y) => s.Texture.RawPixels[((int)s.Rect.Y + y) * s.Texture.Width + (int)s.Rect.X + x];

    [Fact]
    public void Hole_stamps_keep_the_skin_at_their_edge_and_punch_it_out_inside_and_blood_stamps_colour_only_inside()
    {
        // Painting multiplies the skin's alpha by a hole stamp's red and never reads its row 0 or column 0,
        // so a stamp whose edge is not white would cut a square, and one stored premultiplied would cut everywhere.
        var faults = new List<string>();
        var stamps = art.Sprites.Sheet("stamps").Sprites;
        // Both kinds must be present, or the loop would pass without having tested one of them.
        Assert.Contains(stamps, e => e.Name.StartsWith("hole.", StringComparison.Ordinal));
        Assert.Contains(stamps, e => e.Name.StartsWith("blood.skin.", StringComparison.Ordinal));
        foreach (var e in stamps)
        {
            var s = e.Sprite;
            int w = (int)s.Rect.Width, h = (int)s.Rect.Height;
            // Whatever does not start with "hole." is judged by the rules for blood, so a new kind
            // of stamp on this sheet needs a branch of its own.
            bool hole = e.Name.StartsWith("hole.", StringComparison.Ordinal);
            int punched = 0, coloured = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var p = Pixel(s, x, y);
                    bool edge = x == 0 || y == 0 || x == w - 1 || y == h - 1;
                    if (hole)
                    {
                        // A hole stamp's alpha is the reverse of its red, within 2: red 255 goes
                        // with alpha 0, and red 0 with alpha 255.
                        if (Math.Abs(p.A - (255 - p.R)) > 2) faults.Add($"{e.Name} ({x}, {y}): alpha {p.A} with red {p.R}");
                        if (edge && p.R != 255) faults.Add($"{e.Name} ({x}, {y}): edge red {p.R}, so the edge would cut the skin");
                        // Red below 64 leaves less than about a quarter of the skin's alpha, which
                        // counts as punched out.
                        if (p.R < 64) punched++;
                    }
                    else
                    {
                        if (edge && p.A != 0) faults.Add($"{e.Name} ({x}, {y}): edge alpha {p.A}");
                        // More than half opaque, with red over 40 above both green and blue: (120,
                        // 60, 50) counts, a grey or brownish (120, 90, 70) does not.
                        if (p.A > 128 && p.R > p.G + 40 && p.R > p.B + 40) coloured++;
                    }
                }
            if (hole && punched == 0) faults.Add($"{e.Name}: punches nothing out");
            if (!hole && coloured == 0) faults.Add($"{e.Name}: no blood-red pixel");
        }
        // A bad stamp can add a fault for every pixel, so only the first twenty are printed.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    [Fact]
    public void Every_weapon_idle_look_lies_whole_inside_its_rectangle()
    {
        // The idle frame is what the hands show nearly all the time; drawn past its rectangle it loses the muzzle end or an arrowhead.
        var faults = new List<string>();
        foreach (var w in Weapons)
        {
            var s = art.Sprites[w + ".fire.1"];
            int width = (int)s.Rect.Width, height = (int)s.Rect.Height;
            // Looks at the outermost pixels only and lets alpha up to 24 through, so a faint soft
            // edge at the border is no fault.
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                    if ((x == 0 || y == 0 || x == width - 1 || y == height - 1) && Pixel(s, x, y).A > 24)
                    {
                        faults.Add($"{s.Name} is cut at its border at ({x}, {y})");
                        // Ends both loops at once, so each weapon is reported a single time, at
                        // the first bad pixel.
                        x = width; y = height;
                    }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Sprites_of_one_swap_group_share_size_and_pivot()
    {
        // Groups are formed over all sheets together, so members that lie on different sheets are
        // compared as well.
        var groups = art.Sprites.Sheets.SelectMany(s => s.Sprites).Where(s => s.SwapGroup is not null).GroupBy(s => s.SwapGroup!).ToList();
        Assert.NotEmpty(groups);
        foreach (var g in groups)
        {
            var first = g.First();
            foreach (var s in g)
            {
                // Members replace each other on one renderer, so a different size or pivot would
                // make the picture jump at the swap. All are measured against the first: sizes
                // must match exactly, pivots to within 0.05.
                Assert.True(s.Sprite.Rect.Size == first.Sprite.Rect.Size, $"{g.Key}: {s.Name} is {s.Sprite.Rect.Size}, {first.Name} {first.Sprite.Rect.Size}");
                Assert.True(Vector2.Distance(s.Sprite.Pivot, first.Sprite.Pivot) < 0.05f, $"{g.Key}: {s.Name} pivot {s.Sprite.Pivot}, {first.Name} {first.Sprite.Pivot}");
            }
        }
    }

    [Fact]
    public void Every_animation_shows_sprites_of_its_sheet_and_the_weapons_barricade_and_drops_have_the_frames_the_game_expects()
    {
        foreach (var sheet in art.Sprites.Sheets)
            foreach (var a in sheet.Animations)
            {
                Assert.True(a.Fps > 0 && a.Frames.Count > 0, a.Name);
                // Same, not Equal: each frame must be the very entry its own sheet finds under
                // that name, not a like-named one from elsewhere.
                Assert.All(a.Frames, f => Assert.Same(sheet.Find(f.Name), f));
            }

        foreach (var w in Weapons)
        {
            var fire = art.Sprites.Animation(w + ".fire");
            Assert.Equal(w + ".fire.1", fire.Frames[0].Name);      // frame 1 is the idle look
            // One frame beyond the idle look is the least that lets a shot be seen.
            Assert.True(fire.Frames.Count >= 2, w);
            Assert.NotNull(art.Sprites.FindAnimation(w + ".draw"));
            Assert.NotNull(art.Sprites.Find(w + ".spare"));
            Assert.NotNull(art.Sprites.Find("icon.weapon." + w));
        }
        // The weapons with a muzzle flash; the bow and the axe need neither the anchor nor the
        // flashes.
        foreach (var w in new[] { "pistol", "shotgun", "rifle", "sniper", "launcher" })
        {
            Assert.True(art.Sprites.Entry(w + ".fire.1").Anchors.ContainsKey("muzzle"), w);
            Assert.NotNull(art.Sprites.FindAnimation($"flash.{w}.a"));
            Assert.NotNull(art.Sprites.FindAnimation($"flash.{w}.b"));
        }
        Assert.Equal("barricade.6", art.Sprites.Animation("barricade").Frames[^1].Name);   // the last frame is the broken wall
        foreach (var drop in new[] { "1", "2", "3" })
        {
            var a = art.Sprites.Animation("blood.drop." + drop);
            // Each frame of a drop has a stain with the same number, counted from 1: a drop "2"
            // with three frames needs blood.stain.2.1 to blood.stain.2.3.
            for (int f = 1; f <= a.Frames.Count; f++) Assert.NotNull(art.Sprites.Find($"blood.stain.{drop}.{NumberText.Format(f)}"));
        }
    }

    [Fact]
    public void Every_rig_finds_every_part_in_every_skin_on_a_texture_of_its_own_and_assembles_in_every_pose()
    {
        // Figures are built in the shared world below, so static state left by other tests is
        // cleared first.
        StaticState.ResetAll();
        // The order of the rigs is checked along with their names.
        Assert.Equal(["zombie.standard", "zombie.armoured", "zombie.thrower", "zombie.heavy", "player", "dummy"], art.Rigs.Rigs.Select(r => r.Name));
        foreach (var rig in art.Rigs.Rigs)
        {
            foreach (var skin in rig.Skins)
                foreach (var part in rig.Parts)
                {
                    string name = Rig.SpriteName(skin, part.Name);
                    Assert.True(art.Sprites.TryGetEntry(name, out var e), $"{rig.Name}: no sprite {name}");
                    // Damage painted on a part that shared a sheet texture would show on every
                    // figure using it.
                    Assert.True(e!.OwnTexture, $"{name} is painted on, so it needs a texture of its own");
                }
            // One figure per rig, in its first skin, is enough for the poses; the loop above has
            // already looked up the parts of the other skins.
            var figure = rig.Assemble(rig.Skins[0], art.Sprites.Find);
            foreach (var pose in rig.Poses)
            {
                // The poses go onto the same figure one after the other, so each must also apply
                // cleanly over the one before.
                figure.Apply(pose);
                // IsFinite turns away NaN and infinity, which a broken angle or offset in a pose
                // would spread to the bones.
                Assert.All(rig.Parts, p => Assert.True(float.IsFinite(figure.Bone(p.Name).Position.X), $"{rig.Name} {pose.Name} {p.Name}"));
            }
            Assert.All(rig.Clips, c => Assert.NotEmpty(c.Poses));
            // Takes the figure out of the world before the next rig is assembled.
            World.Destroy(figure.Root);
        }
        Assert.Equal(["Stand", "Move", "MoveBack", "StrikeLeg", "Death"], art.Rigs["player"].Clips.Select(c => c.Name));
    }

    [Fact]
    public void Every_zombie_part_has_a_raw_flesh_underlay_of_its_size()
    {
        // Pairs a rig with the build name used in its underlay sprites; the armoured and thrower
        // rigs are not looked at here.
        foreach (var (rig, build) in new[] { ("zombie.standard", "standard"), ("zombie.heavy", "heavy") })
        {
            var r = art.Rigs[rig];
            foreach (var part in r.Parts)
            {
                var meat = art.Sprites.Find($"zombie.meat.{build}.{part.Name}");
                Assert.NotNull(meat);
                // Compared with the part in the rig's first skin; an underlay of another size
                // would not line up with the skin above it.
                Assert.Equal(art.Sprites[Rig.SpriteName(r.Skins[0], part.Name)].Rect.Size, meat!.Rect.Size);
            }
        }
    }

    [Fact]
    public void Every_sound_file_is_listed_and_decodes_through_the_engine_with_a_plausible_length_and_level()
    {
        var files = Directory.GetFiles(Path.Combine(ShippedArt.Folder, "sounds"), "*.wav").Select(Path.GetFileName).Order(StringComparer.Ordinal);
        // Fails both for a file missing from the list and for an entry without a file. Both sides
        // are sorted, so the list may be in any order.
        Assert.Equal(files, art.Sounds.Entries.Select(e => e.File).Order(StringComparer.Ordinal));
        Assert.Equal(85, art.Sounds.Entries.Count);
        var faults = new List<string>();
        foreach (var e in art.Sounds.Entries)
        {
            var clip = e.Clip;
            // Mono at 44100 or 22050 Hz is the only format accepted.
            if (clip.Channels != 1 || clip.Frequency is not (44100 or 22050)) faults.Add($"{e.Name}: {clip.Channels} channels at {clip.Frequency} Hz");
            if (clip.Length < 0.03f || clip.Length > 60f) faults.Add($"{e.Name}: {clip.Length} s");
            if (e.Loop && clip.Length < 2f) faults.Add($"{e.Name}: a loop of only {clip.Length} s");
            // With a single channel, one float per sample holds the whole clip.
            var samples = new float[clip.Samples];
            clip.GetData(samples, 0);
            // The largest magnitude in the clip: below 0.05 it is close to silent, above 1 it is
            // outside full scale.
            float peak = samples.Max(MathF.Abs);
            if (peak < 0.05f || peak > 1f) faults.Add($"{e.Name}: peak level {peak}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(art.Sounds.Entry("music_loop").Loop);
        Assert.True(art.Sounds.Entry("ambience_house").Loop);
    }

    /// <summary>
    /// Name beginnings with the fewest sounds wanted for each. A beginning such as "pistol_shot_"
    /// gathers variants, while a whole name such as "door_open" asks for that one sound.
    /// </summary>
    public static TheoryData<string, int> NeededSounds => new()
    {
        { "pistol_shot_", 2 }, { "shotgun_shot_", 2 }, { "rifle_shot_", 2 }, { "sniper_shot_", 2 }, { "bow_shot", 1 }, { "launcher_shot", 1 }, { "axe_swing_", 2 },
        { "pistol_mag_", 2 }, { "shotgun_shell_in", 1 }, { "shotgun_pump", 1 }, { "rifle_mag_", 2 }, { "sniper_bolt_", 2 }, { "case_drop_", 2 },
        { "hit_flesh_", 2 }, { "hit_wood_", 2 }, { "hit_metal_", 2 }, { "kick_hit", 1 },
        { "zombie_rage_", 3 }, { "zombie_pain_", 3 }, { "zombie_death_", 3 },
        { "player_hurt_", 2 }, { "player_death", 1 },
        { "barricade_hit_", 2 }, { "barricade_break", 1 }, { "explosion_", 1 }, { "footstep_", 2 }, { "door_open", 1 },
        { "ui_click", 1 }, { "music_loop", 1 },
    };

    /// <summary>
    /// Runs once per row and counts entries by ordinal prefix, so extra variants pass and a failure
    /// names the prefix that is short.
    /// </summary>
    [Theory]
    [MemberData(nameof(NeededSounds))]
    public void The_sounds_the_game_needs_are_there_with_enough_variants(string prefix, int atLeast)
        => Assert.True(art.Sounds.Entries.Count(e => e.Name.StartsWith(prefix, StringComparison.Ordinal)) >= atLeast, prefix);
}
