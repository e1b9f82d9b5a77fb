using System.Collections;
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
/// Looks up the things a table refers to by name (sounds, sprites, sheet animations): the
/// content knows where they live, the binder only asks.
/// </summary>
public interface ITuningNames
{
    /// <summary>Whether a field of this type takes a name that this resolver looks up.</summary>
    bool Resolves(Type type);

    /// <summary>The object of that name, or null with <paramref name="problem"/> saying what is missing.</summary>
    object? Find(Type type, string name, out string problem);
}

/// <summary>
/// Fills the public fields of a record from a table section. Unknown fields, unparsable values,
/// values out of range, names that resolve to nothing and missing required fields all fail with
/// file, line and field.
/// <para>
/// A key is a path of fields: <c>numsMin</c>, or <c>hitsBullet.numsMin</c> into a nested record
/// (made when the field is empty), or <c>sounds.0.frame</c> into entry 0 of a list or array of
/// records (grown as needed). Values: int, long, float, double, bool, string, enums, Vector2,
/// Vector3, Color ("#rrggbb[aa]" or "r, g, b[, a]"), anything an <see cref="ITuningNames"/>
/// resolves, and arrays or lists of those ("a, b, c"). Fields marked <see cref="RuntimeAttribute"/>
/// are run-time state and cannot be tuned.
/// </para>
/// </summary>
public static class TuningBinder
{
    static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> fieldsByType = new();

    public static T Bind<T>(TuningSection section, ITuningNames? names = null) where T : new()
    {
        var target = new T();
        BindInto(section, target!, names);
        return target;
    }

    /// <summary>Every field of the section (own and inherited) into <paramref name="target"/>.</summary>
    public static void BindInto(TuningSection section, object target, ITuningNames? names = null)
    {
        foreach (var key in section.Keys) BindKey(section, key, key, target, names);
        CheckRequired(section, target, "");
    }

    /// <summary>
    /// One key of the section into <paramref name="target"/>, where <paramref name="path"/> is the
    /// key as it continues inside the target (the whole key for a record, the part after the
    /// behaviour's name for a template).
    /// </summary>
    public static void BindKey(TuningSection section, string key, string path, object target, ITuningNames? names)
    {
        var value = section.Get(key) ?? throw new TuningException(section.Table.File, section.Line, key, $"no such field in [{section.Name}]");
        var at = new Place(section, key, value, names);
        Set(at, target, path.Split('.'), 0);
    }

    /// <summary>Fails when a field marked required has no value in the section (or a parent).</summary>
    public static void CheckRequired(TuningSection section, object target, string prefix)
    {
        foreach (var (name, field) in Fields(target.GetType()))
            if (field.IsDefined(typeof(TuningRequiredAttribute)) && section.Get(prefix + name) is null)
                throw new TuningException(section.Table.File, section.Line, prefix + name, $"required in [{section.Name}] but missing");
    }

    /// <summary>The tunable fields of a type by name: public, per instance, not run-time state.</summary>
    public static IReadOnlyDictionary<string, FieldInfo> TunableFields(Type type) => Fields(type);

    readonly record struct Place(TuningSection Section, string Key, TuningValue Value, ITuningNames? Names)
    {
        public TuningException Fail(string problem) => new(Section.Table.File, Value.Line, Key, problem);
    }

    static void Set(in Place at, object target, string[] path, int i)
    {
        var fields = Fields(target.GetType());
        if (!fields.TryGetValue(path[i], out var field))
        {
            string where = i == 0 ? $"[{at.Section.Name}]" : $"'{string.Join('.', path[..i])}'";
            throw at.Fail($"unknown field '{path[i]}' for {where}; known fields: {string.Join(", ", fields.Keys.Order(StringComparer.Ordinal))}");
        }

        if (i == path.Length - 1)
        {
            var converted = Convert(at, at.Value.Text, field.FieldType);
            CheckRange(at, field, converted);
            field.SetValue(target, converted);
            return;
        }

        var type = field.FieldType;
        if (ElementType(type) is { } element)
        {
            if (!int.TryParse(path[i + 1], System.Globalization.NumberStyles.None, NumberText.Culture, out int index) || index > 255)
                throw at.Fail($"'{path[i + 1]}' after '{path[i]}' must be an entry number from 0 to 255");
            var entry = Entry(target, field, element, index, at);
            if (i + 1 == path.Length - 1)
            {
                SetEntry(target, field, index, Convert(at, at.Value.Text, element));
                return;
            }
            entry ??= NewRecord(element, at, path[i]);
            Set(at, entry, path, i + 2);
            SetEntry(target, field, index, entry);
            return;
        }

        if (!IsRecord(type, at.Names)) throw at.Fail($"'{path[i]}' is a {type.Name}, not a record with fields");
        var nested = field.GetValue(target) ?? NewRecord(type, at, path[i]);
        Set(at, nested, path, i + 1);
        field.SetValue(target, nested);   // a struct record is a copy: put it back
    }

