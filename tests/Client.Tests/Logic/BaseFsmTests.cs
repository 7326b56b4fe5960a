/*
 * Pins down the contract of the state machine base class and its variable stores. Most tests build
 * a small machine whose states write their calls to `Journal`, start it with `Initialize`, clear
 * the journal, and then check what one operation adds. A machine needs its states added and an
 * initial state set before `Initialize`; only then can it change state or execute. The variable
 * tests cover the store of one machine and the global one, which is process-wide and so outlives a
 * test.
 */
using ZanClient.Component.FSM;

namespace Zanvoria.Client.Tests.Logic;

public class BaseFsmTests
{
    /// <summary>
    /// A second add must not replace the instance, since states may already hold data or a link to
    /// their machine.
    /// </summary>
    [Fact]
    public void AddState_Twice_KeepsTheFirstInstance()
    {
        var machine = new RecordingMachine();
        machine.AddState<StateA>();
        IState first = machine.States[typeof(StateA)];

        machine.AddState<StateA>();

        Assert.Single(machine.States);
        Assert.Same(first, machine.States[typeof(StateA)]);
        Assert.True(machine.ContainsState<StateA>());
        Assert.False(machine.ContainsState<StateB>());
    }

    /// <summary>
    /// The order matters: the three states are initialised, in the order they were added, before
    /// the first one is entered. A state's enter code can therefore rely on the others being ready.
    /// Each state also gets a reference to its machine.
    /// </summary>
    [Fact]
    public void Initialize_InitialisesEveryStateOnceAndEntersOnlyTheInitialOne()
    {
        var machine = new ThreeStateMachine();

        machine.Initialize();

        Assert.Equal(["StateA.Initialize", "StateB.Initialize", "StateC.Initialize", "StateA.Enter"], machine.Journal);
        Assert.IsType<StateA>(machine.CurrentState);
        Assert.All(machine.States.Values, state => Assert.Same(machine, ((FsmState)state).Machine));
    }

    /// <summary>
    /// Null and the empty string both count as unnamed; a name that was set is kept.
    /// </summary>
    [Theory]
    [InlineData(null, "ThreeStateMachine")]
    [InlineData("", "ThreeStateMachine")]
    [InlineData("Battle", "Battle")]
    public void Initialize_NamesAnUnnamedMachineAfterItsClass(string? name, string expected)
    {
        var machine = new ThreeStateMachine { MachineName = name };

        machine.Initialize();

        Assert.Equal(expected, machine.MachineName);
    }

    /// <summary>
    /// The text is compared exactly, with its line breaks, its tab and the machine's class name in
    /// front. The empty journal shows that the added state was not even initialised.
    /// </summary>
    [Fact]
    public void Initialize_WithoutInitialState_FailsWithTheMessageAndStartsNothing()
    {
        var machine = new RecordingMachine();
        machine.AddState<StateA>();

        var error = Assert.Throws<InvalidOperationException>(machine.Initialize);

        Assert.Equal("\nRecordingMachineInitial state not specified.\tSpecify the initial state inside the AddStates()!!!\n", error.Message);
        Assert.Empty(machine.Journal);
    }

    /// <summary>
    /// While the old state exits, the machine already knows its successor: the pair seen then is
    /// (a, b). Once the change is done the next state is cleared, so a non-null `NextState` marks a
    /// change in progress.
    /// </summary>
    [Fact]
    public void ChangeState_ExitsThenEnters_AndLeavesPreviousAndNoNext()
    {
        var machine = new ThreeStateMachine();
        machine.Initialize();
        machine.Journal.Clear();
        IState a = machine.States[typeof(StateA)];
        IState b = machine.States[typeof(StateB)];

        machine.ChangeState<StateB>();

        Assert.Equal(["StateA.Exit", "StateB.Enter"], machine.Journal);
        Assert.Equal((a, b), machine.SeenDuringExit);
        Assert.Same(b, machine.CurrentState);
        Assert.Same(a, machine.PreviousState);
        Assert.Null(machine.NextState);
    }

