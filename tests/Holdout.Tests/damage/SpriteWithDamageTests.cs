/*
 * Exercises the tables in which SpriteWithDamage keeps ready-made damaged copies of sprites and
 * textures. Create registers one damage for a source and group and adds a copy for each new
 * combination; GetSprite and GetTexture then find the copy that shows one damage more than the
 * present one. The tables, the copy counter and the mipmap switch are static, and the tests check
 * exact counts and numbered names, so each test needs them in their starting state. The helpers
 * register damages with simple painters and read families back in table order. The remaining tests
 * cover the record's id list and the text form of damage ids.
 */
using System.Globalization;
using System.Numerics;
using Holdout.Engine;
using static Holdout.Tests.Damage.DamageFixtures;

namespace Holdout.Tests.Damage;

public class SpriteWithDamageTests : GameTest
{
    /// <summary>
    /// The digit of an id is also the column of its marker pixel, so ids added here need the form
    /// of one letter and a number.
    /// </summary>
    static readonly string[] D = ["d1", "d2", "d3"];

    /// <summary>
    /// Paints one marker pixel per damage: damage dk turns pixel (k, 0) red. A copy made from a
    /// copy already shows the parent's markers, so a copy's pixels tell which damages it carries.
    /// </summary>
    static void Marker(Texture texture, Vector2 position) => texture.SetPixel32((int)position.X, (int)position.Y, new Color32(255, 0, 0, 255));

    /// <summary>
    /// The id is trimmed only to work out the marker column: " d1 " paints at x = 1. Create
    /// receives it with its spaces, so its own trimming is tested.
    /// </summary>
    static void Register(Sprite source, string group, params string[] ids)
    {
        foreach (var id in ids)
            SpriteWithDamage.Create(source, group, id, Marker, new Vector2(int.Parse(id.Trim()[1..], CultureInfo.InvariantCulture), 0));
    }

    /// <summary>
    /// For tests that count entries only; as it touches no pixel, it works on textures of 2 x 2 as
    /// well.
    /// </summary>
    static void Blank(Texture texture, Vector2 position) { }

    static void RegisterBlank(Sprite source, params string[] ids)
    {
        foreach (var id in ids) SpriteWithDamage.Create(source, "", id, Blank, Vector2.Zero);
    }

    /// <summary>
    /// Keeps the table's order and skips its free places, which are null. Tests rely on that order
    /// when they index a family, for example family[2] for the copy with d1 and d2.
    /// </summary>
    static List<SpriteDamage> Family(Sprite source, string group)
        => SpriteWithDamage.sprites.Where(r => r is not null && r.source == source && r.group == group).Select(r => r!).ToList();

    static string Ids(SpriteDamage r) => r.GetListID();

    /// <summary>
    /// Reads up to the first null or empty place, which ends the list. A set is used because the
    /// order in which damages were added must not matter when combinations are compared.
    /// </summary>
    static HashSet<string> Set(SpriteDamage r) => r.listID.TakeWhile(s => !string.IsNullOrEmpty(s)).Select(s => s!).ToHashSet();

    /// <summary>
    /// A new damage is applied to the source and to each copy the family already has, so the count
    /// goes 1, 3, 7, or 2^n - 1 for n damages. Counted from 1, the entry number read in binary
    /// gives its damages: 5 is 101, which is d1 and d3.
    /// </summary>
    [Fact]
    public void Three_damages_give_seven_copies_in_binary_counting_order_each_painted_with_its_damages()
    {
        var head = Sprite("head");
        int calls = 0;
        foreach (var id in D)
            SpriteWithDamage.Create(head, "zombie", id, (t, p) => { calls++; Marker(t, p); },
                new Vector2(int.Parse(id.Trim()[1..], CultureInfo.InvariantCulture), 0));

        var family = Family(head, "zombie");
        Assert.Equal(["[d1]", "[d2]", "[d1][d2]", "[d3]", "[d1][d3]", "[d2][d3]", "[d1][d2][d3]"], family.Select(Ids));
        // The painter runs once per copy, with the new damage only; the earlier ones arrive with
        // the parent's pixels.
        Assert.Equal(7, calls);
        Assert.Equal(7, SpriteWithDamage.Count());
        Assert.Equal(7, SpriteWithDamage.Count(head));
        Assert.Equal(family.Select(r => r.sprite), SpriteWithDamage.GetSprites(head));
        // Names nest: a copy of a copy carries its parent's name.
        Assert.Equal(["1.head", "2.head", "3.1.head", "4.head", "5.1.head", "6.2.head", "7.3.1.head"], family.Select(r => r.sprite.Name));
        Assert.All(family, r => Assert.Equal(r.sprite.Name, r.sprite.Texture.Name));
        // The counter holds the number for the next copy: it starts at 1 and stands at 8 after
        // seven copies.
        Assert.Equal(8, SpriteWithDamage.numCopySprite);

        foreach (var r in family)
        {
            // The source has green 200 and a marker has green 0, so green alone tells whether
            // column k was painted.
            var painted = Enumerable.Range(1, 3).Where(k => r.sprite.Texture.GetPixel32(k, 0).G == 0).Select(k => "d" + k);
            Assert.Equal(Set(r).Order(), painted);
        }
        // The source is never painted.
        Assert.All(Enumerable.Range(0, 8), x => Assert.Equal(200, head.Texture.GetPixel32(x, 0).G));
    }

