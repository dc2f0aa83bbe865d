namespace SoleStreet.Platform;

/// <summary>Something kept in one engine system's <see cref="SlotList{T}"/>; it remembers its index there.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>
/// An ordered registry that tolerates removal while it is walked (callbacks may disable or destroy
/// entries): removed slots are nulled and squeezed out when the walk ends, order is kept, and
/// nothing allocates in steady state.
/// </summary>
internal sealed class SlotList<T>(int capacity = 16) where T : class, ISlotted
{
    private T?[] items = new T?[Math.Max(capacity, 4)];
    private int count;
    private int walkers;
    private bool holes;

    /// <summary>Slots in use, holes included while a walk is on.</summary>
    public int Count => count;

    public T? this[int i] => items[i];

    public bool Contains(T item) => item.Slot >= 0 && item.Slot < count && ReferenceEquals(items[item.Slot], item);

    public void Add(T item)
    {
        if (Contains(item)) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        item.Slot = count;
        items[count++] = item;
    }

    public void Remove(T item)
    {
        if (!Contains(item)) return;
        items[item.Slot] = null;
        item.Slot = -1;
        holes = true;
        if (walkers == 0) Compact();
    }

    /// <summary>Starts a walk; returns the number of slots to visit (entries added meanwhile wait for the next walk).</summary>
    public int BeginWalk()
    {
        walkers++;
        return count;
    }

    public void EndWalk()
    {
        walkers--;
        if (walkers == 0 && holes) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var x = items[r];
            if (x is null) continue;
            items[w] = x;
            x.Slot = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = false;
    }
}
