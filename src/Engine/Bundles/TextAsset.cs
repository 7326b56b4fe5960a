using System.Text;

namespace Zanvoria.Engine.Bundles;

/// <summary>A text or binary asset, handed over exactly as it was stored.</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] _bytes;

    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        _bytes = bytes;
    }

    /// <summary>The stored bytes (a copy).</summary>
    public byte[] Bytes => (byte[])_bytes.Clone();

    /// <summary>The stored bytes read as UTF-8.</summary>
    public string Text => Encoding.UTF8.GetString(_bytes);
}
