using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Holdout.Server;

/// <summary>The two digests the game puts on a submission, recomputed here to check them.</summary>
public static class SubmissionDigest
{
    /// <summary>"hash": over game + version + the 32-bit (wrapping) sum of play time, score and the shared constant.</summary>
    public static string ScoreHash(string game, string version, int timeGame, int scores, int hashConstant) =>
        Md5Hex(game + version + unchecked(timeGame + scores + hashConstant).ToString(CultureInfo.InvariantCulture));

    /// <summary>"hash_data": over game + version + the session text.</summary>
    public static string DataHash(string game, string version, string data) => Md5Hex(game + version + data);

    /// <summary>Compares a sent digest with the expected one in constant time; letter case is ignored.</summary>
    public static bool Matches(string expected, string? sent)
    {
        if (sent is null || sent.Length != expected.Length) return false;
        Span<byte> a = stackalloc byte[expected.Length];
        Span<byte> b = stackalloc byte[sent.Length];
        for (int i = 0; i < expected.Length; i++)
        {
            a[i] = (byte)char.ToLowerInvariant(expected[i]);
            b[i] = (byte)char.ToLowerInvariant(sent[i]);
        }
        return CryptographicOperations.FixedTimeEquals(a, b);
    }

    // The game's protocol fixes MD5; it guards against casual edits, not against an attacker.
#pragma warning disable CA5351
    static string Md5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
#pragma warning restore CA5351
}
