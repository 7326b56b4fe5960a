/*
 * Runs the repository's own Settings.lua in a bare Lua state and checks what its Pick function
 * returns for one line under the settings "both", "zh" and "en". Every theory row passes through
 * the C# helper three times, and each pass builds a new state, so nothing the script keeps carries
 * over between languages.
 */
using Zanvoria.Lua;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>The sample's settings script picking the half of a two-language line for the language chosen.</summary>
public sealed class TwoLanguageLineTests
{
    /// <summary>
    /// Rows hold the line, then the text expected for "zh" and for "en"; "both" has no column
    /// because it must return the line unchanged. In "金币 Gold 200" the number stays with the
    /// English half, while the leading mark of "▲ 目标 Target" is kept in both.
    /// </summary>
    [Theory]
    [InlineData("开始战斗 Start battle", "开始战斗", "Start battle")]
    [InlineData("ZANVORIA · 赞沃利亚", "赞沃利亚", "ZANVORIA")]
    [InlineData("▲ 目标 Target", "▲ 目标", "▲ Target")]
    [InlineData("输入账号名 / type a name", "输入账号名", "type a name")]
    [InlineData("金币 Gold 200", "金币", "Gold 200")]
    [InlineData("自动与速度在下一场战斗中保留 Auto and speed carry into the next battle", "自动与速度在下一场战斗中保留", "Auto and speed carry into the next battle")]
    // One language, or more than one switch between them: shown as they are.
    [InlineData("hero", "hero", "hero")]
    [InlineData("1x", "1x", "1x")]
    [InlineData("Lv 2  10/100", "Lv 2  10/100", "Lv 2  10/100")]
    // A line already written in one language keeps the abbreviations both languages share.
    [InlineData("HP 350   攻 57   防 20   速 14", "HP 350   攻 57   防 20   速 14", "HP 350   攻 57   防 20   速 14")]
    [InlineData("HP 350   ATK 57   DEF 20   SPD 14", "HP 350   ATK 57   DEF 20   SPD 14", "HP 350   ATK 57   DEF 20   SPD 14")]
    [InlineData("Lv 2   经验 10/100", "Lv 2   经验 10/100", "Lv 2   经验 10/100")]
    [InlineData("速度: 2x", "速度: 2x", "速度: 2x")]
    [InlineData("速度 Speed: 2x", "速度", "Speed: 2x")]
    [InlineData("密码 Password（换设备时 / new device）", "密码 Password（换设备时 / new device）", "密码 Password（换设备时 / new device）")]
    [InlineData("艾莉亚 Aria  HP 320/320  能量 MP 25/100", "艾莉亚 Aria  HP 320/320  能量 MP 25/100", "艾莉亚 Aria  HP 320/320  能量 MP 25/100")]
    [InlineData("", "", "")]
    public void ALineShowsTheHalfOfTheLanguageChosenAndBothWhenBothAre(string line, string chinese, string english)
    {
        Assert.Equal(line, Pick(line, "both"));
        Assert.Equal(chinese, Pick(line, "zh"));
        Assert.Equal(english, Pick(line, "en"));
    }

    private static string? Pick(string line, string language)
    {
        using var lua = new LuaState();
        lua.SetGlobal("source", File.ReadAllText(Path.Combine(SampleContent.RepositoryRoot(), "game", "lua", "Game", "Settings.lua")));
        lua.SetGlobal("line", line);
        lua.SetGlobal("language", language);
        // The stub must exist before the chunk runs, as the script may read the preference while
        // loading. GetString ignores its arguments, so every key reads as the language under test.
        object?[] results = lua.DoString("""
            Zanvoria = { Engine = { Preferences = { GetString = function() return language end } } }
            return assert(loadstring(source, "Game/Settings.lua"))().Pick(line)
            """, "pick");
        // A result that is not a string becomes null and fails the comparison.
        return results[0] as string;
    }
}
