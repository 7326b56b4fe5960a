using System.Numerics;

namespace Zanvoria.Engine.Rendering;

/// <summary>A textured quad: sprite, image or glyph-free texture draw.</summary>
public sealed record TextureCommand(TextureHandle Texture, Rect Source, Rect Destination, Vector2 Origin, float Rotation, Color Tint) : DrawCommand;
