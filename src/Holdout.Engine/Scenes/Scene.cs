namespace Holdout.Engine;

/// <summary>A loaded scene: its root objects, its name and build index.</summary>
public sealed class Scene : ObjectContainer
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>True from the end of its build until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
