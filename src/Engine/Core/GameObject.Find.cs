/*
 * Looks up game objects by path, tag or component type by walking the loaded scenes' hierarchies,
 * with no index or cache, so cost grows with the number of objects passed before a match. Scenes
 * are taken in SceneManager order, roots in list order and parents before their children, which
 * decides the winner when several objects match. Single lookups by name or tag recurse through
 * FindNamed and FindTagged, while the type searches and the collect-all tag search pass a callback
 * to VisitActive. An inactive object ends the descent at that point, since nothing below it can be
 * active in the hierarchy.
 */
namespace Zanvoria.Engine;

public sealed partial class GameObject
{
    /// <summary>
    /// Finds an active object: "/A/B" walks from the root object A; "A/B" from any object named A;
    /// a plain name matches any object. Returns null when nothing matches.
    /// </summary>
    public static GameObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        if (path[0] == '/')
        {
            // The search starts at 1 to skip the leading slash. For "/A/B/C" the next slash is at
            // 2, so the root name is "A" and "B/C" is left for Transform.Find; for "/A" there is
            // none and the root itself is the result.
            int slash = path.IndexOf('/', 1);
            string rootName = slash < 0 ? path[1..] : path[1..slash];
            foreach (Scene scene in SceneManager.AllScenes())
            {
                foreach (GameObject root in scene.RootList)
                {
                    if (root.name != rootName || !root.activeInHierarchy)
                    {
                        continue;
                    }
                    GameObject? found = slash < 0 ? root : root.transform.Find(path[(slash + 1)..])?.gameObject;
                    // Transform.Find's result is tested for activity here because an active root
                    // can have inactive descendants. On failure the loop goes on, so a later root
                    // of the same name can still supply the path.
                    if (found != null && found.activeInHierarchy)
                    {
                        return found;
                    }
                }
            }
            return null;
        }
        int firstSlash = path.IndexOf('/');
        // "A/B/C" splits into "A", compared at every depth, and "B/C", resolved only below an
        // object that matched. The name stays a span over the path, so it needs no substring.
        ReadOnlySpan<char> firstName = firstSlash < 0 ? path : path.AsSpan(0, firstSlash);
        string? rest = firstSlash < 0 ? null : path[(firstSlash + 1)..];
        // Searched without a visitor: the lookup scripts make every frame allocates nothing.
        foreach (Scene scene in SceneManager.AllScenes())
        {
            List<GameObject> roots = scene.RootList;
            for (int i = 0; i < roots.Count; i++)
            {
                if (FindNamed(roots[i], firstName, rest) is { } found)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>Depth-first under <paramref name="go"/>: the first active object named <paramref name="name"/> (with <paramref name="rest"/> under it, when given).</summary>
    private static GameObject? FindNamed(GameObject go, ReadOnlySpan<char> name, string? rest)
    {
        if (!go.activeInHierarchy)
        {
            return null;
        }
        if (name.SequenceEqual(go.name))
        {
            // A name match whose remaining path fails does not end the search: the children are
            // tried next. With A holding another A that holds B, "A/B" fails on the outer A and
            // succeeds on the inner one.
            GameObject? candidate = rest == null ? go : go.transform.Find(rest)?.gameObject;
            if (candidate != null && candidate.activeInHierarchy)
            {
                return candidate;
            }
        }
        Transform transform = go.transform;
        for (int i = 0; i < transform.childCount; i++)
        {
            if (FindNamed(transform.GetChild(i).gameObject, name, rest) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public static GameObject? FindWithTag(string tagValue)
    {
        foreach (Scene scene in SceneManager.AllScenes())
        {
            List<GameObject> roots = scene.RootList;
            for (int i = 0; i < roots.Count; i++)
            {
                if (FindTagged(roots[i], tagValue) is { } found)
                {
                    return found;
                }
            }
        }
        return null;
    }

    private static GameObject? FindTagged(GameObject go, string tagValue)
    {
        if (!go.activeInHierarchy)
        {
            return null;
        }
        if (go.tagName == tagValue)
        {
            return go;
        }
        Transform transform = go.transform;
        for (int i = 0; i < transform.childCount; i++)
        {
            if (FindTagged(transform.GetChild(i).gameObject, tagValue) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every active object with the tag.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tagValue)
    {
        var results = new List<GameObject>();
        // Returning false keeps the walk going, so every match is collected.
        VisitActive(go =>
        {
            if (go.tagName == tagValue)
            {
                results.Add(go);
            }
            return false;
        });
        return results.ToArray();
    }

    /// <summary>Every live component of the type on active objects of the loaded scenes.</summary>
    public static T[] FindObjectsOfType<T>() where T : class
    {
        var results = new List<T>();
        VisitActive(go =>
        {
            foreach (Component c in go.components)
            {
                // Only the object's activity and the component's IsAlive count, so a disabled
                // behaviour is included, as is a component whose deferred destroy has not run yet.
                // T may be an interface, and one object can add several entries.
                if (c is T match && c.IsAlive)
                {
                    results.Add(match);
                }
            }
            return false;
        });
        return results.ToArray();
    }

    /// <summary>
    /// Stops at the first active object where GetComponent yields a match; the captured result is
    /// overwritten on each visit and so stays null until then.
    /// </summary>
    public static T? FindObjectOfType<T>() where T : class
    {
        T? result = null;
        VisitActive(go =>
        {
            result = go.GetComponent<T>();
            return result != null;
        });
        return result;
    }

    /// <summary>Depth-first over active objects of every loaded scene; stops when the visitor returns true.</summary>
    private static void VisitActive(Func<GameObject, bool> visitor)
    {
        foreach (Scene scene in SceneManager.AllScenes())
        {
            // Roots are walked over a copy, so a visitor that changes the root list does not break
            // the enumeration.
            foreach (GameObject root in scene.RootList.ToArray())
            {
                if (Visit(root, visitor))
                {
                    return;
                }
            }
        }
    }

    /// <summary>
    /// True means "stop", and is passed up through each level of recursion to VisitActive, which
    /// then skips the remaining roots and scenes.
    /// </summary>
    private static bool Visit(GameObject go, Func<GameObject, bool> visitor)
    {
        if (!go.activeInHierarchy)
        {
            return false;
        }
        if (visitor(go))
        {
            return true;
        }
        for (int i = 0; i < go.transform.childCount; i++)
        {
            if (Visit(go.transform.GetChild(i).gameObject, visitor))
            {
                return true;
            }
        }
        return false;
    }
}
