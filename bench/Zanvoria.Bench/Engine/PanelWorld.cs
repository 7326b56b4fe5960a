using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Bench.Engine;

/// <summary>
/// The client's loading panel under a canvas, over <c>count</c> behaviours with an empty Update, drawn by the scene
/// pass into the recording renderer; warmed past its first frames.
/// </summary>
internal static class PanelWorld
{
    public static (EngineLoop Loop, SceneRenderPass Pass) Create(int count, IRenderer? renderer = null)
    {
        EngineLoop loop = FrameWorld.Create<EmptyUpdate>(count);
        var pass = new SceneRenderPass(renderer ?? new HeadlessRenderer());
        loop.AddRenderPass(pass);
        ClientComponents.Register();
        string? root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "Zanvoria.sln")))
        {
            root = Path.GetDirectoryName(root);
        }
        Resources.Root = Path.Combine(root ?? ".", "game", "resources");
        var canvas = new GameObject("UICanvas", typeof(RectTransform), typeof(Zanvoria.Engine.UI.Canvas));
        GameObject panel = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/UI/LoadingPanel")!);
        panel.transform.SetParent(canvas.transform, false);
        for (int i = 0; i < 10; i++)
        {
            loop.RunFrame();
        }
        return (loop, pass);
    }
}
