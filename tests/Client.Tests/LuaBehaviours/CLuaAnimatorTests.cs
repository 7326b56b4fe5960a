/*
 * Checks how CLuaAnimator plays animator states by name and reports their end to a Lua function.
 * Animated builds the object and Init hands it the script's table and function, after which the
 * tests step frames and read what the script recorded. They also cover a missing animator, a
 * missing end function, release of the script references, and the same calls made from Lua.
 */
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Engine.Animation;
using Zanvoria.Lua;

namespace Zanvoria.Client.Tests.LuaBehaviours;

public sealed class CLuaAnimatorTests : IDisposable
{
    private const string Script = """
        Main = {}
        Hero = { name = "hero" }
        function Hero.OnEnd(self, go) record("end", self.name, go) end
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so recorded calls and the captured
    /// log start empty every time.
    /// </summary>
    private readonly BehaviourWorld _world = new(Script);

    public void Dispose() => _world.Dispose();

    /// <summary>An object with an animator ("idle" 1 s, "attack" 0.2 s) unless told otherwise, and the script animator.</summary>
    private static CLuaAnimator Animated(bool withAnimator = true)
    {
        // The object is switched off while it is put together, so by the time it is activated the
        // animator already has both its states.
        var go = new GameObject("Knight");
        go.SetActive(false);
        if (withAnimator)
        {
            var animator = go.AddComponent<Animator>();
            animator.states.Add(new AnimatorState { name = "idle", length = 1f });
            animator.states.Add(new AnimatorState { name = "attack", length = 0.2f });
        }
        var lua = go.AddComponent<CLuaAnimator>();
        go.SetActive(true);
        return lua;
    }

    /// <summary>
    /// Returns the pair it handed over so that a test can check IsAlive later. Ref makes fresh
    /// references on each call, so two Init calls give two independent pairs.
    /// </summary>
    private (LuaTable Self, LuaFunction End) Init(CLuaAnimator animator)
    {
        var self = _world.Ref<LuaTable>("Hero");
        var end = _world.Ref<LuaFunction>("Hero.OnEnd");
        animator.Initialize(self, end);
        return (self, end);
    }

    [Fact]
    public void TheEndOfAPlayedStateIsReportedOncePerPlay()
    {
        var animator = Animated();
        Init(animator);

        // Sixty frames make two seconds, so attack's 0.2 s lasts about six frames: nothing is
        // recorded after five, and the end is there after eight.
        animator.Play("attack");
        _world.Frames(5);
        Assert.Empty(_world.Calls());
        _world.Frames(3);
        Assert.Equal(new[] { "end hero Knight" }, _world.Calls());

        // Twenty more frames add no second record, so the end is not repeated while the state
        // stays finished.
        _world.Frames(20);
        Assert.Single(_world.Calls());

        animator.Play("attack");
        _world.Frames(10);
        Assert.Equal(2, _world.Calls().Length);
    }

    [Fact]
    public void WithoutAnAnimatorPlayIsIgnoredAndTheEndNeverCalled()
    {
        var animator = Animated(withAnimator: false);
        Init(animator);

        animator.Play("attack");
        _world.Frames(30);

        Assert.Empty(_world.Calls());
        Assert.Empty(_world.Log.Errors);
    }

    [Fact]
    public void WithoutAnEndFunctionTheEndIsOnlyRecorded()
    {
        // Init is left out on purpose: the state runs past its end with no Lua function to call,
        // and that must not log an error.
        var animator = Animated();
        animator.Play("attack");
        _world.Frames(10);

        Assert.Empty(_world.Calls());
        Assert.Empty(_world.Log.Errors);
    }

    [Fact]
    public void DestructionAndInitializingAgainReleaseTheScriptReferences()
    {
        var animator = Animated();
        (LuaTable firstSelf, LuaFunction firstEnd) = Init(animator);
        (LuaTable self, LuaFunction end) = Init(animator);
        // Initializing again releases the earlier pair. The assertion fails if even one of the two
        // is still alive.
        Assert.False(firstSelf.IsAlive || firstEnd.IsAlive);

        EngineObject.Destroy(animator.gameObject);
        _world.Frames(1);

        Assert.False(self.IsAlive || end.IsAlive);
    }

    [Fact]
    public void AScriptPlaysAStateAndHearsItsEnd()
    {
        Animated();
        _world.Run("""
            local a = Zanvoria.Engine.GameObject.Find("Knight"):GetComponent(typeof(ZanClient.Component.CLuaAnimator))
            a:Initialize(Hero, Hero.OnEnd)
            a:Play("attack")
            """);
        _world.Frames(10);
        // After Dispose the second play runs past its end unreported, so the list below still
        // holds one record.
        _world.Run("""
            local a = Zanvoria.Engine.GameObject.Find("Knight"):GetComponent(typeof(ZanClient.Component.CLuaAnimator))
            a:Dispose()
            a:Play("attack")
            """);
        _world.Frames(10);

        Assert.Equal(new[] { "end hero Knight" }, _world.Calls());
        Assert.Empty(_world.Log.Errors);
    }

    [Fact]
    public void ScriptsSeeTheEnginesAnimator()
    {
        Animated();
        // The literal ends without a line break, so appended code directly follows the closing
        // parenthesis. Lua accepts this because a name there starts a new statement; an appended
        // "(" would be read as a further call.
        const string Animator = """
            local Animator = Zanvoria.Engine.Animation.Animator
            local animator = Zanvoria.Engine.GameObject.Find("Knight"):GetComponent(typeof(Animator))
            """;
        _world.Run(Animator + "animator:Play('attack')");
        _world.Frames(1);

        object?[] info = _world.Run(Animator + """
            local info = animator:GetCurrentAnimatorStateInfo(0)
            return info.name, info:IsName("attack"), info.normalizedTime > 0, animator:HasState("jump")
            """);

        Assert.Equal(new object?[] { "attack", true, true, false }, info);
    }
}
