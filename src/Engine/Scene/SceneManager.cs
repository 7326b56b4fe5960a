namespace Zanvoria.Engine;

/// <summary>
/// Scenes by build index from a list of scene files. Loading replaces the objects of the current
/// scene, except those kept with <see cref="EngineObject.DontDestroyOnLoad"/>.
/// </summary>
public static partial class SceneManager
{
    private const string KeepAliveSceneName = "DontDestroyOnLoad";

    private static readonly List<string> BuildList = new();
    private static Scene activeScene = NewStartScene();
    private static Scene? keepAliveScene;
    private static Scene[] allScenes = { activeScene };

    /// <summary>Raised after a scene has been loaded and its objects have woken.</summary>
    public static event Action<Scene>? sceneLoaded;

    public static int sceneCountInBuildSettings => BuildList.Count;

    /// <summary>Sets the scene files, in build-index order (paths relative to <see cref="Application.DataPath"/> or absolute).</summary>
    public static void SetBuildList(IEnumerable<string> sceneFiles)
    {
        BuildList.Clear();
        BuildList.AddRange(sceneFiles);
    }

    public static Scene GetActiveScene() => activeScene;

    /// <summary>The file of a build index, as a full path, or null when the index is not in the list.</summary>
    public static string? GetScenePath(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            return null;
        }
        string file = BuildList[buildIndex];
        return Path.IsPathRooted(file) ? file : Path.Combine(Application.DataPath, file);
    }

    /// <summary>
    /// Loads a scene now, replacing the current one. A missing or malformed file is logged and the
    /// current scene stays. Returns whether the scene was loaded.
    /// </summary>
    public static bool LoadScene(int buildIndex)
    {
        SceneDocument? document = ReadScene(buildIndex);
        if (document == null)
        {
            return false;
        }
        Activate(document, buildIndex);
        return true;
    }

    /// <summary>Loads a scene over the coming frames; a failure is logged and ends the operation with an error.</summary>
    public static AsyncOperation LoadSceneAsync(int buildIndex) => new SceneLoadOperation(buildIndex);

    /// <summary>Every scene whose objects are live: the active scene, then the keep-alive scene.</summary>
    internal static Scene[] AllScenes() => allScenes;

    internal static void MoveToDontDestroyOnLoad(GameObject root)
    {
        if (root.RootScene == null)
        {
            return;
        }
        keepAliveScene ??= new Scene(KeepAliveSceneName, -1, "");
        if (root.RootScene == keepAliveScene)
        {
            return;
        }
        root.RootScene.RemoveRoot(root);
        root.RootScene = keepAliveScene;
        keepAliveScene.AddRoot(root);
        RefreshSceneList();
    }

    internal static SceneDocument? ReadScene(int buildIndex)
    {
        string? path = GetScenePath(buildIndex);
        if (path == null)
        {
            Log.Error($"Scene {buildIndex} cannot be loaded: the build list has {BuildList.Count} scenes.");
            return null;
        }
        return SceneDocument.Read(path, buildIndex);
    }

    /// <summary>Destroys the current scene's objects, then builds and wakes the new scene's objects.</summary>
    internal static void Activate(SceneDocument document, int buildIndex)
    {
        Scene previous = activeScene;
        // Destroy hooks may create objects in the scene that is going away; those go with it too.
        for (int round = 0; round < 8 && previous.RootList.Count > 0; round++)
        {
            foreach (GameObject root in previous.RootList.ToArray())
            {
                EngineObject.DestroyImmediate(root);
            }
        }
        previous.isLoaded = false;
        activeScene = new Scene(document.Name, buildIndex, document.Path);
        RefreshSceneList();
        document.Instantiate(activeScene);
        try
        {
            sceneLoaded?.Invoke(activeScene);
        }
        catch (Exception e)
        {
            Log.Exception(e, "sceneLoaded handler");
        }
    }

    internal static void Reset()
    {
        activeScene = NewStartScene();
        keepAliveScene = null;
        BuildList.Clear();
        sceneLoaded = null;
        RefreshSceneList();
    }

    private static void RefreshSceneList()
    {
        allScenes = keepAliveScene == null ? new[] { activeScene } : new[] { activeScene, keepAliveScene };
        Transform.HierarchyOrderChanged();
    }

    private static Scene NewStartScene() => new("Untitled", -1, "");
}
