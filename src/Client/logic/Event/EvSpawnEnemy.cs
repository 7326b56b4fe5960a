namespace ZanClient.Logic.Event;

/// <summary>Handler of the "spawn enemy" scene event.</summary>
public class EvSpawnEnemy : BaseSceneEvent
{
}
