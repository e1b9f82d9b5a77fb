using System.Text;
using Holdout.Engine;

namespace Holdout.Tests.Core;

/// <summary>
/// The save file is the player's: it may begin with any character, come back from an editor in
/// another encoding, be cut short, or be replaced by a link, a FIFO, a device or a huge file.
/// Whatever is there, the game neither crashes nor hangs, and nothing that was saved is lost.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SaveFileSafetyTests : GameTest
{
    static string Scrambled(string plain) => PlayerPrefsFile.Crypt(plain, true);

    static readonly byte[] Mark = [0xEF, 0xBB, 0xBF];

    [Theory]
    [InlineData("\uFE58key", "1", true, false)]        // its scrambled form begins with U+FEFF
    [InlineData("\uFEFFkey", "2", true, false)]        // the plain line does; its scrambled form does not
    [InlineData("\uFEFFkey", "3", false, true)]        // written plain: a real mark goes in front
    [InlineData("\uFEFFkey", "\u009D", true, true)]    // its scrambled form would hold a ":", so it is written plain
    public void A_first_line_that_begins_with_U_FEFF_keeps_every_character(string key, string value, bool crypt, bool marked)
    {
        PlayerPrefsFile.isCrypt = crypt;
        PlayerPrefsFile.SetString(key, value);
        PlayerPrefsFile.SetString("after", "x");
        Assert.True(PlayerPrefsFile.Save());
        var bytes = Data.ReadBytes("cache.zk");
        Assert.Equal(marked, bytes.AsSpan().StartsWith(Mark));

        Restart();
        Assert.Equal(value, PlayerPrefsFile.GetString(key, "?"));
        Assert.Equal($"{key}:{value}\nafter:x\n", PlayerPrefsFile.GetFullTextFile("\n"));
        Assert.Empty(Logs.Warnings);
    }

    [Theory]
    [InlineData("3 GB sparse file")]
    [InlineData("a line one byte over the limit")]
    [InlineData("link to /dev/zero")]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void A_save_that_is_not_a_small_regular_file_is_neither_read_nor_replaced(string what)
    {
        var path = Data.File("cache.zk");
        switch (what)
        {
            case "3 GB sparse file":
                using (var s = new FileStream(path, FileMode.CreateNew)) s.SetLength(3L << 30);
                break;
            case "a line one byte over the limit": Data.Write("cache.zk", new string('a', (int)PlayerPrefsFile.MaxFileBytes + 1)); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "fifo": SpecialFiles.MakeFifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
        }
        var before = new FileInfo(path);
        (long length, bool link) = (before.Exists ? before.Length : -1, before.LinkTarget is not null);

        SpecialFiles.WithoutHanging(() =>
        {
            PlayerPrefsFile.SetInt("money", 5);
            return PlayerPrefsFile.GetInt("money") + PlayerPrefsFile.GetInt("lives");
        }, path);
        Assert.Equal(5, PlayerPrefsFile.GetInt("money"));   // kept in memory
        Assert.False(PlayerPrefsFile.isLoaded);
        var problem = Assert.Single(Logs.Errors);            // said once, not at every access
        Assert.StartsWith("PlayerPrefsFile: не удалось прочитать файл " + path + ": ", problem);
        Assert.Contains(what is "fifo" or "folder" or "link to /dev/zero" ? "not a regular file" : "larger than the 4.0 MB", problem);

        Assert.False(SpecialFiles.WithoutHanging(PlayerPrefsFile.Save, path));
        var after = new FileInfo(path);
        Assert.Equal((length, link), (after.Exists ? after.Length : -1, after.LinkTarget is not null));
        Assert.False(Data.Exists("cache.zk.broken"));

        // Once the player moves it away, the changes made meanwhile are saved.
        if (what == "folder") Directory.Delete(path);
        else File.Delete(path);
        Assert.True(PlayerPrefsFile.Save());
        Restart();
        Assert.Equal(5, PlayerPrefsFile.GetInt("money"));
    }

    [Theory]
    // how the file was written; what reads back; whether the file is kept aside before a save can lose any of it
    [InlineData("Latin-1, plain", "name=José money=1500", false)]
    [InlineData("Latin-1, scrambled", "name=José money=1500", false)]
    [InlineData("UTF-8 with a mark", "name=José money=1500", false)]
    [InlineData("UTF-16 with a mark", "name=José money=1500", false)]
    [InlineData("cut inside the last value", "name=José money=15", true)]
    [InlineData("cut inside a character", "name=Вас\uFFFD money=1500", true)]
    [InlineData("no line end after the last line", "name=José money=1500", true)]
    public void A_save_in_any_editor_encoding_is_read_and_one_not_read_whole_is_kept_aside(string how, string reads, bool keptAside)
    {
        string plain = "name:José\nmoney:1500\n";
        string scrambled = Scrambled("name:José") + "\n" + Scrambled("money:1500") + "\n";
        byte[] utf8 = Encoding.UTF8.GetBytes(scrambled);
        byte[] bytes = how switch
        {
            "Latin-1, plain" => Encoding.Latin1.GetBytes(plain),
            "Latin-1, scrambled" => Encoding.Latin1.GetBytes(scrambled),
            "UTF-8 with a mark" => [.. Mark, .. Encoding.UTF8.GetBytes(plain)],
            "UTF-16 with a mark" => [.. Encoding.Unicode.Preamble, .. Encoding.Unicode.GetBytes(scrambled)],
            "cut inside the last value" => utf8[..^5],                            // "00\n" of the scrambled line: two bytes each
            "cut inside a character" => Encoding.UTF8.GetBytes("money:1500\nname:Вася\n")[..^2],   // half of "я"
            _ => Encoding.UTF8.GetBytes(plain.TrimEnd('\n')),
        };
        Data.Write("cache.zk", bytes);

        Assert.Equal(reads, $"name={PlayerPrefsFile.GetString("name", "-")} money={PlayerPrefsFile.GetString("money", "-")}");
        Assert.Equal(keptAside, Data.Exists("cache.zk.broken"));
        if (keptAside)
        {
            Assert.Equal(bytes, Data.ReadBytes("cache.zk.broken"));
            Assert.Contains(Logs.Warnings, w => w.Contains("копия файла: " + Data.File("cache.zk.broken")));
        }
        else Assert.Empty(Logs.Warnings);

        PlayerPrefsFile.SetInt("lives", 3);
        Assert.True(PlayerPrefsFile.Save());
        Restart();
        Assert.Equal(reads + " lives=3", $"name={PlayerPrefsFile.GetString("name", "-")} money={PlayerPrefsFile.GetString("money", "-")} lives={PlayerPrefsFile.GetInt("lives")}");
    }

    [Fact]
    public void A_linked_save_is_written_through_the_link_which_stays()
    {
        var elsewhere = Path.Combine(Data.Path, "synced");
        Directory.CreateDirectory(elsewhere);
        File.WriteAllText(Path.Combine(elsewhere, "cache.zk"), "money:100\n");
        File.CreateSymbolicLink(Data.File("cache.zk"), Path.Combine("synced", "cache.zk"));

        Assert.Equal(100, PlayerPrefsFile.GetInt("money"));
        PlayerPrefsFile.SetInt("money", 150);
        Assert.True(PlayerPrefsFile.Save());

        Assert.Equal(Path.Combine("synced", "cache.zk"), new FileInfo(Data.File("cache.zk")).LinkTarget);
        Assert.Equal(Scrambled("money:150") + "\n", File.ReadAllText(Path.Combine(elsewhere, "cache.zk")));
        Restart();
        Assert.Equal(150, PlayerPrefsFile.GetInt("money"));
    }
}
