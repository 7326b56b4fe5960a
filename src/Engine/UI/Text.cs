namespace Zanvoria.Engine.UI;

/// <summary>A text widget. Rich-text tags are honoured while <see cref="supportRichText"/> is set, as by default.</summary>
public class Text : TextGraphic
{
    public bool supportRichText = true;

    protected override bool RichText => supportRichText;
}
