using System.Numerics;

namespace ZanClient.Data;

/// <summary>A formation slot.</summary>
public class EmbattlePos
{
    public Vector3 pos;
    /// <summary>The slot is taken.</summary>
    public bool isUsing;
}
