/// <summary>One character.</summary>
public class NpcTableItem
{
    /// <summary>The key.</summary>
    public int id;
    public string? name;
    /// <summary>
    /// Read as a Boolean member; a member of another type fails the load.
    /// </summary>
    public bool isMainCharacter;
    public int sex;
    public int country;
    public int itemid;
}
