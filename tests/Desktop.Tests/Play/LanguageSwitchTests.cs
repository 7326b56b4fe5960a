using Zanvoria.Engine.UI;
using static Zanvoria.Desktop.Tests.Play.HeadlessPlay;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// The settings' language switch on the main panel: the panels already on screen (the main panel, the settings
/// themselves) show their two-language lines in the chosen language at once, the settings stay open, what the player
/// typed is left alone, and a panel opened afterwards comes in that language too.
/// </summary>
public sealed class LanguageSwitchTests : IDisposable
{
    private const string MainPanel = "/UICanvas/MainPanel";
    private const string Settings = "/UICanvas/SettingsPanel/Box";

    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-language-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void SwitchingTheLanguageShowsThePanelsOnScreenInItAtOnce()
    {
        string content = SampleContent.Build(folder);
        string game = SampleContent.GameFolder(folder, LoopbackPorts.FreeTcp(), LoopbackPorts.FreeUdp());
        using var play = HeadlessPlay.Start(game, content, Path.Combine(folder, "data"), 42);
        Assert.True(play.RunUntil(() => Widget<Button>(MainPanel + "/#btn_start") is { interactable: true }), Because(play, "the main panel never came"));
        Assert.Equal("开始战斗 Start battle", TextOf(MainPanel + "/#btn_start/Label"));
        Widget<InputField>(MainPanel + "/#input_account")!.text = "英雄 Hero";

        play.Click(MainPanel + "/#btn_settings");
        Assert.True(play.RunUntil(() => Shown(Settings + "/#btn_language") != null), Because(play, "the settings never opened"));
        Assert.Equal("中文 + English", TextOf(Settings + "/#btn_language/Label"));

        // Chinese, English, then both again: each click shows every panel on screen in the language chosen.
        var cases = new[]
        {
            (Name: "中文", Start: "开始战斗", Chapter: "第1章", Title: "语言", Locked: "未解锁"),
            (Name: "English", Start: "Start battle", Chapter: "Chapter 1", Title: "Language", Locked: "Locked"),
            (Name: "中文 + English", Start: "开始战斗 Start battle", Chapter: "第1章 Chapter 1", Title: "语言 Language", Locked: "未解锁 Locked"),
        };
        foreach (var language in cases)
        {
            play.Click(Settings + "/#btn_language");
            play.Frames(5);
            Assert.True(Shown(Settings + "/#btn_language") != null, $"the settings closed when {language.Name} was chosen");
            Assert.Equal(language.Name, TextOf(Settings + "/#btn_language/Label"));
            Assert.Equal(language.Title, TextOf(Settings + "/Label3"));
            Assert.Equal(language.Start, TextOf(MainPanel + "/#btn_start/Label"));
            Assert.Equal(language.Chapter, TextOf(MainPanel + "/#tran_dungeons/Chapter1/Label"));
            Assert.Equal(language.Locked, TextOf(MainPanel + "/#tran_dungeons/Dungeon2/Stars"));
            Assert.Equal("英雄 Hero", Widget<InputField>(MainPanel + "/#input_account")!.text);
        }

        // A panel opened afterwards comes in the language chosen.
        play.Click(Settings + "/#btn_language");
        play.Click(Settings + "/#btn_close");
        play.Click(MainPanel + "/#btn_shop");
        Assert.True(play.RunUntil(() => Shown("/UICanvas/ShopPanel/Box/#btn_close") != null), Because(play, "the shop never opened"));
        Assert.Equal("关闭", TextOf("/UICanvas/ShopPanel/Box/#btn_close/Label"));
        Assert.Equal("商店", TextOf("/UICanvas/ShopPanel/Box/Title"));
        Assert.DoesNotContain(play.Log.Errors, line => line.Contains(".lua:", StringComparison.Ordinal));
    }

    private static string Because(HeadlessPlay play, string what) =>
        what + ". Last lines:\n" + string.Join('\n', play.Log.Lines.TakeLast(30).Select(l => l.Text));
}
