namespace Holdout.Engine;

/// <summary>
/// Base of everything drawn in the world: sorting layer and order, a material (shared, or the
/// renderer's own instance), world bounds. Enabled renderers on active objects are drawn each
/// frame, sorted by layer, then order (or their sorting group's), then depth (farther z first),
/// then the order in which they were enabled.
/// </summary>
public abstract class Renderer : Behaviour
{
    int sortingLayerId;
    Material? sharedMaterial;
    bool ownsMaterial;

    /// <summary>Tie-break among equal sort keys; renewed whenever the renderer is enabled.</summary>
    internal int sequence;
    internal int registryIndex = -1;

    public int SortingLayerID
    {
        get => sortingLayerId;
        set => sortingLayerId = value;
    }

    public string SortingLayerName
    {
        get => SortingLayers.IdToName(sortingLayerId);
        set => sortingLayerId = SortingLayers.Resolve(value, GameObject?.Name ?? GetType().Name);
    }

    [field: Designer] public int SortingOrder { get; set; }

    /// <summary>The material as assigned, possibly shared with other renderers; null draws with the default.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set { sharedMaterial = value; ownsMaterial = false; }
    }

    /// <summary>
    /// This renderer's own material: on first read the shared material (or the default) is copied
    /// and the copy is kept, so changing it affects this renderer alone. Assigning a material makes
    /// it the shared one again until the next read.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                var source = sharedMaterial ?? DefaultMaterial;
                sharedMaterial = new Material(source) { Name = source.Name + " (Instance)" };
                ownsMaterial = true;
            }
            return sharedMaterial!;
        }
        set => SharedMaterial = value;
    }

    /// <summary>True once <see cref="Material"/> has made this renderer's own copy.</summary>
    public bool HasMaterialInstance => ownsMaterial;

    /// <summary>The material drawn with: the assigned one or the default.</summary>
    public Material DrawMaterial => sharedMaterial.Alive() ?? DefaultMaterial;

    protected virtual Material DefaultMaterial => Engine.Material.DefaultSprite;

    /// <summary>The axis-aligned world rectangle the renderer covers (empty at its position when it shows nothing).</summary>
    public abstract Rect Bounds { get; }

    /// <summary>Shown this frame: enabled, on an active object, and with something to show.</summary>
    public bool IsVisible => IsActiveAndEnabled && HasContent;

    protected abstract bool HasContent { get; }

    /// <summary>Appends this renderer's quads to the world list.</summary>
    protected internal abstract void Emit(DrawList list);

    protected internal override void CopyFrom(Behaviour source, CloneMap map)
    {
        var s = (Renderer)source;
        sortingLayerId = s.sortingLayerId;
        sharedMaterial = s.sharedMaterial;
        ownsMaterial = false;
        // A copied body gets a material of its own, never the original's instance.
        if (s.ownsMaterial && s.sharedMaterial is not null) { sharedMaterial = new Material(s.sharedMaterial); ownsMaterial = true; }
    }

    protected internal override void OnEnable() => Graphics.Register(this);
    protected internal override void OnDisable() => Graphics.Unregister(this);
}
