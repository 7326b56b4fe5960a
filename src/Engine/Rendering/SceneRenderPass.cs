using Zanvoria.Engine.Diagnostics;
using Zanvoria.Engine.UI;

namespace Zanvoria.Engine.Rendering;

/// <summary>
/// The frame's drawing: first the culling groups learn what their cameras see; then each enabled camera by ascending depth draws the world renderers on its layers (by sorting
/// layer, then sorting order, then farther z first, then enable order), skipping those that lie wholly outside its view; then every screen-space canvas by ascending
/// sorting order draws its widgets in hierarchy order, clipped by their masks; last, the immediate-mode labels of
/// every enabled <see cref="IImmediateGui"/> behaviour. The lowest camera's background
/// clears the screen (black without a camera). One failing renderer or widget is logged and skipped.
/// </summary>
public sealed partial class SceneRenderPass : IRenderPass
{
    public SceneRenderPass(IRenderer renderer)
    {
        Renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
    }

    private readonly List<Behaviour> _scratch = new();
    private readonly CanvasDrawList _canvases = new();

    public IRenderer Renderer { get; }

    public void Render()
    {
        CullingGroup.CheckAll(Screen.width, Screen.height);
        Renderer.BeginFrame();
        DrawWorld();
        DrawCanvases();
        GUI.RunPass(Renderer, _scratch);
        Renderer.EndFrame();
        if (Renderer.Counters is { } counters && (EngineLoop.Current?.Profiler ?? FrameProfiler.Current) is { } profiler)
            profiler.AddDrawing(counters.DrawCalls, counters.Batches, counters.Triangles, counters.TextureBytes);
    }

    private void DrawCanvases()
    {
        Rect? clip = null;
        var entries = _canvases.Build(Screen.width, Screen.height);
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry.Clip != clip)
            {
                if (clip != null)
                    Renderer.PopClip();
                if (entry.Clip is { } next)
                    Renderer.PushClip(next);
                clip = entry.Clip;
            }
            try
            {
                entry.Graphic.Draw(new UIDrawContext(Renderer, entry.Space));
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Drawing {entry.Graphic.GetType().Name} on '{entry.Graphic.name}'");
            }
        }
        if (clip != null)
            Renderer.PopClip();
        _canvases.Release();
    }
}
