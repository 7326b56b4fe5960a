namespace ZanClient.Data;

/// <summary>A story: its pages of dialogue.</summary>
public class StoryData
{
    public Dictionary<uint, PageData> pageDatas = new();
}
