/*
 * Checks the translation from engine key codes to Raylib's keyboard keys. Samples from each group
 * of keys pin exact pairs, and a sweep over the whole enum finds keys left without a partner.
 */
using Raylib_cs;
using Zanvoria.Engine.Backends.Raylib;
using Zanvoria.Engine.Input;

namespace Zanvoria.Engine.Tests.Rendering;

public class RaylibKeyMapTests
{
    [Theory]
    [InlineData(KeyCode.A, KeyboardKey.A)]
    [InlineData(KeyCode.Z, KeyboardKey.Z)]
    [InlineData(KeyCode.Alpha5, KeyboardKey.Five)]
    [InlineData(KeyCode.Keypad3, KeyboardKey.Kp3)]
    [InlineData(KeyCode.F12, KeyboardKey.F12)]
    [InlineData(KeyCode.Return, KeyboardKey.Enter)]
    [InlineData(KeyCode.Backspace, KeyboardKey.Backspace)]
    [InlineData(KeyCode.LeftArrow, KeyboardKey.Left)]
    [InlineData(KeyCode.LeftCommand, KeyboardKey.LeftSuper)]
    [InlineData(KeyCode.Mouse0, KeyboardKey.Null)]
    [InlineData(KeyCode.None, KeyboardKey.Null)]
    public void EngineKeysMapToTheWindowsKeys(KeyCode key, KeyboardKey expected)
    {
        Assert.Equal(expected, RaylibKeyMap.ToRaylib(key));
    }

    [Fact]
    public void EveryKeyboardKeyOfTheEngineHasAWindowKey()
    {
        // KeyboardKey.Null means no mapping. The exempted codes may lack one; a newly added
        // KeyCode fails here until it is mapped or exempted.
        var unmapped = Enum.GetValues<KeyCode>()
            .Where(k => k is not (KeyCode.None or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2 or KeyCode.Clear))
            .Where(k => RaylibKeyMap.ToRaylib(k) == KeyboardKey.Null)
            .ToList();
        Assert.Empty(unmapped);
    }
}
