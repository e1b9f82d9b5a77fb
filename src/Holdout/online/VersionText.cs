using Holdout.Engine;

namespace Holdout;

/// <summary>Compares version texts such as "1.0" and "1.10.2".</summary>
public static class VersionText
{
    /// <summary>
    /// Whether <paramref name="announced"/> names a newer version than <paramref name="own"/>.
    /// When both are dotted numbers they are compared part by part ("1.10" is newer than "1.9",
    /// "1.0" and "1.0.0" are the same); otherwise any difference counts as newer.
    /// </summary>
    public static bool IsNewer(string announced, string own)
    {
        announced = announced.Trim();
        own = own.Trim();
        if (TryParts(announced, out var a) && TryParts(own, out var b))
        {
            for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
            {
                long x = i < a.Length ? a[i] : 0, y = i < b.Length ? b[i] : 0;
                if (x != y) return x > y;
            }
            return false;
        }
        return !string.Equals(announced, own, StringComparison.Ordinal);
    }

    static bool TryParts(string text, out long[] parts)
    {
        var pieces = text.Split('.');
        parts = new long[pieces.Length];
        if (pieces.Length is < 1 or > 6) return false;
        for (int i = 0; i < pieces.Length; i++)
        {
            if (pieces[i].Length is 0 or > 9 || !pieces[i].All(char.IsAsciiDigit)) return false;
            if (!NumberText.TryParse(pieces[i], out int value)) return false;
            parts[i] = value;
        }
        return true;
    }
}
