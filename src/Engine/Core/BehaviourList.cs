namespace Zanvoria.Engine;

/// <summary>
/// The behaviours that receive one frame hook, in registration order. Removal leaves a hole, closed
/// after the pass (or, between passes, once the holes are half the list, so removing many costs
/// linear time); additions during a pass wait for the next one. No allocation once the array has
/// grown to its working size.
/// </summary>
internal sealed class BehaviourList
{
    public const int FixedUpdateKind = 0;
    public const int UpdateKind = 1;
    public const int LateUpdateKind = 2;

    private readonly int kind;
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;
    private int passDepth;

    public BehaviourList(int kind)
    {
        this.kind = kind;
    }

    /// <summary>Which hook the list is for: one of the *Kind constants.</summary>
    public int Kind => kind;

    public int Count => count;

    public int LiveCount => count - holes;

    public Behaviour? this[int index] => items[index];

    public void Add(Behaviour behaviour)
    {
        ref int slot = ref SlotOf(behaviour);
        if (slot >= 0)
        {
            return;
        }
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        slot = count;
        items[count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        ref int slot = ref SlotOf(behaviour);
        if (slot < 0)
        {
            return;
        }
        items[slot] = null;
        slot = -1;
        holes++;
        if (passDepth == 0 && holes * 2 > count)
        {
            Compact();
        }
    }

    public void BeginPass() => passDepth++;

    public void EndPass()
    {
        passDepth--;
        if (passDepth == 0 && holes > 0)
        {
            Compact();
        }
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++)
        {
            if (items[i] is Behaviour b)
            {
                SlotOf(b) = -1;
            }
        }
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            Behaviour? b = items[read];
            if (b == null)
            {
                continue;
            }
            items[write] = b;
            SlotOf(b) = write;
            write++;
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }

    private ref int SlotOf(Behaviour b)
    {
        if (kind == FixedUpdateKind)
        {
            return ref b.fixedUpdateSlot;
        }
        if (kind == UpdateKind)
        {
            return ref b.updateSlot;
        }
        return ref b.lateUpdateSlot;
    }
}
