/*
 * Drives the progress bar from script code through a global, checking that the calls reach the
 * component and that a call without its argument is reported as a failure.
 */
using ZanClient.Component;
using Zanvoria.Client.Tests.ScriptInterface;
using Zanvoria.Engine;
using Zanvoria.Engine.Tweening;
using Zanvoria.Engine.UI;

namespace Zanvoria.Client.Tests.Widgets;

public class ScriptedBarTests
{
    [Fact]
    public void ScriptsSetResetAndColourABar()
    {
        using var world = new ScriptWorld();
        // SetValue takes effect in the tween phase, so the runner has to be ticked by this world's
        // loop.
        world.World.Loop.Register(FramePhase.Tweens, TweenService.Runner);
        var go = new GameObject("Hp", typeof(RectTransform));
        Image top = new GameObject("FillTop", typeof(RectTransform)).AddComponent<Image>();
        top.transform.SetParent(go.transform, false);
        Image middle = new GameObject("FillMiddle", typeof(RectTransform)).AddComponent<Image>();
        middle.transform.SetParent(go.transform, false);
        world.State.SetGlobal("bar", go.AddComponent<CMultiProgressBar>());
        world.World.RunFrames(1);

        // Reset empties both layers at once and 0.75 reaches the top in the next frame, giving (0,
        // 0.75).
        world.Run("bar:SetColors() bar:Reset() bar:SetValue(0.75)");
        world.World.RunFrames(1);

        Assert.Equal((0f, 0.75f), (middle.fillAmount, top.fillAmount));
        Assert.Contains("invalid arguments to method: ZanClient.Component.CMultiProgressBar.SetValue", world.Failure("bar:SetValue()"));
    }
}
