namespace ZanClient.Data;

/// <summary>One dialogue line.</summary>
public class DialogData
{
    public uint id;
    /// <summary>The speaking role.</summary>
    public uint roleid;
    /// <summary>Where the speaker is shown.</summary>
    public uint posid;
    public string txtContent = "";
}
