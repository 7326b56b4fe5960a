using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.UI;

/// <summary>What a widget needs to draw itself: the renderer, its canvas's scale and the alpha it inherits.</summary>
internal readonly record struct UIDrawContext(IRenderer Renderer, float Scale, float Alpha);
