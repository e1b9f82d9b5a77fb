namespace Holdout.Engine;

/// <summary>
/// On a figure's root: every renderer below it is drawn together at the group's layer and order,
/// ordered among themselves by their own layers and orders. Children added later join the group;
/// a child moved out of the hierarchy leaves it.
/// </summary>
public sealed class SortingGroup : Behaviour
{
    int sortingLayerId;
    internal int sequence;

    public int SortingLayerID { get => sortingLayerId; set => sortingLayerId = value; }

    public string SortingLayerName
    {
        get => SortingLayers.IdToName(sortingLayerId);
        set => sortingLayerId = SortingLayers.Resolve(value, GameObject?.Name ?? nameof(SortingGroup));
    }

    [field: Designer] public int SortingOrder { get; set; }

    protected internal override void CopyFrom(Behaviour source, CloneMap map) => sortingLayerId = ((SortingGroup)source).sortingLayerId;

    protected internal override void OnEnable() => Graphics.Register(this);
    protected internal override void OnDisable() => Graphics.Unregister(this);
}
