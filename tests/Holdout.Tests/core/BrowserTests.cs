/*
 * Checks which addresses Browser.Open accepts and how it hands them to another program. The first
 * tests replace the opener with a list, so nothing is launched and the list shows what got
 * through. The last two name a program instead, to look at the real launch and at its failure.
 */
using Holdout.Engine;

namespace Holdout.Tests.Core;

public class BrowserTests : GameTest
{
    [Theory]
    [InlineData("http://example.com")]
    [InlineData("https://example.com/path?q=1&r=2#top")]
    [InlineData("  https://example.com/  ")]
    [InlineData("HTTPS://EXAMPLE.COM")]
    public void Web_addresses_are_opened(string address)
    {
        var opened = new List<Uri>();
        Browser.Opener = opened.Add;
        Assert.True(Browser.Open(address));
        Assert.Single(opened);
        Assert.Empty(Logs.Warnings);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("example.com")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\Windows\\system32\\calc.exe")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("--help")]
    [InlineData("https://")]
    [InlineData("ssh://example.com")]
    public void Anything_but_an_http_or_https_address_is_refused(string? address)
    {
        var opened = new List<Uri>();
        Browser.Opener = opened.Add;
        Assert.False(Browser.Open(address));
        Assert.Empty(opened);
        // A refusal leaves one warning and a false result; null and blank input take the same path
        // and do not throw.
        Assert.Single(Logs.Warnings, w => w.Contains("not an http or https address"));
    }

    [Fact]
    public void The_opener_gets_the_address_as_one_argument_without_a_shell()
    {
        if (OperatingSystem.IsWindows()) return;   // the stand-in below is a POSIX script
        var record = Data.File("args.txt");
        var proof = Data.File("shell-ran");
        var fake = Data.File("fake-opener");
        // The script writes its argument count and then each argument on its own line. It writes
        // to a .part file and renames it, so the record appears only when complete.
        File.WriteAllText(fake, "#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > \"" + record + ".part\"\nmv \"" + record + ".part\" \"" + record + "\"\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Browser.programForTests = fake;

        // Through a shell these would run a command; here they are just characters of the address.
        var address = "https://example.com/a b?q=1;touch " + proof + "&x=$(touch " + proof + ")|`touch " + proof + "`";
        Assert.True(Browser.Open(address));

        // Open does not wait for the program, so the test polls, for at most 500 × 20 ms = 10
        // seconds.
        for (int i = 0; i < 500 && !File.Exists(record); i++) Thread.Sleep(20);
        var lines = File.ReadAllLines(record);
        Assert.Equal("1", lines[0]);
        // The program receives the escaped form of the address, not the text as typed.
        Assert.Equal(new Uri(address).AbsoluteUri, lines[1]);
        Assert.False(File.Exists(proof));
    }

    [Fact]
    public void A_missing_opener_program_is_a_warning_not_a_crash()
    {
        Browser.programForTests = Data.File("no-such-program");
        Assert.False(Browser.Open("https://example.com"));
        Assert.Single(Logs.Warnings, w => w.Contains("could not open"));
    }
}
