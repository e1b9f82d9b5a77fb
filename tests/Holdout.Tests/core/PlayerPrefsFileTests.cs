/*
 * Exercises a key and value store that keeps a fixed table in memory and saves it as text lines in
 * cache.zk. Tests change values through PlayerPrefsFile, call Save, then Restart, so that the next
 * read has to come from the file. Others write the file themselves and check what loads, what is
 * logged and which files remain. The table, the pending changes and the loaded flag are static
 * state, and loading happens on first access, so a test must read or set a key before it looks at
 * ParametrFile.variables or the log.
 */
using System.Numerics;
using System.Text;
using Holdout.Engine;

namespace Holdout.Tests.Core;

public class PlayerPrefsFileTests : GameTest
{
    /// <summary>
    /// The warning expected from a load that fills the table; it has to match the wording the
    /// loader logs.
    /// </summary>
    const string TooManyLines =
        "Превышение максимального кол-ва строк, которое может вместиться в массив ParametrFile.variables";

    /// <summary>
    /// Uses the store's own Crypt, so expected files follow the scrambling instead of repeating its
    /// output. It takes one line without its line break, since breaks stay plain in the file.
    /// </summary>
    static string Scrambled(string plain) => PlayerPrefsFile.Crypt(plain, true);

    /// <summary>
    /// The values sit at awkward spots: a colon and quotes in a string, the lowest int, the
    /// smallest normal float. Each default differs from the stored value, so a lost entry cannot
    /// pass by falling back.
    /// </summary>
    [Fact]
    public void Every_type_survives_a_save_and_a_restart()
    {
        PlayerPrefsFile.SetString("name", "Вася: the \"killer\"");
        PlayerPrefsFile.SetString("empty", "");
        PlayerPrefsFile.SetInt("int", -2147483648);
        PlayerPrefsFile.SetFloat("float", -0.1f);
        PlayerPrefsFile.SetFloat("tiny", 1.17549435E-38f);
        PlayerPrefsFile.SetBool("yes", true);
        PlayerPrefsFile.SetBool("no", false);
        PlayerPrefsFile.SetVector2("v2", new Vector2(1.5f, -2.25f));
        PlayerPrefsFile.SetVector3("v3", new Vector3(0.3f, 1e7f, -7f));
        Assert.True(PlayerPrefsFile.Save());

        Restart();

        Assert.Equal("Вася: the \"killer\"", PlayerPrefsFile.GetString("name", "x"));
        Assert.Equal("", PlayerPrefsFile.GetString("empty", "x"));
        // An empty value still counts as present; only a missing key gives the default.
        Assert.True(PlayerPrefsFile.HasKey("empty"));
        Assert.Equal(-2147483648, PlayerPrefsFile.GetInt("int", 5));
        Assert.Equal(-0.1f, PlayerPrefsFile.GetFloat("float", 5));
        Assert.Equal(1.17549435E-38f, PlayerPrefsFile.GetFloat("tiny", 5));
        Assert.True(PlayerPrefsFile.GetBool("yes", false));
        Assert.False(PlayerPrefsFile.GetBool("no", true));
        Assert.Equal(new Vector2(1.5f, -2.25f), PlayerPrefsFile.GetVector2("v2", Vector2.One));
        Assert.Equal(new Vector3(0.3f, 1e7f, -7f), PlayerPrefsFile.GetVector3("v3", Vector3.One));
        Assert.Equal("fallback", PlayerPrefsFile.GetString("missing", "fallback"));
        Assert.Equal(9, PlayerPrefsFile.GetInt("missing", 9));
    }

    [Fact]
    public void The_file_is_one_scrambled_utf8_line_per_entry_in_table_order()
    {
        PlayerPrefsFile.SetString("b", "2");
        PlayerPrefsFile.SetFloat("a", 1.5f);   // the pinned culture: "1.5" whatever the machine's locale
        PlayerPrefsFile.Save();

        // "b" comes first because it was set first; the lines are not sorted. The encoder is made
        // without a byte order mark, so the file must not start with one.
        var expected = new UTF8Encoding(false).GetBytes(Scrambled("b:2") + "\n" + Scrambled("a:1.5") + "\n");
        Assert.Equal(expected, Data.ReadBytes("cache.zk"));
        Assert.Equal("b:2\na:1.5\n", PlayerPrefsFile.GetFullTextFile("\n"));
        Assert.Equal("b:2", Scrambled(Scrambled("b:2")));
    }

