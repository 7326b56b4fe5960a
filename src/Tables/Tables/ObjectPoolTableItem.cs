/// <summary>One object pool.</summary>
public class ObjectPoolTableItem
{
    /// <summary>The key.</summary>
    public int id;
}
