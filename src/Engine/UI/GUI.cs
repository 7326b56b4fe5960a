using System.Numerics;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.UI;

/// <summary>
/// Immediate-mode drawing for <see cref="IImmediateGui.OnGUI"/>: positions are screen pixels from the top-left
/// corner, y down, unscaled by any canvas.
/// </summary>
public static partial class GUI
{
    private static readonly GUIStyle DefaultLabel = new() { normal = { textColor = Color.white } };
    private static readonly List<IImmediateGui> GuiScratch = new();

    /// <summary>Multiplies every colour drawn.</summary>
    public static Color color { get; set; } = Color.white;

    internal static IRenderer? Renderer { get; set; }

    /// <summary>Draws a text in a rectangle with a style (a plain white label without one). Only inside OnGUI.</summary>
    public static void Label(Rect position, string? text, GUIStyle? style = null)
    {
        var renderer = Renderer ?? throw new InvalidOperationException("GUI.Label can only be called from OnGUI.");
        style ??= DefaultLabel;
        if (EngineObject.Exists(style.normal.background))
        {
            var background = style.normal.background!;
            var handle = background.HandleFor(renderer);
            if (handle.IsValid)
                renderer.DrawTexture(handle, new Rect(0, 0, background.width, background.height), position, Vector2.Zero, 0, color);
        }
        var font = EngineObject.Exists(style.font) ? style.font! : Font.defaultFont;
        if (font == null || string.IsNullOrEmpty(text))
            return;
        bool bold = style.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var run = new TextRun(text, style.normal.textColor * color, style.fontSize > 0 ? style.fontSize : 14, bold);
        var key = new LabelKey(run, font, position.width, position.height, style.alignment,
            style.wordWrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow);
        renderer.DrawText(font, LayoutFor(key), position.position, text);
    }

    /// <summary>
    /// Runs every enabled <see cref="IImmediateGui"/> behaviour's OnGUI, in hierarchy order, with drawing directed at
    /// the renderer. The behaviours are gathered first, so an OnGUI that changes the hierarchy does not upset the pass.
    /// </summary>
    internal static void RunPass(IRenderer renderer, List<Behaviour> scratch)
    {
        scratch.Clear();
        // Most frames of a game have no immediate-mode part at all; then the hierarchy is not walked.
        if (EngineWorld.ImmediateGuiCount <= 0)
            return;
        foreach (var scene in SceneManager.AllScenes())
        {
            var roots = scene.RootList;
            for (int i = 0; i < roots.Count; i++)
                Gather(roots[i], scratch);
        }
        Renderer = renderer;
        try
        {
            for (int i = 0; i < scratch.Count; i++)
            {
                var behaviour = scratch[i];
                if (!behaviour.isActiveAndEnabled)
                    continue;
                try
                {
                    ((IImmediateGui)behaviour).OnGUI();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{behaviour.GetType().Name}.OnGUI on '{behaviour.name}'");
                }
            }
        }
        finally
        {
            Renderer = null;
            scratch.Clear();
        }
    }

    // A walk rather than a copy of every behaviour: most objects have no immediate-mode part, and the pass runs each frame.
    private static void Gather(GameObject go, List<Behaviour> into)
    {
        if (!go.activeInHierarchy)
            return;
        go.GetComponents(GuiScratch);
        for (int i = 0; i < GuiScratch.Count; i++)
            if (GuiScratch[i] is Behaviour b)
                into.Add(b);
        GuiScratch.Clear();
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
            Gather(t.GetChild(i).gameObject, into);
    }
}
