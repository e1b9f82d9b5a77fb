/*
 * Turns a rig's section of the ragdoll table into masses and joint limits, and rejects a section
 * that does not fit the rig. Read first binds every key, then walks the rig's parts, so the order
 * of keys in the section does not matter. The loaded table is kept in a static field until the
 * registered reset clears it.
 */
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// A rig's section of "ragdoll.table": a row of mass and limits for every body part
/// (<c>head.mass = 3</c>, <c>head.limits = -35, 35</c>) and the parts that are no bodies.
/// </summary>
public sealed class RagdollRig
{
    public const string TableFile = "ragdoll.table";

    public string[] attached = [];
    public readonly Dictionary<string, RagdollPart> parts = new(StringComparer.Ordinal);

    static TuningTable? table;

    static RagdollRig()
    {
        StaticState.Register(static () => table = null);
    }

    public static TuningTable Table => table ??= TuningTable.Load(ContentFiles.DataPath(TableFile));

    public bool IsAttached(string part) => Array.IndexOf(attached, part) >= 0;

    /// <summary>The section of <paramref name="rig"/>, checked against the rig: every body part has a mass, every joint its limits.</summary>
    public static RagdollRig Read(TuningTable ragdolls, Rig rig)
    {
        var section = ragdolls.Find(rig.Name)
            ?? throw new TuningException(ragdolls.File, 0, null, $"the rig '{rig.Name}' has no section [{rig.Name}]");
        var result = new RagdollRig();
        foreach (var key in section.Keys)
        {
            int dot = key.IndexOf('.', StringComparison.Ordinal);
            // A key without a dot sets a field of the rig's own record, such as attached;
            // "head.mass" splits at index 4 into part "head" and field "mass".
            if (dot < 0)
            {
                TuningBinder.BindKey(section, key, key, result, null);
                continue;
            }
            string part = key[..dot];
            if (rig.Parts.All(p => p.Name != part))
                throw new TuningException(ragdolls.File, section.Get(key)!.Value.Line, key, $"the rig '{rig.Name}' has no part '{part}'; it has {string.Join(", ", rig.Parts.Select(p => p.Name))}");
            // A part's first key creates its row and later keys fill the same one.
            if (!result.parts.TryGetValue(part, out var row)) result.parts[part] = row = new RagdollPart();
            TuningBinder.BindKey(section, key, key[(dot + 1)..], row, null);
        }
        foreach (var part in rig.Parts)
        {
            if (result.IsAttached(part.Name)) continue;
            // A row made by limits alone still has mass 0 and fails here like a missing row.
            if (!result.parts.TryGetValue(part.Name, out var row) || row.mass <= 0f)
                throw new TuningException(ragdolls.File, section.Line, part.Name + ".mass", $"the body part '{part.Name}' of [{rig.Name}] has no mass");
            // A part without a parent has no joint to limit. This length check must precede the
            // reads of both limits below, where equal values pass.
            if (part.Parent is not null && row.limits.Length != 2)
                throw new TuningException(ragdolls.File, section.Line, part.Name + ".limits", $"the joint of '{part.Name}' in [{rig.Name}] needs its limits (lowest, highest)");
            if (part.Parent is not null && row.limits[0] > row.limits[1])
                throw new TuningException(ragdolls.File, section.Line, part.Name + ".limits", $"the limits of '{part.Name}' in [{rig.Name}] run from high to low");
        }
        return result;
    }
}
