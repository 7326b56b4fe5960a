using System.Numerics;

namespace ZanClient.Data;

/// <summary>An effect's art and sound.</summary>
public class EffectData
{
    /// <summary>Also the effect art's pool name.</summary>
    public string name = "";
    public EffectType type;
    /// <summary>Asset name under "Prefabs/Effect/".</summary>
    public string resource = "";
    public Vector3 scale;
    /// <summary>Audio asset name under "Audios/".</summary>
    public string sound = "";
}
