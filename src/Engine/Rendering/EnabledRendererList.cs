namespace Zanvoria.Engine.Rendering;

/// <summary>
/// The enabled renderers, in the order the draw pass left them. Each renderer knows its slot, so disabling one leaves a
/// hole instead of searching the list; holes are closed when the draw pass reads the list, or once they are half of
/// it, so disabling or destroying many in one frame costs linear time.
/// </summary>
internal sealed class EnabledRendererList
{
    private Renderer?[] _items = new Renderer?[64];
    private int _count;
    private int _holes;

    /// <summary>Slots in use, holes included; <see cref="Compact"/> first for the renderers alone.</summary>
    public int Count => _count;

    public Renderer? this[int index] => _items[index];

    public void Add(Renderer renderer)
    {
        if (renderer.EnabledSlot >= 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        renderer.EnabledSlot = _count;
        _items[_count++] = renderer;
    }

    public void Remove(Renderer renderer)
    {
        int slot = renderer.EnabledSlot;
        if (slot < 0)
            return;
        _items[slot] = null;
        renderer.EnabledSlot = -1;
        if (slot == _count - 1)
        {
            _count--;
            return;
        }
        _holes++;
        if (_holes * 2 > _count)
            Compact();
    }

    /// <summary>Puts <paramref name="renderer"/>, already in the list, at <paramref name="index"/> (the draw pass's new order).</summary>
    public void Place(int index, Renderer renderer)
    {
        _items[index] = renderer;
        renderer.EnabledSlot = index;
    }

    /// <summary>Closes the holes, keeping the order.</summary>
    public void Compact()
    {
        if (_holes == 0)
            return;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var r = _items[read];
            if (r == null)
                continue;
            _items[write] = r;
            r.EnabledSlot = write;
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
