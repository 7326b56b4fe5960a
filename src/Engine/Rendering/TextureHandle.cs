namespace Zanvoria.Engine.Rendering;

/// <summary>A texture the renderer has loaded: its id in that renderer and its size in pixels. Id 0 is no texture.</summary>
public readonly record struct TextureHandle(int Id, int Width, int Height)
{
    public bool IsValid => Id != 0;
}
