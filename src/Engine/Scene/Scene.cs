namespace Zanvoria.Engine;

/// <summary>A loaded scene: its name, build index and root objects in order.</summary>
public sealed class Scene
{
    // Scenes with roots destroyed out of order since the last compaction.
    private static readonly List<Scene> ScenesWithDestroyedRoots = new();
    private static readonly Predicate<GameObject> WasDestroyedRoot = static go => go.RemovedAsDestroyedRoot;

    private readonly List<GameObject> rootList = new();

    // Destroying a root other than the last leaves it in rootList, marked, until the list is next read or the
    // frame's destroys are done: removing each one by search would make destroying many roots quadratic.
    private int destroyedRoots;

    private List<GameObject> roots
    {
        get
        {
            if (destroyedRoots > 0)
            {
                DropDestroyedRoots();
            }
            return rootList;
        }
    }

    internal Scene(string name, int buildIndex, string path)
    {
        this.name = name;
        this.buildIndex = buildIndex;
        this.path = path;
    }

    public string name { get; }

    /// <summary>Index in the build list; -1 for the start-up scene and the keep-alive scene.</summary>
    public int buildIndex { get; }

    /// <summary>The scene file, or "" for scenes made at run time.</summary>
    public string path { get; }

    public bool isLoaded { get; internal set; } = true;

    public int rootCount => roots.Count;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    internal List<GameObject> RootList => roots;

    /// <summary>Appends a root. Callers add only objects no root list holds (new, detached, or just taken out of one), so there is no search.</summary>
    internal void AddRoot(GameObject go)
    {
        roots.Add(go);
        Transform.HierarchyOrderChanged();
    }

    /// <summary>Takes a root out of the order; searched from the end, where a root just made and then parented lies.</summary>
    internal void RemoveRoot(GameObject go)
    {
        var list = roots;
        int index = list.LastIndexOf(go);
        if (index >= 0)
        {
            list.RemoveAt(index);
        }
    }

    /// <summary>Takes a root being destroyed out of the order; at once when it is the last, else with the next compaction.</summary>
    internal void RemoveDestroyedRoot(GameObject go)
    {
        if (rootList.Count > 0 && rootList[^1] == go)
        {
            rootList.RemoveAt(rootList.Count - 1);
            return;
        }
        go.RemovedAsDestroyedRoot = true;
        if (destroyedRoots++ == 0)
        {
            ScenesWithDestroyedRoots.Add(this);
        }
    }

    /// <summary>Takes the destroyed roots out of every scene that still lists them, each list in one pass.</summary>
    internal static void DropAllDestroyedRoots()
    {
        for (int i = 0; i < ScenesWithDestroyedRoots.Count; i++)
        {
            ScenesWithDestroyedRoots[i].DropDestroyedRoots();
        }
        ScenesWithDestroyedRoots.Clear();
    }

    private void DropDestroyedRoots()
    {
        if (destroyedRoots > 0)
        {
            rootList.RemoveAll(WasDestroyedRoot);
            destroyedRoots = 0;
        }
    }

    internal void MoveRoot(GameObject go, int index)
    {
        if (roots.Remove(go))
        {
            roots.Insert(Math.Clamp(index, 0, roots.Count), go);
            Transform.HierarchyOrderChanged();
        }
    }

    public override string ToString() => $"Scene '{name}' ({buildIndex})";
}
