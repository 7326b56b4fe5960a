using System.Numerics;
using ZanClient.Data;

namespace ZanClient.Logic.Manager;

/// <summary>The formation slots of the battle by slot type; the battle's set-up fills them and marks them taken.</summary>
public class EmbattlePosManager : LogicBehaviour
{
    private const float SamePositionDistanceSquared = 1e-10f;

    public readonly Dictionary<EmbattleType, List<EmbattlePos>> embattles = new();

    public override void Initialize()
    {
        base.Initialize();
    }

    /// <summary>Frees the first slot of <paramref name="type"/> at <paramref name="pos"/>; nothing changes when there is none.</summary>
    public void PushbackItem(EmbattleType type, Vector3 pos)
    {
        if (!embattles.TryGetValue(type, out var slots))
        {
            return;
        }
        foreach (EmbattlePos slot in slots)
        {
            if (Vector3.DistanceSquared(slot.pos, pos) < SamePositionDistanceSquared)
            {
                slot.isUsing = false;
                return;
            }
        }
    }
}
