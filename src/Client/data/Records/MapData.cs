/*
 * Holds a map's plain mutable values; strings and event list start empty, not null.
 */
namespace ZanClient.Data;

/// <summary>A battle map.</summary>
public class MapData
{
    public uint id;
    public uint type;
    public uint eventid;
    public string atlas = "";
    public string sound = "";
    public List<SceneEvent> events = new();
}