    /// <summary>
    /// A line break inside a value would split its entry in two, so breaks are dropped on the way
    /// in. The "after" entry shows that the odd value did not damage the line behind it.
    /// </summary>
    [Theory]
    [InlineData("x", "a:b:c", "a:b:c")]                 // the name ends at the first ":"
    [InlineData("x", "line\nfeed", "linefeed")]
    [InlineData("x", "carriage\rreturn", "carriagereturn")]
    [InlineData("x", "both\r\nends\n", "bothends")]
    [InlineData("x", "\u009D", "\u009D")]             // scrambles into ":": written plain
    [InlineData("x", "\u04AD\u04AA", "\u04AD\u04AA")] // scramble into line breaks: written plain
    public void Values_read_back_after_a_restart(string key, string stored, string read)
    {
        PlayerPrefsFile.SetString(key, stored);
        PlayerPrefsFile.SetString("after", "still here");
        PlayerPrefsFile.Save();
        Restart();
        Assert.Equal(read, PlayerPrefsFile.GetString(key, "?"));
        Assert.Equal("still here", PlayerPrefsFile.GetString("after", "?"));
    }

    /// <summary>
    /// Plain or scrambled is decided line by line, and "\r\n", "\r" and "\n" each end a line. No
    /// warning means that none of the four counted as unreadable.
    /// </summary>
    [Fact]
    public void A_file_mixing_plain_and_scrambled_lines_loads_whole()
    {
        Data.Write("cache.zk", "plain:1\r\n" + Scrambled("secret:two:2") + "\r" + "third:3\n" + Scrambled("fourth:4") + "\r\n");

        Assert.Equal(1, PlayerPrefsFile.GetInt("plain"));
        Assert.Equal("two:2", PlayerPrefsFile.GetString("secret"));
        Assert.Equal(3, PlayerPrefsFile.GetInt("third"));
        Assert.Equal(4, PlayerPrefsFile.GetInt("fourth"));
        Assert.Empty(Logs.Warnings);
    }

    [Fact]
    public void The_first_line_of_a_name_wins_and_an_unreadable_line_keeps_its_slot()
    {
        Data.Write("cache.zk", "money:100\nno separator here\nmoney:999\nlives:3\n");

        Assert.Equal(100, PlayerPrefsFile.GetInt("money"));
        Assert.Equal(3, PlayerPrefsFile.GetInt("lives"));
        Assert.Equal("money:100\nlives:3\n", PlayerPrefsFile.GetFullTextFile("\n"));
        Assert.True(ParametrFile.variables[1].IsEmpty);
        Assert.True(ParametrFile.variables[2].IsEmpty);
        Assert.Equal("lives", ParametrFile.variables[3].name);
    }

    [Fact]
    public void A_file_with_unreadable_lines_is_kept_aside_before_it_can_be_overwritten()
    {
        Data.Write("cache.zk", "money:100\n\u0001\u0002garbage\n");
        // This read triggers the load, which already makes the copy; no save is needed for it.
        Assert.Equal(100, PlayerPrefsFile.GetInt("money"));
        Assert.Single(Logs.Warnings, w => w.Contains("cache.zk.broken"));
        Assert.Equal("money:100\n\u0001\u0002garbage\n", Data.Read("cache.zk.broken"));
    }

    [Fact]
    public void A_save_that_cannot_be_read_is_never_overwritten_and_the_changes_wait_for_it()
    {
        // A file that is there but fails to read: /proc/self/mem gives an I/O error at offset 0.
        File.CreateSymbolicLink(Data.File("cache.zk"), "/proc/self/mem");
        PlayerPrefsFile.SetInt("money", 5);
        // A failed read leaves the store unloaded, and Save refuses while that lasts, since
        // writing would replace entries it has not seen.
        Assert.False(PlayerPrefsFile.isLoaded);
        Assert.False(PlayerPrefsFile.Save());
        Assert.NotNull(new FileInfo(Data.File("cache.zk")).LinkTarget);   // still the old file, not replaced
        Assert.Contains(Logs.Errors, e => e.Contains("не прочитан"));

        // Once it reads again, the save goes ahead.
        File.Delete(Data.File("cache.zk"));
        Data.Write("cache.zk", "lives:3\n");
        PlayerPrefsFile.SetInt("money", 6);
        Assert.True(PlayerPrefsFile.Save());
        Restart();
        // The result joins both sides: "lives" from the file that became readable, "money" from
        // the change held in memory.
        Assert.Equal((3, 6), (PlayerPrefsFile.GetInt("lives"), PlayerPrefsFile.GetInt("money")));
    }

