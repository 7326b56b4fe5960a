/*
 * Fills the table from scene-event type to handler; LogicManager.Initialize first registers this
 * manager, then calls its Initialize, so the table is empty until that call.
 */
using ZanClient.Data;
using ZanClient.Logic.Event;

namespace ZanClient.Logic.Manager;

/// <summary>Holds one handler per scene-event type and a queue of scene events for the battle's set-up.</summary>
public class EventManager : LogicBehaviour
{
    public readonly Queue<EventData> events = new();
    public readonly Dictionary<EventsType, BaseSceneEvent> sceneEvents = new();

    public override void Initialize()
    {
        // Add throws on a key already present, so a second Initialize on the same manager fails
        // here rather than replacing handlers.
        sceneEvents.Add(EventsType.SpawnHero, new EvSpawnHero());
        sceneEvents.Add(EventsType.SpawnEnemy, new EvSpawnEnemy());
        sceneEvents.Add(EventsType.EnterDungeon, new EvEnterDungeon());
        sceneEvents.Add(EventsType.ShowDialog, new EvShowDialog());
        sceneEvents.Add(EventsType.MoveCamera, new EvMoveCamera());
        sceneEvents.Add(EventsType.MoveNpc, new EvMoveNpc());
        sceneEvents.Add(EventsType.LoadScene, new EvLoadScene());
        sceneEvents.Add(EventsType.StartFight, new EvStartFight());
    }
}
