namespace ZanClient.Data;

/// <summary>An entry of a map's or dungeon's event list.</summary>
public class SceneEvent
{
}
