using System.Text.RegularExpressions;
using Zanvoria.Engine.Audio;
using Zanvoria.Engine.Bundles;

namespace Zanvoria.Pack.Tests;

/// <summary>
/// Every sound the sample game names (the effect table's hit sounds, the scripts' music and click) is built into
/// its bundle and loads as a clip with samples, the way the sound manager asks for it: "Audios/NAME".
/// </summary>
public sealed partial class SampleSoundTests : IDisposable
{
    private static readonly string Game = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../game"));

    private readonly SourceTree _tree = new();
    private readonly List<AssetBundle> _open = [];

    public SampleSoundTests()
    {
        foreach (string file in Directory.EnumerateFiles(Path.Combine(Game, "assets", "Audios"), "*.wav"))
            _tree.File(Path.Combine("Audios", Path.GetFileName(file)), File.ReadAllBytes(file));
        _tree.Rules("""{ "bundles": [ { "assetPath": "Audios", "packType": "PackSingleFile", "fileExtName": ".wav" } ] }""").Build();
        foreach (string file in Directory.EnumerateFiles(_tree.OutFile("res"), "*.zv", SearchOption.AllDirectories))
            _open.Add(AssetBundle.LoadFromFile(file)!);
    }

    public void Dispose()
    {
        foreach (AssetBundle bundle in _open)
            bundle.Unload(true);
        _tree.Dispose();
    }

    [GeneratedRegex("\"Audios/([A-Za-z0-9_]+)\"")]
    private static partial Regex ScriptSound();

    /// <summary>The sounds of the effect table's sound column and those the scripts name.</summary>
    private static IEnumerable<string> NamedSounds()
    {
        string[] effects = File.ReadAllLines(Path.Combine(Game, "tables", "EffectTable.csv"));
        int column = Array.IndexOf(effects[0].Split(','), "sound");
        var names = effects.Skip(1).Select(line => line.Split(',')[column].Trim()).Where(name => name.Length > 0).ToList();
        foreach (string script in Directory.EnumerateFiles(Path.Combine(Game, "lua"), "*.lua", SearchOption.AllDirectories))
            names.AddRange(ScriptSound().Matches(File.ReadAllText(script)).Select(m => m.Groups[1].Value));
        return names.Distinct();
    }

    [Fact]
    public void EverySoundTheTablesAndScriptsNameLoadsWithSamples()
    {
        var names = NamedSounds().ToList();
        Assert.Contains("Hit_Skill1", names);
        Assert.Contains("Hit_Blunt1", names);
        Assert.Contains("20001", names);
        foreach (string name in names)
        {
            AudioClip? clip = AssetBundle.FindOpen(("Audios/" + name).ToLowerInvariant() + ".zv")?.LoadAsset<AudioClip>(name);
            Assert.True(clip != null, $"the sound {name} is not in a bundle of its own");
            Assert.True(clip.samples > 0 && clip.frequency > 0, $"the sound {name} has no samples");
        }
    }
}
