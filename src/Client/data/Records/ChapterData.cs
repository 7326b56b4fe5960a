namespace ZanClient.Data;

/// <summary>A chapter of the story with its dungeons.</summary>
public class ChapterData
{
    public uint id;
    public string name = "";
    public Dictionary<uint, DungeonData> dungeonDatas = new();
}
