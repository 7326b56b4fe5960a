namespace Zanvoria.Battle.Rules;

/// <summary>Everything the rules need to know of the game's tables: the roles and the dungeons by id.</summary>
public sealed class BattleCatalog
{
    public BattleCatalog(IReadOnlyDictionary<uint, RoleRule> roles, IReadOnlyDictionary<uint, DungeonRule> dungeons)
    {
        Roles = roles;
        Dungeons = dungeons;
    }

    public IReadOnlyDictionary<uint, RoleRule> Roles { get; }

    public IReadOnlyDictionary<uint, DungeonRule> Dungeons { get; }
}
