namespace Holdout.Engine;

/// <summary>What <see cref="SafeFile.Read"/> found at a path.</summary>
public sealed record FileReadResult(FileReadStatus Status, byte[] Bytes, string Problem)
{
    public bool IsRead => Status == FileReadStatus.Read;

    /// <summary>Something is at the path, read or not.</summary>
    public bool Exists => Status != FileReadStatus.Missing;
}
