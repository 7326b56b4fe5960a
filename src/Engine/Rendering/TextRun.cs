namespace Zanvoria.Engine.Rendering;

/// <summary>A stretch of text in one style: what rich-text tags split a label into.</summary>
public readonly record struct TextRun(string Text, Color Color, float Size, bool Bold = false);
