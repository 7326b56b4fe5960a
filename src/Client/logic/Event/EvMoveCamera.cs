namespace ZanClient.Logic.Event;

/// <summary>Handler of the "move camera" scene event.</summary>
public class EvMoveCamera : BaseSceneEvent
{
}
