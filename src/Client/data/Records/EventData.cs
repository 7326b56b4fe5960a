namespace ZanClient.Data;

/// <summary>A scene event with its argument text.</summary>
public class EventData
{
    public EventsType type;
    public string value = "";
}
