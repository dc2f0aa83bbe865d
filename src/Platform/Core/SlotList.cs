namespace SoleStreet.Platform;

/// <summary>
/// An ordered list of behaviours that tolerates removal while it is being walked (callbacks may
/// disable or destroy entries): removed slots are nulled and squeezed out once the walk ends.
/// Each behaviour remembers its index in the list's slot of <see cref="Behaviour.listSlots"/>,
/// so removal is O(1), order is kept and nothing allocates in steady state. Holes are squeezed
/// out at the next walk (or when the array is full), not at every removal: a character going
/// inactive removes a dozen renderers, and squeezing the whole list for each was quadratic.
/// </summary>
internal sealed class SlotList<T>(int slot, int capacity = 64) where T : Behaviour
{
    private T?[] items = new T?[Math.Max(capacity, 4)];
    private int count;
    private int walkers;
    private bool holes;

    /// <summary>Slots in use, holes (null) included.</summary>
    public int Count => count;

    public T? this[int i] => items[i];

    public bool Contains(T item)
    {
        int i = item.listSlots[slot];
        return i >= 0 && i < count && ReferenceEquals(items[i], item);
    }

    public void Add(T item)
    {
        if (Contains(item)) return;
        if (count == items.Length && holes && walkers == 0) Compact();
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        item.listSlots[slot] = count;
        items[count++] = item;
    }

    public void Remove(T item)
    {
        if (!Contains(item)) return;
        items[item.listSlots[slot]] = null;
        item.listSlots[slot] = -1;
        holes = true;
    }

    /// <summary>Starts a walk; returns the number of slots to visit (entries added meanwhile wait for the next walk).</summary>
    public int BeginWalk()
    {
        if (walkers == 0 && holes) Compact();
        walkers++;
        return count;
    }

    public void EndWalk()
    {
        walkers--;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var x = items[r];
            if (x is null) continue;
            items[w] = x;
            x.listSlots[slot] = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = false;
    }
}
