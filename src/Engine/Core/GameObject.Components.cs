/*
 * Adds components to a scene object and looks them up on it, below it or above it. Both adding
 * paths create the instance by reflection, attach it and append it to the shared components list;
 * AddComponent then also wakes it when the object is active. Lookups scan that list from the front
 * and pass over components that are no longer alive. Downward searches recurse through the
 * transform's children, and the upward one follows parents. Transform types are special: asking
 * for one returns or replaces the object's existing transform.
 */
using System.Reflection;

namespace Zanvoria.Engine;

public sealed partial class GameObject
{
    /// <summary>Adds a component; on an object active in the hierarchy its Awake and OnEnable run before this returns.</summary>
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of a type found at run time (a registered or scanned component type).</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"AddComponent on '{name}': {type.FullName} is not a concrete component type.", nameof(type));
        }
        if (!IsAlive)
        {
            throw new InvalidOperationException($"AddComponent on '{name}': the object has been destroyed.");
        }
        // The object's own transform answers this request, so no second one is created.
        if (type == typeof(Transform))
        {
            return transform;
        }
        if (type == typeof(RectTransform))
        {
            return transform as RectTransform ?? UpgradeToRectTransform();
        }
        // Required types go in before the component is created, so they are there when its Awake
        // runs. The recursive call meets their own requirements first: if A requires B and B
        // requires C, the list receives C, B, A. A live component of a derived type already
        // satisfies the check.
        foreach (RequireComponentAttribute required in type.GetCustomAttributes<RequireComponentAttribute>(true))
        {
            if (GetComponent(required.Type) == null)
            {
                AddComponent(required.Type);
            }
        }
        Component component = CreateComponent(type);
        component.Attach(this);
        // Listed before it is woken, so a lookup made from its own Awake finds it.
        components.Add(component);
        if (activeInHierarchy)
        {
            component.OnAttachedActive();
        }
        return component;
    }

    /// <summary>The first component of the type (classes or interfaces), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            // The match nearest the front of the list wins when several components fit.
            if (components[i] is T match && components[i].IsAlive)
            {
                return match;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]) && components[i].IsAlive)
            {
                return components[i];
            }
        }
        return null;
    }

    /// <summary>Every live component of the type (classes or interfaces).</summary>
    public Component[] GetComponents(Type type)
    {
        var results = new List<Component>();
        for (int i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]) && components[i].IsAlive)
            {
                results.Add(components[i]);
            }
        }
        return results.ToArray();
    }

    /// <summary>Depth-first from this object, like <see cref="GetComponentInChildren{T}(bool)"/>, for a type known at run time.</summary>
    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        // An inactive start gives null even when it holds a match. The same test runs at each
        // level, so a whole inactive branch is skipped.
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }
        Component? own = GetComponent(type);
        if (own != null)
        {
            return own;
        }
        // A child's whole subtree is searched before its next sibling: with children A and B, a
        // match on A's grandchild is returned ahead of one on B itself.
        for (int i = 0; i < transform.childCount; i++)
        {
            Component? found = transform.GetChild(i).gameObject.GetComponentInChildren(type, includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating a new array.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && components[i].IsAlive)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>Depth-first from this object; inactive objects are skipped unless <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        for (int i = 0; i < transform.childCount; i++)
        {
            T? found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results.ToArray();
    }

    /// <summary>This object's component or the nearest parent's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object and makes no active test, so a match on an inactive ancestor is
        // returned too.
        for (Transform? t = transform; t != null; t = t.parent)
        {
            T? found = t.gameObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Only drops the list entry; no hook runs and the component is not marked destroyed here.
    /// </summary>
    internal void RemoveComponentInternal(Component component) => components.Remove(component);

    /// <summary>Adds a component for a loader or copier: attached, but Awake waits for <see cref="RefreshActiveInHierarchy"/>.</summary>
    internal Component AddComponentDormant(Type type)
    {
        if (type == typeof(Transform))
        {
            return transform;
        }
        if (type == typeof(RectTransform))
        {
            return transform as RectTransform ?? UpgradeToRectTransform();
        }
        // RequireComponent attributes are not read on this path, so required types are added only
        // if the caller asks for them.
        Component component = CreateComponent(type);
        component.Attach(this);
        components.Add(component);
        return component;
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }
        // Adds to the shared list without clearing it. GetComponents(results) would not do here:
        // it clears its argument, so each level would wipe what earlier levels had found.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && components[i].IsAlive)
            {
                results.Add(match);
            }
        }
        for (int i = 0; i < transform.childCount; i++)
        {
            transform.GetChild(i).gameObject.CollectInChildren(results, includeInactive);
        }
    }

    private RectTransform UpgradeToRectTransform()
    {
        var rect = new RectTransform();
        rect.Attach(this);
        // TakeOver is handed the old transform, so it runs before ReplaceTransform puts the new
        // one in its place.
        rect.TakeOver(transform);
        ReplaceTransform(rect);
        return rect;
    }

    private Component CreateComponent(Type type)
    {
        try
        {
            // With nonPublic set, a private parameterless constructor is accepted too.
            return (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Reflection wraps what a constructor throws; unwrapping it makes the real failure the
            // inner exception.
            throw new InvalidOperationException($"AddComponent on '{name}': the constructor of {type.FullName} failed.", e.InnerException);
        }
        catch (MissingMethodException)
        {
            throw new ArgumentException($"AddComponent on '{name}': {type.FullName} needs a parameterless constructor.", nameof(type));
        }
    }
}