    [Fact]
    public void The_next_copy_adds_one_damage_to_whatever_is_shown()
    {
        var head = Sprite("head");
        Register(head, "", D);
        var family = Family(head, "");
        // The undamaged source counts as a state with no damage, so eight states are each tried
        // with three damages.
        var shown = new List<(Sprite sprite, HashSet<string> ids)> { (head, new HashSet<string>()) };
        shown.AddRange(family.Select(r => (r.sprite, Set(r))));

        foreach (var (sprite, ids) in shown)
            foreach (var id in D)
            {
                var next = SpriteWithDamage.GetSprite(sprite, id, "");
                // Appending an id already in the set changes nothing, so the copy expected is then
                // the one already shown. Single also fails if two entries carry the same
                // combination.
                var expected = family.Single(r => Set(r).SetEquals(ids.Append(id)));
                Assert.Same(expected.sprite, next);
                Assert.True(SpriteWithDamage.IsCreated(sprite, id, ""));
            }

        // A damage already shown leaves the renderer as it is.
        var d1d2 = family[2].sprite;
        Assert.Same(d1d2, SpriteWithDamage.GetSprite(d1d2, "d1", ""));
        // Unknown ids and other groups find nothing, from the source or from a copy.
        Assert.Null(SpriteWithDamage.GetSprite(head, "d9", ""));
        // A lookup that finds nothing gives null, not the sprite passed in, so null has to be told
        // apart from a damage already shown.
        Assert.Null(SpriteWithDamage.GetSprite(d1d2, "d9", ""));
        Assert.False(SpriteWithDamage.IsCreated(head, "d9", ""));
        Assert.False(SpriteWithDamage.IsCreated(d1d2, "d1", "other"));
        Assert.Null(SpriteWithDamage.GetSprite(head, "d1", "other"));
        Assert.Same(head, SpriteWithDamage.GetSourceSprite(d1d2, ""));
        // Only a registered copy has a source to return; the source itself gives null.
        Assert.Null(SpriteWithDamage.GetSourceSprite(head, ""));
        Assert.Null(SpriteWithDamage.GetSourceSprite(d1d2, "other"));
    }

    [Fact]
    public void Registering_a_damage_twice_makes_nothing_the_second_time()
    {
        var head = Sprite("head");
        Register(head, "g", "d1", "d2");
        // Reversed order and padding spaces must both be recognised as the same two damages,
        // leaving 2^2 - 1 = 3 copies and 4 as the next number.
        Register(head, "g", "d2", "d1", " d1 ");
        Assert.Equal(3, SpriteWithDamage.Count());
        Assert.Equal(4, SpriteWithDamage.numCopySprite);
    }

    /// <summary>
    /// Three families share one table and one counter, so each lookup has to match both source and
    /// group while entries of other families lie in between.
    /// </summary>
    [Fact]
    public void Families_of_different_sources_and_groups_never_mix()
    {
        var head = Sprite("head");
        var arm = Sprite("arm");
        // Alternating registrations interleave the families in the table.
        Register(head, "A", "d1");
        Register(head, "B", "d1");
        Register(arm, "A", "d1");
        Register(head, "B", "d2");
        Register(arm, "A", "d2");
        Register(head, "A", "d2");

        // The numbers run through the whole table, not per family. The last registration adds
        // 8.head with d2 alone and 9.1.head, which is d2 painted on copy 1.
        Assert.Equal(["1.head", "2.head", "3.arm", "4.head", "5.2.head", "6.arm", "7.3.arm", "8.head", "9.1.head"],
            SpriteWithDamage.sprites.TakeWhile(r => r is not null).Select(r => r!.sprite.Name));
        foreach (var (source, group) in new[] { (head, "A"), (head, "B"), (arm, "A") })
        {
            var family = Family(source, group);
            Assert.Equal(["[d1]", "[d2]", "[d1][d2]"], family.Select(Ids));
            var d2 = SpriteWithDamage.GetSprite(source, "d2", group);
            Assert.Same(family[1].sprite, d2);
            // Adding d1 after d2 reaches the same copy as adding d2 after d1.
            Assert.Same(family[2].sprite, SpriteWithDamage.GetSprite(d2, "d1", group));
        }
        // The count per source covers its groups together: three copies in A and three in B.
        Assert.Equal(6, SpriteWithDamage.Count(head));
        Assert.Equal(3, SpriteWithDamage.Count(arm));
        // A copy of group A is no member of group B, even of the same source.
        var headA = Family(head, "A")[0].sprite;
        Assert.Null(SpriteWithDamage.GetSprite(headA, "d1", "B"));
        Assert.Null(SpriteWithDamage.GetSourceSprite(headA, "B"));
        Assert.False(SpriteWithDamage.IsCreated(arm, "d1", "B"));
    }

