namespace Zanvoria.Engine.Rendering;

/// <summary>
/// A stretch of text in one style: what rich-text tags split a label into. <see cref="OwnColor"/> says the colour is
/// the run's own (a colour tag); otherwise the run is drawn in the text's colour of the moment.
/// </summary>
public readonly record struct TextRun(string Text, Color Color, float Size, bool Bold = false, bool OwnColor = false);
