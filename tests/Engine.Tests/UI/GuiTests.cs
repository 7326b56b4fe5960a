/*
 * Exercises the immediate-mode GUI pass, in which behaviours implementing IImmediateGui draw
 * labels from OnGUI, plus two properties of the retained Text widget. Tests build objects, run
 * frames through UiWorld and then read the text commands left in the renderer's last frame, whose
 * order shows the order in which OnGUI ran. The Named helper can run a callback in the middle of
 * the pass, which lets tests change the scene while it is being walked. EngineWorld.ImmediateGuis
 * is static, so each test disposes its UiWorld.
 */
using System.Numerics;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace Zanvoria.Engine.Tests.UI;

public sealed class GuiTests : IDisposable
{
    private readonly UiWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    private sealed class Counter : Behaviour, IImmediateGui
    {
        /// <summary>
        /// The size and colour are distinctive so that the test can find both again in the recorded
        /// command: 25 on the glyphs and green on the text.
        /// </summary>
        public readonly GUIStyle Style = new() { fontSize = 25, normal = { textColor = Color.green } };

        public void OnGUI() => GUI.Label(new Rect(0, 0, Screen.width, Screen.height * 2 / 100), "   30 FPS", Style);
    }

    [Fact]
    public void LabelsOfEnabledGuiBehavioursAreDrawnAfterTheCanvases()
    {
        _ui.Widget<Image>("Panel", 0, 0, 100, 100);
        var counter = new GameObject("Counter").AddComponent<Counter>();
        _ui.Frames();
        // Taking the last command of the frame, not just any text command, is what proves that the
        // label is drawn over the canvas panel.
        var last = Assert.IsType<TextCommand>(_ui.Renderer.LastFrame[^1]);
        Assert.Equal("   30 FPS", last.Text);
        Assert.Equal(Color.green, last.Color);
        Assert.Equal(Vector2.Zero, last.Origin);
        Assert.Equal(25, last.Layout.Glyphs[0].Size);

        counter.enabled = false;
        _ui.Frames();
        Assert.DoesNotContain(_ui.Renderer.LastFrame, c => c is TextCommand);

        // Switched back on, off with its object, and destroyed: the pass follows each change.
        counter.enabled = true;
        _ui.Frames();
        Assert.Contains(_ui.Renderer.LastFrame, c => c is TextCommand);
        counter.gameObject.SetActive(false);
        _ui.Frames();
        Assert.DoesNotContain(_ui.Renderer.LastFrame, c => c is TextCommand);
        counter.gameObject.SetActive(true);
        EngineObject.Destroy(counter);
        // Destroy is deferred to the end of a frame, so the first of these frames may still draw
        // the label. The second is the one that must be without it.
        _ui.Frames(2);
        Assert.DoesNotContain(_ui.Renderer.LastFrame, c => c is TextCommand);
        Assert.Equal(0, EngineWorld.ImmediateGuis.Count);
    }

    private sealed class Named : Behaviour, IImmediateGui
    {
        public string Label = "";
        /// <summary>
        /// Invoked after the label is drawn, so a behaviour that changes the scene here has already
        /// recorded its own text for the frame.
        /// </summary>
        public Action? During;

        public void OnGUI()
        {
            GUI.Label(new Rect(0, 0, 100, 20), Label);
            During?.Invoke();
        }
    }

    [Fact]
    public void GuiBehavioursRunInHierarchyOrderAndOnesMadeDuringThePassWaitForTheNext()
    {
        var first = new GameObject("First");
        var second = new GameObject("Second").AddComponent<Named>();
        second.Label = "second";
        var child = new GameObject("Child");
        child.transform.SetParent(first.transform);
        // The components are added in the order second, child, first, the reverse of what is
        // expected below. The pass therefore can't pass this test by following the order of
        // registration.
        child.AddComponent<Named>().Label = "child";
        first.AddComponent<Named>().Label = "first";
        second.During = () =>
        {
            // Clearing the callback first makes it a one-shot; otherwise the second frame would
            // create another "late" object.
            second.During = null;
            new GameObject("Late").AddComponent<Named>().Label = "late";
        };

        _ui.Frames();
        Assert.Equal(["first", "child", "second"], _ui.Renderer.LastFrame.OfType<TextCommand>().Select(c => c.Text));
        _ui.Frames();
        // The late object was created last at the root, so it joins the pass after "second" once
        // the next frame begins.
        Assert.Equal(["first", "child", "second", "late"], _ui.Renderer.LastFrame.OfType<TextCommand>().Select(c => c.Text));
    }

    /// <summary>
    /// Gives the texts in draw order, which for these tests equals the order in which the OnGUI
    /// calls ran.
    /// </summary>
    private string[] Labels() => _ui.Renderer.LastFrame.OfType<TextCommand>().Select(c => c.Text).ToArray();

