using System.Text;
using System.Text.Unicode;
using Microsoft.Win32.SafeHandles;

namespace Holdout.Engine;

/// <summary>
/// Reads the files a player's data folder holds, which anyone may have edited, replaced or
/// linked elsewhere. Only regular files are read, up to a size limit, and never in a way that
/// waits: a FIFO, a device or a folder at the path is refused without being read. Text is decoded
/// in the encodings a person's editor writes.
/// </summary>
public static class SafeFile
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    static readonly UTF8Encoding LenientUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>What is at the path, links followed.</summary>
    public static FileKind KindOf(string path)
    {
        if (UnixFiles.Supported) return UnixFiles.KindOf(path);
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>Something is at the path (of any kind); a dangling link is nothing.</summary>
    public static bool Exists(string path)
    {
        try { return KindOf(path) != FileKind.Missing; }
        catch (IOException) { return true; }   // there, but cannot even be looked at
    }

    /// <summary>The whole file at <paramref name="path"/> if it is a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static FileReadResult Read(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(maxBytes, (long)Array.MaxLength);
        try
        {
            var kind = KindOf(path);
            if (kind == FileKind.Missing) return Result(FileReadStatus.Missing, "");
            if (kind != FileKind.Regular) return NotAFile(path, kind);

            using var handle = Open(path, out kind);
            if (kind != FileKind.Regular) return NotAFile(path, kind);
            long length = RandomAccess.GetLength(handle);
            if (length > maxBytes) return TooLarge(path, length, maxBytes);
            return ReadUpTo(handle, path, length, maxBytes);
        }
        catch (FileNotFoundException) { return Result(FileReadStatus.Missing, ""); }
        catch (DirectoryNotFoundException) { return Result(FileReadStatus.Missing, ""); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return Result(FileReadStatus.Failed, $"'{path}' could not be read: {e.Message}");
        }
    }

    /// <summary>
    /// The bytes as text: UTF-8, or UTF-16 after its byte-order mark. A leading UTF-8 mark is
    /// dropped — only that one; a second U+FEFF after it is the text's own. Bytes that are not
    /// UTF-8 are Latin-1 (an editor's "Western" encoding) unless they look like UTF-8 with some
    /// bytes damaged.
    /// </summary>
    public static DecodedText Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) return DecodeUtf8(bytes[3..], "UTF-8 with a byte-order mark");
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) return DecodeUtf16(bytes[2..], bigEndian: false);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) return DecodeUtf16(bytes[2..], bigEndian: true);
        if (Utf8.IsValid(bytes)) return new DecodedText(StrictUtf8.GetString(bytes), "UTF-8", true);
        return LooksLikeDamagedUtf8(bytes)
            ? new DecodedText(LenientUtf8.GetString(bytes), "UTF-8", false)
            : new DecodedText(Encoding.Latin1.GetString(bytes), "Latin-1", true);
    }

    static DecodedText DecodeUtf8(ReadOnlySpan<byte> bytes, string name)
        => Utf8.IsValid(bytes)
            ? new DecodedText(StrictUtf8.GetString(bytes), name, true)
            : new DecodedText(LenientUtf8.GetString(bytes), name, false);

    static DecodedText DecodeUtf16(ReadOnlySpan<byte> bytes, bool bigEndian)
    {
        string name = bigEndian ? "UTF-16 big-endian" : "UTF-16 little-endian";
        bool whole = bytes.Length % 2 == 0;
        var even = bytes[..(bytes.Length & ~1)];
        try
        {
            var text = new UnicodeEncoding(bigEndian, byteOrderMark: false, throwOnInvalidBytes: true).GetString(even);
            return new DecodedText(text + (whole ? "" : "\uFFFD"), name, whole);
        }
        catch (DecoderFallbackException)
        {
            var text = new UnicodeEncoding(bigEndian, byteOrderMark: false, throwOnInvalidBytes: false).GetString(even);
            return new DecodedText(text + (whole ? "" : "\uFFFD"), name, false);
        }
    }

    /// <summary>
    /// Text that is not valid UTF-8 is Latin-1 when its bytes above 0x7F mostly do not form UTF-8
    /// sequences; UTF-8 that was cut or overwritten in places still mostly does.
    /// </summary>
    static bool LooksLikeDamagedUtf8(ReadOnlySpan<byte> bytes)
    {
        int sequences = 0, strays = 0;
        while (!bytes.IsEmpty)
        {
            var status = System.Text.Rune.DecodeFromUtf8(bytes, out _, out int used);
            if (status != System.Buffers.OperationStatus.Done) strays++;
            else if (used > 1) sequences++;
            bytes = bytes[Math.Max(1, used)..];
        }
        return sequences > strays;
    }

    static SafeFileHandle Open(string path, out FileKind kind)
    {
        if (UnixFiles.Supported) return UnixFiles.OpenForReading(path, out kind);
        kind = FileKind.Regular;
        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
    }

    static FileReadResult ReadUpTo(SafeFileHandle handle, string path, long length, long maxBytes)
    {
        // The file may grow or shrink while it is read; read to its end, never past the limit.
        var buffer = new byte[Math.Min(length, maxBytes) + 1];
        long total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) return TooLarge(path, total, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, Math.Max(buffer.Length * 2L, 4096)));
            }
            int n = RandomAccess.Read(handle, buffer.AsSpan((int)total), total);
            if (n == 0) break;
            total += n;
        }
        Array.Resize(ref buffer, (int)total);
        return Result(FileReadStatus.Read, "", buffer);
    }

    static FileReadResult NotAFile(string path, FileKind kind)
        => Result(FileReadStatus.NotAFile, $"'{path}' is {Describe(kind)}, not a regular file");

    static FileReadResult TooLarge(string path, long length, long maxBytes)
        => Result(FileReadStatus.TooLarge, $"'{path}' is {Size(length)}, larger than the {Size(maxBytes)} this file may be");

    static FileReadResult Result(FileReadStatus status, string problem, byte[]? bytes = null)
        => new(status, bytes ?? [], problem);

    /// <summary>The kind in words, for messages: "a FIFO", "a folder".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a folder",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Fifo => "a FIFO (named pipe)",
        FileKind.Socket => "a socket",
        FileKind.Missing => "nothing",
        _ => "a special file",
    };

    static string Size(long bytes) => bytes switch
    {
        >= 1L << 30 => NumberText.Format(bytes / (double)(1L << 30), "0.0") + " GB",
        >= 1L << 20 => NumberText.Format(bytes / (double)(1L << 20), "0.0") + " MB",
        >= 1L << 10 => NumberText.Format(bytes / (double)(1L << 10), "0.0") + " KB",
        _ => NumberText.Format(bytes) + " bytes",
    };
}
