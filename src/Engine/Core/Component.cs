namespace Zanvoria.Engine;

/// <summary>A part attached to one scene object. Create with <see cref="GameObject.AddComponent{T}()"/>, never with new.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    /// <summary>The scene object this component is attached to.</summary>
    public GameObject gameObject => owner ?? throw new InvalidOperationException(
        $"{GetType().Name} is not attached to a scene object; add components with GameObject.AddComponent.");

    // The owner's transform, kept here because the frame's passes ask every component for it: reading it through the
    // owner would bring the scene object into the cache too. It changes only with the owner's transform (see ReplaceTransform).
    private Transform? ownerTransform;

    public Transform transform => ownerTransform ?? gameObject.transform;

    /// <summary>The owner's transform, or null while the component is not attached; for passes that only look ahead.</summary>
    internal Transform? AttachedTransform => ownerTransform;

    /// <summary>The name of the scene object.</summary>
    public override string name
    {
        get => owner?.name ?? "";
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string tagName) => gameObject.CompareTag(tagName);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => gameObject.GetComponent(type);

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    internal bool IsAttached => owner != null;

    internal GameObject? Owner => owner;

    private protected override bool EnclosingBeingDestroyed => owner != null && owner.IsBeingDestroyed;

    internal void Attach(GameObject go)
    {
        owner = go;
        ownerTransform = go.transform;
    }

    /// <summary>The owner's transform was replaced (a plain one became a rectangle transform).</summary>
    internal void OwnerTransformReplaced(Transform replacement) => ownerTransform = replacement;

    /// <summary>Called once by the owning object when it first becomes active in the hierarchy (or when added to an active one).</summary>
    internal virtual void OnAttachedActive()
    {
    }

    /// <summary>Called when the owner's active-in-hierarchy state changes after the first activation.</summary>
    internal virtual void OnOwnerActiveChanged(bool active)
    {
    }

    /// <summary>Disable and destroy notifications before the component goes away.</summary>
    internal virtual void OnRemoving()
    {
    }

    internal override void DestroyNow()
    {
        if (!IsAlive)
        {
            return;
        }
        if (this is Transform)
        {
            Log.Error($"Destroying the transform of '{name}' is not allowed; destroy the scene object instead.");
            DestroyPending = false;
            return;
        }
        OnRemoving();
        owner?.RemoveComponentInternal(this);
        base.DestroyNow();
    }

    protected internal override EngineObject CloneObject(Transform? parent, bool worldPositionStays)
    {
        GameObject copy = Instantiate(gameObject, parent, worldPositionStays);
        return ObjectCloner.MatchingComponent(gameObject, copy, this);
    }
}
