using System.Numerics;

namespace Zanvoria.Engine.Input;

/// <summary>A finger on the screen as the backend reports it: its id (stable while it stays down) and position.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);
