/*
 * Resolves an attack wholly on entry: Enter reads the unit ids from the machine's variables, then
 * NpcAttack looks up both units and changes the target's hp and the attacker's mp. Execute is not
 * overridden, so another hit needs the state entered again.
 */
using ZanClient.Component.FSM;
using ZanClient.Data;
using Zanvoria.Engine;

namespace ZanClient.Logic.FSM.TurnBaseState;

/// <summary>A unit's attack: entering the state hits the target once and pays the attacker's skill cost.</summary>
public class TAttackState : FsmState
{
    private const long EnemyDamage = 50;
    private const long HeroDamage = 0;

    public NpcFSM? npcFsm;
    public NPCData? myNpcData;
    public FsmVar<long>? mynpcId;
    public FsmVar<long>? targetId;
    public FsmVar<long>? tokenNpcId;
    public FsmVar<bool>? isTakeNewToken;

    public override void Initialize()
    {
        base.Initialize();
        npcFsm = NpcStateMachine.Of(this);
    }

    public override void Enter()
    {
        base.Enter();
        var machine = npcFsm ?? NpcStateMachine.Of(this);
        // Read afresh on each entry, because SetVar stores a new wrapper and one kept from an
        // earlier entry would still hold the old id.
        mynpcId = machine.GetVar<long>("mynpcId");
        myNpcData = mynpcId == null ? null : npcDataMgr?.GetNpcData(mynpcId.value);
        targetId = machine.GetVar<long>("targetId");
        tokenNpcId = machine.GetGlobalVar<long>("tokenNpcId");
        isTakeNewToken = machine.GetGlobalVar<bool>("isTakeNewToken");
        NpcAttack();
    }

    private void NpcAttack()
    {
        if (mynpcId == null || targetId == null)
        {
            return;
        }
        NPCData? attacker = npcDataMgr?.GetNpcData(mynpcId.value);
        NPCData? target = npcDataMgr?.GetNpcData(targetId.value);
        if (attacker == null || target == null)
        {
            Log.Warning($"Attack of unit {mynpcId.value} on unit {targetId.value} skipped: unit {(attacker == null ? mynpcId.value : targetId.value)} is not in the battle.");
            return;
        }
        long damage = target.npcType == NpcType.Enemy ? EnemyDamage : HeroDamage;
        // Health stops at zero: an enemy with 30 hp hit for 50 ends at 0, not -20.
        target.hp = Math.Max(0, target.hp - damage);
        // The hit has already landed, whether or not the cost can be paid: with a cost of 20 and
        // 15 mp, mp stays 15.
        if (attacker.skillConsume >= 1 && attacker.mp >= attacker.skillConsume)
        {
            attacker.mp -= attacker.skillConsume;
        }
        Log.Info("attackid:>" + attacker + " targetid:>" + target);
    }
}
