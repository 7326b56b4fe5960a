namespace ZanClient.Data;

/// <summary>A bullet's art.</summary>
public class BulletData
{
    /// <summary>Also the name of the bullet art's object pool.</summary>
    public string name = "";
    /// <summary>The art template's asset name under "Prefabs/Bullet/".</summary>
    public string resource = "";
}
