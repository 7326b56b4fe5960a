using System.Numerics;
using Zanvoria.Engine;
using Zanvoria.Engine.UI;
using Zanvoria.Lua;

namespace ZanClient.Component;

/// <summary>
/// Turns the text widget on its object into a link: an underline of underscores as wide as the text, drawn by
/// a copy of the text laid over it, and a button that calls the script handler given to <see cref="AddClick"/>.
/// </summary>
public class CLinkButton : Zanvoria.Engine.Behaviour
{
    private const string UnderlineName = "Underline";

    private Text? linkText;
    private LuaTable? self;
    private LuaFunction? func;

    protected override void Start()
    {
        linkText = GetComponent<Text>();
        CreateLink(linkText, OnClick);
    }

    /// <summary>Lays an underline over <paramref name="text"/> and makes it a button that runs <paramref name="onClickBtn"/>.</summary>
    public void CreateLink(Text? text, Action onClickBtn)
    {
        if (!Exists(text))
        {
            return;
        }
        Text underline = Instantiate(text!, transform);
        underline.gameObject.name = UnderlineName;
        // The copy is only a drawing; a link component on it would underline the underline.
        CLinkButton? copiedLink = underline.GetComponent<CLinkButton>();
        if (copiedLink != null)
        {
            DestroyImmediate(copiedLink);
        }

        RectTransform rect = underline.rectTransform;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = Vector2.Zero;
        rect.localPosition = rect.localPosition with { Z = 0f };

        underline.text = "_";
        float underscoreWidth = underline.preferredWidth;
        float textWidth = text!.preferredWidth;
        Log.Info($"CLinkButton '{name}': underscore width {underscoreWidth}, text width {textWidth}");
        int count = UnderscoreCount(textWidth, underscoreWidth);
        Log.Info($"CLinkButton '{name}': {count} underscores");
        if (count > 1)
        {
            underline.text = new string('_', count);
        }

        text.gameObject.AddComponent<Button>().onClick.AddListener(onClickBtn);
    }

    /// <summary>Underscores as wide as the text, halves to the even count; never fewer than one.</summary>
    internal static int UnderscoreCount(float textWidth, float underscoreWidth)
    {
        // Without a measurable underscore (no font) a ratio means nothing, and an unbounded one would fill memory.
        if (underscoreWidth <= 0f || float.IsNaN(textWidth) || float.IsInfinity(textWidth))
        {
            return 1;
        }
        return Math.Max(1, Mathx.RoundToInt(textWidth / underscoreWidth));
    }

    /// <summary>Sets the script handler of a click, <c>func(self)</c>, releasing an earlier one.</summary>
    public void AddClick(LuaTable self, LuaFunction func)
    {
        if (!ReferenceEquals(this.self, self))
        {
            this.self?.Dispose();
        }
        if (!ReferenceEquals(this.func, func))
        {
            this.func?.Dispose();
        }
        this.self = self;
        this.func = func;
    }

    protected override void OnDestroy() => ReleaseHandler();

    private void OnClick()
    {
        Log.Info("onClick");
        if (self != null && func != null && self.IsAlive && func.IsAlive)
        {
            func.Call(self);
        }
    }

    private void ReleaseHandler()
    {
        self?.Dispose();
        func?.Dispose();
        self = null;
        func = null;
    }
}
