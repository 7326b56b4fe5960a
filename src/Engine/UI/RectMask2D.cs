namespace Zanvoria.Engine.UI;

/// <summary>Clips the drawing of its object's children to its rectangle, and ignores pointers outside it.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class RectMask2D : Behaviour
{
}
