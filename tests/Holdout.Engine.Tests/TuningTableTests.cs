/*
 * Checks the path from table text to a filled record: TuningTable.Parse reads the sections, the
 * indexer picks one and TuningBinder.Bind makes a ZombieKind from it. One test reads a valid table
 * with inheritance, the other feeds in malformed ones and compares the messages. No scene or frame
 * is needed.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests;

public sealed class TuningTableTests
{
    enum Kind { Walker, Runner }

    /// <summary>
    /// Has a field for each kind of value under test; the initial values stand for keys that are
    /// absent from the section and its parents.
    /// </summary>
    sealed class ZombieKind
    {
        [TuningRange(1, 1000)] public int health = 10;
        public float speed = 1;
        public bool lame = false;
        public Kind kind = Kind.Walker;
        public Vector2 jitter = Vector2.Zero;
        public Color tint = Color.White;
        public float[] weights = Array.Empty<float>();
        public string title = "";
        /// <summary>
        /// The empty initial value is no fallback here: a section chain without a name is refused.
        /// </summary>
        [TuningRequired] public string name = "";
    }

    /// <summary>
    /// A # begins a comment after a value such as 1.5, but not in the colour value or inside
    /// quotes.
    /// </summary>
    const string Good = """
        # zombies
        [zombie]
        name = walker
        health = 100
        speed = 1.5   # per second
        jitter = 0.1, -0.2
        tint = #ff000080
        weights = 1, 2.5, 3
        title = "Зомби # 1"

        [zombie.heavy : zombie]
        health = 250
        kind = Runner
        lame = true
        """;

    [Fact]
    public void A_child_section_inherits_every_field_and_overrides_only_what_differs()
    {
        var table = TuningTable.Parse("zombies.table", Good);
        var heavy = TuningBinder.Bind<ZombieKind>(table["zombie.heavy"]);
        Assert.Equal(250, heavy.health);
        Assert.Equal(1.5f, heavy.speed);
        Assert.True(heavy.lame);
        Assert.Equal(Kind.Runner, heavy.kind);
        Assert.Equal(new Vector2(0.1f, -0.2f), heavy.jitter);
        // The last pair of digits is alpha: hexadecimal 80 is 128. The value survives the trip
        // through a float colour.
        Assert.Equal(new Color32(255, 0, 0, 128), (Color32)heavy.tint);
        Assert.Equal(new[] { 1f, 2.5f, 3f }, heavy.weights);
        Assert.Equal("Зомби # 1", heavy.title);
        Assert.Equal("walker", heavy.name);
        // The parent keeps its own 100, so binding the child did not write its override back.
        Assert.Equal(100, TuningBinder.Bind<ZombieKind>(table["zombie"]).health);
    }

    [Theory]
    [InlineData("[zombie]\nname = a\nhelth = 3", "t.table:3: field 'helth': unknown field")]
    [InlineData("[zombie]\nname = a\nhealth = 5000", "t.table:3: field 'health': 5000 is outside 1 to 1000")]
    [InlineData("[zombie]\nname = a\nhealth = 1.5", "t.table:3: field 'health': '1.5' is not a whole number")]
    [InlineData("[zombie]\nname = a\nspeed = 1,5,", "t.table:3: field 'speed': '1,5,' is not a number")]
    [InlineData("[zombie]\nname = a\nkind = Flyer", "t.table:3: field 'kind': 'Flyer' is not one of Walker, Runner")]
    [InlineData("[zombie]\nhealth = 3", "t.table:1: field 'name': required in [zombie] but missing")]
    [InlineData("[zombie : nobody]\nname = a", "t.table:1: [zombie] inherits from [nobody], which does not exist")]
    [InlineData("[zombie]\nname = a\nname = b", "t.table:3: field 'name': the field appears twice")]
    [InlineData("name = a", "t.table:1: a field before any [section]")]
    [InlineData("[zombie]\njust words", "t.table:2: expected 'field = value'")]
    [InlineData("[zombie]\ntitle = \"open", "t.table:2: field 'title': unterminated text")]
    public void A_malformed_table_fails_naming_the_file_the_line_and_the_field(string text, string expected)
    {
        // Parsing, lookup and binding all sit inside the lambda, since a row may fail at any of
        // these steps.
        var e = Assert.Throws<TuningException>(() => TuningBinder.Bind<ZombieKind>(TuningTable.Parse("t.table", text)["zombie"]));
        // Compares only the start of the message, so a longer explanation may follow.
        Assert.StartsWith(expected, e.Message);
    }
}
