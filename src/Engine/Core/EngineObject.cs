using System.Numerics;

namespace Zanvoria.Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets (textures, sprites, clips,
/// fonts derive from it too, so templates can reference them). A destroyed object stays a valid C#
/// reference; test <see cref="IsAlive"/> (or <see cref="Exists"/>) before use.
/// </summary>
public abstract class EngineObject
{
    private static int lastInstanceId;
    private string objectName = "";

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref lastInstanceId);
    }

    /// <summary>The engine instance id, unique among live objects.</summary>
    public int InstanceId { get; }

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    /// <summary>False once the object has been destroyed (at the end of the frame of a deferred destroy).</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>Set by <see cref="Destroy"/> until the deferred destroy runs.</summary>
    internal bool DestroyPending { get; set; }

    /// <summary>
    /// True between a <see cref="Destroy"/> that is due this frame and the end of the frame that carries it out:
    /// the object (or, for a component, its scene object, or any scene object above it) is still alive but going.
    /// A destroy with a delay that has not run out yet does not count.
    /// </summary>
    public bool IsBeingDestroyed => IsAlive && (DestroyPending || EnclosingBeingDestroyed);

    /// <summary>Whether what this object lives in (a component's object, an object's parent) is being destroyed.</summary>
    private protected virtual bool EnclosingBeingDestroyed => false;

    /// <summary>The absent test: true for a live object, false for null or a destroyed one.</summary>
    public static bool Exists(EngineObject? obj) => obj != null && obj.IsAlive;

    /// <summary>Destroys the object at the end of the current frame, or after <paramref name="delay"/> seconds of scaled time. Absent objects are ignored.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!Exists(obj))
        {
            return;
        }
        EngineWorld.QueueDestroy(obj!, delay);
    }

    /// <summary>Destroys the object now, running its disable and destroy hooks before returning. Absent objects are ignored.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!Exists(obj))
        {
            return;
        }
        obj!.DestroyNow();
    }

    /// <summary>Keeps a scene object (or a component's object) alive across scene loads; it must be a root object.</summary>
    public static void DontDestroyOnLoad(EngineObject? target)
    {
        GameObject? go = target switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (!Exists(go))
        {
            return;
        }
        SceneManager.MoveToDontDestroyOnLoad(go!.transform.root.gameObject);
    }

    /// <summary>Copies a scene object, a component's object (returning the copy's matching component) or an asset.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Instantiate(original, null, false);

    /// <summary>Copies under a parent (null: a root of the active scene), keeping the original's local values unless <paramref name="worldPositionStays"/>.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive)
        {
            throw new ArgumentException($"Instantiate: the original '{original.name}' has been destroyed.", nameof(original));
        }
        return (T)original.CloneObject(parent, worldPositionStays);
    }

    /// <summary>Copies at a world position and rotation, as a root of the active scene.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject
    {
        T copy = Instantiate(original, null, false);
        Transform? t = copy switch
        {
            GameObject g => g.transform,
            Component c => c.transform,
            _ => null,
        };
        if (t != null)
        {
            t.position = position;
            t.rotation = rotation;
        }
        return copy;
    }

    /// <summary>Makes the copy that <see cref="Instantiate{T}(T)"/> returns; assets that can be copied override this.</summary>
    protected internal virtual EngineObject CloneObject(Transform? parent, bool worldPositionStays) =>
        throw new NotSupportedException($"{GetType().Name} '{name}' cannot be instantiated.");

    /// <summary>Runs the destroy now; subclasses release what they own and call the base last.</summary>
    internal virtual void DestroyNow()
    {
        IsAlive = false;
        DestroyPending = false;
    }

    internal void MarkDestroyed()
    {
        IsAlive = false;
        DestroyPending = false;
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
