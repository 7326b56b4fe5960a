namespace ZanClient.Logic.Event;

/// <summary>Handler of the "spawn hero" scene event.</summary>
public class EvSpawnHero : BaseSceneEvent
{
}
