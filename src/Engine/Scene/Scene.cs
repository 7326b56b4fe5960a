namespace Zanvoria.Engine;

/// <summary>A loaded scene: its name, build index and root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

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

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go))
        {
            roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (roots.Remove(go))
        {
            roots.Insert(Math.Clamp(index, 0, roots.Count), go);
        }
    }

    public override string ToString() => $"Scene '{name}' ({buildIndex})";
}
