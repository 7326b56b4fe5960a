using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.Clips;

/// <summary>
/// Shows one frame of a <see cref="VectorClip"/> sequence through the object's <see cref="MeshRenderer"/>, so the
/// renderer's bounds are the drawn shapes and all of a clip's shapes go out in one draw. <see cref="tint"/>
/// multiplies every shape (a fade sets its alpha); <see cref="sortingOrder"/> is the mesh renderer's. The mesh is
/// rebuilt only when the clip, the sequence or the frame has changed. A <see cref="VectorClipController"/> moves the frame.
/// </summary>
[RequireComponent(typeof(MeshRenderer))]
public sealed class VectorClipRenderer : Behaviour
{
    /// <summary>The clip shown.</summary>
    public VectorClip? clip;

    public int sortingOrder;

    public Color tint = Color.white;

    private readonly ClipMeshBuilder _builder = new();
    private MeshRenderer? _meshRenderer;
    private Mesh? _mesh;
    private VectorClip? _shownClip;
    private ClipSequence? _shownSequence;
    private VectorClip? _resolvedClip;
    private ClipSequence? _resolvedSequence;
    private string _sequenceName = VectorClip.DefaultSequence;
    private float _frame;
    private float _shownFrame;

    /// <summary>The sequence shown; one the clip lacks shows nothing.</summary>
    public string sequence
    {
        get => _sequenceName;
        set
        {
            value ??= "";
            if (string.Equals(_sequenceName, value, StringComparison.Ordinal))
                return;
            _sequenceName = value;
            _resolvedClip = null;
        }
    }

    /// <summary>Position in the sequence in frames, fractional between keys.</summary>
    public float frame
    {
        get => _frame;
        set => _frame = value;
    }

    /// <summary>The shown sequence of the shown clip, or null.</summary>
    public ClipSequence? currentSequence
    {
        get
        {
            var current = Exists(clip) ? clip : null;
            if (!ReferenceEquals(_resolvedClip, current) || current == null)
            {
                _resolvedClip = current;
                _resolvedSequence = current?.FindSequence(_sequenceName);
            }
            return _resolvedSequence;
        }
    }

    /// <summary>Applies the sorting order and tint and builds the mesh for the current clip, sequence and frame now rather than at the end of the frame.</summary>
    public void Refresh()
    {
        var renderer = MeshRendererOf();
        renderer.sortingOrder = sortingOrder;
        renderer.color = tint;
        _mesh ??= new Mesh { name = gameObject.name + " clip" };
        bool meshSwapped = !ReferenceEquals(renderer.mesh, _mesh);
        renderer.mesh = _mesh;
        var shownSequence = currentSequence;
        var shownClip = shownSequence == null ? null : clip;
        if (!meshSwapped && ReferenceEquals(shownClip, _shownClip) && ReferenceEquals(shownSequence, _shownSequence)
            && (shownSequence == null || _frame == _shownFrame))
            return;
        _shownClip = shownClip;
        _shownSequence = shownSequence;
        _shownFrame = _frame;
        _builder.Build(_mesh, shownSequence, shownClip?.Shapes ?? [], _frame);
    }

    protected override void Awake() => MeshRendererOf();

    protected override void LateUpdate() => Refresh();

    private MeshRenderer MeshRendererOf() =>
        _meshRenderer != null && _meshRenderer.IsAlive ? _meshRenderer : _meshRenderer = gameObject.GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
}