    /// <summary>
    /// Changing to the state already running is a restart, not a no-op. The same instance then
    /// serves as both current and previous state.
    /// </summary>
    [Fact]
    public void ChangeState_ToTheCurrentState_ExitsAndEntersIt()
    {
        var machine = new ThreeStateMachine();
        machine.Initialize();
        machine.Journal.Clear();

        machine.ChangeState<StateA>();

        Assert.Equal(["StateA.Exit", "StateA.Enter"], machine.Journal);
        Assert.Same(machine.CurrentState, machine.PreviousState);
    }

    /// <summary>
    /// The missing target is noticed before the current state exits, so the machine stays usable in
    /// `StateA`. `PreviousState` is the current state afterwards, so it can't be read as the last
    /// different state.
    /// </summary>
    [Fact]
    public void ChangeState_ToAStateNeverAdded_FailsWithoutExitingOrEntering()
    {
        var machine = new RecordingMachine();
        machine.AddState<StateA>();
        machine.SetInitialState<StateA>();
        machine.Initialize();
        machine.Journal.Clear();

        var error = Assert.Throws<InvalidOperationException>(() => machine.ChangeState<StateB>());

        Assert.Contains("StateB", error.Message);
        Assert.Empty(machine.Journal);
        Assert.IsType<StateA>(machine.CurrentState);
        Assert.Same(machine.CurrentState, machine.PreviousState);
    }

    /// <summary>
    /// Three assignments are expected, one each from starting, changing and clearing. A subclass
    /// that overrides the accessor can thus follow the current state without missing the final
    /// null.
    /// </summary>
    [Fact]
    public void EveryChangeOfTheCurrentState_GoesThroughTheVirtualAccessor()
    {
        var machine = new WatchingMachine();
        machine.AddState<StateA>();
        machine.AddState<StateB>();
        machine.SetInitialState<StateA>();

        machine.Initialize();
        machine.ChangeState<StateB>();
        machine.RemoveAllStates();

        Assert.Collection(machine.Changes,
            s => Assert.IsType<StateA>(s),
            s => Assert.IsType<StateB>(s),
            Assert.Null);
    }

    /// <summary>
    /// With a period of 0.1 s the ticks gather 0.04, 0.08 and 0.12, so the third one executes and
    /// the timer restarts from zero. Had the extra 0.02 been carried over, the fifth tick would
    /// already reach 0.10; instead the sixth is the next to execute.
    /// </summary>
    [Fact]
    public void UpdateFrequency_ExecutesOnceEnoughTimeHasGathered_AndDropsTheExcess()
    {
        var machine = new ThreeStateMachine();
        machine.SetUpdateFrequency(0.1f);
        machine.Initialize();
        machine.Journal.Clear();

        machine.OnExecute(0.04f);
        machine.OnExecute(0.04f);
        Assert.Empty(machine.Journal);
        machine.OnExecute(0.04f);
        Assert.Equal(["StateA.Execute"], machine.Journal);

        // 0.02 s of excess was dropped, so two more 0.04 s ticks are not enough.
        machine.OnExecute(0.04f);
        machine.OnExecute(0.04f);
        Assert.Single(machine.Journal);
        machine.OnExecute(0.04f);
        Assert.Equal(2, machine.Journal.Count);
    }

    /// <summary>
    /// With a period of zero even a tick of 0 s is enough, so the state executes once per call
    /// however little time has passed.
    /// </summary>
    [Fact]
    public void UpdateFrequencyZero_ExecutesOnEveryCall()
    {
        var machine = new ThreeStateMachine();
        machine.Initialize();
        machine.Journal.Clear();

        machine.OnExecute(0f);
        machine.OnExecute(0.001f);

        Assert.Equal(["StateA.Execute", "StateA.Execute"], machine.Journal);
    }

