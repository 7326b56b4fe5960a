using System.Numerics;

namespace Zanvoria.Engine;

public partial class Transform
{
    // Parents with children destroyed out of order since the last compaction.
    private static readonly List<Transform> ParentsWithDestroyedChildren = new();
    private static readonly Predicate<Transform> WasDestroyedChild = static t => t.destroyedChild;

    private readonly List<Transform> childList = new();
    private Transform? parentTransform;

    // Destroying a child other than the last leaves it in childList, marked, until the list is next read or the
    // frame's destroys are done: removing each one by search would make destroying many children quadratic.
    private int destroyedChildren;
    private bool destroyedChild;

    /// <summary>
    /// Changes whenever an object takes a new place in the hierarchy order (a new parent, a new sibling index, a new
    /// root); what keeps things in hierarchy order sorts again only when it has moved. Removals leave the order of the rest.
    /// </summary>
    internal static int HierarchyVersion { get; private set; }

    internal static void HierarchyOrderChanged() => HierarchyVersion++;

    private List<Transform> children
    {
        get
        {
            if (destroyedChildren > 0)
            {
                DropDestroyedChildren();
            }
            return childList;
        }
    }

    /// <summary>The parent, or null for a root; setting it keeps the world position.</summary>
    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    /// <summary>The topmost transform of this one's chain.</summary>
    public Transform root
    {
        get
        {
            Transform t = this;
            while (t.parentTransform != null)
            {
                t = t.parentTransform;
            }
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"'{name}' has {children.Count} children; index {index} is out of range.");
        }
        return children[index];
    }

    /// <summary>
    /// Moves under a new parent (null: to the root of this object's scene). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept; otherwise the local ones.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform)
        {
            return;
        }
        if (newParent != null && (newParent == this || newParent.IsChildOf(this)))
        {
            Log.Error($"SetParent: '{name}' cannot become a child of its own descendant '{newParent.name}'.");
            return;
        }
        if (newParent != null && !newParent.IsAlive)
        {
            Log.Error($"SetParent: the new parent of '{name}' has been destroyed.");
            return;
        }
        Vector3 worldPosition = position;
        Quaternion worldRotation = rotation;
        Vector3 worldScale = lossyScale;
        Scene? formerScene = gameObject.scene;

        if (parentTransform != null)
        {
            parentTransform.children.Remove(this);
        }
        else
        {
            gameObject.RootScene?.RemoveRoot(gameObject);
            gameObject.RootScene = null;
        }
        parentTransform = newParent;
        HierarchyOrderChanged();
        if (newParent != null)
        {
            newParent.children.Add(this);
        }
        else if (formerScene != null)
        {
            gameObject.RootScene = formerScene;
            formerScene.AddRoot(gameObject);
        }

        if (worldPositionStays)
        {
            rotation = worldRotation;
            Vector3 parentScale = newParent?.lossyScale ?? Vector3.One;
            localScale = SafeDivide(worldScale, parentScale);
            position = worldPosition;
        }
        OnParentChanged();
        gameObject.RefreshActiveInHierarchy();
    }

    /// <summary>Whether this is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (Transform? t = this; t != null; t = t.parentTransform)
        {
            if (t == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Finds a descendant by a path of child names ("Panel/Button"); null when a step is missing.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        Transform current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            ReadOnlySpan<char> segment = path.AsSpan(start, end - start);
            if (segment.Length > 0)
            {
                Transform? next = null;
                foreach (Transform child in current.children)
                {
                    if (segment.SequenceEqual(child.gameObject.name))
                    {
                        next = child;
                        break;
                    }
                }
                if (next == null)
                {
                    return null;
                }
                current = next;
            }
            if (slash < 0)
            {
                break;
            }
            start = slash + 1;
        }
        return current;
    }

    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? gameObject.RootScene?.RootList.IndexOf(gameObject) ?? 0;

    /// <summary>Moves this transform to a place in its parent's child order (clamped to the range).</summary>
    public void SetSiblingIndex(int index)
    {
        HierarchyOrderChanged();
        if (parentTransform != null)
        {
            List<Transform> siblings = parentTransform.children;
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        }
        else
        {
            gameObject.RootScene?.MoveRoot(gameObject, index);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Unparents every child, keeping their world positions.</summary>
    public void DetachChildren()
    {
        for (int i = children.Count - 1; i >= 0; i--)
        {
            children[i].SetParent(null, true);
        }
    }

    /// <summary>A parent change reached this transform; rectangle transforms re-anchor.</summary>
    private protected virtual void OnParentChanged()
    {
    }

    internal void DetachFromParentForDestroy()
    {
        Transform? former = parentTransform;
        parentTransform = null;
        if (former == null)
        {
            return;
        }
        List<Transform> siblings = former.childList;
        if (siblings.Count > 0 && siblings[^1] == this)
        {
            siblings.RemoveAt(siblings.Count - 1);
            return;
        }
        destroyedChild = true;
        if (former.destroyedChildren++ == 0)
        {
            ParentsWithDestroyedChildren.Add(former);
        }
    }

    /// <summary>Takes the destroyed children out of every parent that still lists them, each list in one pass.</summary>
    internal static void DropAllDestroyedChildren()
    {
        for (int i = 0; i < ParentsWithDestroyedChildren.Count; i++)
        {
            ParentsWithDestroyedChildren[i].DropDestroyedChildren();
        }
        ParentsWithDestroyedChildren.Clear();
    }

    private void DropDestroyedChildren()
    {
        if (destroyedChildren > 0)
        {
            childList.RemoveAll(WasDestroyedChild);
            destroyedChildren = 0;
        }
    }

    /// <summary>Links a freshly built child without world-position fix-up or activation (loaders and copies).</summary>
    internal void AppendChildRaw(Transform child)
    {
        child.parentTransform = this;
        childList.Add(child);
        HierarchyOrderChanged();
    }
}