    /// <summary>
    /// The table has 128 places. Seven damages use 2^7 - 1 = 127, and the eighth would need 128
    /// more, so it meets the limit after its first copy.
    /// </summary>
    [Fact]
    public void A_full_table_refuses_further_copies_and_names_the_capacity()
    {
        Assert.Equal(0, SpriteWithDamage.Count());
        var head = Sprite("head", 4, 4);
        // Seven damages take 127 entries.
        RegisterBlank(head, "d1", "d2", "d3", "d4", "d5", "d6", "d7");
        Assert.Equal(127, SpriteWithDamage.Count());
        Assert.Empty(Logs.Errors);

        // The eighth gets its single copy in the last entry; none of its combinations fits.
        RegisterBlank(head, "d8");
        Assert.Equal(128, SpriteWithDamage.Count());
        // One error stands for the whole registration, although 127 combinations were left out.
        // The Russian text says that the maximum number of sprites is exceeded, and it is compared
        // literally.
        Assert.Equal(["SpriteWithDamage: Превышение максимального кол-ва спрайтов:128 \nempty:128"], Logs.Errors);
        Assert.Equal("[d8]", SpriteWithDamage.sprites[127]!.GetListID());
        // The missing combination is simply not found.
        Assert.Null(SpriteWithDamage.GetSprite(SpriteWithDamage.sprites[0]!.sprite, "d8", ""));
        // Remembered to show that a registration refused by a full table does not use up a copy
        // number either.
        int numbered = SpriteWithDamage.numCopySprite;

        RegisterBlank(Sprite("arm", 4, 4), "d1");
        Assert.Equal(128, SpriteWithDamage.Count());
        Assert.Equal(numbered, SpriteWithDamage.numCopySprite);
        Assert.Equal("SpriteWithDamage: Превышение максимального кол-ва спрайтов:128", Logs.Errors.Last());
    }

    [Fact]
    public void A_copy_is_a_new_texture_with_the_source_s_pixels_settings_and_pivot()
    {
        // Width and height differ, and one pixel off the centre has its own colour, so swapped
        // axes or a mirrored copy would be noticed.
        var tex = Texture("leg", 20, 10, new Color32(10, 20, 30, 40));
        tex.SetPixel32(3, 4, new Color32(1, 2, 3, 4));
        tex.FilterMode = FilterMode.Point;
        tex.WrapMode = TextureWrapMode.Repeat;
        tex.AnisoLevel = 4;
        var leg = Engine.Sprite.Create(tex, new Rect(0, 0, 20, 10), new Vector2(0.25f, 0.8f), 50f, border: new Vector4(1, 2, 3, 4), name: "leg");

        var copy = SpriteWithDamage.CopySprite(leg);
        Assert.Equal("1.leg", copy.Name);
        Assert.Equal("1.leg", copy.Texture.Name);
        Assert.NotSame(tex, copy.Texture);
        Assert.Equal(tex.GetPixels32(), copy.Texture.GetPixels32());
        Assert.Equal(new Rect(0, 0, 20, 10), copy.Rect);
        Assert.Equal(leg.Pivot, copy.Pivot);
        Assert.Equal(50f, copy.PixelsPerUnit);
        Assert.Equal(new Vector4(1, 2, 3, 4), copy.Border);
        Assert.Equal((FilterMode.Point, TextureWrapMode.Repeat, 4), (copy.Texture.FilterMode, copy.Texture.WrapMode, copy.Texture.AnisoLevel));
        Assert.True(copy.Texture.MipmapCount > 1);

        // Painting on the copy must not reach the source, since other copies are still made from
        // its pixels.
        copy.Texture.SetPixel32(3, 4, new Color32(9, 9, 9, 9));
        Assert.Equal(new Color32(1, 2, 3, 4), tex.GetPixel32(3, 4));

        // The switch is read when a copy is made: with it off, the new texture has only its base
        // level.
        SpriteWithDamage.generateMipMaps = false;
        Assert.Equal(1, SpriteWithDamage.CopySprite(leg).Texture.MipmapCount);
        // Copies are not registered.
        Assert.Equal(0, SpriteWithDamage.Count());
        // Both calls took a number, 1 and 2, although CopySprite adds no entry to the table.
        Assert.Equal(3, SpriteWithDamage.numCopySprite);
    }

