using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.UI;

/// <summary>What a widget needs to draw itself: the renderer and how its canvas maps to the screen.</summary>
internal readonly record struct UIDrawContext(IRenderer Renderer, CanvasSpace Space);
