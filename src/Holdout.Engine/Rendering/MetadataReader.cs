/*
 * Turns JSON metadata into checked values, so that loaders get either usable data or an exception
 * saying where the problem lies. A caller typically reads the bytes, parses them, checks the
 * root's format, then pulls properties out of each entry with the typed readers. Those readers
 * call TryGetProperty, which itself throws on anything but an object, so CheckFormat or
 * CheckObject has to come first. Required readers reject a missing or null property, while
 * optional ones treat both as left out. No state is kept between calls.
 */
using System.Numerics;
using System.Text.Json;

namespace Holdout.Engine;

/// <summary>
/// Reads the art's JSON metadata (sheets, rigs, the sound list) with errors a person can act on:
/// every failure is an <see cref="InvalidDataException"/> that names the file and the entry.
/// <c>where</c> is the place in words, e.g. <c>sprites/ui.json: sprite "panel"</c>.
/// </summary>
internal static class MetadataReader
{
    /// <summary>Parses a whole file; broken JSON is reported with its line.</summary>
    public static JsonDocument Parse(byte[] bytes, string file)
    {
        try
        {
            // Trailing commas and comments are accepted, so hand-edited files load. The caller
            // owns the returned document, and its elements can be read only until it is disposed.
            return JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            string line = e.LineNumber is { } l ? $" (line {l + 1})" : "";
            throw new InvalidDataException($"{file}: not valid JSON{line}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Unlike the JSON checks, this throws FileNotFoundException, and does so for a locked or
    /// forbidden file as well as a missing one. The cause is kept as the inner exception.
    /// </summary>
    public static byte[] ReadFile(string fullPath, string file)
    {
        try { return File.ReadAllBytes(fullPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FileNotFoundException($"{file} could not be read from {fullPath}: {e.Message}", fullPath, e);
        }
    }

    /// <summary>The root must be an object whose "format" is <paramref name="format"/>.</summary>
    public static void CheckFormat(JsonElement root, string format, string file)
    {
        // The kind is tested first because TryGetProperty on a list or plain value would throw
        // InvalidOperationException, which names no file.
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{file}: the file must hold one JSON object.");
        if (!root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != format)
            throw new InvalidDataException($"{file}: not a \"{format}\" file (its \"format\" must be \"{format}\").");
    }

    /// <summary>
    /// Only the list itself is checked: it may be empty, and its entries can be of any kind, so the
    /// caller must check each one.
    /// </summary>
    public static JsonElement RequiredArray(JsonElement obj, string property, string where)
    {
        if (!obj.TryGetProperty(property, out var a) || a.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"{where}: \"{property}\" must be a list.");
        return a;
    }

    /// <summary>A list that may be left out (or null); false then.</summary>
    public static bool OptionalArray(JsonElement obj, string property, string where, out JsonElement array)
    {
        // On a false return the array stays a default element, which cannot be enumerated, so
        // callers must test the result first.
        array = default;
        if (!obj.TryGetProperty(property, out var a) || a.ValueKind == JsonValueKind.Null) return false;
        if (a.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{where}: \"{property}\" must be a list.");
        array = a;
        return true;
    }

    /// <summary>
    /// Call this on each list entry before reading its properties; the other readers assume an
    /// object.
    /// </summary>
    public static void CheckObject(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{where}: the entry must be a JSON object.");
    }

    public static string RequiredString(JsonElement obj, string property, string where)
    {
        // Text made only of spaces is refused too, but accepted text is returned untrimmed.
        if (!obj.TryGetProperty(property, out var s) || s.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(s.GetString()))
            throw new InvalidDataException($"{where}: \"{property}\" must be a text that is not empty.");
        return s.GetString()!;
    }

    /// <summary>
    /// Null means left out; an empty string is passed on as it is, unlike in RequiredString.
    /// </summary>
    public static string? OptionalString(JsonElement obj, string property, string where)
    {
        if (!obj.TryGetProperty(property, out var s) || s.ValueKind == JsonValueKind.Null) return null;
        if (s.ValueKind != JsonValueKind.String) throw new InvalidDataException($"{where}: \"{property}\" must be a text.");
        return s.GetString();
    }

    /// <summary>
    /// Only JSON true and false count: 1 or "true" in quotes is an error, not a fallback.
    /// </summary>
    public static bool OptionalBool(JsonElement obj, string property, string where, bool fallback)
    {
        if (!obj.TryGetProperty(property, out var b) || b.ValueKind == JsonValueKind.Null) return fallback;
        return b.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new InvalidDataException($"{where}: \"{property}\" must be true or false."),
        };
    }

    /// <summary>A finite number; <paramref name="fallback"/> when left out, an error when left out without one.</summary>
    public static float Number(JsonElement obj, string property, string where, float? fallback = null)
    {
        if (!obj.TryGetProperty(property, out var n) || n.ValueKind == JsonValueKind.Null)
            return fallback ?? throw new InvalidDataException($"{where}: \"{property}\" is missing.");
        // The kind is tested before TryGetSingle, which throws on a non-number. A value too large
        // for a float, such as 1e39, can come back as infinity, hence the finite test.
        if (n.ValueKind != JsonValueKind.Number || !n.TryGetSingle(out float v) || !float.IsFinite(v))
            throw new InvalidDataException($"{where}: \"{property}\" must be a number.");
        return v;
    }

    /// <summary>A list of exactly <paramref name="count"/> finite numbers.</summary>
    public static float[] Numbers(JsonElement obj, string property, int count, string where, string shape)
    {
        // A missing property, a wrong count and a bad entry all give the same message, where shape
        // tells the reader the expected layout.
        if (!obj.TryGetProperty(property, out var a) || !TryNumbers(a, count, out var values))
            throw new InvalidDataException($"{where}: \"{property}\" must be {count} numbers {shape}.");
        return values;
    }

    /// <summary>
    /// Reports failure by returning false, so a caller can try another form or word its own error.
    /// It accepts an element of any kind.
    /// </summary>
    public static bool TryNumbers(JsonElement a, int count, out float[] values)
    {
        values = [];
        if (a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != count) return false;
        var result = new float[count];
        for (int i = 0; i < count; i++)
        {
            var n = a[i];
            if (n.ValueKind != JsonValueKind.Number || !n.TryGetSingle(out result[i]) || !float.IsFinite(result[i])) return false;
        }
        // Assigned only once every entry has passed, so a failed call leaves an empty array, not a
        // half-filled one.
        values = result;
        return true;
    }

    /// <summary>A list of exactly <paramref name="count"/> whole numbers.</summary>
    public static int[] WholeNumbers(JsonElement obj, string property, int count, string where, string shape)
    {
        if (!obj.TryGetProperty(property, out var a) || a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != count)
            throw new InvalidDataException($"{where}: \"{property}\" must be {count} whole numbers {shape}.");
        var result = new int[count];
        for (int i = 0; i < count; i++)
        {
            var n = a[i];
            // TryGetInt32 refuses fractions and values beyond the int range, so 1.5 and 3000000000
            // both end here.
            if (n.ValueKind != JsonValueKind.Number || !n.TryGetInt32(out result[i]))
                throw new InvalidDataException($"{where}: \"{property}\" must be {count} whole numbers {shape}.");
        }
        return result;
    }

    public static Vector2 Vector(JsonElement obj, string property, string where, string shape)
    {
        var v = Numbers(obj, property, 2, where, shape);
        return new Vector2(v[0], v[1]);
    }

    /// <summary>A file name from the metadata, resolved inside <paramref name="folder"/>; it may not leave it.</summary>
    public static string Beside(string folder, string name, string where)
    {
        var root = Path.GetFullPath(folder);
        // GetFullPath folds away any ".." steps before the comparison. An absolute name replaces
        // root in Combine, so it also has to pass the test below.
        var full = Path.GetFullPath(Path.Combine(root, name));
        // The closing separator keeps sibling folders apart: with root /art/ui, the name
        // ../ui2/a.png becomes /art/ui2/a.png, which starts with /art/ui but not with /art/ui/.
        // The comparison is case-sensitive, and whether the file exists is not checked.
        if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new InvalidDataException($"{where}: the file \"{name}\" lies outside the folder of its metadata.");
        return full;
    }

    /// <summary>A number in an error message, written the same on every machine.</summary>
    public static string Text(float v) => NumberText.Format(v);
}
