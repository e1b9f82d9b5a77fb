namespace Holdout.Engine;

public enum FileReadStatus
{
    /// <summary>The whole file is in <see cref="FileReadResult.Bytes"/>.</summary>
    Read,
    /// <summary>Nothing is at the path (a dangling link included).</summary>
    Missing,
    /// <summary>Something is there that is not a regular file: a folder, a FIFO, a device, a socket.</summary>
    NotAFile,
    /// <summary>A regular file larger than the reader's limit.</summary>
    TooLarge,
    /// <summary>Opening or reading it failed.</summary>
    Failed,
}
