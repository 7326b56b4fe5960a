namespace ZanClient.Data;

/// <summary>A page of dialogue lines.</summary>
public class PageData
{
    public Dictionary<uint, DialogData> dialogDatas = new();
}