    /// <summary>
    /// Save returns false when nothing is pending as well as when it fails, so false alone does not
    /// mean an error. The deleted file stays missing until a value really changes, from 10 to 11.
    /// </summary>
    [Fact]
    public void Saving_without_a_change_writes_nothing()
    {
        PlayerPrefsFile.SetInt("score", 10);
        Assert.True(PlayerPrefsFile.Save());
        File.Delete(Data.File("cache.zk"));

        Assert.False(PlayerPrefsFile.Save());
        PlayerPrefsFile.SetInt("score", 10);    // the same value is no change
        Assert.False(PlayerPrefsFile.Save());
        Assert.False(Data.Exists("cache.zk"));

        PlayerPrefsFile.SetInt("score", 11);
        Assert.True(PlayerPrefsFile.Save());
        Assert.True(Data.Exists("cache.zk"));
    }

    [Fact]
    public void The_first_access_after_the_first_save_reads_the_table_back_from_the_file()
    {
        PlayerPrefsFile.SetInt("set before", 1);     // no file yet: kept in memory
        // With no file to read, the store does not count as loaded, which is why the first access
        // after Save goes to the disk.
        Assert.False(PlayerPrefsFile.isLoaded);
        Assert.True(PlayerPrefsFile.Save());

        // Something the table does not hold shows that the next access really reads the file.
        File.AppendAllText(Data.File("cache.zk"), "only in the file:2\n");
        Assert.Equal(2, PlayerPrefsFile.GetInt("only in the file"));
        Assert.Equal(1, PlayerPrefsFile.GetInt("set before"));
        Assert.True(PlayerPrefsFile.isLoaded);
    }

    /// <summary>
    /// Changes to values from the older file go to cache.zk, and once that exists it is the one
    /// read: 5 after the restart, not the old 4.
    /// </summary>
    [Fact]
    public void The_older_file_is_read_when_there_is_no_cache_and_never_written()
    {
        Data.Write("saveData_0606.zk", Scrambled("corridor:4") + "\n");
        Assert.Equal(4, PlayerPrefsFile.GetInt("corridor"));
        PlayerPrefsFile.SetInt("corridor", 5);
        PlayerPrefsFile.Save();

        Assert.Equal(Scrambled("corridor:4") + "\n", Data.Read("saveData_0606.zk"));
        Restart();
        Assert.Equal(5, PlayerPrefsFile.GetInt("corridor"));
    }

    /// <summary>
    /// Asking with both defaults shows that the text is not interpreted: whichever default is
    /// passed comes back. A bad number differs, as it reads as zero.
    /// </summary>
    [Theory]
    [InlineData("True")]
    [InlineData("TRUE")]
    [InlineData("1")]
    [InlineData("")]
    [InlineData(" true")]
    public void Only_the_exact_bool_texts_count(string text)
    {
        Data.Write("cache.zk", "flag:" + text + "\n");
        Assert.True(PlayerPrefsFile.GetBool("flag", true));
        Assert.False(PlayerPrefsFile.GetBool("flag", false));
    }

    /// <summary>
    /// A present but bad number ignores the default, so "3.5" as an int gives 0, not 7. Vectors
    /// split at "_": a bad or empty part becomes 0, so "1_x" is (1, 0) and "_2_" is (0, 2, 0), but
    /// a wrong number of parts gives the default.
    /// </summary>
    [Fact]
    public void A_number_that_does_not_parse_reads_as_zero_and_a_missing_one_as_the_default()
    {
        Data.Write("cache.zk", "i:3.5\nf:abc\nv2:1_x\nv2b:1_2_3\nv3:_2_\nthousands:1,000\n");
        Assert.Equal(0, PlayerPrefsFile.GetInt("i", 7));
        Assert.Equal(0f, PlayerPrefsFile.GetFloat("f", 7));
        Assert.Equal(0f, PlayerPrefsFile.GetFloat("thousands", 7));
        Assert.Equal(7, PlayerPrefsFile.GetInt("none", 7));
        Assert.Equal(new Vector2(1, 0), PlayerPrefsFile.GetVector2("v2", Vector2.One));
        Assert.Equal(Vector2.One, PlayerPrefsFile.GetVector2("v2b", Vector2.One));   // three parts for a 2-vector
        Assert.Equal(new Vector3(0, 2, 0), PlayerPrefsFile.GetVector3("v3", Vector3.One));
        Assert.Equal(Vector3.One, PlayerPrefsFile.GetVector3("none", Vector3.One));
    }

