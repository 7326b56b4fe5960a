namespace ZanClient.Define;

/// <summary>A three-part resource version, as held in "version.txt".</summary>
public class VersionInfo
{
    public string mainVersion = string.Empty;
    public string primaryVersion = string.Empty;
    public string patchVersion = string.Empty;

    public override string ToString() => string.Format("{0}.{1}.{2}", mainVersion, primaryVersion, patchVersion);
}
