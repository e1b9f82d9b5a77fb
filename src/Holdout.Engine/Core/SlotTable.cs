namespace Holdout.Engine;

/// <summary>
/// A fixed-capacity table filled at the first free slot. A slot counts as free when it is empty
/// or when the engine object it holds (or the object that owns it) has been destroyed, so a
/// table can never hand out a dead entry.
/// </summary>
public sealed class SlotTable<T> where T : class
{
    readonly T?[] slots;
    readonly Func<T, EngineObject?>? owner;

    /// <param name="capacity">Number of slots; the table never grows.</param>
    /// <param name="owner">For entries that are not engine objects: the object whose destruction frees the slot.</param>
    public SlotTable(int capacity, Func<T, EngineObject?>? owner = null)
    {
        slots = new T?[capacity];
        this.owner = owner;
    }

    public int Capacity => slots.Length;

    /// <summary>The entry at <paramref name="index"/>, or null when the slot is free.</summary>
    public T? this[int index]
    {
        get
        {
            var entry = slots[index];
            return entry is null || IsGone(entry) ? null : entry;
        }
        set => slots[index] = value;
    }

    public bool IsFree(int index) => this[index] is null;

    /// <summary>Index of the first free slot, or -1 when every slot is taken.</summary>
    public int FirstFree()
    {
        for (int i = 0; i < slots.Length; i++)
            if (IsFree(i)) return i;
        return -1;
    }

    /// <summary>Stores the entry in the first free slot; returns its index or -1 when full.</summary>
    public int Add(T entry)
    {
        int index = FirstFree();
        if (index >= 0) slots[index] = entry;
        return index;
    }

    public void Clear(int index) => slots[index] = null;

    public void ClearAll() => Array.Clear(slots);

    /// <summary>Number of filled slots.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < slots.Length; i++)
                if (!IsFree(i)) n++;
            return n;
        }
    }

    bool IsGone(T entry)
    {
        if (entry is EngineObject eo) return eo.IsDestroyed;
        if (owner is null) return false;
        var o = owner(entry);
        return o is not null && o.IsDestroyed;
    }
}
