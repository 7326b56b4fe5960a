using System.Text;
using ZanClient.Data.Nrbf;
using Zanvoria.Battle.Rules;

namespace Zanvoria.GameServer.Tests;

/// <summary>The sample game's battle tables built once into a temporary content folder, and battles played on them.</summary>
internal static class TestTables
{
    private static readonly Lazy<string> Built = new(Build);

    /// <summary>The content folder (ending in "/") whose Tables/ hold the battle tables.</summary>
    public static string Folder => Built.Value;

    public static BattleCatalog Catalog => CatalogOnce.Value;

    private static readonly Lazy<BattleCatalog> CatalogOnce = new(() => ZanBattle.BattleRulesContent.Load(Folder).Catalog);

    private static string Build()
    {
        string folder = Directory.CreateTempSubdirectory("zv-server-tables-").FullName + "/";
        Directory.CreateDirectory(folder + "Tables");
        foreach (TableSchema schema in TableSchema.All.Concat(BattleTableSchemas.All))
        {
            string csv = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "tables", schema.TableClass + ".csv"), Encoding.UTF8);
            File.WriteAllBytes(folder + schema.FilePath, CsvTableConverter.Convert(csv, schema, schema.TableClass));
        }
        return folder;
    }

    /// <summary>The started battle played on the rules' own choices, as an auto-battle does.</summary>
    public static BattleReport Play(Zanvoria.Messages.BattleStartReply start)
    {
        var heroes = start.Heroes.Select(h => new HeroEntry(h.Role, new UnitStats(h.Hp, h.Mp, h.Attack, h.Defence, h.Speed))).ToList();
        var battle = new TurnBattle(Catalog, start.Dungeon, start.Seed, heroes);
        while (battle.BeginTurn() != null)
        {
            battle.Play(battle.AutoChoice());
        }
        return battle.MakeReport();
    }
}