    /// <summary>
    /// Setting a key takes the first slot that is free or has its name. With "a" deleted from slot
    /// 0, b = 3 goes there while b = 2 stays in slot 1; reads find slot 0 first.
    /// </summary>
    [Fact]
    public void A_key_set_behind_a_freed_entry_shadows_its_older_entry()
    {
        PlayerPrefsFile.SetInt("a", 1);
        PlayerPrefsFile.SetInt("b", 2);
        PlayerPrefsFile.DeleteKey("a");
        PlayerPrefsFile.SetInt("b", 3);          // lands in the freed first entry

        Assert.Equal("b", ParametrFile.variables[0].name);
        Assert.Equal("b", ParametrFile.variables[1].name);
        Assert.Equal(3, PlayerPrefsFile.GetInt("b"));
        PlayerPrefsFile.Save();
        Restart();
        Assert.Equal(3, PlayerPrefsFile.GetInt("b"));
        Assert.Equal("b:3\n", PlayerPrefsFile.GetFullTextFile("\n"));

        // The restart left a single "b", so deleting it uncovers no older value.
        PlayerPrefsFile.SetInt("b", 4);
        PlayerPrefsFile.SetInt("c", 5);
        PlayerPrefsFile.DeleteKey("b");
        Assert.False(PlayerPrefsFile.HasKey("b"));
        Assert.Equal(5, PlayerPrefsFile.GetInt("c"));
    }

    /// <summary>
    /// Keys k0 to k199 fill the table. One more is dropped without a log entry, so a caller can
    /// only notice through HasKey.
    /// </summary>
    [Fact]
    public void A_full_table_drops_new_keys_and_delete_all_empties_the_file_at_the_next_save()
    {
        for (int i = 0; i < ParametrFile.Capacity; i++) PlayerPrefsFile.SetInt("k" + i, i);
        PlayerPrefsFile.SetInt("one too many", 1);
        Assert.False(PlayerPrefsFile.HasKey("one too many"));
        PlayerPrefsFile.SetInt("k199", -1);      // an existing key still changes
        Assert.Equal(-1, PlayerPrefsFile.GetInt("k199"));
        Assert.Empty(Logs.Entries);

        PlayerPrefsFile.Save();
        PlayerPrefsFile.DeleteAll();
        // DeleteAll clears memory only; the file keeps its 200 lines until Save.
        Assert.Equal(ParametrFile.Capacity, Data.Read("cache.zk").Count(c => c == '\n'));
        Assert.True(PlayerPrefsFile.Save());
        Assert.Equal("", Data.Read("cache.zk"));
    }

    /// <summary>
    /// The warning comes once the table is full, so exactly 200 lines warn although all are read.
    /// The .broken copy is made only when lines are lost, as with 260.
    /// </summary>
    [Theory]
    [InlineData(199, false)]
    [InlineData(200, true)]
    [InlineData(260, true)]
    public void A_file_of_200_lines_or_more_warns_and_only_the_first_200_are_read(int lines, bool warns)
    {
        Data.Write("cache.zk", string.Concat(Enumerable.Range(0, lines).Select(i => $"k{i}:{i}\n")));

        int read = Math.Min(lines, ParametrFile.Capacity);
        // The last line that fits: k198 for 199 lines, k199 for 200 and 260. This read also
        // triggers the load that the log checks depend on.
        Assert.Equal(read - 1, PlayerPrefsFile.GetInt("k" + (read - 1)));
        Assert.Equal(warns, Logs.Has(LogLevel.Warning, TooManyLines));
        Assert.False(PlayerPrefsFile.HasKey("k200"));
        Assert.Equal(lines > ParametrFile.Capacity, Data.Exists("cache.zk.broken"));   // lines the next save drops
    }

