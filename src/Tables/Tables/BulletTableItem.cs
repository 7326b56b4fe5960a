/// <summary>A bullet: its pool name and art template.</summary>
public class BulletTableItem
{
    public int id;
    public string? name;
    public string? resource;
}