    /// <summary>
    /// A copy is made from the source's pixels, so a texture that cannot be read ends the
    /// registration with one error and no entry.
    /// </summary>
    [Fact]
    public void An_unreadable_source_is_reported_and_copies_nothing()
    {
        var head = Sprite("head");
        head.Texture.IsReadable = false;
        Register(head, "", "d1");
        Assert.Equal(0, SpriteWithDamage.Count());
        Assert.Single(Logs.Errors);
    }

    [Fact]
    public void Records_report_duplicate_ids_and_a_full_list()
    {
        var head = Sprite("head");
        // Group and id are trimmed. Without a parent list the record starts with an array of
        // ListCapacity free places and puts the id in the first.
        var r = new SpriteDamage(head, head, " g ", " a ", null);
        Assert.Equal("g", r.group);
        Assert.Equal("[a]", r.GetListID());
        Assert.Equal(SpriteDamage.ListCapacity, r.listID.Length);

        var derived = new SpriteDamage(head, head, "g", "b", r.listID);
        Assert.Equal("[a][b]", derived.GetListID());
        Assert.Equal("[a]", r.GetListID());   // the parent's list is not changed
        Assert.Equal(1, derived.IndexID("b"));
        Assert.Equal(-1, derived.IndexID("c"));
        Assert.Empty(Logs.Errors);

        // A duplicate is reported but still appended, so the list really holds "a" twice.
        var dup = new SpriteDamage(head, head, "g", "a", derived.listID);
        Assert.Equal("[a][b][a]", dup.GetListID());
        Assert.Equal(["#512484 SpriteDamage\nИдентификатор уже существует:a"], Logs.Errors);

        // A list passed in keeps its length. All ten places are taken here, so "x" is dropped with
        // an error message instead of an exception.
        var full = new SpriteDamage(head, head, "g", "x", Enumerable.Range(0, 10).Select(i => (string?)("i" + i)).ToArray());
        Assert.Equal(-1, full.IndexID("x"));
        Assert.Equal("#548468 SpriteDamage\nВ массиве listID нет места", Logs.Errors.Last());

        // A free place ends the list: ids after it are not seen.
        var gap = new SpriteDamage(head, head, "g", "a", ["", null, "c"]);
        Assert.Equal("[a]", gap.GetListID());
        Assert.Equal(-1, gap.IndexID("c"));
        // A list of length zero has no free place, so even a first id is lost.
        Assert.Equal("", new SpriteDamage(head, head, "g", "a", []).GetListID());
    }

