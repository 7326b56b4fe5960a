namespace ZanClient.Logic.Event;

/// <summary>Base of the scene-event handlers, one per scene-event type.</summary>
public class BaseSceneEvent : LogicBehaviour
{
    public override void Initialize()
    {
    }
}
