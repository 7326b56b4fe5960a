/*
 * Works out which objects gained or lost the pointer, finds the component that answers an event
 * and delivers the call. A frame's sample from SamplePointer goes through Process, which updates
 * hover before press, drag or release. The hovered list carries over from one frame to the next,
 * and the events sent are the difference between it and the new chain.
 */
using System.Numerics;

namespace Zanvoria.Engine.UI;

public sealed partial class EventSystem
{
    private void UpdateHover(GameObject? hit)
    {
        var chain = _hoverChain;
        chain.Clear();
        // Parents count as hovered too: moving from child A to sibling B under P sends exit to A
        // and enter to B, nothing to P. A null hit leaves the chain empty, so everything hovered
        // exits.
        for (var t = hit?.transform; t != null; t = t.parent)
            chain.Add(t.gameObject);
        _hoverLeft.Clear();
        foreach (var g in _hovered)
            if (!chain.Contains(g))
                _hoverLeft.Add(g);
        foreach (var left in _hoverLeft)
            if (Exists(left))
                foreach (var h in left.GetComponents<IPointerExitHandler>())
                    if (h is Component c && Usable(c))
                        Send<IPointerExitHandler>(c, x => x.OnPointerExit(_pointer));
        foreach (var entered in chain)
            if (!_hovered.Contains(entered))
                foreach (var h in entered.GetComponents<IPointerEnterHandler>())
                    if (h is Component c && Usable(c))
                        Send<IPointerEnterHandler>(c, x => x.OnPointerEnter(_pointer));
        _hoverLeft.Clear();
        _hovered.Clear();
        _hovered.AddRange(chain);
    }

    /// <summary>The nearest usable component implementing <typeparamref name="T"/> on the object or its parents.</summary>
    private static Component? FindHandler<T>(GameObject? from) where T : class
    {
        for (var t = from?.transform; t != null; t = t.parent)
            foreach (var handler in t.gameObject.GetComponents<T>())
                if (handler is Component c && Usable(c))
                    return c;
        return null;
    }

    private static bool Usable(Component c) => c.IsAlive && (c is not Behaviour b || b.isActiveAndEnabled);

    private static void Send<T>(Component target, Action<T> call) where T : class
    {
        // Checked again because drag, up and click targets are picked at press time and may be
        // disabled or destroyed since.
        if (target is not T handler || !Usable(target))
            return;
        try
        {
            call(handler);
        }
        catch (Exception e)
        {
            // Logging here lets the remaining handlers and the rest of the frame's pointer state
            // update run.
            Log.Exception(e, $"{typeof(T).Name} on '{target.name}'");
        }
    }

    /// <summary>The mouse (or the first finger) from the engine's input.</summary>
    private static (Vector2 Position, bool Held) SamplePointer()
    {
        if (Input.Input.touchCount > 0)
        {
            var touch = Input.Input.GetTouch(0);
            // An ended touch still reports its position but counts as not held, which triggers the
            // release there.
            return (touch.position, touch.phase != Input.TouchPhase.Ended);
        }
        var mouse = Input.Input.mousePosition;
        return (new Vector2(mouse.X, mouse.Y), Input.Input.GetMouseButton(0));
    }
}