    [Fact]
    public void Texture_copies_form_families_in_the_same_order_and_answer_the_lookups()
    {
        var skin = Texture("skin", 8, 8, new Color32(200, 200, 200, 255));
        var other = Texture("cloth", 8, 8, new Color32(200, 200, 200, 255));
        int calls = 0;
        foreach (var id in D)
        {
            var at = new Vector2(int.Parse(id[1..], CultureInfo.InvariantCulture), 0);
            SpriteWithDamage.Create(skin, "_MainTex", id, (t, p) => { calls++; Marker(t, p); }, at);
            SpriteWithDamage.Create(other, "_MainTex", id, Marker, at);
        }
        // Only the painter for skin counts its calls, so this is 7 while the table holds 14
        // entries for the two sources.
        Assert.Equal(7, calls);
        Assert.Equal(14, SpriteWithDamage.CountTextures());
        Assert.Equal(0, SpriteWithDamage.Count());

        var family = SpriteWithDamage.textures.Where(r => r is not null && r.source == skin).Select(r => r!).ToList();
        Assert.Equal(["[d1]", "[d2]", "[d1][d2]", "[d3]", "[d1][d3]", "[d2][d3]", "[d1][d2][d3]"], family.Select(r => r.GetListID()));
        // Texture copies get "d." for each generation instead of a number, so names repeat and
        // cannot identify a copy.
        Assert.Equal(["d.skin", "d.skin", "d.d.skin", "d.skin", "d.d.skin", "d.d.skin", "d.d.d.skin"], family.Select(r => r.texture.Name));
        foreach (var r in family)
        {
            var ids = r.listID.TakeWhile(s => !string.IsNullOrEmpty(s)).Order();
            Assert.Equal(ids, Enumerable.Range(1, 3).Where(k => r.texture.GetPixel32(k, 0).G == 0).Select(k => "d" + k));
        }

        var shown = new List<(Texture texture, HashSet<string> ids)> { (skin, new HashSet<string>()) };
        shown.AddRange(family.Select(r => (r.texture, r.listID.TakeWhile(s => !string.IsNullOrEmpty(s)).Select(s => s!).ToHashSet())));
        foreach (var (texture, ids) in shown)
            foreach (var id in D)
            {
                var expected = family.Single(r => r.listID.TakeWhile(s => !string.IsNullOrEmpty(s)).ToHashSet().SetEquals(ids.Append(id)));
                Assert.Same(expected.texture, SpriteWithDamage.GetTexture(texture, id, "_MainTex"));
                Assert.True(SpriteWithDamage.IsCreated(texture, id, "_MainTex"));
            }
        Assert.Same(family[2].texture, SpriteWithDamage.GetTexture(family[2].texture, "d1", "_MainTex"));
        Assert.Null(SpriteWithDamage.GetTexture(skin, "d9", "_MainTex"));
        Assert.Null(SpriteWithDamage.GetTexture(skin, "d1", "_HoleTex"));
        Assert.False(SpriteWithDamage.IsCreated(skin, "d9", "_MainTex"));
        Assert.False(SpriteWithDamage.IsCreated(family[0].texture, "d1", "_HoleTex"));
        // The copy with three damages was made from another copy, yet the texture returned is the
        // undamaged one at the root.
        Assert.Same(skin, SpriteWithDamage.GetSourceTexture(family[6].texture, "_MainTex"));
        Assert.Null(SpriteWithDamage.GetSourceTexture(skin, "_MainTex"));
        Assert.Null(SpriteWithDamage.GetSourceTexture(family[6].texture, "_HoleTex"));

        // Registered again: nothing new.
        SpriteWithDamage.Create(skin, "_MainTex", "d2", Marker, Vector2.Zero);
        Assert.Equal(14, SpriteWithDamage.CountTextures());
    }

    /// <summary>
    /// Textures have a table of their own with the same 128 places, so the arithmetic is that of
    /// the sprite table: 127 entries after seven damages, one place for the eighth.
    /// </summary>
    [Fact]
    public void The_texture_table_reports_when_it_becomes_full_and_then_refuses()
    {
        var skin = Texture("skin", 2, 2, new Color32(0, 0, 0, 255));
        for (int k = 1; k <= 7; k++) SpriteWithDamage.Create(skin, "", "d" + k, Blank, Vector2.Zero);
        Assert.Equal(127, SpriteWithDamage.CountTextures());
        Assert.Empty(Logs.Errors);

        SpriteWithDamage.Create(skin, "", "d8", Blank, Vector2.Zero);
        Assert.Equal(128, SpriteWithDamage.CountTextures());
        Assert.Equal(["SpriteWithDamage: Превышение максимального кол-ва текстур:128 \nempty:128"], Logs.Errors);

        SpriteWithDamage.Create(Texture("cloth", 2, 2, default), "", "d1", Blank, Vector2.Zero);
        Assert.Equal(128, SpriteWithDamage.CountTextures());
        Assert.Equal("SpriteWithDamage: Превышение максимального кол-ва текстур:128", Logs.Errors.Last());
    }

    /// <summary>
    /// Ids are compared as text, so a decimal comma, as German formatting would write it, would
    /// make the same damage look like another one.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    public void Damage_ids_are_written_the_same_way_on_every_machine(string culture)
    {
        // The culture is restored in finally, so a failing assertion cannot leave it set for code
        // that runs later.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal("head:0.125;-1.5", DamageIds.Build("head", new Vector2(0.125f, -1.5f)));
            // Zone centres are rounded up to thousandths; a tiny negative one rounds to -0, written 0.
            Assert.Equal("arm:0.001;0", DamageIds.Build("arm", new Vector2(MathF.Ceiling(0.0004f * 1000f) / 1000f, MathF.Ceiling(-0.0004f * 1000f) / 1000f)));
            // 0.1221 x 1000 = 122.1 is rounded up to 123, which gives 0.123.
            Assert.Equal("leg:0.123;10", DamageIds.Build("leg", new Vector2(MathF.Ceiling(0.1221f * 1000f) / 1000f, 10f)));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
