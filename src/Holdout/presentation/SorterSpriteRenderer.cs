using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Keeps overlapping figures of many sprites in depth order: each figure on the stage shifts its
/// sprites' designer orders by the <see cref="maxOrder"/> of every figure standing higher, so the
/// lower one is drawn in front. The orders are worked out again only when a figure joins or
/// leaves the stage. For figures without a sorting group (a group sorts its figure as a whole).
/// </summary>
public class SorterSpriteRenderer : Behaviour
{
    public const int Capacity = 100;

    public static int numOnStage;
    /// <summary>The figures on the stage; the first <see cref="numOnStage"/> places are filled, without gaps.</summary>
    public static readonly SorterSpriteRenderer?[] onStage = new SorterSpriteRenderer?[Capacity];
    static bool warnedFull;

    /// <summary>Added to the figure's world y before figures are compared.</summary>
    public float slideY;
    /// <summary>The figure's sprites; when empty, every sprite renderer below the figure (inactive too).</summary>
    public SpriteRenderer?[] sprites = [];
    /// <summary>Gather the sprites anew at every reset of the offset.</summary>
    public bool updateList;
    /// <summary>The offset this figure gives every figure in front of it; at least its highest sprite order.</summary>
    public int maxOrder;
    /// <summary>The offset now added to every sprite of the figure.</summary>
    [Runtime] public int sortingOrderSprites;

    static SorterSpriteRenderer()
    {
        StaticState.Register(static () =>
        {
            numOnStage = 0;
            Array.Clear(onStage);
            warnedFull = false;
        });
    }

    /// <summary>The figure in the first place of the stage.</summary>
    public static SorterSpriteRenderer? main => onStage[0];

    protected override void Awake()
    {
        if (sprites.Length == 0) Gather();
        foreach (var s in sprites)
            if (s.Exists()) maxOrder = Math.Max(maxOrder, s.SortingOrder);
    }

    void Gather() => sprites = GetComponentsInChildren<SpriteRenderer>(includeInactive: true);

    protected override void Start() => Add(this);

    protected override void OnDestroy()
    {
        Remove(this);
        sprites = [];
    }

    public static void Add(SorterSpriteRenderer sorter)
    {
        int free = Array.IndexOf(onStage, null);
        if (free < 0 || numOnStage >= Capacity)
        {
            if (!warnedFull)
            {
                warnedFull = true;
                Log.Warning("SorterSpriteRenderer: the stage holds " + NumberText.Format(Capacity) + " figures; '" + sorter.Name + "' and later ones keep their own orders.");
            }
            return;
        }
        onStage[free] = sorter;
        numOnStage++;
        UpdateSortingOrder();
    }

    public static void Remove(SorterSpriteRenderer sorter)
    {
        if (Array.IndexOf(onStage, sorter) < 0) return;
        numOnStage--;
        for (int i = 0; i < Capacity; i++)
        {
            if (onStage[i] == sorter) onStage[i] = null;
            if (onStage[i] is null && i + 1 < Capacity && onStage[i + 1] is not null)
            {
                onStage[i] = onStage[i + 1];
                onStage[i + 1] = null;
            }
        }
        UpdateSortingOrder();
    }

    public static void UpdateSortingOrder()
    {
        for (int i = 0; i < numOnStage; i++)
        {
            var a = onStage[i];
            if (a is null) continue;
            a.SortingOrderReset();
            float yi = a.Transform.Position.Y + a.slideY;
            for (int j = 0; j < numOnStage; j++)
            {
                var b = onStage[j];
                if (j == i || b is null) continue;
                float yj = b.Transform.Position.Y + b.slideY;
                if (yi < yj) a.AddSortingOrder(b.maxOrder);
                else if (yi == yj) b.AddSortingOrder(a.maxOrder);
            }
        }
    }

    /// <summary>Takes this figure's offset off its sprites.</summary>
    public void SortingOrderReset()
    {
        if (updateList) Gather();
        foreach (var s in sprites)
            if (s.Exists()) s.SortingOrder -= sortingOrderSprites;
        sortingOrderSprites = 0;
    }

    public void AddSortingOrder(int order)
    {
        sortingOrderSprites += order;
        foreach (var s in sprites)
            if (s.Exists()) s.SortingOrder += order;
    }
}
