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

    /// <summary>
    /// Fingerprint of what makes a submission the same one posted again: the game, its version and
    /// the two digests. Neither digest covers the name, so a captured submission sent again under
    /// another name is the same submission.
    /// </summary>
    public static string SubmissionKey(string game, string version, int scores, int timeGame, string data, int hashConstant)
    {
        // NUL cannot occur in the game or version (it is refused) nor in a hex digest, so it
        // separates the parts unambiguously.
        string joined = string.Join('\0', game, version,
            ScoreHash(game, version, timeGame, scores, hashConstant), DataHash(game, version, data));
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(joined)));
    }

    /// <summary>Length of an MD5 digest written in hex.</summary>
    public const int HexLength = 32;

    /// <summary>
    /// Compares a sent digest with the expected one in constant time. Only 32 hex digits can
    /// match; letter case is ignored.
    /// </summary>
    public static bool Matches(string expected, string? sent)
    {
        if (sent is null || sent.Length != HexLength || expected.Length != HexLength) return false;
        Span<byte> a = stackalloc byte[HexLength];
        Span<byte> b = stackalloc byte[HexLength];
        bool hex = true;
        for (int i = 0; i < HexLength; i++)
        {
            hex &= char.IsAsciiHexDigit(sent[i]);
            a[i] = (byte)char.ToLowerInvariant(expected[i]);
            b[i] = (byte)(char.IsAsciiHexDigit(sent[i]) ? char.ToLowerInvariant(sent[i]) : 0);
        }
        return CryptographicOperations.FixedTimeEquals(a, b) & hex;
    }

    // The game's protocol fixes MD5; it guards against casual edits, not against an attacker.
#pragma warning disable CA5351
    static string Md5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
#pragma warning restore CA5351
}
