namespace ZanClient.Data;

/// <summary>Payload of entering a dungeon.</summary>
public class EnterDungeonEvent : GameEventBase
{
    public uint chapterid;
    public uint dungeonid;
}
