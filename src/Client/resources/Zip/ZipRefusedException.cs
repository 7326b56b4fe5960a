namespace ZanClient.Component;

/// <summary>An archive the zip worker will not unpack: an entry would escape its folder, or its file count is wrong.</summary>
internal sealed class ZipRefusedException(string message) : IOException(message);
