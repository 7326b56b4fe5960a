namespace Zanvoria.Engine.UI;

/// <summary>
/// The enabled <see cref="IImmediateGui"/> behaviours, kept by their enable and disable, so the immediate-mode pass
/// never walks the hierarchy to find them. The pass takes them in hierarchy order (scenes in order, then depth
/// first, then component order); the list is sorted into that order again only when a behaviour joined it or the
/// hierarchy changed since the last sort, and then only among its few members.
/// </summary>
internal sealed class ImmediateGuiList
{
    private static readonly Comparison<Behaviour> HierarchyOrder = CompareHierarchyPlaces;

    private readonly List<Behaviour> _enabled = new();
    private bool _joined;
    private int _hierarchyVersionSorted;

    public int Count => _enabled.Count;

    public void Add(Behaviour behaviour)
    {
        _enabled.Add(behaviour);
        _joined = true;
    }

    // The list holds the few immediate-mode behaviours of a game, so a search costs next to nothing here.
    public void Remove(Behaviour behaviour) => _enabled.Remove(behaviour);

    public void Clear()
    {
        _enabled.Clear();
        _joined = false;
    }

    /// <summary>Copies the behaviours into <paramref name="into"/> in hierarchy order.</summary>
    public void CopyInHierarchyOrder(List<Behaviour> into)
    {
        if (_joined || _hierarchyVersionSorted != Transform.HierarchyVersion)
        {
            if (_enabled.Count > 1)
                _enabled.Sort(HierarchyOrder);
            _joined = false;
            _hierarchyVersionSorted = Transform.HierarchyVersion;
        }
        into.AddRange(_enabled);
    }

    // Where the two stand in a depth-first walk of the scenes: an ancestor before what lies below it, otherwise the
    // order of the two branches where their chains meet (siblings under one parent, or roots of the scenes).
    private static int CompareHierarchyPlaces(Behaviour a, Behaviour b)
    {
        if (ReferenceEquals(a, b))
            return 0;
        GameObject goA = a.gameObject, goB = b.gameObject;
        if (ReferenceEquals(goA, goB))
            return goA.ComponentList.IndexOf(a).CompareTo(goA.ComponentList.IndexOf(b));
        Transform ta = goA.transform, tb = goB.transform;
        int depthA = Depth(ta), depthB = Depth(tb);
        for (; depthA > depthB; depthA--)
        {
            ta = ta.parent!;
            if (ReferenceEquals(ta, tb))
                return 1;
        }
        for (; depthB > depthA; depthB--)
        {
            tb = tb.parent!;
            if (ReferenceEquals(tb, ta))
                return -1;
        }
        while (!ReferenceEquals(ta.parent, tb.parent))
        {
            ta = ta.parent!;
            tb = tb.parent!;
        }
        if (ta.parent != null)
            return ta.GetSiblingIndex().CompareTo(tb.GetSiblingIndex());
        Scene? sceneA = ta.gameObject.RootScene, sceneB = tb.gameObject.RootScene;
        if (!ReferenceEquals(sceneA, sceneB))
            return SceneIndex(sceneA).CompareTo(SceneIndex(sceneB));
        return ta.GetSiblingIndex().CompareTo(tb.GetSiblingIndex());
    }

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.parent; p != null; p = p.parent)
            depth++;
        return depth;
    }

    // Scenes in the order the pass visits them; an object in none goes last.
    private static int SceneIndex(Scene? scene)
    {
        int index = scene == null ? -1 : Array.IndexOf(SceneManager.AllScenes(), scene);
        return index < 0 ? int.MaxValue : index;
    }
}
