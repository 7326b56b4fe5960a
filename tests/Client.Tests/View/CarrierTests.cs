/*
 * Checks how ViewObject, a component on a carrier object, forwards awake, update and dispose to a
 * bound unit view and object view, and how binding sets its ViewType. The recording views write to
 * one shared list, so the order of the calls across both views can be compared. Views are bound
 * while the carrier is inactive where the awake call or the initial kind matters.
 */
using ZanClient.View;
using Zanvoria.Client.Tests.Core;
using Zanvoria.Engine;

namespace Zanvoria.Client.Tests.View;

/// <summary>The carrier component passes its object's life to the views bound to it.</summary>
public sealed class CarrierTests : IDisposable
{
    private readonly ClientWorld w = new(withSampleResources: false);
    private readonly List<string> calls = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void TheUnitViewHearsEachHookBeforeTheObjectView()
    {
        var carrier = new GameObject("carrier");
        carrier.SetActive(false);
        var viewObject = carrier.AddComponent<ViewObject>();
        var unit = new RecordingUnit(calls);
        // The casts choose the BindView overload, so the unit view and the object view land in
        // separate slots. Binding also gives the view its gameObject and viewObject, which the
        // last two assertions read.
        viewObject.BindView((INPCView)unit);
        viewObject.BindView((IObjectView)new RecordingObject(calls));

        carrier.SetActive(true);
        w.RunFrames(1);
        EngineObject.DestroyImmediate(viewObject);

        Assert.Equal(new[] { "unit awake", "object awake", "unit update", "object update", "unit dispose", "object dispose" }, calls);
        Assert.Same(carrier, unit.gameObject);
        Assert.Same(viewObject, unit.viewObject);
    }

    /// <summary>
    /// DerivedEffect inherits from EffectView yet is expected to give Role: the kind follows the
    /// exact runtime class, so an "is EffectView" test in the binding code would break this row.
    /// </summary>
    public static TheoryData<IObjectView, ViewType> Views => new()
    {
        { new EffectView(), ViewType.Effect },
        { new BulletView(), ViewType.Bullet },
        { new DerivedEffect(), ViewType.Role },
        { new ObjectView(), ViewType.Role },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void OnlyTheExactBulletAndEffectClassesSetTheKind(IObjectView view, ViewType expected)
    {
        var carrier = new GameObject("carrier");
        carrier.SetActive(false);
        var viewObject = carrier.AddComponent<ViewObject>();
        viewObject.BindView(view);
        Assert.Equal(expected, viewObject.ViewType);
        Assert.Same(carrier, ((ObjectView)view).gameObject);
    }

    [Fact]
    public void AnEmptyCarrierDoesNothing()
    {
        var carrier = new GameObject("carrier");
        var viewObject = carrier.AddComponent<ViewObject>();
        // With nothing bound, the update and dispose hooks have no view to call and must pass over
        // that; the kind stays at Role.
        w.RunFrames(2);
        EngineObject.DestroyImmediate(viewObject);
        Assert.Equal(ViewType.Role, viewObject.ViewType);
    }

    [Fact]
    public void AnObjectViewEndsByDestroyingItsCarrierComponent()
    {
        var carrier = new GameObject("carrier");
        var viewObject = carrier.AddComponent<ViewObject>();
        var view = new ObjectView();
        viewObject.BindView((IObjectView)view);
        // Here the call runs the other way, from the view to its carrier: only the component is
        // destroyed, and the object that held it lives on.
        view.OnDispose();
        w.RunFrames(1);
        Assert.False(viewObject.IsAlive);
        Assert.True(carrier.IsAlive);
    }

    private sealed class DerivedEffect : EffectView
    {
    }

    private sealed class RecordingUnit(List<string> calls) : NPCView
    {
        public override void OnAwake() => calls.Add("unit awake");

        public override void OnUpdate()
        {
            // Recorded once only, so the expected list does not depend on how many updates happen
            // before the component is destroyed.
            if (!calls.Contains("unit update"))
            {
                calls.Add("unit update");
            }
        }

        public override void OnDispose() => calls.Add("unit dispose");
    }

    private sealed class RecordingObject(List<string> calls) : ObjectView
    {
        public override void OnAwake() => calls.Add("object awake");

        public override void OnUpdate()
        {
            if (!calls.Contains("object update"))
            {
                calls.Add("object update");
            }
        }

        /// <summary>
        /// No base call is made, so the destruction of the carrier component that
        /// ObjectView.OnDispose performs does not take place here.
        /// </summary>
        public override void OnDispose() => calls.Add("object dispose");
    }
}
