namespace SoleStreet.Platform;

/// <summary>
/// An ordered list of behaviours that tolerates removal while it is being walked: removed slots
/// are nulled and squeezed out once the walk ends. Each behaviour remembers its slot, so removal
/// is O(1) and nothing allocates in steady state.
/// </summary>
internal sealed class BehaviourList(int slot)
{
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int walkers;
    private bool holes;

    public int Count => count;

    public void Add(Behaviour b)
    {
        if (b.listSlots[slot] >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        b.listSlots[slot] = count;
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = b.listSlots[slot];
        if (i < 0) return;
        items[i] = null;
        b.listSlots[slot] = -1;
        holes = true;
        if (walkers == 0) Compact();
    }

    public int BeginWalk()
    {
        walkers++;
        return count;
    }

    public Behaviour? this[int i] => items[i];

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
            var b = items[r];
            if (b is null) continue;
            items[w] = b;
            b.listSlots[slot] = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = false;
    }
}
