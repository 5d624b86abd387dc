namespace Reef.Core;

// An ordered list of behaviours for one per-frame call-in. Removal leaves a hole so that iteration in
// progress stays valid; holes are squeezed out between iterations. Each behaviour remembers its slot.
internal sealed class CallInSet
{
    private readonly CallIns kind;
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;
    private int iterating;

    public CallInSet(CallIns kind) => this.kind = kind;

    public int Count => count - holes;

    public void Add(Behaviour behaviour)
    {
        if (behaviour.Slot(kind) >= 0) return;
        if (count == items.Length)
        {
            if (iterating == 0 && holes > 0) Compact();
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        }
        behaviour.SetSlot(kind, count);
        items[count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        var slot = behaviour.Slot(kind);
        if (slot < 0) return;
        items[slot] = null;
        behaviour.SetSlot(kind, -1);
        holes++;
    }

    public void Clear()
    {
        for (var i = 0; i < count; i++) items[i]?.SetSlot(kind, -1);
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }

    // Runs the call-in on every behaviour that was in the set when the run began and has started.
    public void Run()
    {
        iterating++;
        var n = count;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var b = items[i];
                if (b is null || !b.started) continue;
                try
                {
                    b.Invoke(kind);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
        finally
        {
            iterating--;
        }
        if (iterating == 0 && holes > 0) Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            if (w != r)
            {
                items[w] = b;
                b.SetSlot(kind, w);
            }
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