    /// <summary>
    /// The earlier value survives a negative one; it is stored unchanged, so an exact float
    /// comparison is fine.
    /// </summary>
    [Fact]
    public void SetUpdateFrequency_IgnoresNegativeValues()
    {
        var machine = new RecordingMachine();
        machine.SetUpdateFrequency(0.25f);

        machine.SetUpdateFrequency(-1f);

        Assert.Equal(0.25f, machine.updateFrequency);
    }

    /// <summary>
    /// Clearing is not a transition: the running state gets no exit call, so cleanup written there
    /// does not happen. The initial state is still remembered although the table is empty, and
    /// executing without a current state does nothing.
    /// </summary>
    [Fact]
    public void RemoveAllStates_ExitsNothing_AndLeavesNothingToExecute()
    {
        var machine = new ThreeStateMachine();
        machine.Initialize();
        machine.ChangeState<StateB>();
        machine.Journal.Clear();

        machine.RemoveAllStates();
        machine.OnExecute(1f);

        Assert.Empty(machine.Journal);
        Assert.Empty(machine.States);
        Assert.Null(machine.CurrentState);
        Assert.Null(machine.PreviousState);
        Assert.Null(machine.NextState);
        Assert.IsType<StateA>(machine.InitialState);
    }

    /// <summary>
    /// A lookup returns the stored holder itself, so writing `aaa.value` is visible to later
    /// lookups. `SetVar` puts a new holder in place instead of updating the old one, which is why
    /// `aaa` keeps false after the name is set to true again. Code that caches a holder therefore
    /// misses later `SetVar` calls.
    /// </summary>
    [Fact]
    public void Variables_AreTypedAndShared()
    {
        var machine = new RecordingMachine();
        machine.SetVar("aaa", true);
        machine.SetVar("bbb", 100u);

        FsmVar<bool>? aaa = machine.GetVar<bool>("aaa");

        Assert.NotNull(aaa);
        Assert.True(aaa.value);
        // Asking for a stored name with the wrong type gives null, just like a name that was never
        // set.
        Assert.Null(machine.GetVar<uint>("aaa"));
        Assert.Null(machine.GetVar<bool>("never"));
        Assert.Equal(100u, machine.GetVar<uint>("bbb")!.value);
        Assert.Equal("100", machine.GetVar<uint>("bbb")!.ToString());

        aaa.value = false;
        Assert.False(machine.GetVar<bool>("aaa")!.value);
        machine.SetVar("aaa", true);
        Assert.False(aaa.value);
        Assert.True(machine.GetVar<bool>("aaa")!.value);
    }

    [Fact]
    public void GlobalVariables_AreSharedByEveryMachine()
    {
        // The global store is shared by the whole process, so a random name keeps the first null
        // check valid whatever ran before.
        string name = "shared-" + Guid.NewGuid().ToString("N");
        var one = new RecordingMachine();
        var other = new RecordingMachine();
        Assert.Null(one.GetGlobalVar<long>(name));

        BaseFSM.SetGlobalVar(name, 12L);

        Assert.Equal(12L, other.GetGlobalVar<long>(name)!.value);
        Assert.Null(one.GetGlobalVar<bool>(name));
        // Global names do not leak into a machine's own variables; the two lookups are separate.
        Assert.Null(one.GetVar<long>(name));
    }

    /// <summary>
    /// Setting a name again overwrites it, and neither a wrong type nor a missing name throws.
    /// </summary>
    [Fact]
    public void FsmVariable_GivesNullForAbsentNamesAndOtherTypes()
    {
        var store = new FsmVariable();
        store.SetVar("text", "hello");
        store.SetVar("text", "again");

        Assert.Equal("again", store.GetVar<string>("text"));
        Assert.Null(store.GetVar<List<int>>("text"));
        Assert.Null(store.GetVar<string>("missing"));
    }
}
