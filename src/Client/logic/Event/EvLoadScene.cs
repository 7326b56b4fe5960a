namespace ZanClient.Logic.Event;

/// <summary>Handler of the "load scene" scene event.</summary>
public class EvLoadScene : BaseSceneEvent
{
}
