using Holdout.Engine;

namespace Holdout.Tests;

/// <summary>
/// A fresh folder under the system temp folder that becomes the engine's persistent data folder;
/// it is deleted on dispose. (The engine's folder is not pointed back: reading the old value
/// would create the player's real data folder, and the next test sets its own anyway.)
/// </summary>
public sealed class TempDataFolder : IDisposable
{
    static int counter;

    public string Path { get; }

    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(),
            "holdout-tests-" + Environment.ProcessId + "-" + Interlocked.Increment(ref counter));
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
        Directory.CreateDirectory(Path);
        PersistentData.Folder = Path;
    }

    /// <summary>The full path of a file in the folder.</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Write(string name, string text) => System.IO.File.WriteAllText(File(name), text);
    public void Write(string name, byte[] bytes) => System.IO.File.WriteAllBytes(File(name), bytes);
    public string Read(string name) => System.IO.File.ReadAllText(File(name));
    public byte[] ReadBytes(string name) => System.IO.File.ReadAllBytes(File(name));
    public bool Exists(string name) => System.IO.File.Exists(File(name));

    /// <summary>Every file in the folder, by name, sorted.</summary>
    public string[] Files() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).OfType<string>()
        .OrderBy(n => n, StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
