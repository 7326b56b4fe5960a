using System.Numerics;

namespace Zanvoria.Engine;

/// <summary>
/// A transform laid out in its parent's rectangle: anchors (fractions of the parent rectangle),
/// a pivot (fraction of its own), an anchored position (pivot relative to the anchors) and a size
/// delta (size beyond the anchors' span). World space is y-up; a screen-space canvas whose rectangle
/// covers the screen makes world units screen pixels (see <see cref="GetScreenRect"/>).
/// </summary>
public sealed class RectTransform : Transform
{
    /// <summary>The two layout axes, for <see cref="SetSizeWithCurrentAnchors"/>.</summary>
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100f, 100f);

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set => anchorMinValue = value;
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set => anchorMaxValue = value;
    }

    public Vector2 pivot
    {
        get => pivotValue;
        set => pivotValue = value;
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 anchoredPosition
    {
        get => anchoredPositionValue;
        set => anchoredPositionValue = value;
    }

    /// <summary>Size beyond the span between the anchors (the full size when both anchors meet).</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set => sizeDeltaValue = value;
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - sizeDeltaValue * pivotValue;
        set
        {
            Vector2 offset = value - offsetMin;
            sizeDeltaValue -= offset;
            anchoredPositionValue += offset * (Vector2.One - pivotValue);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            Vector2 offset = value - offsetMax;
            sizeDeltaValue += offset;
            anchoredPositionValue += offset * pivotValue;
        }
    }

    /// <summary>The rectangle in local space: its pivot at the origin.</summary>
    public Rect rect
    {
        get
        {
            Vector2 size = ParentRect().size * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;
            return new Rect(-pivotValue * size, size);
        }
    }

    /// <summary>Sets the size while keeping the anchors.</summary>
    public void SetSize(Vector2 size) => sizeDeltaValue = size - ParentRect().size * (anchorMaxValue - anchorMinValue);

    /// <summary>Sets the size along one axis while keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Vector2 parentSize = ParentRect().size;
        if (axis == Axis.Horizontal)
        {
            sizeDeltaValue.X = size - parentSize.X * (anchorMaxValue.X - anchorMinValue.X);
        }
        else
        {
            sizeDeltaValue.Y = size - parentSize.Y * (anchorMaxValue.Y - anchorMinValue.Y);
        }
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("GetWorldCorners needs room for four corners.", nameof(corners));
        }
        Rect r = rect;
        corners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0f));
        corners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0f));
        corners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0f));
        corners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0f));
    }

    /// <summary>The axis-aligned bounds of the rectangle in world space (y-up).</summary>
    public Rect GetWorldRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float xMin = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float xMax = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float yMin = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float yMax = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>The world rectangle in window pixels with y down (origin at the top-left), for drawing and pointer tests.</summary>
    public Rect GetScreenRect()
    {
        Rect world = GetWorldRect();
        return new Rect(world.x, Screen.height - world.yMax, world.width, world.height);
    }

    /// <summary>Whether a world-space point (y-up) falls inside the rectangle, rotation included.</summary>
    public bool ContainsWorldPoint(Vector2 worldPoint)
    {
        Vector3 local = InverseTransformPoint(new Vector3(worldPoint, 0f));
        Rect r = rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    private protected override Vector3 GetLocalPosition()
    {
        Vector2 reference = AnchorReference();
        return new Vector3(reference + anchoredPositionValue, localPositionValue.Z);
    }

    private protected override void SetLocalPosition(Vector3 value)
    {
        anchoredPositionValue = new Vector2(value.X, value.Y) - AnchorReference();
        localPositionValue = new Vector3(0f, 0f, value.Z);
    }

    internal override void TakeOver(Transform old)
    {
        Vector3 keep = old.localPosition;
        base.TakeOver(old);
        SetLocalPosition(keep);
    }

    internal void CopyRectValuesFrom(RectTransform source)
    {
        anchorMinValue = source.anchorMinValue;
        anchorMaxValue = source.anchorMaxValue;
        pivotValue = source.pivotValue;
        anchoredPositionValue = source.anchoredPositionValue;
        sizeDeltaValue = source.sizeDeltaValue;
    }

    /// <summary>Where the pivot sits in the parent's local space when the anchored position is zero.</summary>
    private Vector2 AnchorReference()
    {
        if (parent is not RectTransform)
        {
            return Vector2.Zero;
        }
        Rect parentRect = ParentRect();
        Vector2 anchorPoint = Vector2.Lerp(anchorMinValue, anchorMaxValue, pivotValue);
        return parentRect.min + parentRect.size * anchorPoint;
    }

    private Rect ParentRect() => parent is RectTransform p ? p.rect : default;
}
