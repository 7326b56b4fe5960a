using ZanClient.Data;

namespace ZanClient.Logic.Manager;

/// <summary>The battle's units by id, and the pass that steps each unit's own state machine.</summary>
public class NPCDataManager : LogicBehaviour
{
    private readonly Dictionary<long, NPCData> mNpcDatas = new();

    // The unit pass walks a copy of the units taken when it starts, because a unit's machine may end in the
    // death state, which removes that unit (or, driven from outside, another one) from the dictionary mid-pass.
    // A unit removed during the pass has lost its machine or left the dictionary and is skipped; a unit added
    // during the pass is first stepped on the next one. The copy's list is kept to spare an allocation per frame.
    private readonly List<KeyValuePair<long, NPCData>> passUnits = new();

    /// <summary>The units by id: the battle's set-up adds them here.</summary>
    public Dictionary<long, NPCData> NpcDatas => mNpcDatas;

    public override void Initialize()
    {
    }

    public NPCData? GetNpcData(long npcid) => mNpcDatas.GetValueOrDefault(npcid);

    public void RemoveNpcData(long npcid) => mNpcDatas.Remove(npcid);

    /// <summary>Steps the state machine of every unit that has one, in the dictionary's order.</summary>
    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        passUnits.AddRange(mNpcDatas);
        try
        {
            foreach (var (npcid, unit) in passUnits)
            {
                if (unit.fsm != null && mNpcDatas.TryGetValue(npcid, out var current) && ReferenceEquals(current, unit))
                {
                    unit.fsm.OnExecute(deltaTime);
                }
            }
        }
        finally
        {
            passUnits.Clear();
        }
    }
}
