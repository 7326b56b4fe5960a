using Zanvoria.Engine.UI;

namespace Zanvoria.Engine.Rendering;

/// <summary>
/// The frame's drawing: first the culling groups learn what their cameras see; then each enabled camera by ascending depth draws the world renderers on its layers (by sorting
/// layer, then sorting order, then farther z first, then enable order); then every screen-space canvas by ascending
/// sorting order draws its widgets in hierarchy order, clipped by their masks; last, the immediate-mode labels of
/// every enabled <see cref="IImmediateGui"/> behaviour. The lowest camera's background
/// clears the screen (black without a camera). One failing renderer or widget is logged and skipped.
/// </summary>
public sealed class SceneRenderPass : IRenderPass
{
    public SceneRenderPass(IRenderer renderer)
    {
        Renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
    }

    private readonly List<Behaviour> _scratch = new();

    public IRenderer Renderer { get; }

    public void Render()
    {
        CullingGroup.CheckAll(Screen.width, Screen.height);
        Renderer.BeginFrame();
        DrawWorld();
        DrawCanvases();
        GUI.RunPass(Renderer, _scratch);
        Renderer.EndFrame();
    }

    private void DrawWorld()
    {
        var cameras = Camera.EnabledCameras.Where(c => c.isActiveAndEnabled)
            .Select((c, i) => (c, i)).OrderBy(p => p.c.depth).ThenBy(p => p.i).Select(p => p.c).ToList();
        Renderer.Clear(cameras.Count > 0 ? cameras[0].backgroundColor : Color.black);
        foreach (var camera in cameras)
        {
            var view = camera.View(Screen.width, Screen.height);
            var visible = Rendering.Renderer.EnabledRenderers
                .Where(r => r.isActiveAndEnabled && camera.Sees(r.gameObject.layer))
                .OrderBy(r => SortingLayer.GetLayerValueFromName(r.sortingLayerName))
                .ThenBy(r => r.sortingOrder)
                .ThenByDescending(r => r.transform.position.Z)
                .ThenBy(r => r.EnableSequence)
                .ToList();
            foreach (var renderer in visible)
            {
                try
                {
                    renderer.Draw(Renderer, view);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"Drawing {renderer.GetType().Name} on '{renderer.name}'");
                }
            }
        }
    }

    private void DrawCanvases()
    {
        Rect? clip = null;
        foreach (var entry in CanvasDrawList.Build(Screen.width, Screen.height))
        {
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
    }
}
