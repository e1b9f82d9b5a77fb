/*
 * Walks the committed assets folder and fails when a file is covered neither by the licence text
 * at its root nor, for a font, by a licence file of its own beside it.
 */
namespace Holdout.Content.Tests;

public sealed class LicenceTests
{
    [Fact]
    public void Every_file_under_assets_is_ours_under_the_licence_except_fonts_which_carry_their_own_licence_beside_them()
    {
        string root = ShippedArt.Committed;
        string licence = File.ReadAllText(Path.Combine(root, "LICENSE.txt"));
        Assert.Contains("CC0", licence);
        Assert.Contains("assets/sprites", licence);
        Assert.Contains("assets/sounds", licence);
        Assert.Contains("assets/fonts", licence);   // named as the exception

        var uncovered = new List<string>();
        int fonts = 0;
        foreach (var path in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
        {
            string file = Path.GetRelativePath(root, path).Replace('\\', '/');
            // Ordinal, so a folder spelled "Sprites/" is not covered. The two names must sit at
            // the root: the same name in an uncovered subfolder is reported.
            if (file is "LICENSE.txt" or "README.md" || file.StartsWith("sprites/", StringComparison.Ordinal) || file.StartsWith("sounds/", StringComparison.Ordinal)) continue;
            if (file.StartsWith("fonts/", StringComparison.Ordinal))
            {
                if (IsLicence(file)) continue;
                fonts++;
                string stem = Path.GetFileNameWithoutExtension(path);
                // The licence's name must begin with the font's whole stem: for "Sans-Bold.ttf",
                // "Sans-Bold-LICENSE.txt" counts and "Sans-LICENSE.txt" does not. An empty one
                // does not count.
                var beside = Directory.GetFiles(Path.GetDirectoryName(path)!)
                    .Where(f => IsLicence(f) && Path.GetFileName(f).StartsWith(stem, StringComparison.Ordinal) && new FileInfo(f).Length > 0);
                if (!beside.Any()) uncovered.Add(file + " (no licence file beside it)");
                continue;
            }
            uncovered.Add(file);
        }
        Assert.True(uncovered.Count == 0, "Not covered by assets/LICENSE.txt:\n" + string.Join("\n", uncovered));
        // Without this, a moved fonts folder would leave the font rule untested.
        Assert.True(fonts > 0);
    }

    static bool IsLicence(string file)
    {
        string name = Path.GetFileName(file).ToUpperInvariant();
        return name.Contains("LICENSE", StringComparison.Ordinal) || name.Contains("LICENCE", StringComparison.Ordinal);
    }
}
