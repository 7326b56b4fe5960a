using System.Numerics;

namespace Zanvoria.Engine.UI;

/// <summary>
/// Sends pointer events to widgets. Each frame it reads the pointer (the mouse as finger 0), finds the topmost
/// raycast target under it (the last drawn active, enabled graphic with <see cref="Graphic.raycastTarget"/>, not
/// hidden by a mask or a group that lets rays through) and hands enter, exit, down, drag, up and click to the nearest
/// handler on that object or its parents. A click is a press and a release that reach the same handler.
/// A canvas creates one when none exists.
/// </summary>
public sealed partial class EventSystem : Behaviour
{
    private static readonly CanvasDrawList HitList = new();
    private static bool _hitListInUse;

    private readonly PointerEventData _pointer = new();
    private readonly List<GameObject> _hovered = new();
    private readonly List<GameObject> _hoverChain = new();
    private readonly List<GameObject> _hoverLeft = new();
    private bool _wasHeld;
    private Component? _pressHandler;
    private Component? _clickHandler;
    private Component? _dragHandler;
    private Component? _upHandler;
    private Vector2 _lastPosition;

    /// <summary>The active event system, or null.</summary>
    public static EventSystem? current { get; private set; }

    /// <summary>The object that took the last press (an input field being edited, for instance).</summary>
    public GameObject? currentSelectedGameObject { get; private set; }

    /// <summary>Selects an object; the one selected before is told it lost the selection.</summary>
    public void SetSelectedGameObject(GameObject? selected)
    {
        if (currentSelectedGameObject == selected)
            return;
        var previous = currentSelectedGameObject;
        currentSelectedGameObject = selected;
        if (Exists(previous))
            foreach (var handler in previous!.GetComponents<IDeselectHandler>())
                if (handler is not Behaviour b || b.isActiveAndEnabled)
                    handler.OnDeselect();
    }

    /// <summary>The topmost raycast target at a screen point (pixels, y up), or null.</summary>
    public static Graphic? Raycast(Vector2 screenPoint)
    {
        // A graphic's own ray test may ask for another; that one gets a list of its own.
        bool nested = _hitListInUse;
        var list = nested ? new CanvasDrawList() : HitList;
        _hitListInUse = true;
        try
        {
            var entries = list.Build(Screen.width, Screen.height);
            var downPoint = new Vector2(screenPoint.X, Screen.height - screenPoint.Y);
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                var (graphic, space, clip) = entries[i];
                if (!graphic.raycastTarget || !graphic.isActiveAndEnabled)
                    continue;
                if (clip is { } c && !c.Contains(downPoint))
                    continue;
                if (graphic.Raycast(screenPoint, space.Camera) && CanvasGroup.BlocksRaycastsAt(graphic.transform))
                    return graphic;
            }
            return null;
        }
        finally
        {
            list.Release();
            _hitListInUse = nested;
        }
    }

    internal static void EnsureExists()
    {
        if (current != null && current.IsAlive)
            return;
        var go = new GameObject("EventSystem");
        go.AddComponent<EventSystem>();
        DontDestroyOnLoad(go);
    }

    protected override void OnEnable()
    {
        if (current == null || !current.IsAlive || !current.isActiveAndEnabled)
            current = this;
    }

    protected override void OnDisable()
    {
        if (current == this)
            current = null;
    }

    protected override void Update()
    {
        if (current != this)
            return;
        var (position, held) = SamplePointer();
        Process(position, held);
    }

    /// <summary>Runs one frame of pointer handling for a pointer at <paramref name="position"/> (pixels, y up).</summary>
    internal void Process(Vector2 position, bool held)
    {
        var hit = Raycast(position)?.gameObject;
        _pointer.pointerId = 0;
        _pointer.position = position;
        _pointer.delta = position - _lastPosition;
        _pointer.pointerCurrentRaycast = hit;
        _lastPosition = position;

        UpdateHover(hit);

        if (held && !_wasHeld)
            Press(hit, position);
        else if (held && _dragHandler != null && _pointer.delta != Vector2.Zero)
        {
            _pointer.dragging = true;
            Send<IDragHandler>(_dragHandler, h => h.OnDrag(_pointer));
        }
        else if (!held && _wasHeld)
            Release(hit);
        _wasHeld = held;
    }

    private void Press(GameObject? hit, Vector2 position)
    {
        _pointer.pressPosition = position;
        _pointer.dragging = false;
        _pressHandler = FindHandler<IPointerDownHandler>(hit);
        _clickHandler = FindHandler<IPointerClickHandler>(hit);
        _dragHandler = FindHandler<IDragHandler>(hit);
        _upHandler = FindHandler<IPointerUpHandler>(hit);
        _pointer.pointerPress = (_clickHandler ?? _pressHandler)?.gameObject;
        SetSelectedGameObject(_pointer.pointerPress);
        if (_pressHandler != null)
            Send<IPointerDownHandler>(_pressHandler, h => h.OnPointerDown(_pointer));
    }

    private void Release(GameObject? hit)
    {
        if (_upHandler != null)
            Send<IPointerUpHandler>(_upHandler, h => h.OnPointerUp(_pointer));
        var releasedOn = FindHandler<IPointerClickHandler>(hit);
        if (_clickHandler != null && releasedOn == _clickHandler)
            Send<IPointerClickHandler>(_clickHandler, h => h.OnPointerClick(_pointer));
        _pressHandler = _clickHandler = _dragHandler = _upHandler = null;
        _pointer.pointerPress = null;
        _pointer.dragging = false;
    }
}
