using System.Buffers.Binary;

namespace Holdout.Engine;

/// <summary>
/// A sound: either samples in memory (made by code or read from a WAV file; floats in [−1, 1],
/// channels interleaved) or an OGG Vorbis file kept encoded and decoded by the audio device.
/// Clips are shared assets compared by identity.
/// </summary>
public sealed class AudioClip : EngineObject
{
    float[]? samples;
    byte[]? encoded;

    AudioClip(string name, int channels, int frequency, int lengthSamples)
    {
        Name = name;
        Channels = channels;
        Frequency = frequency;
        Samples = lengthSamples;
    }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in sample frames (one frame holds a sample of each channel).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Frequency > 0 ? (float)Samples / Frequency : 0f;

    /// <summary>True when the samples are in memory; false for a clip kept encoded (OGG).</summary>
    public bool HasSamples => samples is not null;

    /// <summary>The encoded file of an OGG clip, for the device to decode; empty for sample clips.</summary>
    public ReadOnlyMemory<byte> EncodedData => encoded;

    /// <summary>".ogg" for encoded clips, ".wav" otherwise.</summary>
    public string FileType => encoded is not null ? ".ogg" : ".wav";

    /// <summary>Counts changes to the samples, so a device can reload its copy.</summary>
    public int Revision { get; private set; }

    /// <summary>A silent clip of the given length to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0 || channels is < 1 or > 8 || frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), $"Clip '{name}': bad format ({lengthSamples} samples, {channels} channels, {frequency} Hz).");
        return new AudioClip(name, channels, frequency, lengthSamples) { samples = new float[lengthSamples * channels] };
    }

    /// <summary>Writes interleaved samples starting at sample frame <paramref name="offsetSamples"/>; false for encoded clips or data that does not fit.</summary>
    public bool SetData(ReadOnlySpan<float> data, int offsetSamples)
    {
        if (samples is null) return false;
        int start = offsetSamples * Channels;
        if (offsetSamples < 0 || start + data.Length > samples.Length) return false;
        data.CopyTo(samples.AsSpan(start));
        Revision++;
        return true;
    }

    /// <summary>Reads interleaved samples from sample frame <paramref name="offsetSamples"/>; false for encoded clips.</summary>
    public bool GetData(Span<float> data, int offsetSamples)
    {
        if (samples is null) return false;
        int start = offsetSamples * Channels;
        if (offsetSamples < 0 || start >= samples.Length) return false;
        int n = Math.Min(data.Length, samples.Length - start);
        samples.AsSpan(start, n).CopyTo(data);
        data[n..].Clear();
        return true;
    }

    /// <summary>The samples as a 16-bit PCM WAV file (sample clips only).</summary>
    public byte[] ToWav()
    {
        if (samples is null) throw new InvalidOperationException($"Clip '{Name}' is encoded; it has no samples to write.");
        return Wav.Encode(samples, Channels, Frequency);
    }

    // ---- loading ----

    public static AudioClip FromWav(byte[] file, string name)
    {
        var (channels, rate, data) = Wav.Decode(file, name);
        var clip = new AudioClip(name, channels, rate, data.Length / channels) { samples = data };
        return clip;
    }

    /// <summary>Reads an OGG Vorbis file's format and length; the audio device decodes it.</summary>
    public static AudioClip FromOgg(byte[] file, string name)
    {
        var (channels, rate, length) = OggInfo.Read(file, name);
        return new AudioClip(name, channels, rate, length) { encoded = file };
    }

    /// <summary>Loads a ".wav" or ".ogg" file from the assets folder.</summary>
    public static AudioClip Load(string assetPath)
    {
        var bytes = Assets.ReadAllBytes(assetPath, "Sound");
        string name = Path.GetFileNameWithoutExtension(assetPath);
        return Path.GetExtension(assetPath).ToLowerInvariant() switch
        {
            ".wav" => FromWav(bytes, name),
            ".ogg" => FromOgg(bytes, name),
            var ext => throw new InvalidDataException($"Sound '{assetPath}': '{ext}' files are not supported (use .wav or .ogg)."),
        };
    }
}

/// <summary>WAV files: PCM 8/16/24/32-bit and 32-bit float in, 16-bit PCM out.</summary>
internal static class Wav
{
    public static (int Channels, int Rate, float[] Samples) Decode(ReadOnlySpan<byte> f, string name)
    {
        if (f.Length < 12 || !f[..4].SequenceEqual("RIFF"u8) || !f.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"Sound '{name}' is not a WAV file.");
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        while (pos + 8 <= f.Length)
        {
            var id = f.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(f[(pos + 4)..]);
            int body = pos + 8;
            if (size < 0 || body + size > f.Length) size = f.Length - body; // truncated last chunk: take what is there
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(f[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[(body + 14)..]);
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[(body + 24)..]);
            }
            else if (id.SequenceEqual("data"u8)) { data = f.Slice(body, size); haveData = true; }
            pos = body + size + (size & 1);
        }
        if (channels is < 1 or > 8 || rate <= 0 || !haveData)
            throw new InvalidDataException($"Sound '{name}': the WAV file lacks a valid format or data chunk.");
        bool isFloat = format == 3 && bits == 32;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !isFloat)
            throw new InvalidDataException($"Sound '{name}': WAV format {format} with {bits} bits is not supported.");
        int bytesPer = bits / 8;
        int frames = data.Length / (bytesPer * channels);
        var result = new float[frames * channels];
        for (int i = 0; i < result.Length; i++)
        {
            var s = data.Slice(i * bytesPer, bytesPer);
            result[i] = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return (channels, rate, result);
    }

    public static byte[] Encode(ReadOnlySpan<float> samples, int channels, int rate)
    {
        int dataBytes = samples.Length * 2;
        var f = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(f);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(f.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(34), 16);
        "data"u8.CopyTo(f.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(40), dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(44 + 2 * i), (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768, 32767));
        return f;
    }
}

/// <summary>Format and length of an OGG Vorbis file, read from its identification header and its last page.</summary>
internal static class OggInfo
{
    public static (int Channels, int Rate, int Samples) Read(ReadOnlySpan<byte> f, string name)
    {
        if (f.Length < 58 || !f[..4].SequenceEqual("OggS"u8))
            throw new InvalidDataException($"Sound '{name}' is not an OGG file.");
        int segments = f[26];
        int packet = 27 + segments;
        if (packet + 16 > f.Length || f[packet] != 1 || !f.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException($"Sound '{name}': the OGG file holds no Vorbis stream.");
        int channels = f[packet + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(f[(packet + 12)..]);
        if (channels < 1 || rate <= 0) throw new InvalidDataException($"Sound '{name}': bad Vorbis header.");
        long granule = -1;
        for (int i = f.Length - 14; i >= 0; i--)
        {
            if (f[i] == (byte)'O' && f.Slice(i, 4).SequenceEqual("OggS"u8))
            {
                granule = BinaryPrimitives.ReadInt64LittleEndian(f[(i + 6)..]);
                if (granule >= 0) break;
            }
        }
        if (granule < 0) throw new InvalidDataException($"Sound '{name}': the OGG file has no end position (truncated?).");
        return (channels, rate, (int)Math.Min(granule, int.MaxValue));
    }
}
