namespace Holdout.Engine;

/// <summary>
/// Fills an object template from its table section. A key that starts with the name of a
/// behaviour on the template's root goes to that behaviour's designer fields
/// (<c>WeaponLine.damage = 80</c>, <c>WeaponLine.hitsBullet.numsMin = 1</c>); every other key goes
/// to the builder's own record, which holds what only the assembly needs (which art, which
/// animations). Section inheritance carries what templates share:
/// <code>
/// [weapon]
/// WeaponLine.distance = 30
///
/// [pistol : weapon]
/// WeaponLine.damage = 20
/// </code>
/// Mistakes fail like any table mistake, with file, line and field.
/// </summary>
public static class TemplateTuning
{
    /// <summary>The keys of <paramref name="section"/> that are not behaviour fields, into the builder's record.</summary>
    public static void BindRecord(TuningSection section, object record, ITuningNames? names = null)
    {
        foreach (var key in section.Keys)
            if (!IsBehaviourKey(key)) TuningBinder.BindKey(section, key, key, record, names);
        TuningBinder.CheckRequired(section, record, "");
    }

    /// <summary>The behaviour keys of <paramref name="section"/> into the behaviours on <paramref name="root"/>.</summary>
    public static void BindBehaviours(TuningSection section, GameObject root, ITuningNames? names = null)
    {
        var behaviours = root.GetComponents<Behaviour>();
        foreach (var key in section.Keys)
        {
            if (!IsBehaviourKey(key)) continue;
            int dot = key.IndexOf('.', StringComparison.Ordinal);
            string typeName = key[..dot];
            // A behaviour of a derived kind takes its base's keys too (a bow is a Weapon).
            var target = Array.Find(behaviours, b => b.GetType().Name == typeName)
                ?? Array.Find(behaviours, b => IsKindOf(b.GetType(), typeName));
            if (target is null)
            {
                var line = section.Get(key)!.Value.Line;
                var known = string.Join(", ", behaviours.Select(b => b.GetType().Name).Distinct().Order(StringComparer.Ordinal));
                throw new TuningException(section.Table.File, line, key, $"the template '{root.Name}' has no behaviour {typeName}; it has {known}");
            }
            TuningBinder.BindKey(section, key, key[(dot + 1)..], target, names);
        }
        foreach (var b in behaviours) TuningBinder.CheckRequired(section, b, b.GetType().Name + ".");
    }

    static bool IsKindOf(Type? type, string typeName)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            if (t.Name == typeName) return true;
        return false;
    }

    /// <summary>Behaviour keys start with an upper-case type name and a dot; record fields are lower camel case.</summary>
    public static bool IsBehaviourKey(string key)
        => key.Length > 0 && char.IsUpper(key[0]) && key.IndexOf('.', StringComparison.Ordinal) > 0;
}
