using Holdout.Engine;

namespace Holdout.App.Tests;

/// <summary>Where the game keeps its files: a folder it cannot write in stops the start; a screenshot never replaces a device.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests : AppTest
{
    [Theory]
    // Permissions that let nobody write: refused even for a user (root) who could write anyway.
    [InlineData("a folder marked read-only")]
    // Write permission on paper, but no file can be made there: a read-only file system.
    [InlineData("/sys/kernel")]
    public void A_data_folder_the_game_cannot_write_in_stops_the_start(string folder)
    {
        string dir = folder;
        if (folder == "a folder marked read-only")
        {
            dir = dataDir;
            Directory.CreateDirectory(dir);
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
                | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        }
        try
        {
            var (code, stdout, stderr) = RunProgram(["--headless", "--frames", "1", "--data-dir", dir]);
            Assert.Equal(2, code);
            Assert.Equal("", stdout);
            Assert.StartsWith("The data folder cannot be used (", stderr);
            Assert.Contains(dir, stderr);
            Assert.Contains("give a writable one with --data-dir.", stderr);
            if (dir == dataDir) Assert.Empty(Directory.GetFileSystemEntries(dir));   // no log, no save
        }
        finally
        {
            if (dir == dataDir) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void A_screenshot_is_not_written_over_a_device_a_link_leads_to()
    {
        Directory.CreateDirectory(dataDir);
        var shot = Path.Combine(dataDir, "shot.png");
        File.CreateSymbolicLink(shot, "/dev/null");

        var (code, _, stderr) = RunProgram(["--frames", "2", "--screenshot", shot, "--data-dir", dataDir], _ => new HeadlessBackend());

        Assert.Equal(1, code);
        Assert.Contains($"The screenshot could not be saved to '{shot}': '{shot}' leads to '/dev/null', which is a character device, not a regular file", stderr);
        Assert.Equal("/dev/null", new FileInfo(shot).LinkTarget);
    }
}
