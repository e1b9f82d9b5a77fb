using System.Globalization;

namespace Holdout.Engine;

/// <summary>
/// The one culture for every number the game writes or reads, so that saves, ids and logs
/// are the same on every machine. The culture is the invariant one ("1.5", not "1,5").
/// </summary>
public static class NumberText
{
    public static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    /// <summary>The shortest text that reads back as the same float.</summary>
    public static string Format(float v) => v.ToString(Culture);
    public static string Format(double v) => v.ToString(Culture);
    public static string Format(int v) => v.ToString(Culture);
    public static string Format(long v) => v.ToString(Culture);
    public static string Format(float v, string format) => v.ToString(format, Culture);
    public static string Format(double v, string format) => v.ToString(format, Culture);

    public static bool TryParse(string? s, out float v)
        => float.TryParse(s, NumberStyles.Float, Culture, out v);

    public static bool TryParse(string? s, out double v)
        => double.TryParse(s, NumberStyles.Float, Culture, out v);

    public static bool TryParse(string? s, out int v)
        => int.TryParse(s, NumberStyles.Integer, Culture, out v);

    public static bool TryParse(string? s, out long v)
        => long.TryParse(s, NumberStyles.Integer, Culture, out v);
}
