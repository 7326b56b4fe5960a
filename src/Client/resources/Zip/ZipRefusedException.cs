namespace ZanClient.Component;

/// <summary>An archive the zip worker will not unpack: an entry would escape its folder, its file count is wrong, or an entry's bytes are damaged.</summary>
internal sealed class ZipRefusedException(string message) : IOException(message);
