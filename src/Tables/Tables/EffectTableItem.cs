/// <summary>An effect: its pool name, kind (1 sprite, 2 flash), art template, scale in percent and sound.</summary>
public class EffectTableItem
{
    public int id;
    public string? name;
    public int type;
    public string? resource;
    public int scale;
    public string? sound;
}
