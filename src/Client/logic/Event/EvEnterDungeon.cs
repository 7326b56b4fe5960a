namespace ZanClient.Logic.Event;

/// <summary>Handler of the "enter dungeon" scene event.</summary>
public class EvEnterDungeon : BaseSceneEvent
{
}
