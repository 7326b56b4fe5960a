using System.Numerics;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.Clips;

/// <summary>
/// Shows one frame of a <see cref="VectorClip"/> sequence through the object's <see cref="MeshRenderer"/>, so the
/// renderer's bounds are the drawn shapes. <see cref="tint"/> multiplies every shape (a fade sets its alpha);
/// <see cref="sortingOrder"/> is the mesh renderer's. A <see cref="VectorClipController"/> moves the frame.
/// </summary>
[RequireComponent(typeof(MeshRenderer))]
public sealed class VectorClipRenderer : Behaviour
{
    /// <summary>The clip shown; setting another one starts its "Default" sequence at frame 0.</summary>
    public VectorClip? clip;

    public int sortingOrder;

    public Color tint = Color.white;

    private MeshRenderer? _meshRenderer;
    private Mesh? _mesh;
    private VectorClip? _shownClip;
    private string _sequenceName = VectorClip.DefaultSequence;
    private float _frame;
    private bool _dirty = true;

    /// <summary>The sequence shown; one the clip lacks shows nothing.</summary>
    public string sequence
    {
        get => _sequenceName;
        set
        {
            if (string.Equals(_sequenceName, value, StringComparison.Ordinal))
                return;
            _sequenceName = value;
            _dirty = true;
        }
    }

    /// <summary>Position in the sequence in frames, fractional between keys.</summary>
    public float frame
    {
        get => _frame;
        set
        {
            if (_frame == value)
                return;
            _frame = value;
            _dirty = true;
        }
    }

    /// <summary>The shown sequence of the shown clip, or null.</summary>
    public ClipSequence? currentSequence => Exists(clip) ? clip!.FindSequence(_sequenceName) : null;

    /// <summary>Builds the mesh for the current clip, sequence and frame now rather than at the end of the frame.</summary>
    public void Refresh()
    {
        var renderer = MeshRendererOf();
        renderer.sortingOrder = sortingOrder;
        renderer.color = tint;
        if (!ReferenceEquals(_shownClip, clip))
        {
            _shownClip = clip;
            _dirty = true;
        }
        if (!_dirty)
            return;
        _dirty = false;
        _mesh ??= new Mesh { name = gameObject.name + " clip" };
        renderer.mesh = _mesh;
        ClipMeshBuilder.Build(_mesh, currentSequence, Exists(clip) ? clip!.Shapes : [], _frame);
    }

    protected override void Awake() => MeshRendererOf();

    protected override void LateUpdate() => Refresh();

    private MeshRenderer MeshRendererOf() =>
        _meshRenderer != null && _meshRenderer.IsAlive ? _meshRenderer : _meshRenderer = gameObject.GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
}
