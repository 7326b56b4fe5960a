namespace Zanvoria.Engine.UI;

/// <summary>The rich-text label: always reads &lt;color&gt;, &lt;b&gt;, &lt;i&gt; and &lt;size&gt; tags; sized 36 unless set.</summary>
public class RichTextLabel : TextGraphic
{
    public RichTextLabel()
    {
        fontSize = 36;
        alignment = Rendering.TextAnchor.MiddleCenter;
    }

    protected override bool RichText => true;
}
