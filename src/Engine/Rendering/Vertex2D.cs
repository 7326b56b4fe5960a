using System.Numerics;

namespace Zanvoria.Engine.Rendering;

/// <summary>A vertex of a textured triangle list: screen position in pixels, texture coordinate (0..1, v down) and colour.</summary>
public readonly record struct Vertex2D(Vector2 Position, Vector2 Uv, Color Color);
