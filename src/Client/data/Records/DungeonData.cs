namespace ZanClient.Data;

/// <summary>A dungeon of a chapter.</summary>
public class DungeonData
{
    public uint id;
    public string name = "";
    public string atlas = "";
    public uint star;
    public uint eventid;
    /// <summary>Item ids.</summary>
    public List<uint> drop = new();
    public List<SceneEvent> events = new();
}
