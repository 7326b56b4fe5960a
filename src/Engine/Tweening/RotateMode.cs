namespace Zanvoria.Engine.Tweening;

/// <summary>How a rotation tween turns; scripts keep the number, so the order is fixed.</summary>
public enum RotateMode
{
    /// <summary>The short way to the end angles, never more than one turn.</summary>
    Fast = 0,

    /// <summary>Straight through the Euler angles, so (0, 0, 720) turns twice.</summary>
    FastBeyond360 = 1,

    /// <summary>Adds the angles to the current rotation, about the world axes.</summary>
    WorldAxisAdd = 2,

    /// <summary>Adds the angles to the current rotation, about the object's own axes.</summary>
    LocalAxisAdd = 3,
}
