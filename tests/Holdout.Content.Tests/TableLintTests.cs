/*
 * Binds the shipped tuning tables to the game's records, then damages the weapons table in memory,
 * one mistake at a time, and checks that the error names file, line and field. The helpers edit
 * the shipped text and work out the expected line numbers from the same text, so the cases survive
 * edits elsewhere in the table. They do depend on the rifle's section header and on the exact
 * rifle lines they quote.
 */
using Holdout.Content;
using Holdout.Engine;

namespace Holdout.Content.Tests;

[Collection(ArmorySceneCollection.Name)]
public sealed class TableLintTests : IDisposable
{
    /// <summary>
    /// Static state is cleared on both sides of a test, so nothing leaks in from an earlier test or
    /// out to a later one.
    /// </summary>
    public TableLintTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    [Fact]
    public void Every_shipped_tuning_table_loads_and_binds_to_its_records()
    {
        // Nothing is asserted on this call: a table that does not bind has to show itself by an
        // exception.
        GameContent.CheckAllTables();
        var shipped = Directory.GetFiles(ContentFiles.DataFolder, "*.table").Select(Path.GetFileName).Order();
        Assert.Equal(GameContent.Tables.Keys.Order(), shipped);   // no table that nothing reads
    }

    /// <summary>
    /// Read from disk at each use; the edits below work on the returned string and never reach the
    /// file.
    /// </summary>
    static string Shipped => File.ReadAllText(ContentFiles.DataPath(WeaponTemplates.TableFile));

    /// <summary>
    /// Must match the table's text exactly, newline included. If the header changes, WithLine
    /// returns the table unedited and AddedLine throws on the index -1.
    /// </summary>
    const string RifleHeader = "[rifle : weapon]\n";

    /// <summary>The shipped weapons table with <paramref name="line"/> added as the first line of the rifle's section.</summary>
    static string WithLine(string line) => Shipped.Replace(RifleHeader, RifleHeader + line + "\n", StringComparison.Ordinal);

    /// <summary>The number of that added line.</summary>
    static int AddedLine => Shipped[..Shipped.IndexOf(RifleHeader, StringComparison.Ordinal)].Count(c => c == '\n') + 2;

    /// <summary>
    /// For a file of N lines ending in a newline, Split gives N + 1 pieces, so this is N + 2: the
    /// line of a header appended after one blank line. Text appended directly lands one line
    /// earlier, hence LastLine - 1 in the case of the bare line weapon.
    /// </summary>
    static int LastLine => Shipped.Split('\n').Length + 1;

    /// <summary>The shipped table with the rifle's line <paramref name="line"/> changed to <paramref name="changed"/>.</summary>
    static string Changing(string line, string changed)
    {
        // The search starts at the rifle's section, so an equal line in an earlier section is not
        // touched.
        int rifle = Shipped.IndexOf("[rifle", StringComparison.Ordinal);
        // The newlines on both sides make this match a whole line, not a part of a longer one.
        int at = Shipped.IndexOf("\n" + line + "\n", rifle, StringComparison.Ordinal);
        Assert.True(at > 0, line);
        return Shipped[..(at + 1)] + changed + Shipped[(at + 1 + line.Length)..];
    }

    /// <summary>The line number of the rifle's <paramref name="line"/> in the shipped table.</summary>
    static int LineOf(string line)
    {
        int rifle = Shipped.IndexOf("[rifle", StringComparison.Ordinal);
        return Shipped[..Shipped.IndexOf("\n" + line + "\n", rifle, StringComparison.Ordinal)].Count(c => c == '\n') + 2;
    }

    public static TheoryData<string, string, string> BrokenWeapons => new()
    {
        { "unknown field", WithLine("WeaponLine.damge = 3"), $"weapons.table:{AddedLine}: field 'WeaponLine.damge': unknown field 'damge'" },
        { "out of range", WithLine("scale = 50"), $"weapons.table:{AddedLine}: field 'scale': 50 is outside 0.1 to 10" },
        { "a sound that is not there", Changing("WeaponLine.audioShot = rifle_shot_1", "WeaponLine.audioShot = rifle_shot_9"), $"weapons.table:{LineOf("WeaponLine.audioShot = rifle_shot_1")}: field 'WeaponLine.audioShot': no sound 'rifle_shot_9'" },
        { "a picture that is not there", Changing("Weapon.shell.skin = case.rifle", "Weapon.shell.skin = case.cannon"), $"weapons.table:{LineOf("Weapon.shell.skin = case.rifle")}: field 'Weapon.shell.skin': no sprite 'case.cannon'" },
        { "an animation that is not there", Changing("animations = fire, reload, bolt, draw", "animations = fire, jam"), $"weapons.table:{LineOf("animations = fire, reload, bolt, draw")}: field 'animations': no animation 'rifle.jam'" },
        { "an anchor that is not there", WithLine("cases.anchor = barrel"), $"weapons.table:{AddedLine}: field 'cases.anchor': the picture 'rifle.fire.1' has no anchor 'barrel'" },
        { "a behaviour the weapon has not", WithLine("Grenade.fuse = 3"), $"weapons.table:{AddedLine}: field 'Grenade.fuse': the template 'Rifle' has no behaviour Grenade" },
        { "a weapon the game builds without its section", Shipped.Replace("[rifle : weapon]", "[carbine : weapon]", StringComparison.Ordinal), "weapons.table:0: the game builds the weapon 'rifle', but the table has no [rifle]" },
        { "a builder's key on a bare line weapon", Shipped + "scale = 2\n", $"weapons.table:{LastLine - 1}: field 'scale': unknown field 'scale' for [range.rifle]" },
        { "a section nothing builds", Shipped + "\n[musket : weapon]\n", $"weapons.table:{LastLine}: [musket] is no weapon the game builds" },
    };

    [Theory]
    [MemberData(nameof(BrokenWeapons))]
    public void A_broken_weapons_table_fails_the_lint_with_file_line_and_field(string what, string text, string expected)
    {
        var e = Assert.Throws<TuningException>(() => WeaponTemplates.CheckTable(TuningTable.Parse(WeaponTemplates.TableFile, text)));
        // Only the beginning is compared, so the message may go on after the expected part.
        Assert.True(e.Message.StartsWith(expected, StringComparison.Ordinal), $"{what}: {e.Message}");
    }
}
