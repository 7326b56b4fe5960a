using System.Numerics;

namespace Zanvoria.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent; world values are derived
/// through the parent chain. Every scene object has exactly one.
/// </summary>
public partial class Transform : Component
{
    private protected Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;

    public Vector3 localPosition
    {
        get => GetLocalPosition();
        set => SetLocalPosition(value);
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set => localRotationValue = Quaternion.Normalize(value);
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set => localScaleValue = value;
    }

    /// <summary>Local rotation as Euler angles in degrees (z, then x, then y).</summary>
    public Vector3 localEulerAngles
    {
        get => Mathx.ToEuler(localRotationValue);
        set => localRotationValue = Mathx.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get => parentTransform == null ? localPosition : parentTransform.TransformPoint(localPosition);
        set => localPosition = parentTransform == null ? value : parentTransform.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion rotation
    {
        get => parentTransform == null ? localRotationValue : parentTransform.rotation * localRotationValue;
        set => localRotation = parentTransform == null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 eulerAngles
    {
        get => Mathx.ToEuler(rotation);
        set => rotation = Mathx.Euler(value);
    }

    /// <summary>World scale, as the product of the scales up the chain (rotation skew is not represented).</summary>
    public Vector3 lossyScale => parentTransform == null ? localScaleValue : parentTransform.lossyScale * localScaleValue;

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Mathx.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Mathx.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Mathx.FromToRotation(Vector3.UnitZ, value);
    }

    /// <summary>Local point to world space.</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        Vector3 inParent = localPosition + Vector3.Transform(point * localScaleValue, localRotationValue);
        return parentTransform == null ? inParent : parentTransform.TransformPoint(inParent);
    }

    /// <summary>World point to local space; a zero scale axis maps to 0.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        Vector3 inParent = parentTransform == null ? point : parentTransform.InverseTransformPoint(point);
        Vector3 unrotated = Vector3.Transform(inParent - localPosition, Quaternion.Inverse(localRotationValue));
        return SafeDivide(unrotated, localScaleValue);
    }

    /// <summary>Local direction to world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>Local vector to world space (rotation and scale).</summary>
    public Vector3 TransformVector(Vector3 vector) => TransformPoint(vector) - TransformPoint(Vector3.Zero);

    /// <summary>Moves by a world-space offset.</summary>
    public void Translate(Vector3 worldOffset) => position += worldOffset;

    /// <summary>Turns by Euler angles in degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = localRotationValue * Mathx.Euler(eulerDegrees);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    /// <summary>Local to world matrix (row-vector convention of System.Numerics: v * M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Matrix4x4 local = Matrix4x4.CreateScale(localScaleValue) * Matrix4x4.CreateFromQuaternion(localRotationValue)
                * Matrix4x4.CreateTranslation(localPosition);
            return parentTransform == null ? local : local * parentTransform.localToWorldMatrix;
        }
    }

    private protected virtual Vector3 GetLocalPosition() => localPositionValue;

    private protected virtual void SetLocalPosition(Vector3 value) => localPositionValue = value;

    /// <summary>Takes the values and place of the transform this one replaces (a plain transform becoming a rectangle one).</summary>
    internal virtual void TakeOver(Transform old)
    {
        localPositionValue = old.localPositionValue;
        localRotationValue = old.localRotationValue;
        localScaleValue = old.localScaleValue;
        parentTransform = old.parentTransform;
        if (parentTransform != null)
        {
            int index = parentTransform.children.IndexOf(old);
            parentTransform.children[index] = this;
        }
        children.AddRange(old.children);
        foreach (Transform child in children)
        {
            child.parentTransform = this;
        }
        old.children.Clear();
        old.parentTransform = null;
        old.MarkDestroyed();
    }

    internal void CopyLocalValuesFrom(Transform source)
    {
        localPositionValue = source.localPositionValue;
        localRotationValue = source.localRotationValue;
        localScaleValue = source.localScaleValue;
    }

    private static Vector3 SafeDivide(Vector3 v, Vector3 scale) => new(
        scale.X == 0f ? 0f : v.X / scale.X,
        scale.Y == 0f ? 0f : v.Y / scale.Y,
        scale.Z == 0f ? 0f : v.Z / scale.Z);
}
