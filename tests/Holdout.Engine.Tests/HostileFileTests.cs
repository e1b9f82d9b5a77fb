/*
 * Puts awkward files in a fresh temporary folder and checks how SafeFile, AtomicFile and
 * Preferences deal with them. Make creates one kind of file by name, the code under test reads or
 * writes it, and the asserts look at the result, the log and what is left on disk. Calls that
 * could block on a FIFO go through SpecialFiles.WithoutHanging. The constructor points
 * PersistentData.Folder at the folder, so Preferences uses it, and Dispose clears the static hooks
 * and deletes it. Preferences keeps its values in memory, so tests call Unload before checking
 * what was really saved.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using Holdout.Engine;

namespace Holdout.Engine.Tests;

/// <summary>
/// Files in the data folder are the player's: anyone may have replaced one with a link, a FIFO,
/// a device, a huge file or text from another editor. Reading never hangs or runs out of memory,
/// writing never replaces what is not a regular file, and nothing saved is lost.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class HostileFileTests : EngineTest
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "holdout-hostile-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// 65536 bytes, which the refusal message prints as 64.0 KB; a file of exactly this size is
    /// still read.
    /// </summary>
    const long Limit = 64 << 10;

    /// <summary>A socket's file goes when the socket closes.</summary>
    Socket? socket;

    public HostileFileTests()
    {
        Directory.CreateDirectory(folder);
        // Runs after the base constructor has reset the statics, so the folder set here stays in
        // force.
        PersistentData.Folder = folder;
    }

    public override void Dispose()
    {
        // The hooks are static, so one left set would act on writes in later tests.
        AtomicFile.FailAfterBytesForTests = null;
        AtomicFile.BeforeReplaceForTests = null;
        socket?.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        base.Dispose();
    }

    string At(string name) => Path.Combine(folder, name);

    /// <summary>Puts something of the named kind at <paramref name="path"/>.</summary>
    void Make(string what, string path)
    {
        switch (what)
        {
            case "nothing": break;
            case "file": File.WriteAllText(path, "old contents"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo": SpecialFiles.MakeFifo(path); break;
            case "socket": socket = SpecialFiles.MakeSocket(path); break;
            case "link to a file": File.WriteAllText(At("elsewhere.txt"), "old contents"); File.CreateSymbolicLink(path, "elsewhere.txt"); break;
            case "dangling link": File.CreateSymbolicLink(path, At("not yet.txt")); break;
            case "link to a fifo": SpecialFiles.MakeFifo(At("pipe")); File.CreateSymbolicLink(path, At("pipe")); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to /dev/null": File.CreateSymbolicLink(path, "/dev/null"); break;
            case "link to /proc/self/mem": File.CreateSymbolicLink(path, "/proc/self/mem"); break;   // opens, then fails to read
            case "3 GB sparse file":
                // 3L << 30 is 3221225472 bytes, more than one byte array can hold. SetLength
                // writes no data, so the file takes little disk space where sparse files are
                // supported.
                using (var s = new FileStream(path, FileMode.CreateNew)) s.SetLength(3L << 30);
                break;
            case "one byte over the limit": File.WriteAllBytes(path, Enumerable.Repeat((byte)'a', (int)Limit + 1).ToArray()); break;
            case "exactly the limit": File.WriteAllBytes(path, Enumerable.Repeat((byte)'a', (int)Limit).ToArray()); break;
            default: throw new ArgumentException(what);
        }
    }

    /// <summary>
    /// A link is judged by what it leads to, so one to nowhere counts as Missing. /proc/self/mem
    /// passes the kind check and fails only on reading, hence Failed rather than NotAFile.
    /// </summary>
    [Theory]
    [InlineData("nothing", FileReadStatus.Missing)]
    [InlineData("dangling link", FileReadStatus.Missing)]
    [InlineData("file", FileReadStatus.Read)]
    [InlineData("link to a file", FileReadStatus.Read)]
    [InlineData("exactly the limit", FileReadStatus.Read)]
    [InlineData("one byte over the limit", FileReadStatus.TooLarge)]
    [InlineData("3 GB sparse file", FileReadStatus.TooLarge)]
    [InlineData("folder", FileReadStatus.NotAFile)]
    [InlineData("fifo", FileReadStatus.NotAFile)]
    [InlineData("link to a fifo", FileReadStatus.NotAFile)]
    [InlineData("socket", FileReadStatus.NotAFile)]
    [InlineData("link to /dev/zero", FileReadStatus.NotAFile)]
    [InlineData("link to /dev/null", FileReadStatus.NotAFile)]
    [InlineData("link to /proc/self/mem", FileReadStatus.Failed)]
    public void Reading_takes_only_a_regular_file_within_the_limit_and_never_waits(string what, FileReadStatus expected)
    {
        var path = At("data");
        Make(what, path);

        // Opening a FIFO for reading waits until a writer appears, so a reader that skipped the
        // kind check would hang here.
        var result = SpecialFiles.WithoutHanging(() => SafeFile.Read(path, Limit), path);

        Assert.Equal(expected, result.Status);
        if (expected == FileReadStatus.Read) Assert.Equal(File.ReadAllBytes(path), result.Bytes);
        else Assert.Empty(result.Bytes);
        Assert.Equal(expected is FileReadStatus.Read or FileReadStatus.Missing, result.Problem.Length == 0);
        if (expected == FileReadStatus.NotAFile) Assert.EndsWith("not a regular file", result.Problem);
        if (expected == FileReadStatus.TooLarge) Assert.Contains("larger than the 64.0 KB", result.Problem);
    }

    /// <summary>
    /// The byte-order mark decides first. Without one, the bytes are taken as UTF-8, and as Latin-1
    /// where they cannot be: E9 followed by 3A is no UTF-8 sequence. A file that merely ends inside
    /// a character stays UTF-8: the lone last D1 becomes U+FFFD and whole is false. In UTF-16, D800
    /// with no partner is marked the same way.
    /// </summary>
    [Theory]
    [InlineData("61 3A 31", "a:1", "UTF-8", true)]
    [InlineData("EF BB BF 61 3A 31", "a:1", "UTF-8 with a byte-order mark", true)]
    // Only the file's mark goes: a U+FEFF after it is text.
    [InlineData("EF BB BF EF BB BF 61", "\uFEFFa", "UTF-8 with a byte-order mark", true)]
    [InlineData("C3 A9 3A 32", "é:2", "UTF-8", true)]
    [InlineData("E9 3A 32 0A 4A 6F 73 E9", "é:2\nJosé", "Latin-1", true)]
    [InlineData("FF FE 61 00 3A 00 E9 00", "a:é", "UTF-16 little-endian", true)]
    [InlineData("FE FF 00 61 00 3A 04 10", "a:А", "UTF-16 big-endian", true)]
    // Cut in the middle of a character: the text so far, the rest marked, and not whole.
    [InlineData("D0 92 D0 B0 D1 81 D1", "Вас\uFFFD", "UTF-8", false)]
    [InlineData("FF FE 61 00 3A", "a\uFFFD", "UTF-16 little-endian", false)]
    [InlineData("FF FE 00 D8 61 00", "\uFFFDa", "UTF-16 little-endian", false)]
    public void Text_is_read_in_the_encodings_editors_write(string hex, string text, string encoding, bool whole)
    {
        var bytes = Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));
        Assert.Equal(new DecodedText(text, encoding, whole), SafeFile.Decode(bytes));
    }

    /// <summary>
    /// The second value is null when the write must succeed, otherwise the words the error message
    /// uses for the file's kind.
    /// </summary>
    [Theory]
    [InlineData("nothing", null)]
    [InlineData("file", null)]
    [InlineData("link to a file", null)]
    [InlineData("dangling link", null)]
    [InlineData("folder", "a folder")]
    [InlineData("fifo", "a FIFO (named pipe)")]
    [InlineData("socket", "a socket")]
    [InlineData("link to a fifo", "a FIFO (named pipe)")]
    [InlineData("link to /dev/null", "a character device")]
    public void A_write_goes_through_a_link_and_never_replaces_what_is_not_a_regular_file(string what, string? refusedAs)
    {
        var path = At("save");
        Make(what, path);
        var kindBefore = SafeFile.KindOf(path);
        bool wasLink = new FileInfo(path).LinkTarget is not null;
        // Owner-only access differs from the usual mode of a new file, so the check below can show
        // that the mode survives the write.
        if (what == "link to a file") File.SetUnixFileMode(At("elsewhere.txt"), UnixFileMode.UserRead | UnixFileMode.UserWrite);

        var error = Record.Exception(() => AtomicFile.WriteAllText(path, "new contents"));

        // A link stays a link in every case; what it leads to is written or left alone.
        Assert.Equal(wasLink, new FileInfo(path).LinkTarget is not null);
        if (refusedAs is null)
        {
            Assert.Null(error);
            // Reading follows the link, so for the dangling link this shows that its missing
            // target was created.
            Assert.Equal("new contents", File.ReadAllText(path));
            if (what == "link to a file")
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(At("elsewhere.txt")));
        }
        else
        {
            var io = Assert.IsType<IOException>(error);
            Assert.Contains($"is {refusedAs}, not a regular file; it was left as it is and nothing was written.", io.Message);
            Assert.Equal(kindBefore, SafeFile.KindOf(path));
        }
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_writers_of_one_file_each_have_a_temporary_file_of_their_own()
    {
        // Another process saves the same file between this write's temporary file and its rename.
        var path = At("cache.zk");
        var temps = new List<string>();
        // Runs once the temporary file is written and before the rename. The nested write calls
        // the hook again, and the count stops it from nesting further; it finishes completely
        // before the outer rename puts the outer text over it.
        AtomicFile.BeforeReplaceForTests = temp =>
        {
            temps.Add(temp);
            if (temps.Count == 1) AtomicFile.WriteAllText(path, "the other process's save");
        };

        AtomicFile.WriteAllText(path, "this process's save");

        Assert.Equal(2, temps.Distinct().Count());
        Assert.Equal("this process's save", File.ReadAllText(path));   // the rename done last wins, whole
        Assert.Equal(["cache.zk"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("link to /dev/zero")]
    [InlineData("fifo")]
    [InlineData("3 GB sparse file")]
    [InlineData("socket")]
    [InlineData("link to /proc/self/mem")]
    public void A_preferences_file_that_cannot_be_read_gives_defaults_and_is_never_replaced_by_a_copy_of_it(string what)
    {
        var path = At(Preferences.FileName);
        Make(what, path);

        Assert.Equal(7, SpecialFiles.WithoutHanging(() => Preferences.GetInt("volume", 7), path));
        Assert.Contains(Logs.Errors, e => e.Contains("Preferences file is unreadable and was ignored"));

        Preferences.SetInt("volume", 3);
        SpecialFiles.WithoutHanging(() => { Preferences.Save(); return 0; }, path);
        // Both count as regular files by kind, so the store may move them out of the way; the
        // FIFO, socket and device in the other branch must stay where they are.
        if (what is "3 GB sparse file" or "link to /proc/self/mem")
        {
            // Too large to copy, or failing to read: moved aside whole, and the store saves again.
            var aside = new FileInfo(path + ".broken");
            if (what == "3 GB sparse file") Assert.Equal(3L << 30, aside.Length);
            else Assert.Equal("/proc/self/mem", aside.LinkTarget);
            // Drops the values held in memory, so the next read comes from the file just saved.
            Preferences.Unload();
            Assert.Equal(3, Preferences.GetInt("volume"));
        }
        else
        {
            Assert.Contains(Logs.Errors, e => e.StartsWith("Preferences could not be saved:") && e.Contains("not a regular file"));
            Assert.NotEqual(FileKind.Regular, SafeFile.KindOf(path));
            Assert.Equal(3, Preferences.GetInt("volume"));   // still in memory for a later save
        }
    }

    /// <summary>
    /// Each bad entry costs only itself: 1e400 and -1e39 lie beyond the float range, 2147483648 is
    /// one above int.MaxValue, and "5" in quotes is text where a number is needed. The last case
    /// lacks its closing brace, so nothing can be read. A byte-order mark is no damage, so those
    /// files are not kept aside.
    /// </summary>
    [Theory]
    // bytes of the file; what reads back; whether the file is kept aside as ".broken"
    [InlineData("""{"a":{"int":5},"x":{"float":1e400}}""", "utf-8", "a=5 x=-", true)]
    [InlineData("""{"a":{"int":5},"x":{"float":-1e39}}""", "utf-8", "a=5 x=-", true)]
    [InlineData("""{"a":{"int":2147483648},"x":{"float":0.25}}""", "utf-8", "a=- x=0.25", true)]
    [InlineData("""{"a":{"int":"5"},"x":{"float":0.25}}""", "utf-8", "a=- x=0.25", true)]
    [InlineData("""{"a":5,"x":{"float":0.25},"y":{"text":"z"}}""", "utf-8", "a=- x=0.25", true)]
    [InlineData("""{"a":{"int":5},"x":{"float":0.25}}""", "utf-8-bom", "a=5 x=0.25", false)]
    [InlineData("""{"a":{"int":5},"x":{"float":0.25}}""", "utf-16le-bom", "a=5 x=0.25", false)]
    [InlineData("""{"a":{"int":5},"x":{"float":0.25}}""", "utf-16be-bom", "a=5 x=0.25", false)]
    [InlineData("""{"a":{"int":5},"x":{"float":0.25}""", "utf-8", "a=- x=-", true)]
    public void A_preferences_file_is_read_as_far_as_it_can_be_and_kept_aside_when_not_read_whole(string json, string encoding, string reads, bool keptAside)
    {
        var path = At(Preferences.FileName);
        byte[] bytes = encoding switch
        {
            "utf-8" => Encoding.UTF8.GetBytes(json),
            "utf-8-bom" => [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(json)],
            "utf-16le-bom" => [.. Encoding.Unicode.Preamble, .. Encoding.Unicode.GetBytes(json)],
            _ => [.. Encoding.BigEndianUnicode.Preamble, .. Encoding.BigEndianUnicode.GetBytes(json)],
        };
        File.WriteAllBytes(path, bytes);

        // Shows "-" for a key that is absent, so a dropped entry is told apart from one read as 0.
        string Read(string key, bool isFloat) => !Preferences.HasKey(key) ? "-"
            : isFloat ? NumberText.Format(Preferences.GetFloat(key)) : NumberText.Format(Preferences.GetInt(key));
        Assert.Equal(reads, $"a={Read("a", false)} x={Read("x", true)}");
        // Looked at only after the reads, because the copy is made when the preferences are first
        // loaded.
        Assert.Equal(keptAside, File.Exists(path + ".broken"));
        if (keptAside) Assert.Equal(bytes, File.ReadAllBytes(path + ".broken"));

        // Whatever was read, saving works and writes a file that reads back.
        Preferences.SetInt("b", 1);
        Preferences.Save();
        Assert.DoesNotContain(Logs.Errors, e => e.StartsWith("Preferences could not be saved", StringComparison.Ordinal));
        Preferences.Unload();
        Assert.Equal(1, Preferences.GetInt("b"));
    }

    [Fact]
    public void A_number_the_file_cannot_hold_is_refused_and_never_breaks_a_save()
    {
        Preferences.SetFloat("volume", 0.5f);
        // Refused values leave the store as it was: volume keeps 0.5, and gain never comes into
        // being.
        Preferences.SetFloat("volume", float.NaN);
        Preferences.SetFloat("gain", float.PositiveInfinity);
        Assert.Equal(2, Logs.Warnings.Count(w => w.Contains("cannot hold")));
        Preferences.Save();
        Assert.Empty(Logs.Errors);

        Preferences.Unload();
        Assert.Equal(0.5f, Preferences.GetFloat("volume"));
        Assert.False(Preferences.HasKey("gain"));
    }

    [Fact]
    public void A_damaged_preferences_file_whose_copy_cannot_be_made_is_reported_and_play_goes_on()
    {
        var path = At(Preferences.FileName);
        File.WriteAllText(path, "{ not json");
        Directory.CreateDirectory(path + ".broken");   // the copy aside cannot be written, as in a read-only folder

        Assert.Equal(4, Preferences.GetInt("x", 4));
        Assert.Contains(Logs.Errors, e => e.Contains("is unreadable and was ignored"));
        Assert.Contains(Logs.Warnings, w => w.StartsWith("Preferences: could not keep a copy of the damaged file:", StringComparison.Ordinal));
        // With no copy made, the damaged file is the player's only one, so loading must not touch
        // it.
        Assert.Equal("{ not json", File.ReadAllText(path));
    }
}

/// <summary>Makes the special files the hostile-file tests need, and keeps a wrong reader from hanging the run.</summary>
static class SpecialFiles
{
    /// <summary>
    /// The path goes over as raw bytes, so the caller must add the closing zero byte itself.
    /// SetLastError keeps errno for the message in MakeFifo.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MkFifo(byte[] path, uint mode);

    public static void MakeFifo(string path)
    {
        // 0x1A4 is octal 644: the owner may read and write, others read, less whatever the umask
        // takes away.
        if (MkFifo(Encoding.UTF8.GetBytes(path + "\0"), 0x1A4) != 0)
            throw new IOException($"mkfifo {path}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
    }

    /// <summary>
    /// Binding is what creates the file at path; the caller owns the returned socket and disposes
    /// of it.
    /// </summary>
    public static Socket MakeSocket(string path)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(path));
        return socket;
    }

    /// <summary>
    /// Runs <paramref name="act"/>; should it block on a FIFO (the fault these tests look for), the
    /// FIFO is opened from the other end so that the run goes on, and the test fails.
    /// </summary>
    public static T WithoutHanging<T>(Func<T> act, string fifo)
    {
        // Runs on another thread so that this one can give up after two minutes. An exception from
        // act comes out of Wait as an AggregateException.
        var task = Task.Run(act);
        if (task.Wait(TimeSpan.FromMinutes(2))) return task.Result;
        // Opening the write end lets the blocked open return, and closing it gives the reader end
        // of file. If the path is no FIFO or cannot be opened, the test still fails below.
        try { using var writer = new FileStream(fifo, FileMode.Open, FileAccess.Write); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        Assert.Fail("Reading blocked on a FIFO.");
        return default!;
    }
}
