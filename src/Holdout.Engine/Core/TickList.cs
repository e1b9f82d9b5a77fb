namespace Holdout.Engine;

/// <summary>
/// Behaviours that receive one kind of tick, in the order they were enabled. Removal leaves a
/// hole that is compacted only between phases, so a phase can iterate a stable snapshot.
/// </summary>
internal sealed class TickList(int slot)
{
    readonly List<Behaviour?> items = new();
    int holes;

    public int Count => items.Count;
    public Behaviour? this[int i] => items[i];

    public void Add(Behaviour b)
    {
        if (b.tickIndex[slot] >= 0) return;
        b.tickIndex[slot] = items.Count;
        items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        int i = b.tickIndex[slot];
        if (i < 0) return;
        items[i] = null;
        b.tickIndex[slot] = -1;
        holes++;
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            b.tickIndex[slot] = w;
            items[w++] = b;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }

    public void Clear()
    {
        foreach (var b in items) if (b is not null) b.tickIndex[slot] = -1;
        items.Clear();
        holes = 0;
    }
}
