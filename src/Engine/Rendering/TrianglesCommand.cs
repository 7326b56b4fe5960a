namespace Zanvoria.Engine.Rendering;

/// <summary>A triangle list (radial fills, particle meshes).</summary>
public sealed record TrianglesCommand(TextureHandle Texture, Vertex2D[] Vertices) : DrawCommand;
