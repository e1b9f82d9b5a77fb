using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Damage ids and the id lists of damaged copies. An id is a zone name and the zone centre,
/// "name:x;y"; the numbers are written one way everywhere (invariant culture, the shortest text
/// that reads back as the same float, never "-0"), so the ids stored in loading lists and the
/// ids built at run time are the same strings on every machine.
/// </summary>
public static class DamageIds
{
    public static string Build(string nameDamage, Vector2 centre)
        => (nameDamage ?? "") + ":" + Number(centre.X) + ";" + Number(centre.Y);

    /// <summary>A centre coordinate as it appears in ids; -0 is written as 0.</summary>
    public static string Number(float v) => NumberText.Format(v == 0f ? 0f : v);

    /// <summary>Index of <paramref name="id"/> before the first free place of <paramref name="list"/>, or -1.</summary>
    public static int IndexOf(string?[] list, string? id)
    {
        for (int i = 0; i < list.Length; i++)
        {
            var place = list[i];
            if (string.IsNullOrEmpty(place)) return -1;
            if (place == id) return i;
        }
        return -1;
    }

    /// <summary>Number of ids before the first free place.</summary>
    public static int Count(string?[] list)
    {
        int n = 0;
        while (n < list.Length && !string.IsNullOrEmpty(list[n])) n++;
        return n;
    }

    /// <summary>True when <paramref name="list"/> holds every non-empty id of <paramref name="ids"/>.</summary>
    public static bool HoldsAll(string?[] list, string?[] ids)
    {
        for (int i = 0; i < ids.Length; i++)
        {
            var id = ids[i];
            if (!string.IsNullOrEmpty(id) && IndexOf(list, id) < 0) return false;
        }
        return true;
    }

    /// <summary>"[a][b]…" for the ids before the first free place.</summary>
    public static string Bracketed(string?[] list)
    {
        int n = Count(list);
        if (n == 0) return "";
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < n; i++) text.Append('[').Append(list[i]).Append(']');
        return text.ToString();
    }
}
