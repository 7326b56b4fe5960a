using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.UI;

public static partial class GUI
{
    // Immediate-mode labels are asked for again every frame; the last few layouts are kept so a label that has not
    // changed is not laid out again.
    private const int KeptLayouts = 16;
    private static readonly (LabelKey Key, TextLayout Layout)?[] Layouts = new (LabelKey, TextLayout)?[KeptLayouts];
    private static int _nextLayout;

    private readonly record struct LabelKey(TextRun Run, Font Font, float Width, float Height, TextAnchor Alignment, HorizontalWrapMode Wrap);

    private static TextLayout LayoutFor(LabelKey key)
    {
        foreach (var kept in Layouts)
            if (kept is { } k && k.Key == key)
                return k.Layout;
        var layout = TextLayout.Build(key.Font, [key.Run], key.Width, key.Height, key.Alignment, 1f, key.Wrap);
        Layouts[_nextLayout] = (key, layout);
        _nextLayout = (_nextLayout + 1) % KeptLayouts;
        return layout;
    }
}
