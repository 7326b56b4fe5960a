namespace Zanvoria.Engine.UI;

/// <summary>The rich-text label: always reads &lt;color&gt;, &lt;b&gt;, &lt;i&gt; and &lt;size&gt; tags; size 36 unless set.</summary>
public class RichTextLabel : TextGraphic
{
    public RichTextLabel()
    {
        fontSize = 36;
    }

    protected override bool RichText => true;
}
