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
        renderer.DrawText(font, LayoutFor(key), position.position, text, run.Color, 1f);
    }

    /// <summary>
    /// Runs every enabled <see cref="IImmediateGui"/> behaviour's OnGUI, in hierarchy order, with drawing directed at
    /// the renderer. The behaviours are taken first, so one enabled during the pass waits for the next frame, and one
    /// disabled or destroyed during it is skipped.
    /// </summary>
    internal static void RunPass(IRenderer renderer, List<Behaviour> scratch)
    {
        scratch.Clear();
        if (EngineWorld.ImmediateGuis.Count == 0)
            return;
        EngineWorld.ImmediateGuis.CopyInHierarchyOrder(scratch);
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
}
