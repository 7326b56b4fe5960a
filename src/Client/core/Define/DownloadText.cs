namespace ZanClient.Define;

/// <summary>Holder into which a download routine writes the text it fetched.</summary>
public class DownloadText
{
    public string text = string.Empty;
}
