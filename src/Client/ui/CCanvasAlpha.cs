using Zanvoria.Engine;
using Zanvoria.Engine.UI;

/// <summary>
/// Fades a whole panel and switches whether its background catches clicks. Anything (an animation clip, a
/// script) may change <see cref="alpha"/> and <see cref="blocksRaycasts"/> at any time; the change is applied
/// in the next frame.
/// </summary>
public class CCanvasAlpha : Behaviour
{
    /// <summary>The wanted opacity of the panel.</summary>
    public float alpha = 1f;

    /// <summary>Whether the panel's background catches clicks.</summary>
    public bool blocksRaycasts = true;

    private float _alpha;
    private bool _blocksRaycasts;
    private Image? _background;

    protected override void Awake() => _background = GetComponent<Image>();

    protected override void Start()
    {
        ApplyAlpha(alpha);
        if (Exists(_background))
        {
            _background!.raycastTarget = blocksRaycasts;
        }
    }

    // Renderers added under the panel while it was off get the opacity when it comes back.
    protected override void OnEnable()
    {
        _alpha = alpha;
        ApplyAlpha(alpha);
    }

    protected override void Update()
    {
        if (_alpha != alpha)
        {
            _alpha = alpha;
            ApplyAlpha(_alpha);
        }
        if (_blocksRaycasts != blocksRaycasts)
        {
            _blocksRaycasts = blocksRaycasts;
            if (Exists(_background))
            {
                _background!.raycastTarget = _blocksRaycasts;
            }
        }
    }

    // Collected anew each time: the panel's children come and go between fades.
    private void ApplyAlpha(float value)
    {
        foreach (CanvasRenderer renderer in GetComponentsInChildren<CanvasRenderer>())
        {
            if (renderer.IsAlive)
            {
                renderer.SetAlpha(value);
            }
        }
    }
}
