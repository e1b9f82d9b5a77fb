using System.Text;
using System.Text.RegularExpressions;

namespace Holdout.AssetGen.Core;

/// <summary>Indented JSON with short number and string lists kept on one line, so a sprite reads as one block.</summary>
public static partial class JsonText
{
    [GeneratedRegex(@"\[\s*((?:-?[\d.eE+-]+|""[^""\n]*"")(?:,\s*(?:-?[\d.eE+-]+|""[^""\n]*""))*)\s*\]")]
    private static partial Regex FlatList();

    [GeneratedRegex(@",\s+")]
    private static partial Regex Gaps();

    public static byte[] Compact(byte[] indented)
    {
        string text = Encoding.UTF8.GetString(indented);
        text = FlatList().Replace(text, m => m.Value.Length > 400 ? m.Value : "[" + Gaps().Replace(m.Groups[1].Value, ", ") + "]");
        return Encoding.UTF8.GetBytes(text);
    }
}
