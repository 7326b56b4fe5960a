using System.Globalization;
using ZanClient.Component.FSM;
using Zanvoria.Engine;

namespace Zanvoria.Desktop;

/// <summary>
/// The state machine scene's sample: a sentry that watches, patrols and strikes, through the same machine and state
/// classes as the battle. It keeps a journal of every hook call so the scene can show the change protocol at work.
/// </summary>
internal sealed class SentryMachine : BaseFSM
{
    public const float Frequency = 0.1f;
    public const uint FullStamina = 100;

    /// <summary>The three states, in the order the scene draws them.</summary>
    public static readonly Type[] StateOrder = [typeof(WatchState), typeof(PatrolState), typeof(StrikeState)];

    private readonly List<string> journal = [];

    /// <summary>Enter, execute and exit calls per state class name.</summary>
    public Dictionary<string, (int Enters, int Executes, int Exits)> Calls { get; } = [];

    /// <summary>The sentry's place on its beat, from -1 to 1.</summary>
    public float Position { get; private set; }

    /// <summary>Seconds of machine time, summed from the ticks.</summary>
    public float Clock { get; private set; }

    /// <summary>True once the strikes have used the stamina up; the owner then empties and restarts the machine.</summary>
    public bool Exhausted => GetVar<uint>("bbb")?.value == 0;

    /// <summary>The latest journal lines, oldest first.</summary>
    public IReadOnlyList<string> Journal => journal;

    /// <summary>Sets the variables and the rate as the typical configuration does, then starts.</summary>
    public void Start()
    {
        SetVar("aaa", true);
        SetVar("bbb", FullStamina);
        SetUpdateFrequency(Frequency);
        Note("Initialize");
        Initialize();
    }

    public override void AddStates()
    {
        AddState<WatchState>();
        AddState<PatrolState>();
        AddState<StrikeState>();
        SetInitialState<WatchState>();
    }

    public override void OnExecute(float deltaTime)
    {
        Clock += deltaTime;
        base.OnExecute(deltaTime);
    }

    public override void RemoveAllStates()
    {
        Note("RemoveAllStates: no state is exited, none is current");
        base.RemoveAllStates();
    }

    public static string NameOf(Type state) => state.Name.Replace("State", "", StringComparison.Ordinal);

    private void Note(string what)
    {
        journal.Add(string.Create(CultureInfo.InvariantCulture, $"{Clock,6:0.0} s  {what}"));
        Log.Info($"{StateMachineScene.SceneName}: {journal[^1].TrimStart()}");
        if (journal.Count > 9)
        {
            journal.RemoveAt(0);
        }
    }

    private void Count(IState state, int enters, int executes, int exits)
    {
        string name = NameOf(state.GetType());
        Calls.TryGetValue(name, out var calls);
        Calls[name] = (calls.Enters + enters, calls.Executes + executes, calls.Exits + exits);
    }

    /// <summary>The states' common part: counts and journals their hooks, and changes the machine's state.</summary>
    private abstract class SentryState : FsmState
    {
        protected int Ticks { get; private set; }

        protected SentryMachine Sentry => (SentryMachine)Machine!;

        public override void Enter()
        {
            base.Enter();
            Ticks = 0;
            Sentry.Count(this, 1, 0, 0);
            string from = Sentry.PreviousState is { } previous ? $" (PreviousState {NameOf(previous.GetType())})" : "";
            Sentry.Note($"{NameOf(GetType())}.Enter{from}");
        }

        public override void Execute()
        {
            base.Execute();
            Ticks++;
            Sentry.Count(this, 0, 1, 0);
        }

        public override void Exit()
        {
            base.Exit();
            Sentry.Count(this, 0, 0, 1);
            string to = Sentry.NextState is { } next ? $" (NextState {NameOf(next.GetType())})" : "";
            Sentry.Note($"{NameOf(GetType())}.Exit{to}");
        }
    }

    /// <summary>Stands still for 1.2 s of ticks, then patrols.</summary>
    private sealed class WatchState : SentryState
    {
        public override void Execute()
        {
            base.Execute();
            if (Ticks >= 12)
            {
                Sentry.ChangeState<PatrolState>();
            }
        }
    }

    /// <summary>Walks one beat there and back, then strikes.</summary>
    private sealed class PatrolState : SentryState
    {
        public override void Execute()
        {
            base.Execute();
            Sentry.Position = MathF.Sin(Ticks / 24f * MathF.Tau);
            if (Ticks >= 24)
            {
                Sentry.Position = 0;
                Sentry.ChangeState<StrikeState>();
            }
        }
    }

    /// <summary>Three strikes, each costing stamina ("bbb", changed in place), then back to watching.</summary>
    private sealed class StrikeState : SentryState
    {
        public override void Execute()
        {
            base.Execute();
            if (Ticks % 4 == 0 && Sentry.GetVar<uint>("bbb") is { } stamina && stamina.value > 0)
            {
                stamina.value -= 10;
            }
            if (Ticks >= 12)
            {
                Sentry.ChangeState<WatchState>();
            }
        }
    }
}
