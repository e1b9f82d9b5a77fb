/*
 * Checks that a section of a tuning table ends up in the right fields. Build parses the text,
 * binds the plain keys to a Look record, then creates a template whose Gun receives the keys
 * starting with "Gun.". Sound names in the text are looked up through the Sounds helper. Faults in
 * the text must surface as a TuningException that points at the file, line and field.
 */
using Holdout.Engine;

namespace Holdout.Engine.Tests;

/// <summary>One section filling the behaviours of a template and the builder's record, with names resolved at load.</summary>
public sealed class TemplateTuningTests : EngineTest
{
    /// <summary>
    /// A nested record, reached by a longer key such as Gun.hitsBullet.numsMin.
    /// </summary>
    public sealed class Spread
    {
        [TuningRange(1, 16)] public int numsMin = 1;
        public int numsMax = 1;
    }

    public sealed class FrameSound
    {
        public string frame = "";
        public AudioClip? sound;
    }

    /// <summary>
    /// Field names double as the keys of the table, so renaming one breaks the text below. A field
    /// without a key keeps its initial value.
    /// </summary>
    public sealed class Gun : Behaviour
    {
        [TuningRange(0, 1000)] public float damage = 1f;
        public Spread hitsBullet = new();
        public List<FrameSound> sounds = new();
        public AudioClip? shot;
        public AudioClip[] hits = [];
        /// <summary>
        /// Runtime state is closed to tables: a key for it is reported as unknown, and the list of
        /// known fields leaves it out.
        /// </summary>
        [Runtime] public int magazine;
    }

    public sealed class Look
    {
        [TuningRequired] public string sheet = "";
        public string[] animations = [];
    }

    /// <summary>Sounds by name, as the content's catalogue would give them.</summary>
    sealed class Sounds : ITuningNames
    {
        public readonly Dictionary<string, AudioClip> clips = new()
        {
            ["bang"] = AudioClip.Create("bang", 10, 1, 8000),
            ["thud"] = AudioClip.Create("thud", 10, 1, 8000),
        };

        /// <summary>
        /// Only clips are looked up by name; other types are left to the binder.
        /// </summary>
        public bool Resolves(Type type) => type == typeof(AudioClip);

        /// <summary>
        /// A null result means failure. The problem text is filled in even on success, so it must
        /// not be used as the test; on failure it ends the error message.
        /// </summary>
        public object? Find(Type type, string name, out string problem)
        {
            problem = $"no sound '{name}'";
            return clips.GetValueOrDefault(name);
        }
    }

    /// <summary>
    /// The entries of Gun.sounds are given as 1 before 0 on purpose: the number in the key decides
    /// the place in the list, not the order of lines. Gun.shot is set only in the parent.
    /// </summary>
    const string Weapons = """
        [weapon]
        sheet = weapons
        Gun.damage = 10
        Gun.shot = bang

        [shotgun : weapon]
        animations = fire, pump
        Gun.damage = 80
        Gun.hitsBullet.numsMin = 2
        Gun.hitsBullet.numsMax = 3
        Gun.sounds.1.frame = shotgun.pump.2
        Gun.sounds.1.sound = thud
        Gun.sounds.0.frame = shotgun.load.1
        Gun.hits = thud, bang
        """;

    readonly Sounds sounds = new();

    (Gun, Look) Build(string text, string section = "shotgun")
    {
        var table = TuningTable.Parse("weapons.table", text);
        var look = new Look();
        // The record is bound first, so a fault in it stops the build before a template is
        // created.
        TemplateTuning.BindRecord(table[section], look, sounds);
        Gun gun = null!;
        Template.Create(section, root =>
        {
            // The behaviour has to exist before binding, because a key is matched to the
            // behaviours already on the root.
            gun = root.AddComponent<Gun>();
            TemplateTuning.BindBehaviours(table[section], root, sounds);
        });
        return (gun, look);
    }

