using Holdout.Engine;

namespace Holdout;

/// <summary>One entry of the save-file table: a key and its value as text.</summary>
public record struct ParametrFile
{
    /// <summary>Entries in the table; fixed, addressed by index and never compacted.</summary>
    public const int Capacity = 200;

    public static readonly string StringTrue = "true";
    public static readonly string StringFalse = "false";

    /// <summary>The process-wide table. The array is never replaced, only its entries.</summary>
    public static readonly ParametrFile[] variables = new ParametrFile[Capacity];

    /// <summary>The table differs from the file; the next save writes.</summary>
    public static bool makeSaveFile;

    public string? name;
    public string? value;

    public ParametrFile(string? name, string? value)
    {
        this.name = name;
        this.value = value;
    }

    static ParametrFile()
    {
        StaticState.Register(() =>
        {
            Array.Clear(variables);
            makeSaveFile = false;
        });
    }

    /// <summary>A free entry has no name.</summary>
    public readonly bool IsEmpty => string.IsNullOrEmpty(name);

    public override readonly string ToString() => name + ":" + value;
}
