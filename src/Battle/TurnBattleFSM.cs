using ZanClient.Logic.FSM;

namespace ZanBattle;

/// <summary>
/// The battle machine of a turn-based battle: its one state steps the battle's flow on every execution, and it
/// keeps the battle's clock (seconds of battle time, as the logic root hands them over).
/// </summary>
public sealed class TurnBattleFSM : BattleFSM
{
    internal BattleFlow? Flow { get; set; }

    /// <summary>Seconds of battle time executed so far.</summary>
    public float Clock { get; private set; }

    public override void AddStates()
    {
        AddState<TBattleFlowState>();
        SetInitialState<TBattleFlowState>();
    }

    public override void OnExecute(float deltaTime)
    {
        Clock += deltaTime;
        base.OnExecute(deltaTime);
    }

    /// <summary>Switches every battle machine on or off.</summary>
    internal static void SetRunning(bool running) => bRunning = running;

    internal static bool Running => bRunning;
}
