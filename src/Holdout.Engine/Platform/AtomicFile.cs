namespace Holdout.Engine;

/// <summary>
/// Writes a file whole or not at all: the new content goes to a temporary file beside the
/// target, is flushed to the disk, and only then replaces the target. A crash or a full disk
/// leaves the previous file as it was.
/// </summary>
public static class AtomicFile
{
    /// <summary>Set by tests to fail a write after this many bytes, to show that the old file survives.</summary>
    internal static Func<string, long?>? FailAfterBytesForTests;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                long? failAt = FailAfterBytesForTests?.Invoke(path);
                if (failAt is long n && n < bytes.Length)
                {
                    stream.Write(bytes[..(int)Math.Max(0, n)]);
                    throw new IOException("Simulated failure while writing " + path);
                }
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text)
        => WriteAllBytes(path, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text));

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
