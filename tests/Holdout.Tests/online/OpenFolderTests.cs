/*
 * Checks Browser.OpenFolder from two sides. One test has it start a real script in place of the
 * opener program and reads back the arguments that arrived; the other records calls in a list and
 * expects refused names to reach no opener.
 */
using Holdout.Engine;

namespace Holdout.Tests.Online;

public sealed class OpenFolderTests : GameTest
{
    [Fact]
    public void The_opener_gets_the_folder_as_one_argument_without_a_shell()
    {
        if (OperatingSystem.IsWindows()) return;   // the stand-in below is a POSIX script
        var record = Data.File("args.txt");
        var proof = Data.File("shell-ran");
        var fake = Data.File("fake-opener");
        // Writes the argument count, then each argument on its own line. The rename at the end
        // makes the record appear complete, so the waiting loop cannot read half of it.
        File.WriteAllText(fake, "#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > \"" + record + ".part\"\nmv \"" + record + ".part\" \"" + record + "\"\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Browser.programForTests = fake;
        // A shell would run the touch commands in this name and create the proof file. The slashes
        // in the proof path make this several nested directories.
        var folder = Directory.CreateDirectory(Data.File("my saves; touch " + proof + " $(touch " + proof + ")")).FullName;

        Assert.True(Browser.OpenFolder(folder));

        // The script runs in its own process, so wait for its record: at most 500 × 20 ms, ten
        // seconds.
        for (int i = 0; i < 500 && !File.Exists(record); i++) Thread.Sleep(20);
        var lines = File.ReadAllLines(record);
        Assert.Equal(["1", folder], lines);
        Assert.False(File.Exists(proof));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("no-such-folder")]
    [InlineData("a-file")]
    public void Only_an_existing_folder_is_opened(string? name)
    {
        Data.Write("a-file", "x");
        var opened = new List<string>();
        Browser.FolderOpener = opened.Add;
        // Null and empty go in unchanged; the other names become paths in the test's data folder,
        // where "a-file" exists but is no folder.
        Assert.False(Browser.OpenFolder(name is null or "" ? name : Data.File(name)));
        Assert.Empty(opened);
        Assert.Single(Logs.Warnings, w => w.Contains("is not a folder"));
    }
}
