namespace Zanvoria.Engine.Rendering;

/// <summary>
/// Base of what cameras draw in the world. Renderers draw by sorting layer (<see cref="SortingLayer"/> order), then by
/// <see cref="sortingOrder"/>, then farther z first, then in the order they were enabled.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static readonly List<Renderer> Enabled = new();
    private static long enableCounter;

    public string sortingLayerName = SortingLayer.DefaultName;

    public int sortingOrder;

    internal long EnableSequence { get; private set; }

    /// <summary>Whether the renderer is drawn: enabled and its object active in the hierarchy.</summary>
    public bool isVisible => isActiveAndEnabled;

    internal static IReadOnlyList<Renderer> EnabledRenderers => Enabled;

    /// <summary>The box around what the renderer draws, in world units.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Draws the renderer through the camera's view.</summary>
    internal abstract void Draw(IRenderer renderer, CameraView view);

    protected override void OnEnable()
    {
        EnableSequence = ++enableCounter;
        Enabled.Add(this);
    }

    protected override void OnDisable() => Enabled.Remove(this);
}
