using Zanvoria.Engine;

namespace ZanClient.Manager;

/// <summary>File chores of extraction and the update whose failure must not stop them.</summary>
internal static class ResFiles
{
    /// <summary>
    /// Deletes a file when it exists; a failure is only a warning, since what is left (a used archive, a
    /// side file) is harmless and is unpacked again or replaced by the next pass.
    /// </summary>
    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot remove {path}: {e.Message}");
        }
    }
}
