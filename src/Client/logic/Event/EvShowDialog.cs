namespace ZanClient.Logic.Event;

/// <summary>Handler of the "show dialog" scene event.</summary>
public class EvShowDialog : BaseSceneEvent
{
}
