/// <summary>
/// Chooses how a data folder is packed; DataBundlePackInfo starts with the zero value.
/// </summary>
public enum PackCompressType
{
    PackCompressDirectory = 0,
}
