using System.Text.RegularExpressions;
using Zanvoria.Engine.Audio;
using Zanvoria.Engine.Bundles;
using Zanvoria.Pack.Tables;

namespace Zanvoria.Pack.Tests;

/// <summary>
/// Every sound the sample game names (the skill and effect tables, and the "Audios/..." paths of the scripts
/// and the client) is built from the game's own sources and loads from its bundle as a clip the game can play.
/// </summary>
public sealed partial class GameSoundTests : IDisposable
{
    private static readonly string Repo = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));

    private readonly SourceTree _tree = new();
    private readonly List<AssetBundle> _open = [];

    public GameSoundTests()
    {
        string assets = Path.Combine(Repo, "game/assets");
        foreach (string file in Directory.EnumerateFiles(Path.Combine(assets, "Audios"), "*.wav"))
            _tree.File(Path.GetRelativePath(assets, file), File.ReadAllBytes(file));
        string rule = File.ReadAllLines(Path.Combine(assets, "pack.json")).Single(l => l.Contains("\"Audios\"")).Trim().TrimEnd(',');
        _tree.Rules("{ \"bundles\": [\n" + rule + "\n] }").Build();
    }

    public void Dispose()
    {
        foreach (AssetBundle bundle in _open)
            bundle.Unload(true);
        _tree.Dispose();
    }

    [GeneratedRegex("\"Audios/([A-Za-z0-9_]+)\"")]
    private static partial Regex SoundPath();

    /// <summary>The game's tables, read back from the table files the build writes.</summary>
    private BattleTables BuiltTables()
    {
        string content = Path.Combine(_tree.Root, "tables");
        TablesCommand.Build(Path.Combine(Repo, "game/tables"), content);
        return BattleTables.Load(content + "/");
    }

    /// <summary>The sound names of the skill and effect tables.</summary>
    private List<string> TableSounds()
    {
        BattleTables tables = BuiltTables();
        return tables.skillTable.Items.Select(s => s.sound).Concat(tables.effectTable.Items.Select(e => e.sound))
            .Where(s => !string.IsNullOrEmpty(s)).Select(s => s!).Distinct().ToList();
    }

    /// <summary>The names after "Audios/" in the game's scripts and the client's code.</summary>
    private static List<string> CodeSounds() =>
        Directory.EnumerateFiles(Path.Combine(Repo, "game/lua"), "*.lua", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(Repo, "src/Client"), "*.cs", SearchOption.AllDirectories))
            .SelectMany(f => SoundPath().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .Distinct().ToList();

    private AudioClip Load(string name)
    {
        string bundleFile = _tree.OutFile("res/audios/" + name.ToLowerInvariant() + ".zv");
        Assert.True(File.Exists(bundleFile), $"the sound \"{name}\" has no bundle: no Audios/{name}.wav in the game's assets");
        AssetBundle bundle = AssetBundle.LoadFromFile(bundleFile)!;
        _open.Add(bundle);
        AudioClip? clip = bundle.LoadAsset<AudioClip>(name);
        Assert.True(clip != null, $"the bundle of \"{name}\" holds no clip of that name");
        return clip;
    }

    [Fact]
    public void Every_sound_the_tables_and_the_code_name_loads_from_its_bundle()
    {
        List<string> fromTables = TableSounds();
        List<string> fromCode = CodeSounds();
        // The skills' own hit sounds, the music, the click, the landing and the plain hit: none may be missing.
        Assert.Contains("Hit_Blunt1", fromTables);
        Assert.Contains("Hit_Skill1", fromTables);
        Assert.Contains("Music_Battle", fromCode);
        Assert.Contains("20001", fromCode);

        foreach (string name in fromTables.Concat(fromCode).Distinct())
        {
            AudioClip clip = Load(name);
            Assert.True(clip.length > 0.05f, $"the sound \"{name}\" is {clip.length} s long");
        }
    }

    [Fact]
    public void Each_place_has_its_own_looping_track_and_the_landing_sound_is_short()
    {
        AudioClip main = Load("Music_Main");
        AudioClip battle = Load("Music_Battle");
        Assert.True(main.length >= 4f && battle.length >= 4f, $"music of {main.length} s and {battle.length} s");
        Assert.False(main.Data.SequenceEqual(battle.Data), "the main panel and the battle play the same track");
        // A unit's landing plays once per unit at the start of every battle.
        Assert.True(Load("20000").length < 1f, "the landing sound is longer than a second");
    }

    [Fact]
    public void Skills_of_different_hit_kinds_sound_different()
    {
        foreach (var role in BuiltTables().skillTable.Items.GroupBy(s => s.roleid))
        {
            var sounds = role.Select(s => s.sound).ToList();
            Assert.True(sounds.Distinct().Count() == sounds.Count, $"role {role.Key}'s attack and skill play the same sound");
        }
    }
}
