namespace ZanClient.Component.FSM;

/// <summary>
/// A finite-state machine that owns one instance of each of its state classes, switches between them with
/// exit-then-enter, executes the current one at most once per <see cref="updateFrequency"/> seconds and
/// carries named variables for its states. Every accessor is virtual so a derived machine can watch changes.
/// </summary>
public class BaseFSM : IFSM
{
    private static FsmVariable? _globalVar;

    public float updateFrequency;
    public readonly FsmVariable fsmVariable = new();

    private float _updateFrequencyTime;
    private readonly Dictionary<Type, IState> _states = new();

    public virtual string? MachineName { get; set; }

    public virtual IState? CurrentState { get; set; }

    public virtual IState? InitialState { get; set; }

    public virtual IState? NextState { get; set; }

    public virtual IState? PreviousState { get; set; }

    public virtual Dictionary<Type, IState> States => _states;

    /// <summary>The process-wide store every machine reads; created on first use and kept for the process.</summary>
    private static FsmVariable GlobalVar => _globalVar ??= new FsmVariable();

    /// <summary>Registers one new <typeparamref name="T"/> owned by this machine; a class already added is kept as it is.</summary>
    public virtual void AddState<T>() where T : IState, new()
    {
        if (States.ContainsKey(typeof(T)))
        {
            return;
        }
        var state = new T { Machine = this };
        States.Add(typeof(T), state);
    }

    /// <summary>Where a derived machine adds its states and chooses the initial one; <see cref="Initialize"/> calls it.</summary>
    public virtual void AddStates()
    {
    }

    public virtual void SetInitialState<T>() where T : IState => InitialState = StateOf(typeof(T));

    public virtual bool ContainsState<T>() where T : IState => States.ContainsKey(typeof(T));

    /// <summary>Adds the states, initialises each once and enters the initial state.</summary>
    public virtual void Initialize()
    {
        if (string.IsNullOrEmpty(MachineName))
        {
            MachineName = GetType().Name;
        }
        AddStates();
        CurrentState = InitialState;
        if (CurrentState == null)
        {
            throw new InvalidOperationException(
                "\n" + GetType().Name + "Initial state not specified.\tSpecify the initial state inside the AddStates()!!!\n");
        }
        foreach (IState state in States.Values)
        {
            state.Machine = this;
            state.Initialize();
        }
        CurrentState.Enter();
    }

    public virtual void ChangeState<T>() where T : IState => ChangeState(typeof(T));

    /// <summary>Exits the current state and enters the registered state of <paramref name="stateClass"/>.</summary>
    protected void ChangeState(Type stateClass)
    {
        PreviousState = CurrentState;
        NextState = StateOf(stateClass);
        CurrentState?.Exit();
        CurrentState = NextState;
        NextState = null;
        CurrentState.Enter();
    }

    /// <summary>Sets the minimum time between two executions; a negative value is ignored.</summary>
    public void SetUpdateFrequency(float value)
    {
        if (value >= 0f)
        {
            updateFrequency = value;
        }
    }

    /// <summary>One tick: executes the current state once enough time has gathered, dropping the excess.</summary>
    public virtual void OnExecute(float deltaTime)
    {
        _updateFrequencyTime += deltaTime;
        if (_updateFrequencyTime >= updateFrequency)
        {
            _updateFrequencyTime = 0f;
            CurrentState?.Execute();
        }
    }

    /// <summary>Forgets every state without exiting any; the initial state is kept for a later start.</summary>
    public virtual void RemoveAllStates()
    {
        States.Clear();
        NextState = null;
        CurrentState = null;
        PreviousState = null;
    }

    public void SetVar<T>(string key, T value) => fsmVariable.SetVar(key, new FsmVar<T>(value));

    public FsmVar<T>? GetVar<T>(string varName) => fsmVariable.GetVar<FsmVar<T>>(varName);

    public FsmVar<T>? GetGlobalVar<T>(string varName) => GlobalVar.GetVar<FsmVar<T>>(varName);

    /// <summary>
    /// Writes the process-wide store that every machine reads with <see cref="GetGlobalVar{T}"/>, for the
    /// battle's set-up (the turn token the attack state reads, for one).
    /// </summary>
    public static void SetGlobalVar<T>(string key, T value) => GlobalVar.SetVar(key, new FsmVar<T>(value));

    private IState StateOf(Type stateClass) =>
        States.TryGetValue(stateClass, out var state)
            ? state
            : throw new InvalidOperationException(
                $"{MachineName ?? GetType().Name} has no state {stateClass.Name}: add it with AddState<{stateClass.Name}>() first.");
}
