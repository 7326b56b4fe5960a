using System.Text;
using Zanvoria.Engine.Bundles;

namespace Zanvoria.Engine.Tests.Bundles;

/// <summary>A temporary folder with small bundle files; deleted with the fixture.</summary>
public sealed class BundleFixture : IDisposable
{
    public BundleFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "zv-bundles-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    /// <summary>A bundle of three text assets "a", "b", "c" whose contents are their names repeated.</summary>
    public static byte[] ThreeTexts()
    {
        var writer = new BundleWriter();
        foreach (string name in new[] { "a", "b", "c" })
        {
            writer.Add(name, AssetKind.Text, Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(name, 40))));
        }
        return writer.ToArray();
    }

    public string Write(string fileName, byte[] bytes)
    {
        string path = Path.Combine(Folder, fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
            // A file still open elsewhere; the temp folder is cleaned by the system.
        }
    }
}
