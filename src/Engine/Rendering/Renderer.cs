namespace Zanvoria.Engine.Rendering;

/// <summary>
/// Base of what cameras draw in the world. Renderers draw by sorting layer (<see cref="SortingLayer"/> order), then by
/// <see cref="sortingOrder"/>, then farther z first, then in the order they were enabled.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static readonly EnabledRendererList Enabled = new();
    private static long enableCounter;

    public string sortingLayerName = SortingLayer.DefaultName;

    public int sortingOrder;

    // The draw position of sortingLayerName, looked up again only when the name or the layer list changes.
    private string? _layerNameSeen;
    private int _layerVersionSeen = -1;
    private int _layerValue;

    internal long EnableSequence { get; private set; }

    /// <summary>The object's layer, kept here by the object, so the draw pass can test cameras' masks without visiting the object.</summary>
    internal int ObjectLayer { get; set; }

    /// <summary>Where the renderer stands in <see cref="EnabledRenderers"/>; -1 while it is not there.</summary>
    internal int EnabledSlot { get; set; } = -1;

    internal int SortingLayerValue
    {
        get
        {
            if (!ReferenceEquals(_layerNameSeen, sortingLayerName) || _layerVersionSeen != SortingLayer.Version)
            {
                _layerValue = SortingLayer.GetLayerValueFromName(sortingLayerName);
                _layerNameSeen = sortingLayerName;
                _layerVersionSeen = SortingLayer.Version;
            }
            return _layerValue;
        }
    }

    /// <summary>Whether the renderer is drawn: enabled and its object active in the hierarchy.</summary>
    public bool isVisible => isActiveAndEnabled;

    /// <summary>The enabled renderers; the draw pass keeps them in last frame's draw order, so sorting them again is cheap.</summary>
    internal static EnabledRendererList EnabledRenderers => Enabled;

    /// <summary>The box around what the renderer draws, in world units.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Draws the renderer through the camera's view; nothing when what it draws lies wholly outside the view.</summary>
    internal abstract void Draw(IRenderer renderer, CameraView view);

    protected override void OnEnable()
    {
        EnableSequence = ++enableCounter;
        ObjectLayer = gameObject.layer;
        Enabled.Add(this);
    }

    protected override void OnDisable() => Enabled.Remove(this);
}
