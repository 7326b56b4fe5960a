using ZanClient.Component.FSM;
using ZanClient.Logic.FSM;

namespace ZanClient.Logic.FSM.TurnBaseState;

/// <summary>The unit machine a turn-based state belongs to.</summary>
internal static class NpcStateMachine
{
    /// <summary>The state's machine as a unit machine; any other kind of machine is a configuration error.</summary>
    public static NpcFSM Of(FsmState state) =>
        state.Machine as NpcFSM ?? throw new InvalidOperationException(
            $"{state.GetType().Name} belongs in a unit machine (NpcFSM), not in {state.Machine?.GetType().Name ?? "no machine"}.");
}
