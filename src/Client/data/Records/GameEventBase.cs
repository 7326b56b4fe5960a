namespace ZanClient.Data;

/// <summary>Base of the battle event payloads.</summary>
public class GameEventBase
{
}
