using ZanClient.Data;

namespace ZanClient.Logic.FSM;

/// <summary>The battle-wide machine: executes its state each frame and regenerates every unit once per second of battle time.</summary>
public class BattleFSM : GameFSM
{
    private const float RegenerationInterval = 1.0f;

    public float updateTime;

    public void OnUpdate(float deltaTime)
    {
        if (!bRunning)
        {
            return;
        }
        OnExecute(deltaTime);
        updateTime += deltaTime;
        if (updateTime >= RegenerationInterval)
        {
            // The excess is dropped, as the machine's own tick does.
            updateTime = 0f;
            RegenerateUnits();
        }
    }

    /// <summary>One regeneration tick over every unit in the battle, under the units' lock.</summary>
    internal static void RegenerateUnits()
    {
        var units = npcDataMgr?.NpcDatas;
        if (units == null)
        {
            return;
        }
        lock (mLock)
        {
            foreach (NPCData unit in units.Values)
            {
                unit.hp = Math.Min(unit.hpMax, SaturatingAdd(unit.hp, unit.hpInc));
                unit.mp = Math.Min(unit.mpMax, SaturatingAdd(unit.mp, unit.mpInc));
            }
        }
    }

    // A unit at the very top of the 64-bit range must not wrap round to a large negative health.
    private static long SaturatingAdd(long value, uint increment) =>
        value > long.MaxValue - increment ? long.MaxValue : value + increment;
}
