using System.Buffers;

namespace Zanvoria.Engine;

/// <summary>
/// A scene object: name, tag, layer, active flag, a transform and components. <c>new GameObject(name)</c>
/// puts it at the root of the active scene.
/// </summary>
public sealed partial class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private bool activeSelfFlag = true;
    private bool activeInHierarchyFlag;
    private string tagName = Untagged;
    private int layerIndex;

    public GameObject() : this("New Game Object")
    {
    }

    public GameObject(string name) : this(name, SceneManager.GetActiveScene(), false)
    {
    }

    /// <summary>Creates the object with the given components; a RectTransform among them makes it a UI object.</summary>
    public GameObject(string name, params Type[] componentTypes)
        : this(name, SceneManager.GetActiveScene(), Array.IndexOf(componentTypes, typeof(RectTransform)) >= 0)
    {
        foreach (Type type in componentTypes)
        {
            if (type != typeof(RectTransform) && type != typeof(Transform))
            {
                AddComponent(type);
            }
        }
    }

    /// <summary>Creates an object at the root of a scene, or detached (a template) when <paramref name="scene"/> is null.</summary>
    internal GameObject(string name, Scene? scene, bool rectTransform)
    {
        this.name = name;
        transform = rectTransform ? new RectTransform() : new Transform();
        transform.Attach(this);
        components.Add(transform);
        if (scene != null)
        {
            RootScene = scene;
            scene.AddRoot(this);
            RefreshActiveInHierarchy();
        }
    }

    public Transform transform { get; private set; }

    /// <summary>The scene this object belongs to; null for a template that lives in no scene.</summary>
    public Scene? scene => transform.root.gameObject.RootScene;

    /// <summary>Set on root objects only: the scene whose root list holds this object.</summary>
    internal Scene? RootScene { get; set; }

    /// <summary>Destroyed while a root, and waiting to be taken out of its scene's root order.</summary>
    internal bool RemovedAsDestroyedRoot { get; set; }

    public string tag
    {
        get => tagName;
        set => tagName = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>The layer index; see <see cref="LayerMask"/>.</summary>
    public int layer
    {
        get => layerIndex;
        set
        {
            if (value is < 0 or >= LayerMask.LayerCount)
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"Layer of '{name}' must be 0 to {LayerMask.LayerCount - 1}.");
            }
            layerIndex = value;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Rendering.Renderer renderer)
                {
                    renderer.ObjectLayer = value;
                }
            }
        }
    }

    public bool activeSelf => activeSelfFlag;

    /// <summary>Active itself, every parent active, and in a scene.</summary>
    public bool activeInHierarchy => activeInHierarchyFlag;

    /// <summary>The object itself; lets code written against components use the same name.</summary>
    public GameObject gameObject => this;

    public bool CompareTag(string tagValue) => tagName == tagValue;

    /// <summary>Switches the object on or off; children follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || !IsAlive)
        {
            return;
        }
        activeSelfFlag = value;
        RefreshActiveInHierarchy();
    }

    internal void SetActiveSelfSilently(bool value) => activeSelfFlag = value;

    /// <summary>Recomputes active-in-hierarchy for this object and its children, running hooks where it changes.</summary>
    internal void RefreshActiveInHierarchy()
    {
        Transform? parent = transform.parent;
        bool now = activeSelfFlag && IsAlive && (parent == null ? RootScene != null : parent.gameObject.activeInHierarchyFlag);
        if (now != activeInHierarchyFlag)
        {
            activeInHierarchyFlag = now;
            NotifyComponents(now);
        }
        for (int i = 0; i < transform.childCount; i++)
        {
            transform.GetChild(i).gameObject.RefreshActiveInHierarchy();
        }
    }

    private void NotifyComponents(bool active)
    {
        // Hooks may add or remove components; walk a copy so every component present now is told once.
        // Pooled objects switch on and off all the time, so the copy is a rented array.
        int count = components.Count;
        Component[] snapshot = ArrayPool<Component>.Shared.Rent(count);
        components.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                NotifyComponent(snapshot[i], active);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    private void NotifyComponent(Component component, bool active)
    {
        if (!component.IsAlive || component.Owner != this || activeInHierarchyFlag != active)
        {
            return;
        }
        if (component is Behaviour { Awoken: false })
        {
            if (active)
            {
                component.OnAttachedActive();
            }
        }
        else
        {
            component.OnOwnerActiveChanged(active);
        }
    }

    internal override void DestroyNow()
    {
        if (!IsAlive)
        {
            return;
        }
        // Children go first so that a parent's OnDestroy still finds its object whole.
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            transform.GetChild(i).gameObject.DestroyNow();
        }
        for (int i = components.Count - 1; i >= 0; i--)
        {
            Component component = components[i];
            if (component is not Transform)
            {
                component.OnRemoving();
                component.MarkDestroyed();
            }
        }
        components.Clear();
        transform.DetachFromParentForDestroy();
        RootScene?.RemoveDestroyedRoot(this);
        RootScene = null;
        activeInHierarchyFlag = false;
        transform.MarkDestroyed();
        base.DestroyNow();
    }

    private protected override bool EnclosingBeingDestroyed => transform.parent is { } parent && parent.gameObject.IsBeingDestroyed;

    protected internal override EngineObject CloneObject(Transform? parent, bool worldPositionStays) =>
        ObjectCloner.Clone(this, parent, worldPositionStays);

    internal List<Component> ComponentList => components;

    /// <summary>Puts a detached object (a copy or a loaded tree) at the root of a scene and brings it to life.</summary>
    internal void PlaceAsRoot(Scene target)
    {
        RootScene = target;
        target.AddRoot(this);
        RefreshActiveInHierarchy();
    }

    internal void ReplaceTransform(Transform replacement)
    {
        components[components.IndexOf(transform)] = replacement;
        transform = replacement;
        for (int i = 0; i < components.Count; i++)
        {
            components[i].OwnerTransformReplaced(replacement);
        }
    }
}
