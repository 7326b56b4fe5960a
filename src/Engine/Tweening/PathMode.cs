namespace Zanvoria.Engine.Tweening;

/// <summary>
/// The space a path lies in, as path tweens are usually declared; scripts keep the number, so the order
/// is fixed. Positions follow the path the same way in every mode: the mode only names how an object
/// would be turned along the path, and path tweens here do not turn the object.
/// </summary>
public enum PathMode
{
    Ignore = 0,
    Full3D = 1,
    TopDown2D = 2,
    Sidescroller2D = 3,
}
