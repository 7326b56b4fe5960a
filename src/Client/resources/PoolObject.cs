namespace ZanClient.Component;

/// <summary>Carried by every pooled scene object: which pool it belongs to and whether it has been parked.</summary>
public class PoolObject : GameBehaviour
{
    public string poolName = "";
    public bool isPooled;
}
