namespace Holdout.Engine;

/// <summary>
/// A behaviour whose designer data is completed from its other data once its hierarchy is
/// built, as a level editor would do when saving: a template right after its build, a scene
/// after its builder has run and before any creation call. Copies get the completed data.
/// </summary>
public interface IDesignerDataPreparation
{
    void PrepareDesignerData();
}

internal static class DesignerDataPreparation
{
    /// <summary>Prepares every behaviour under <paramref name="root"/> that asks for it, in hierarchy order.</summary>
    internal static void Run(GameObject root)
    {
        var all = new List<Behaviour>();
        Lifecycle.CollectAll(root, all);
        foreach (var b in all)
        {
            if (b.IsDestroyed || b is not IDesignerDataPreparation p) continue;
            try { p.PrepareDesignerData(); }
            catch (Exception e) { Lifecycle.ReportException(e, b, nameof(IDesignerDataPreparation.PrepareDesignerData)); }
        }
    }
}
