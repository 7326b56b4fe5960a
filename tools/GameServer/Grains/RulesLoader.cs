using Zanvoria.Battle.Rules;

namespace Zanvoria.GameServer.Grains;

/// <summary>Reads the battle tables the server judges with.</summary>
public static class RulesLoader
{
    /// <summary>The rules of <paramref name="settings"/>' tables; <see cref="BattleRules.None"/> (the reason written) when there are none.</summary>
    public static BattleRules Load(GameServerSettings settings, Action<string> write)
    {
        if (settings.TablesFolder == null)
        {
            return BattleRules.None;
        }
        try
        {
            var problems = new List<string>();
            var content = ZanBattle.BattleRulesContent.Load(settings.TablesFolder, problems.Add);
            foreach (string problem in problems)
            {
                write("Battle tables: " + problem);
            }
            write($"Battle tables: {content.Catalog.Dungeons.Count} dungeons from {settings.TablesFolder}Tables/");
            return new BattleRules(new ProgressionRules(content.Progression), content.WhyNotPlayable);
        }
        catch (Exception e) when (e is IOException or ZanBattle.TableCheckException)
        {
            write($"No battles: {e.Message}");
            return BattleRules.None;
        }
    }
}
