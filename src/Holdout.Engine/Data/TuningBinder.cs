using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Holdout.Engine;

/// <summary>Allowed range of a tuned number; a value outside fails the table with its line.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TuningRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}

/// <summary>The field must be present in the section (or a parent).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TuningRequiredAttribute : Attribute
{
}

/// <summary>
/// Fills the public fields of a record from a table section. Unknown fields, unparsable values,
/// values out of range and missing required fields all fail with file, line and field.
/// Supported field types: int, float, double, bool, string, enums, Vector2, Vector3, Color
/// ("#rrggbb[aa]" or "r, g, b[, a]"), and arrays of int, float or string ("a, b, c").
/// </summary>
public static class TuningBinder
{
    static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> fieldsByType = new();

    public static T Bind<T>(TuningSection section) where T : new()
    {
        var target = new T();
        BindInto(section, target!);
        return target;
    }

    public static void BindInto(TuningSection section, object target)
    {
        var fields = Fields(target.GetType());
        string file = section.Table.File;
        foreach (var key in section.Keys)
        {
            var value = section.Get(key)!.Value;
            if (!fields.TryGetValue(key, out var field))
                throw new TuningException(file, value.Line, key, $"unknown field for [{section.Name}]; known fields: {string.Join(", ", fields.Keys.Order(StringComparer.Ordinal))}");
            object converted = Convert(value.Text, field.FieldType, file, value.Line, key);
            if (field.GetCustomAttribute<TuningRangeAttribute>() is { } range && converted is IConvertible c && IsNumber(field.FieldType))
            {
                double d = c.ToDouble(NumberText.Culture);
                if (d < range.Min || d > range.Max)
                    throw new TuningException(file, value.Line, key,
                        $"{value.Text} is outside {NumberText.Format(range.Min)} to {NumberText.Format(range.Max)}");
            }
            field.SetValue(target, converted);
        }
        foreach (var (name, field) in fields)
            if (field.IsDefined(typeof(TuningRequiredAttribute)) && section.Get(name) is null)
                throw new TuningException(file, section.Line, name, $"required in [{section.Name}] but missing");
    }

    static bool IsNumber(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long);

    static Dictionary<string, FieldInfo> Fields(Type type) => fieldsByType.GetOrAdd(type, static t =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public).ToDictionary(f => f.Name, StringComparer.Ordinal));

    static object Convert(string text, Type type, string file, int line, string key)
    {
        TuningException Bad(string what) => new(file, line, key, $"'{text}' is not {what}");

        if (type == typeof(string)) return text;
        if (type == typeof(int)) return NumberText.TryParse(text, out int i) ? i : throw Bad("a whole number");
        if (type == typeof(long)) return NumberText.TryParse(text, out long l) ? l : throw Bad("a whole number");
        if (type == typeof(float)) return NumberText.TryParse(text, out float f) && float.IsFinite(f) ? f : throw Bad("a number");
        if (type == typeof(double)) return NumberText.TryParse(text, out double d) && double.IsFinite(d) ? d : throw Bad("a number");
        if (type == typeof(bool))
            return text switch { "true" => true, "false" => false, _ => throw Bad("true or false") };
        if (type.IsEnum)
            return Enum.TryParse(type, text, ignoreCase: false, out var e) && Enum.IsDefined(type, e!) ? e!
                : throw Bad($"one of {string.Join(", ", Enum.GetNames(type))}");
        if (type == typeof(Vector2))
        {
            var n = Numbers(text, 2, 2) ?? throw Bad("two numbers 'x, y'");
            return new Vector2(n[0], n[1]);
        }
        if (type == typeof(Vector3))
        {
            var n = Numbers(text, 2, 3) ?? throw Bad("numbers 'x, y[, z]'");
            return new Vector3(n[0], n[1], n.Length > 2 ? n[2] : 0);
        }
        if (type == typeof(Color)) return ParseColor(text) ?? throw Bad("a colour '#rrggbb[aa]' or 'r, g, b[, a]'");
        if (type == typeof(float[])) return Numbers(text, 0, int.MaxValue) ?? throw Bad("a list of numbers");
        if (type == typeof(int[]))
        {
            var parts = Split(text);
            var result = new int[parts.Length];
            for (int k = 0; k < parts.Length; k++)
                if (!NumberText.TryParse(parts[k], out result[k])) throw Bad("a list of whole numbers");
            return result;
        }
        if (type == typeof(string[])) return Split(text);
        throw new TuningException(file, line, key, $"fields of type {type.Name} cannot be tuned");
    }

    static string[] Split(string text) => text.Length == 0 ? Array.Empty<string>()
        : text.Split(',').Select(p => p.Trim()).ToArray();

    static float[]? Numbers(string text, int min, int max)
    {
        var parts = Split(text);
        if (parts.Length < min || parts.Length > max) return null;
        var result = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!NumberText.TryParse(parts[i], out result[i]) || !float.IsFinite(result[i])) return null;
        return result;
    }

    static Color? ParseColor(string text)
    {
        if (text.StartsWith('#') && (text.Length == 7 || text.Length == 9))
        {
            if (!uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, NumberText.Culture, out uint v)) return null;
            if (text.Length == 7) v = (v << 8) | 0xFF;
            return new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }
        var n = Numbers(text, 3, 4);
        return n is null ? null : new Color(n[0], n[1], n[2], n.Length > 3 ? n[3] : 1f);
    }
}
