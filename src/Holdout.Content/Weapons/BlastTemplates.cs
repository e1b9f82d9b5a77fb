using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>The builder's keys of a blast's section in "effects.table".</summary>
public sealed class BlastArt
{
    /// <summary>The sheet of the blast's pictures.</summary>
    [TuningRequired] public string sheet = "";
}

/// <summary>
/// Builds what a player sees of an explosion from its section of "effects.table" (a
/// <see cref="BlastEffect"/> waiting hidden under a rocket or a mine), and the room's pool of
/// scorch marks from its [scorch] section.
/// </summary>
public static class BlastTemplates
{
    public const string TableFile = "effects.table";
    public const string ScorchSection = "scorch";

    /// <summary>The blasts the game builds; each must have its section.</summary>
    public static readonly string[] Built = ["blast.rocket", "blast.mine"];

    static TuningTable? table;

    static BlastTemplates()
    {
        StaticState.Register(static () => table = null);
    }

    /// <summary>The effects table, read once.</summary>
    public static TuningTable Table => table ??= TuningTable.Load(ContentFiles.DataPath(TableFile));

    /// <summary>
    /// A hidden blast of section <paramref name="name"/> under <paramref name="carrier"/>, at its
    /// world size whatever the carrier's scale.
    /// </summary>
    public static BlastEffect Build(string name, Transform carrier) => Build(Section(name), carrier);

    public static BlastEffect Build(TuningSection section, Transform carrier)
    {
        var art = new BlastArt();
        TemplateTuning.BindRecord(section, art);
        var names = new ContentNames(ContentArt.Sheet(art.sheet));
        var go = new GameObject("Blast", carrier);
        var s = carrier.LossyScale;
        go.Transform.LocalScale = new Vector3(s.X != 0f ? 1f / s.X : 1f, s.Y != 0f ? 1f / s.Y : 1f, 1f);
        var blast = go.AddComponent<BlastEffect>();
        TemplateTuning.BindBehaviours(section, go, names);
        go.SetActive(false);
        return blast;
    }

    /// <summary>The room's scorch marks on the floor line <paramref name="floor"/>, under <paramref name="room"/>.</summary>
    public static ScorchMarks Scorches(Transform room, float floor, TuningSection? section = null)
    {
        section ??= Section(ScorchSection);
        var art = new BlastArt();
        TemplateTuning.BindRecord(section, art);
        var go = new GameObject("Scorch marks", room);
        var marks = go.AddComponent<ScorchMarks>();
        TemplateTuning.BindBehaviours(section, go, new ContentNames(ContentArt.Sheet(art.sheet)));
        marks.floor = floor;
        return marks;
    }

    static TuningSection Section(string name)
        => Table.Find(name) ?? throw new TuningException(Table.File, 0, null, $"the game builds [{name}], but the table has no such section");

    /// <summary>The content lint of the effects table: every blast and the scorch marks build.</summary>
    public static void CheckTable(TuningTable effects)
    {
        foreach (var name in Built.Append(ScorchSection))
            if (effects.Find(name) is null) throw new TuningException(effects.File, 0, null, $"the game builds [{name}], but the table has no such section");
        Template.Create("Lint", root =>
        {
            foreach (var name in Built)
            {
                var blast = Build(effects[name], root.Transform);
                if (blast.core is null && blast.fire is null)
                    throw new TuningException(effects.File, effects[name].Line, null, $"[{name}] shows neither a core nor fire");
            }
            Scorches(root.Transform, 0f, effects[ScorchSection]);
        });
    }
}