    [Fact]
    public void A_save_interrupted_at_any_byte_leaves_the_previous_file_intact()
    {
        PlayerPrefsFile.SetString("progress", "corridor 3");
        PlayerPrefsFile.SetInt("money", 1200);
        PlayerPrefsFile.Save();
        var before = Data.ReadBytes("cache.zk");

        PlayerPrefsFile.SetString("progress", "corridor 4, a much longer value than before");
        PlayerPrefsFile.SetInt("money", 1500);
        int length = Encoding.UTF8.GetByteCount(Scrambled("progress:corridor 4, a much longer value than before") + "\nmoney:1500\n");
        for (int n = 0; n < length; n++)
        {
            // Lambdas share a for loop's variable, so the copy fixes the limit for this round.
            int failAt = n;
            AtomicFile.FailAfterBytesForTests = _ => failAt;
            // A failed save keeps its changes pending, so each round tries the same write again
            // without setting anything.
            Assert.False(PlayerPrefsFile.Save());
            Assert.Equal(before, Data.ReadBytes("cache.zk"));
            Assert.Equal(["cache.zk"], Data.Files());
        }
        Assert.Contains("PlayerPrefsFile.Save: не удалось создать файл:\n" + Data.File("cache.zk"), Logs.Warnings);

        // The failed changes are still pending: the next save without a new change writes them.
        AtomicFile.FailAfterBytesForTests = null;
        Assert.True(PlayerPrefsFile.Save());
        Restart();
        Assert.Equal(1500, PlayerPrefsFile.GetInt("money"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_process_is_ignored_and_left_alone()
    {
        PlayerPrefsFile.SetInt("money", 10);
        PlayerPrefsFile.Save();
        // Another process's write in flight looks the same, so it is not taken away either.
        Data.Write(".cache.zk.tmp", "money:99999\nhalf a li");

        Restart();
        Assert.Equal(10, PlayerPrefsFile.GetInt("money"));
        PlayerPrefsFile.SetInt("money", 11);
        // The save succeeds with the leftover in place and its text is unchanged below, so writing
        // must not go through that name.
        Assert.True(PlayerPrefsFile.Save());
        Restart();
        Assert.Equal(11, PlayerPrefsFile.GetInt("money"));
        Assert.Equal([".cache.zk.tmp", "cache.zk"], Data.Files());
        Assert.Equal("money:99999\nhalf a li", Data.Read(".cache.zk.tmp"));
    }

    /// <summary>
    /// The seed makes the damage repeatable. Rounds take turns at a cut file, pure noise and a
    /// valid file with 1 to 19 bytes overwritten; the valid one has 42 lines, which leaves free
    /// slots for "later".
    /// </summary>
    [Fact]
    public void Random_and_truncated_files_never_throw_and_never_cost_a_later_save()
    {
        var dice = new Random(20240606);
        PlayerPrefsFile.SetString("name", "Вася");
        for (int k = 0; k < 40; k++) PlayerPrefsFile.SetInt("key" + k, k * 37);
        PlayerPrefsFile.SetVector3("pos", new Vector3(1, 2, 3));
        PlayerPrefsFile.Save();
        var valid = Data.ReadBytes("cache.zk");

        for (int round = 0; round < 300; round++)
        {
            byte[] bytes;
            switch (round % 3)
            {
                case 0:
                    // Next excludes its upper bound, so the + 1 lets the whole file come up too;
                    // only then is "pos" sure to be intact and checked below.
                    bytes = valid[..dice.Next(valid.Length + 1)];
                    break;
                case 1:
                    bytes = new byte[dice.Next(4000)];
                    dice.NextBytes(bytes);
                    break;
                default:
                    // Valid text with random bytes stamped over it: breaks UTF-8 sequences and lines.
                    bytes = (byte[])valid.Clone();
                    for (int hits = dice.Next(1, 20); hits > 0; hits--) bytes[dice.Next(bytes.Length)] = (byte)dice.Next(256);
                    break;
            }
            Restart();
            Data.Write("cache.zk", bytes);

            // Results are ignored here, as the values may be damaged; the calls only must not
            // throw.
            PlayerPrefsFile.GetInt("key3");
            PlayerPrefsFile.GetFloat("name");
            PlayerPrefsFile.GetVector3("pos");
            PlayerPrefsFile.GetBool("name");
            PlayerPrefsFile.HasKey("x");
            PlayerPrefsFile.GetFullTextFile("\n");
            PlayerPrefsFile.SetInt("later", round);
            Assert.True(PlayerPrefsFile.Save());

            Restart();
            // Rounds start at 0, so the default -1 cannot be mistaken for a saved value.
            Assert.Equal(round, PlayerPrefsFile.GetInt("later", -1));
            if (round % 3 == 0 && bytes.Length == valid.Length)
                Assert.Equal(new Vector3(1, 2, 3), PlayerPrefsFile.GetVector3("pos"));
        }
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void A_truncated_file_keeps_every_whole_line_before_the_cut()
    {
        for (int k = 0; k < 10; k++) PlayerPrefsFile.SetInt("key" + k, k + 100);
        PlayerPrefsFile.Save();
        var text = Data.Read("cache.zk");
        int cut = text.IndexOf('\n', text.Length / 2) + 1;   // just after a whole line
        Data.Write("cache.zk", text[..(cut + 2)]);          // and two characters of the next

        Restart();
        // With six whole lines, key0 to key5 must read back, key6 is the cut one and key7 must be
        // missing.
        int whole = text[..cut].Count(c => c == '\n');
        for (int k = 0; k < whole; k++) Assert.Equal(k + 100, PlayerPrefsFile.GetInt("key" + k));
        Assert.Equal(-1, PlayerPrefsFile.GetInt("key" + (whole + 1), -1));
    }
}
