using System.Numerics;

namespace Zanvoria.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown by stretching <see cref="fillRect"/> and
/// moving <see cref="handleRect"/> across their parent's area; pressing or dragging on it sets the value under the
/// pointer. Values are clamped (and rounded with <see cref="wholeNumbers"/>); <see cref="onValueChanged"/> is raised
/// only when the value really changes.
/// </summary>
public class Slider : Selectable, IDragHandler
{
    public RectTransform? fillRect;

    public RectTransform? handleRect;

    public SliderDirection direction = SliderDirection.LeftToRight;

    [SerializeField]
    private float _minValue;

    [SerializeField]
    private float _maxValue = 1f;

    public bool wholeNumbers;

    [SerializeField]
    private float _value;

    public UIEvent<float> onValueChanged = new();

    public float minValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, true);
        }
    }

    public float maxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, true);
        }
    }

    public float value
    {
        get => Clamp(_value);
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get => _maxValue == _minValue ? 0 : Math.Clamp((value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => this.value = _minValue + (_maxValue - _minValue) * value;
    }

    /// <summary>Sets the value without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (isActiveAndEnabled && IsInteractable())
            SetFromPointer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (isActiveAndEnabled && IsInteractable())
            SetFromPointer(eventData.position);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void Set(float input, bool notify)
    {
        float next = Clamp(input);
        bool changed = next != _value;
        _value = next;
        UpdateVisuals();
        if (changed && notify)
            onValueChanged.Invoke(next);
    }

    private float Clamp(float input)
    {
        float lo = Math.Min(_minValue, _maxValue), hi = Math.Max(_minValue, _maxValue);
        float v = Math.Clamp(input, lo, hi);
        return wholeNumbers ? MathF.Round(v, MidpointRounding.ToEven) : v;
    }

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private void UpdateVisuals()
    {
        float t = normalizedValue;
        if (Exists(fillRect))
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed) SetAxis(ref min, 1 - t);
            else SetAxis(ref max, t);
            fillRect!.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (Exists(handleRect))
        {
            Vector2 min = handleRect!.anchorMin, max = handleRect.anchorMax;
            float at = Reversed ? 1 - t : t;
            SetAxis(ref min, at);
            SetAxis(ref max, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private void SetAxis(ref Vector2 v, float x)
    {
        if (Axis == 0) v.X = x;
        else v.Y = x;
    }

    /// <summary>The area the value maps onto: the handle's slide area, else the fill's, else the slider itself.</summary>
    private RectTransform Area =>
        (Exists(handleRect) ? handleRect!.parent as RectTransform : null)
        ?? (Exists(fillRect) ? fillRect!.parent as RectTransform : null)
        ?? (RectTransform)transform;

    private void SetFromPointer(Vector2 screenPoint)
    {
        var world = Area.GetWorldRect();
        float t = Axis == 0
            ? (world.width <= 0 ? 0 : (screenPoint.X - world.x) / world.width)
            : (world.height <= 0 ? 0 : (screenPoint.Y - world.y) / world.height);
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = Reversed ? 1 - t : t;
    }
}
