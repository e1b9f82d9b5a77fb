/*
 * Turns float samples into the bytes of a WAV file and checks such bytes again. Encode takes the
 * samples and rate from a SoundDef, and Validate reads the same fixed 44-byte header layout back,
 * so a change to one must be matched in the other. Both work on byte arrays in memory, without
 * shared state.
 */
namespace Holdout.AssetGen.Audio;

/// <summary>A finished sound: mono samples in [-1, 1].</summary>
public sealed class SoundDef
{
    public required string Name { get; init; }
    public required string Category { get; init; }
    /// <summary>
    /// Encode copies any rate into the header, but Validate accepts just 22050 and 44100.
    /// </summary>
    public required int Rate { get; init; }
    public required float[] Samples { get; init; }
    public bool Loop { get; init; }
    public string Note { get; init; } = "";
}

/// <summary>16-bit PCM mono WAV, the plainest format every player reads.</summary>
public static class Wav
{
    public static byte[] Encode(SoundDef s)
    {
        int n = s.Samples.Length;
        var data = new byte[44 + n * 2];
        void U32(int at, uint v) { data[at] = (byte)v; data[at + 1] = (byte)(v >> 8); data[at + 2] = (byte)(v >> 16); data[at + 3] = (byte)(v >> 24); }
        void U16(int at, ushort v) { data[at] = (byte)v; data[at + 1] = (byte)(v >> 8); }
        void Tag(int at, string t) { for (int i = 0; i < 4; i++) data[at + i] = (byte)t[i]; }
        // The RIFF size leaves out the first eight bytes: 100 samples make a 244-byte file with a
        // stored size of 236.
        Tag(0, "RIFF"); U32(4, (uint)(36 + n * 2)); Tag(8, "WAVE");
        Tag(12, "fmt "); U32(16, 16); U16(20, 1); U16(22, 1); U32(24, (uint)s.Rate); U32(28, (uint)(s.Rate * 2)); U16(32, 2); U16(34, 16);
        Tag(36, "data"); U32(40, (uint)(n * 2));
        for (int i = 0; i < n; i++)
        {
            // Clamping keeps the cast in range. Scaling by 32767 maps -1 to -32767, and 0.5 to
            // 16384 because Round takes 16383.5 to its even neighbour.
            float v = Math.Clamp(s.Samples[i], -1f, 1f);
            short q = (short)MathF.Round(v * 32767f);
            U16(44 + i * 2, (ushort)q);
        }
        return data;
    }

    /// <summary>Checks a file the way a strict reader would; returns the problem or null.</summary>
    public static string? Validate(byte[] d, out int rate, out int samples)
    {
        rate = 0; samples = 0;
        if (d.Length < 44) return "shorter than a WAV header";
        string Tag(int at) => System.Text.Encoding.ASCII.GetString(d, at, 4);
        uint U32(int at) => (uint)(d[at] | d[at + 1] << 8 | d[at + 2] << 16 | d[at + 3] << 24);
        int U16(int at) => d[at] | d[at + 1] << 8;
        if (Tag(0) != "RIFF" || Tag(8) != "WAVE") return "no RIFF/WAVE signature";
        if (U32(4) != d.Length - 8) return "RIFF size does not match the file";
        if (Tag(12) != "fmt " || U32(16) != 16) return "no 16-byte fmt chunk";
        if (U16(20) != 1) return "not PCM";
        if (U16(22) != 1) return "not mono";
        // Set before the check, so a rejected rate still reaches the caller.
        rate = (int)U32(24);
        if (rate != 22050 && rate != 44100) return "sample rate is not 22050 or 44100";
        if (U16(34) != 16 || U16(32) != 2 || U32(28) != rate * 2) return "not 16-bit";
        if (Tag(36) != "data" || U32(40) != d.Length - 44) return "data chunk size does not match";
        samples = (int)(U32(40) / 2);
        if (samples == 0) return "no samples";
        return null;
    }
}
