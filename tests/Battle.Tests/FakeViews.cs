using ZanClient.Data;
using ZanClient.Define;
using ZanClient.Logic.Manager;
using Zanvoria.Engine.Events;

namespace Zanvoria.Battle.Tests;

/// <summary>
/// Stands in for the battle views: answers the events that expect an answer (or, for one event name, never
/// does) and records what was raised. The logic root is made once per process, as in the game.
/// </summary>
internal sealed class FakeViews : IDisposable
{
    private static readonly object Gate = new();
    private static bool logicMade;
    private readonly List<(string Name, Action<GameEventData> Handler)> handlers = new();
    private readonly Action<long> onDeath;

    public FakeViews(string? neverAnswered = null)
    {
        lock (Gate)
        {
            if (!logicMade)
            {
                new LogicManager(8f).Initialize();
                logicMade = true;
            }
        }
        Answer(EventNames.EvEnterDungeon, EventNames.EvEnterDungeonOK, neverAnswered);
        Answer(EventNames.EvNpcSpawn, EventNames.EvNpcSpawnOK, neverAnswered);
        Answer(EventNames.EvNpcShow, EventNames.EvNpcShowOK, neverAnswered);
        Answer(EventNames.EvNpcMove, EventNames.EvNpcMoveOK, neverAnswered);
        Answer(EventNames.EvNpcSkillAttack, EventNames.EvNpcSkillAttackOK, neverAnswered);
        Answer(EventNames.EvBattleEnd, null, null);
        onDeath = id => Deaths.Add(id);
        EventBus.Global.AddListener(EventNames.EvNpcDeath, onDeath);
    }

    public List<string> Raised { get; } = new();

    public List<long> Deaths { get; } = new();

    /// <summary>The attacks raised, in order, each with the attacker's role.</summary>
    public List<(NpcSkillAttackEvent Attack, uint Role)> Attacks { get; } = new();

    /// <summary>Steps the logic as the view manager does each frame.</summary>
    public static void Frames(int count, float deltaTime = 0.1f)
    {
        for (int i = 0; i < count; i++)
        {
            EventBus.Global.Raise(EventNames.EvLogicUpdate, deltaTime);
        }
    }

    private void Answer(string name, string? answer, string? never)
    {
        Action<GameEventData> handler = data =>
        {
            Raised.Add(name);
            if (data.evParam is NpcSkillAttackEvent attack)
            {
                Attacks.Add((attack, ZanClient.Logic.LogicBehaviour.npcDataMgr!.NpcDatas[attack.attackerid].roleid));
            }
            if (answer != null && name != never)
            {
                EventBus.Global.Raise(answer, data.eventId);
            }
        };
        EventBus.Global.AddListener(name, handler);
        handlers.Add((name, handler));
    }

    public void Dispose()
    {
        foreach (var (name, handler) in handlers)
        {
            EventBus.Global.RemoveListener(name, handler);
        }
        EventBus.Global.RemoveListener(EventNames.EvNpcDeath, onDeath);
    }
}
