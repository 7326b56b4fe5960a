/*
 * Checks that a widget tree written to JSON by TemplateSerializer and read back keeps its settings
 * and inner references. The test builds a panel with a bar, a label and an input, writes it, reads
 * a copy and looks up the copy's parts by name. References are compared by identity with objects
 * inside the copy, so one that still pointed into the source tree would fail.
 */
using System.Numerics;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Serialization;
using Zanvoria.Engine.UI;

namespace Zanvoria.Engine.Tests.UI;

public sealed class TemplateRoundTripTests : IDisposable
{
    private readonly UiWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void WidgetSettingsAndTreeReferencesSurviveATemplate()
    {
        var root = _ui.Child("Panel", 0, 0, 300, 200);
        var bar = _ui.Widget<Image>("Bar", 0, 0, 200, 20, root.transform);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = 1;
        bar.fillAmount = 0.3f;
        bar.color = new Color(1, 0, 0, 0.5f);
        bar.raycastTarget = false;
        var slider = bar.gameObject.AddComponent<Slider>();
        var fill = _ui.Child("Fill", 0, 0, 200, 20, bar.transform);
        slider.fillRect = (RectTransform)fill.transform;
        // The maximum must be raised before the value is set: a new slider ends at 1, so a 7
        // assigned first would be clamped to 1.
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        slider.value = 7;
        slider.colors.pressedColor = Color.cyan;
        var label = _ui.Widget<Text>("Label", 0, 50, 300, 40, root.transform);
        label.text = "生命 HP";
        label.fontSize = 22;
        label.alignment = TextAnchor.MiddleRight;
        label.lineSpacing = 1.5f;
        var toggle = label.gameObject.AddComponent<Toggle>();
        // This reference crosses to a sibling branch, so it can be restored only by finding an
        // object elsewhere in the tree.
        toggle.graphic = bar;
        // A new toggle is on, so false shows that the setting was stored and not merely left at
        // its default.
        toggle.SetIsOnWithoutNotify(false);
        var input = _ui.Widget<Image>("Input", 0, 100, 300, 40, root.transform).gameObject.AddComponent<InputField>();
        var shown = _ui.Widget<Text>("Shown", 0, 100, 300, 40, input.transform);
        input.textComponent = shown;
        input.characterLimit = 8;
        input.contentType = InputContentType.Password;
        input.SetTextWithoutNotify("pw");

        string json = TemplateSerializer.Write(root);
        var copy = TemplateSerializer.Read(json, "round trip")!;

        var bar2 = copy.transform.Find("Bar")!.GetComponent<Image>()!;
        Assert.Equal((ImageType.Filled, FillMethod.Horizontal, 1, 0.3f, false), (bar2.type, bar2.fillMethod, bar2.fillOrigin, bar2.fillAmount, bar2.raycastTarget));
        Assert.Equal(new Color(1, 0, 0, 0.5f), bar2.color);
        var slider2 = bar2.GetComponent<Slider>()!;
        // The path goes through the copied bar to its child, and the fill must be that same
        // transform.
        Assert.Same(copy.transform.Find("Bar/Fill"), slider2.fillRect);
        Assert.Equal((10f, true, 7f), (slider2.maxValue, slider2.wholeNumbers, slider2.value));
        Assert.Equal(Color.cyan, slider2.colors.pressedColor);
        var label2 = copy.transform.Find("Label")!.GetComponent<Text>()!;
        Assert.Equal(("生命 HP", 22, TextAnchor.MiddleRight, 1.5f), (label2.text, label2.fontSize, label2.alignment, label2.lineSpacing));
        var toggle2 = label2.GetComponent<Toggle>()!;
        Assert.False(toggle2.isOn);
        Assert.Same(bar2, toggle2.graphic);
        var input2 = copy.transform.Find("Input")!.GetComponent<InputField>()!;
        Assert.Equal((8, InputContentType.Password, "pw"), (input2.characterLimit, input2.contentType, input2.text));
        Assert.Same(input2.transform.Find("Shown")!.GetComponent<Text>(), input2.textComponent);
        // No listener was added before writing, so the copied field must have an event that exists
        // and is empty.
        Assert.Equal(0, input2.onEndEdit.listenerCount);
    }
}
