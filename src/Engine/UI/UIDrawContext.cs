using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.UI;

/// <summary>What a widget needs to draw itself: the renderer and its canvas's scale.</summary>
internal readonly record struct UIDrawContext(IRenderer Renderer, float Scale);
