using Zanvoria.Engine;

/// <summary>Marks a scene object as a battle map; it carries no data of its own.</summary>
public class MapInfo : Behaviour
{
}
