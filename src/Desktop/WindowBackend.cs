using Zanvoria.Engine;
using Zanvoria.Engine.Backends;
using Zanvoria.Engine.Input;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Desktop;

/// <summary>Opens the game window and the drawing and input that go with it.</summary>
internal static class WindowBackend
{
    public static (IPlatformBackend Backend, IRenderer Renderer, IInputSource Input)? Open()
    {
        Log.Error("This build has no window backend yet; run with --headless.");
        return null;
    }
}
