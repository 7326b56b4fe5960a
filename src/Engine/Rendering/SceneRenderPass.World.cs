namespace Zanvoria.Engine.Rendering;

public sealed partial class SceneRenderPass
{
    // Held once: sorting through a comparer object would make a fresh delegate on every sort.
    private static readonly Comparison<DrawKey> WorldOrder = Compare;

    private readonly List<Camera> _cameras = new();
    private DrawKey[] _visible = new DrawKey[64];

    private void DrawWorld()
    {
        CollectCameras();
        Renderer.Clear(_cameras.Count > 0 ? _cameras[0].backgroundColor : Color.black);
        for (int c = 0; c < _cameras.Count; c++)
        {
            var camera = _cameras[c];
            var view = camera.View(Screen.width, Screen.height);
            int count = CollectVisible(camera);
            for (int i = 0; i < count; i++)
            {
                var renderer = _visible[i].Renderer;
                try
                {
                    renderer.Draw(Renderer, view);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"Drawing {renderer.GetType().Name} on '{renderer.name}'");
                }
            }
        }
        // The renderers are not kept alive by last frame's list.
        Array.Clear(_visible);
        _cameras.Clear();
    }

    // Ascending depth; an insertion sort keeps cameras of equal depth in the order they were enabled.
    private void CollectCameras()
    {
        _cameras.Clear();
        var enabled = Camera.EnabledCameras;
        for (int i = 0; i < enabled.Count; i++)
        {
            var camera = enabled[i];
            if (!camera.isActiveAndEnabled)
                continue;
            int at = _cameras.Count;
            while (at > 0 && _cameras[at - 1].depth.CompareTo(camera.depth) > 0)
                at--;
            _cameras.Insert(at, camera);
        }
    }

    private int CollectVisible(Camera camera)
    {
        var enabled = Rendering.Renderer.EnabledRenderers;
        int count = 0;
        for (int i = 0; i < enabled.Count; i++)
        {
            var r = enabled[i];
            if (!r.isActiveAndEnabled || !camera.Sees(r.gameObject.layer))
                continue;
            if (count == _visible.Length)
                Array.Resize(ref _visible, count * 2);
            _visible[count++] = new DrawKey(SortingLayer.GetLayerValueFromName(r.sortingLayerName), r.sortingOrder,
                r.transform.position.Z, r.EnableSequence, r);
        }
        _visible.AsSpan(0, count).Sort(WorldOrder);
        return count;
    }

    // The sort keys are read once per renderer, as the order is decided, not once per comparison.
    private readonly record struct DrawKey(int Layer, int Order, float Z, long Sequence, Renderer Renderer);

    // Sorting layer, then sorting order, then farther z first, then enable order (unique, so the order is total).
    private static int Compare(DrawKey a, DrawKey b)
    {
        int c = a.Layer.CompareTo(b.Layer);
        if (c == 0) c = a.Order.CompareTo(b.Order);
        if (c == 0) c = b.Z.CompareTo(a.Z);
        if (c == 0) c = a.Sequence.CompareTo(b.Sequence);
        return c;
    }
}
