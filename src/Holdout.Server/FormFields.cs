using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;

namespace Holdout.Server;

/// <summary>Reads the fields of a posted form, each at most once and within its length.</summary>
internal static class FormFields
{
    /// <summary>Reads a text field. NUL is never accepted (PostgreSQL cannot store it); other
    /// control characters only where <paramref name="allowControl"/> is set.</summary>
    public static Refusal? Text(IFormCollection form, string field, int maxLength, bool required,
        bool allowControl, out string value)
    {
        value = "";
        StringValues values = form[field];
        if (values.Count == 0) return required ? Refusal.Missing(field) : null;
        if (values.Count > 1) return Refusal.Malformed(field);
        string text = values[0] ?? "";
        if (text.Length > maxLength || text.Contains('\0', StringComparison.Ordinal)) return Refusal.Malformed(field);
        if (!allowControl && text.Any(char.IsControl)) return Refusal.Malformed(field);
        value = text;
        return null;
    }

    /// <summary>Reads a decimal integer field; an absent optional field keeps <paramref name="fallback"/>.</summary>
    public static Refusal? Integer(IFormCollection form, string field, bool required, int fallback, out int value)
    {
        value = fallback;
        var refusal = Text(form, field, 16, required, allowControl: false, out string text);
        if (refusal is not null) return refusal;
        if (form[field].Count == 0) return null;
        return int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)
            ? null
            : Refusal.Malformed(field);
    }

    /// <summary>The "russian" field: "True" (any letter case) selects the Russian texts.</summary>
    public static bool Russian(IFormCollection? form) =>
        form is not null && form["russian"].Count == 1 &&
        string.Equals(form["russian"][0]?.Trim(), "true", StringComparison.OrdinalIgnoreCase);
}
