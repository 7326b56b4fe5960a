namespace ZanClient.Data;

/// <summary>Carries every battle event that has a payload.</summary>
public class GameEventData
{
    /// <summary>The sender's id of this event, echoed in the answer event.</summary>
    public long eventId;
    public GameEventBase? evParam;
}
