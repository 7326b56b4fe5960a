using System.Numerics;

namespace Zanvoria.Engine.Input;

/// <summary>One finger during the current frame; positions in screen pixels from the lower-left corner.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);
