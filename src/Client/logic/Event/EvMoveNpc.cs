namespace ZanClient.Logic.Event;

/// <summary>Handler of the "move npc" scene event.</summary>
public class EvMoveNpc : BaseSceneEvent
{
}