    static bool IsRecord(Type type, ITuningNames? names)
        => !type.IsPrimitive && !type.IsEnum && type != typeof(string) && !IsValueType(type, names)
           && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null);

    // Types written as one value, never entered with a dotted path.
    static bool IsValueType(Type type, ITuningNames? names)
        => type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Color) || (names?.Resolves(type) ?? false);

    static object NewRecord(Type type, in Place at, string name)
    {
        if (type.IsAbstract || type.IsInterface || (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null))
            throw at.Fail($"'{name}' holds a {type.Name}, which a table cannot make");
        return Activator.CreateInstance(type)!;
    }

    static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    /// <summary>Entry <paramref name="index"/> of a list or array field, growing it to hold that entry.</summary>
    static object? Entry(object target, FieldInfo field, Type element, int index, in Place at)
    {
        var current = field.GetValue(target);
        if (field.FieldType.IsArray)
        {
            var array = (Array?)current ?? Array.CreateInstance(element, 0);
            if (array.Length <= index)
            {
                var grown = Array.CreateInstance(element, index + 1);
                Array.Copy(array, grown, array.Length);
                if (IsRecord(element, at.Names))
                    for (int k = array.Length; k < grown.Length; k++) grown.SetValue(NewRecord(element, at, field.Name), k);
                array = grown;
                field.SetValue(target, array);
            }
            return array.GetValue(index);
        }
        var list = (IList?)current;
        if (list is null)
        {
            list = (IList)Activator.CreateInstance(field.FieldType)!;
            field.SetValue(target, list);
        }
        while (list.Count <= index)
            list.Add(IsRecord(element, at.Names) ? NewRecord(element, at, field.Name) : element.IsValueType ? Activator.CreateInstance(element) : null);
        return list[index];
    }

    static void SetEntry(object target, FieldInfo field, int index, object? value)
    {
        if (field.GetValue(target) is Array array) array.SetValue(value, index);
        else if (field.GetValue(target) is IList list) list[index] = value;
    }

    static void CheckRange(in Place at, FieldInfo field, object? converted)
    {
        if (field.GetCustomAttribute<TuningRangeAttribute>() is not { } range) return;
        IEnumerable<object?> values = converted is IEnumerable many and not string ? many.Cast<object?>() : [converted];
        foreach (var v in values)
        {
            if (v is not IConvertible c || !IsNumber(v.GetType())) continue;
            double d = c.ToDouble(NumberText.Culture);
            if (d < range.Min || d > range.Max)
                throw at.Fail($"{at.Value.Text} is outside {NumberText.Format(range.Min)} to {NumberText.Format(range.Max)}");
        }
    }

    static bool IsNumber(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long);

    static Dictionary<string, FieldInfo> Fields(Type type) => fieldsByType.GetOrAdd(type, static t =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => !f.IsDefined(typeof(RuntimeAttribute)) && !f.IsInitOnly)
            .ToDictionary(f => f.Name, StringComparer.Ordinal));

    static object? Convert(in Place at, string text, Type type)
    {
        TuningException Bad(in Place place, string what) => place.Fail($"'{text}' is not {what}");

        if (type == typeof(string)) return text;
        if (type == typeof(int)) return NumberText.TryParse(text, out int i) ? i : throw Bad(at, "a whole number");
        if (type == typeof(long)) return NumberText.TryParse(text, out long l) ? l : throw Bad(at, "a whole number");
        if (type == typeof(float)) return NumberText.TryParse(text, out float f) && float.IsFinite(f) ? f : throw Bad(at, "a number");
        if (type == typeof(double)) return NumberText.TryParse(text, out double d) && double.IsFinite(d) ? d : throw Bad(at, "a number");
        if (type == typeof(bool))
            return text switch { "true" => true, "false" => false, _ => throw Bad(at, "true or false") };
        if (type.IsEnum)
            return Enum.TryParse(type, text, ignoreCase: false, out var e) && Enum.IsDefined(type, e!) ? e!
                : throw Bad(at, $"one of {string.Join(", ", Enum.GetNames(type))}");
        if (type == typeof(Vector2))
        {
            var n = Numbers(text, 2, 2) ?? throw Bad(at, "two numbers 'x, y'");
            return new Vector2(n[0], n[1]);
        }
        if (type == typeof(Vector3))
        {
            var n = Numbers(text, 2, 3) ?? throw Bad(at, "numbers 'x, y[, z]'");
            return new Vector3(n[0], n[1], n.Length > 2 ? n[2] : 0);
        }
        if (type == typeof(Color)) return ParseColor(text) ?? throw Bad(at, "a colour '#rrggbb[aa]' or 'r, g, b[, a]'");
        if (at.Names is { } names && names.Resolves(type))
        {
            if (text.Length == 0) return null;
            return names.Find(type, text, out var problem) ?? throw at.Fail(problem);
        }
        if (ElementType(type) is { } element && !IsRecord(element, at.Names))
        {
            var parts = Split(text);
            var items = new object?[parts.Length];
            for (int k = 0; k < parts.Length; k++) items[k] = Convert(at, parts[k], element);
            if (type.IsArray)
            {
                var array = Array.CreateInstance(element, items.Length);
                for (int k = 0; k < items.Length; k++) array.SetValue(items[k], k);
                return array;
            }
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        if (IsRecord(type, at.Names)) throw at.Fail($"is a record: set its fields as '{at.Key}.field = value'");
        throw at.Fail($"fields of type {type.Name} cannot be tuned");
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
