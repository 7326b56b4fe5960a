namespace ZanClient.Logic.Event;

/// <summary>Handler of the "start fight" scene event.</summary>
public class EvStartFight : BaseSceneEvent
{
}
