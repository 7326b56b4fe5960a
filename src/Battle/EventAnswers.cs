using ZanClient.Define;
using Zanvoria.Engine;
using Zanvoria.Engine.Events;

namespace ZanBattle;

/// <summary>
/// Hands out unique event ids and notes the answers ("…OK" events echoing an id) that come back on the event bus.
/// </summary>
public sealed class EventAnswers : IDisposable
{
    private static readonly string[] AnswerEvents =
    [
        EventNames.EvNpcSpawnOK, EventNames.EvNpcShowOK, EventNames.EvNpcMoveOK, EventNames.EvNpcSkillAttackOK, EventNames.EvEnterDungeonOK,
    ];

    private static long lastEventId;
    private readonly HashSet<long> answered = new();
    private readonly Action<long> onAnswer;

    public EventAnswers()
    {
        onAnswer = id => answered.Add(id);
        foreach (string name in AnswerEvents)
        {
            EventBus.Global.AddListener(name, onAnswer);
        }
    }

    /// <summary>A new event id, never handed out before in this process.</summary>
    public static long NextId() => ++lastEventId;

    /// <summary>Whether the answer to <paramref name="eventId"/> came; a true answer is forgotten.</summary>
    public bool Take(long eventId) => answered.Remove(eventId);

    public void Dispose()
    {
        foreach (string name in AnswerEvents)
        {
            EventBus.Global.RemoveListener(name, onAnswer);
        }
        answered.Clear();
    }
}