    [Fact]
    public void A_section_fills_nested_records_lists_and_named_things_and_inherits_the_rest()
    {
        var (gun, look) = Build(Weapons);

        Assert.Equal("weapons", look.sheet);
        Assert.Equal(["fire", "pump"], look.animations);
        Assert.Equal(80f, gun.damage);
        Assert.Equal((2, 3), (gun.hitsBullet.numsMin, gun.hitsBullet.numsMax));
        Assert.Same(sounds.clips["bang"], gun.shot);                 // inherited from [weapon]
        Assert.Equal(["shotgun.load.1", "shotgun.pump.2"], gun.sounds.Select(s => s.frame));
        // Entry 0 names a frame but no sound, so its clip stays null.
        Assert.Equal([null, sounds.clips["thud"]], gun.sounds.Select(s => s.sound));
        Assert.Equal([sounds.clips["thud"], sounds.clips["bang"]], gun.hits);
    }

    /// <summary>
    /// A key with a behaviour's name in front is checked against that behaviour, a plain key
    /// against the record; the two lists of known fields show which one refused it.
    /// </summary>
    [Theory]
    [InlineData("Gun.damge = 3", "weapons.table:9: field 'Gun.damge': unknown field 'damge' for [shotgun]; known fields: damage, hits, hitsBullet, shot, sounds")]
    [InlineData("Gun.hitsBullet.numsMin = 40", "weapons.table:9: field 'Gun.hitsBullet.numsMin': 40 is outside 1 to 16")]
    [InlineData("Gun.hitsBullet.nums = 4", "weapons.table:9: field 'Gun.hitsBullet.nums': unknown field 'nums' for 'hitsBullet'")]
    [InlineData("Gun.shot = boom", "weapons.table:9: field 'Gun.shot': no sound 'boom'")]
    [InlineData("Gun.hits = thud, boom", "weapons.table:9: field 'Gun.hits': no sound 'boom'")]
    [InlineData("Gun.magazine = 5", "weapons.table:9: field 'Gun.magazine': unknown field 'magazine'")]
    [InlineData("Gun.sounds.x.frame = a", "weapons.table:9: field 'Gun.sounds.x.frame': 'x' after 'sounds' must be an entry number")]
    [InlineData("Gun.hitsBullet = 2", "weapons.table:9: field 'Gun.hitsBullet': is a record: set its fields as 'Gun.hitsBullet.field = value'")]
    [InlineData("Laser.width = 2", "weapons.table:9: field 'Laser.width': the template 'shotgun' has no behaviour Laser; it has Gun")]
    [InlineData("colour = red", "weapons.table:9: field 'colour': unknown field 'colour' for [shotgun]; known fields: animations, sheet")]
    public void A_bad_key_fails_naming_the_file_the_line_and_the_field(string line, string expected)
    {
        var text = "[weapon]\nsheet = weapons\n\n[shotgun : weapon]\nGun.damage = 80\n\n\n\n" + line + "\n";
        var e = Assert.Throws<TuningException>(() => Build(text));
        // Only the start is compared, so some rows leave out the tail that lists the known fields.
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void A_required_field_of_the_record_must_be_somewhere_up_the_chain()
    {
        var e = Assert.Throws<TuningException>(() => Build("[weapon]\nGun.damage = 1\n[pistol : weapon]\n", "pistol"));
        Assert.StartsWith("weapons.table:3: field 'sheet': required in [pistol] but missing", e.Message);
    }

    /// <summary>
    /// Base of Sling, with a field that tables address under the base's own name.
    /// </summary>
    public class Thrower : Behaviour
    {
        public float range = 1f;
    }

    public sealed class Sling : Thrower
    {
        public float speed = 1f;
    }

    [Fact]
    public void A_derived_behaviour_takes_its_base_kinds_keys_and_its_own()
    {
        var table = TuningTable.Parse("weapons.table", "[thrower]\nThrower.range = 3\n[sling : thrower]\nSling.speed = 5\n");
        Sling sling = null!;
        Template.Create("sling", root =>
        {
            // The root carries no plain Thrower. The inherited key Thrower.range must therefore
            // find the Sling through its base type.
            sling = root.AddComponent<Sling>();
            TemplateTuning.BindBehaviours(table["sling"], root, sounds);
        });
        Assert.Equal((3f, 5f), (sling.range, sling.speed));
    }
}
