namespace Zanvoria.Engine.Rendering;

public sealed partial class SceneRenderPass
{
    // Held once: sorting through a comparer object would make a fresh delegate on every sort.
    private static readonly Comparison<DrawKey> WorldOrder = Compare;

    // A draw key's placement: an index into _placements, or one of these.
    private const int DrawnByRenderer = -1;
    private const int NothingToDraw = -2;

    private readonly List<Camera> _cameras = new();
    private DrawKey[] _sorted = new DrawKey[64];
    // Sprite quads worked out as their keys are read, by the index the renderer had then, so drawing them through
    // each camera visits neither the renderer nor its transform again.
    private SpritePlacement[] _placements = new SpritePlacement[64];

    private void DrawWorld()
    {
        CollectCameras();
        Renderer.Clear(_cameras.Count > 0 ? _cameras[0].backgroundColor : Color.black);
        int count = _cameras.Count > 0 ? SortRenderers() : 0;
        for (int c = 0; c < _cameras.Count; c++)
        {
            var camera = _cameras[c];
            var view = camera.View(Screen.width, Screen.height);
            for (int i = 0; i < count; i++)
            {
                ref readonly var key = ref _sorted[i];
                if (key.Placement == NothingToDraw || !camera.Sees(key.ObjectLayer))
                    continue;
                var renderer = key.Renderer;
                try
                {
                    if (key.Placement >= 0)
                        _placements[key.Placement].Draw(Renderer, view);
                    else if (renderer.isActiveAndEnabled)
                        renderer.Draw(Renderer, view);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"Drawing {renderer.GetType().Name} on '{renderer.name}'");
                }
            }
        }
        // The renderers are not kept alive by last frame's list.
        Array.Clear(_sorted, 0, count);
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

    /// <summary>
    /// Puts every enabled renderer in draw order, once for all cameras, working out each sprite's quad on the way. The renderers' own list is left in that order,
    /// so next frame starts nearly sorted (only what moved in depth, changed order or was enabled since is out of
    /// place) and an insertion sort finishes it in about one pass; a frame that reshuffles much falls back to a full sort.
    /// </summary>
    private int SortRenderers()
    {
        var enabled = Rendering.Renderer.EnabledRenderers;
        enabled.Compact();
        int count = enabled.Count;
        if (_sorted.Length < count)
        {
            _sorted = new DrawKey[Math.Max(count, _sorted.Length * 2)];
            _placements = new SpritePlacement[_sorted.Length];
        }
        for (int i = 0; i < count; i++)
        {
            // The renderers a few places on, and the transforms of those half as far, are asked into the cache first.
            if (i + CacheLines.Ahead < count)
                CacheLines.Prefetch(enabled[i + CacheLines.Ahead]);
            if (i + CacheLines.Ahead / 2 < count)
                CacheLines.Prefetch(enabled[i + CacheLines.Ahead / 2]?.AttachedTransform);
            var r = enabled[i]!;
            _sorted[i] = new DrawKey(r.SortingLayerValue, r.sortingOrder, PlaceOrDepth(r, i, out int placement), r.EnableSequence, r.ObjectLayer, placement, r);
        }
        var keys = _sorted.AsSpan(0, count);
        int shifts = InsertionSort(keys, maxShifts: 4 * count + 64);
        if (shifts < 0)
            keys.Sort(WorldOrder);
        // Most frames nothing moved in the order, and the list already stands as drawn.
        if (shifts != 0)
        {
            for (int i = 0; i < count; i++)
                enabled.Place(i, keys[i].Renderer);
        }
        return count;
    }

    // The renderer's world z; a sprite's quad is worked out here too, while the renderer is at hand.
    private float PlaceOrDepth(Renderer r, int index, out int placement)
    {
        if (r is not SpriteRenderer sprite)
        {
            placement = DrawnByRenderer;
            return r.transform.position.Z;
        }
        try
        {
            bool drawn = sprite.TryPlace(Renderer, out _placements[index], out float z);
            placement = drawn ? index : NothingToDraw;
            return z;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Drawing {r.GetType().Name} on '{r.name}'");
            placement = NothingToDraw;
            return 0f;
        }
    }

    // The moves it took; -1, leaving the keys partly sorted, when sorting would take more than maxShifts moves.
    private static int InsertionSort(Span<DrawKey> keys, int maxShifts)
    {
        int shifts = 0;
        for (int i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            int j = i - 1;
            if (Compare(keys[j], key) <= 0)
                continue;
            while (j >= 0 && Compare(keys[j], key) > 0)
            {
                keys[j + 1] = keys[j];
                j--;
                if (++shifts > maxShifts)
                {
                    keys[j + 1] = key;
                    return -1;
                }
            }
            keys[j + 1] = key;
        }
        return shifts;
    }

    // The sort keys are read once per renderer, as the order is decided, not once per comparison; the object's layer
    // rides along for the cameras' masks, so drawing need not visit the object again.
    private readonly record struct DrawKey(int Layer, int Order, float Z, long Sequence, int ObjectLayer, int Placement, Renderer Renderer);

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
