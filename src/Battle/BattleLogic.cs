using ZanClient.Logic;
using ZanClient.Logic.FSM;

namespace ZanBattle;

/// <summary>The driver's way to the battle logic's root: it stores the battle machine the logic root steps.</summary>
internal sealed class BattleLogic : LogicBehaviour
{
    public static BattleFSM? Machine
    {
        get => battleFsm;
        set => battleFsm = value;
    }
}
