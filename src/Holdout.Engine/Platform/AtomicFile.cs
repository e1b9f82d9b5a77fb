namespace Holdout.Engine;

/// <summary>
/// Writes a file whole or not at all: the new content goes to a temporary file beside the
/// target, is flushed to the disk, and only then replaces the target; then the folder is synced,
/// so that a power cut cannot bring the old file back. A crash or a full disk leaves the previous
/// file as it was.
/// A link is written through to the file it points at, and the link stays. Something that is
/// not a regular file (a device, a FIFO, a folder) is never replaced: the write is refused.
/// Each write has a temporary file of its own, so two processes saving into one folder do not
/// take each other's.
/// </summary>
public static class AtomicFile
{
    /// <summary>Set by tests to fail a write after this many bytes, to show that the old file survives.</summary>
    internal static Func<string, long?>? FailAfterBytesForTests;

    /// <summary>Set by tests to act between writing the temporary file and putting it in place.</summary>
    internal static Action<string>? BeforeReplaceForTests;

    static int writes;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var target = Target(path);
        var kind = SafeFile.KindOf(target);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            var where = target == Path.GetFullPath(path) ? $"'{path}'" : $"'{path}' leads to '{target}', which";
            throw new IOException($"{where} is {SafeFile.Describe(kind)}, not a regular file; it was left as it is and nothing was written.");
        }
        var dir = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(dir);

        var (temp, stream) = CreateTemporary(dir, Path.GetFileName(target));
        try
        {
            using (stream)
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
            if (kind == FileKind.Regular && !OperatingSystem.IsWindows())
                File.SetUnixFileMode(temp, File.GetUnixFileMode(target));   // the player's own permissions stay
            BeforeReplaceForTests?.Invoke(temp);
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        if (UnixFiles.Supported) UnixFiles.SyncFolder(dir);
    }

    public static void WriteAllText(string path, string text)
        => WriteAllBytes(path, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text));

    /// <summary>The file a write lands in: <paramref name="path"/> itself, or where its links lead.</summary>
    static string Target(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return full;   // nothing there yet
        }
        catch (IOException e)
        {
            throw new IOException($"'{path}' is a link that leads nowhere usable: {e.Message}", e);
        }
    }

    /// <summary>A new temporary file beside the target, named for this process and this write.</summary>
    static (string path, FileStream stream) CreateTemporary(string dir, string name)
    {
        while (true)
        {
            int n = Interlocked.Increment(ref writes);
            var temp = Path.Combine(dir, $".{name}.{NumberText.Format(Environment.ProcessId)}-{NumberText.Format(n)}.tmp");
            try
            {
                return (temp, new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None));
            }
            catch (IOException) when (File.Exists(temp))
            {
                // Left by an earlier process that had this id: take the next name.
            }
        }
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