    [Fact]
    public void ThePassFollowsTheHierarchyWhenObjectsMoveInIt()
    {
        // The parent is set before the component is added, so the behaviour is already in its
        // final place when it is first enabled. Later moves are then the thing under test.
        Named Add(string name, Transform? parent = null)
        {
            var go = new GameObject(name);
            if (parent != null)
                go.transform.SetParent(parent);
            var named = go.AddComponent<Named>();
            named.Label = name;
            return named;
        }
        var a = Add("a");
        var b = Add("b");
        var c = Add("c", a.transform);
        // Added after c was registered, yet expected before it: components on one object run
        // together, in the order they were added, before those of its children.
        var second = a.gameObject.AddComponent<Named>();
        second.Label = "a2";
        _ui.Frames();
        Assert.Equal(["a", "a2", "c", "b"], Labels());

        b.transform.SetAsFirstSibling();
        _ui.Frames();
        Assert.Equal(["b", "a", "a2", "c"], Labels());

        // Moving c under b takes it out of a's subtree, so it now runs straight after b and ahead
        // of a.
        c.transform.SetParent(b.transform);
        _ui.Frames();
        Assert.Equal(["b", "c", "a", "a2"], Labels());

        // The keep-alive scene comes after the active one.
        EngineObject.DontDestroyOnLoad(b.gameObject);
        // The child c travels with b, so the pair moves behind a and a2 although b was the first
        // root a moment ago.
        _ui.Frames();
        Assert.Equal(["a", "a2", "b", "c"], Labels());
    }

    [Fact]
    public void BehavioursSwitchedOffOrDestroyedDuringThePassAreSkippedAndOnesSwitchedOnWait()
    {
        var first = new GameObject("First").AddComponent<Named>();
        var second = new GameObject("Second").AddComponent<Named>();
        var third = new GameObject("Third").AddComponent<Named>();
        var fourth = new GameObject("Fourth").AddComponent<Named>();
        var fifth = new GameObject("Fifth").AddComponent<Named>();
        (first.Label, second.Label, third.Label, fourth.Label, fifth.Label) = ("first", "second", "third", "fourth", "fifth");
        fifth.enabled = false;
        first.During = () =>
        {
            // The callback must run once only, since a second run would try to destroy the third
            // object again after it is gone.
            first.During = null;
            second.enabled = false;
            EngineObject.DestroyImmediate(third.gameObject);
            // A deferred destroy lands at the end of the frame: this frame still has it.
            EngineObject.Destroy(fourth);
            fifth.enabled = true;
        };

        _ui.Frames();
        // Second was disabled and third destroyed before their turns, so both are skipped. Fourth
        // is still alive until the frame ends, and fifth was enabled too late to join this pass.
        Assert.Equal(["first", "fourth"], Labels());
        _ui.Frames();
        Assert.Equal(["first", "fifth"], Labels());
        // The survivors are first and fifth. A disabled behaviour such as second isn't counted,
        // and fourth left with its deferred destroy.
        Assert.Equal(2, EngineWorld.ImmediateGuis.Count);
    }

    [Fact]
    public void LabelsOutsideTheGuiPassAreRefused()
    {
        // No frame is running here, so the call comes from outside the pass. It must throw, and
        // the message must name OnGUI so that the caller learns where labels belong.
        var e = Assert.Throws<InvalidOperationException>(() => GUI.Label(new Rect(0, 0, 10, 10), "x"));
        Assert.Contains("OnGUI", e.Message);
    }

    [Fact]
    public void AContentSizeFitterTakesTheTextsPreferredSize()
    {
        var text = _ui.Widget<Text>("Label", 0, 0, 10, 10);
        text.fontSize = 20;
        text.text = "Wide enough";
        var fitter = text.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = FitMode.PreferredSize;
        fitter.verticalFit = FitMode.PreferredSize;
        _ui.Frames();
        // The widget starts at 10x10, so matching sizes can only come from the fitter. The text
        // has no line break, and its height is expected to be one line at font size 20.
        Assert.Equal(text.preferredWidth, text.rectTransform.rect.width, 3);
        Assert.Equal(text.ResolvedFont!.LineHeight(20), text.rectTransform.rect.height, 3);
    }

    [Fact]
    public void ABoldTextStyleMakesEveryGlyphBold()
    {
        var text = _ui.Widget<Text>("Label", 0, 0, 200, 40);
        // The markup makes just the second letter bold, so the first glyph shows whether the
        // component's own style is combined with the tags.
        text.text = "a<b>b</b>";
        text.fontStyle = FontStyle.Bold;
        _ui.Frames();
        var drawn = Assert.Single(_ui.Renderer.LastFrame.OfType<TextCommand>());
        Assert.All(drawn.Layout.Glyphs, g => Assert.True(g.Bold));
    }
}
