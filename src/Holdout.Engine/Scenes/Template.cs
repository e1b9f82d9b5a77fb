namespace Holdout.Engine;

/// <summary>
/// An object template: a stored hierarchy kept out of every scene. Its objects never get
/// lifecycle calls; <see cref="World.Instantiate{T}(T, Transform?)"/> makes live copies.
/// </summary>
public sealed class Template : EngineObject
{
    Template(string name, GameObject root)
    {
        Name = name;
        Root = root;
    }

    public GameObject Root { get; }

    /// <summary>Builds a template: objects made inside <paramref name="build"/> belong to it.</summary>
    public static Template Create(string name, Action<GameObject> build)
    {
        var container = new DormantContainer();
        World.PushBuildContainer(container);
        try
        {
            var root = new GameObject(name);
            build(root);
            DesignerDataPreparation.Run(root);
            return new Template(name, root);
        }
        finally
        {
            World.PopBuildContainer();
        }
    }

    /// <summary>The first T on the template's root, for designer references to a template's behaviour.</summary>
    public T? GetComponent<T>() where T : class => Root.GetComponent<T>();
}
