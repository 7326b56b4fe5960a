using System.Numerics;

namespace Zanvoria.Engine.Input;

/// <summary>One finger's report to gesture listeners.</summary>
/// <param name="fingerIndex">The finger's id (0 for the mouse).</param>
/// <param name="touchCount">Fingers counted this frame, this one included.</param>
/// <param name="position">Screen pixels from the lower-left corner.</param>
/// <param name="deltaPosition">Movement since the last frame.</param>
public readonly record struct Gesture(int fingerIndex, int touchCount, Vector2 position, Vector2 deltaPosition);
