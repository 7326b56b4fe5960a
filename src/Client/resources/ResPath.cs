namespace ZanClient.Manager;

/// <summary>
/// Joins relative paths from outside input (archive entries, resource-list lines) to a folder, refusing
/// any that would land outside it, so nothing is ever written beyond the data folder.
/// </summary>
internal static class ResPath
{
    /// <summary>
    /// The full path of <paramref name="relative"/> below <paramref name="root"/>, or null when it is empty,
    /// absolute, names a drive, holds a ".." segment or a control character, or otherwise resolves outside.
    /// </summary>
    public static string? Resolve(string root, string relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || relative.Any(char.IsControl) || relative.Contains(':'))
        {
            return null;
        }
        string normal = relative.Replace('\\', '/');
        if (normal.StartsWith('/') || normal.Split('/').Any(segment => segment == ".."))
        {
            return null;
        }
        string fullRoot = Path.GetFullPath(root);
        if (!fullRoot.EndsWith(Path.DirectorySeparatorChar))
        {
            fullRoot += Path.DirectorySeparatorChar;
        }
        string full = Path.GetFullPath(Path.Combine(fullRoot, normal));
        return full.StartsWith(fullRoot, StringComparison.Ordinal) && full.Length > fullRoot.Length ? full : null;
    }
}
