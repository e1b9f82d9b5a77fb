/*
 * Checks the saving of preferences, the atomic writing of text files and the rule for file names
 * in the data folder. Each test gets a data folder of its own under the system's temporary
 * directory, set in the constructor and deleted in Dispose, so tests do not see each other's
 * files.
 */
using System.Text;
using Holdout.Engine;

namespace Holdout.Engine.Tests;

public sealed class PlatformTests : EngineTest
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "holdout-tests-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));

    public PlatformTests() => PersistentData.Folder = folder;

    public override void Dispose()
    {
        // The hook is static, so leaving it set would make writes fail in later tests.
        AtomicFile.FailAfterBytesForTests = null;
        // A test that wrote nothing has no folder to delete; the resulting
        // DirectoryNotFoundException is an IOException and is swallowed here.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        base.Dispose();
    }

    [Fact]
    public void Preferences_survive_a_restart_of_the_process_state()
    {
        Preferences.SetInt("BGM_TYPE", 1);
        Preferences.SetFloat("BGM_VOLUME_TYPE", 0.7f);
        Preferences.SetString("currentPlayerName", "Вася \"the\" \n killer");
        Preferences.Save();

        // Dropping the values held in memory forces the reads below to come from the file, and the
        // folder is set again so they look in the same place.
        StaticState.ResetAll();
        PersistentData.Folder = folder;

        Assert.Equal(1, Preferences.GetInt("BGM_TYPE"));
        Assert.Equal(0.7f, Preferences.GetFloat("BGM_VOLUME_TYPE"));
        Assert.Equal("Вася \"the\" \n killer", Preferences.GetString("currentPlayerName"));
        Assert.Equal(5, Preferences.GetInt("missing", 5));
        Assert.Equal(3, Preferences.GetInt("BGM_VOLUME_TYPE", 3));   // wrong type: the default
    }

    [Fact]
    public void A_corrupt_preferences_file_is_reported_kept_aside_and_not_fatal()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, Preferences.FileName), "{ not json");
        Assert.Equal(0, Preferences.GetInt("x"));
        Assert.Contains(Logs.Errors, e => e.Contains("unreadable"));
        Assert.True(File.Exists(Path.Combine(folder, Preferences.FileName + ".broken")));
    }

    [Fact]
    public void An_interrupted_write_leaves_the_previous_file_intact()
    {
        var path = Path.Combine(folder, "save.txt");
        AtomicFile.WriteAllText(path, "old contents");
        AtomicFile.FailAfterBytesForTests = _ => 3;
        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "new contents that never land"));
        Assert.Equal("old contents", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(folder));   // no temporary file left behind
    }

    /// <summary>
    /// Even sub/file.txt, which would stay inside the folder, is refused: names are rejected, not
    /// cleaned up.
    /// </summary>
    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("sub/file.txt")]
    [InlineData("")]
    [InlineData("..")]
    public void Only_plain_file_names_map_into_the_data_folder(string name)
        => Assert.Throws<ArgumentException>(() => PersistentData.PathOf(name));

    [Fact]
    public void Written_text_is_utf8_without_byte_order_mark()
    {
        var path = Path.Combine(folder, "t.txt");
        AtomicFile.WriteAllText(path, "ё");
        // The raw bytes are compared because File.ReadAllText would silently skip a byte order
        // mark.
        Assert.Equal(Encoding.UTF8.GetBytes("ё"), File.ReadAllBytes(path));
    }
}
