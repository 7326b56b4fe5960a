/// <summary>Process-wide flags, paths and constants; overwritten at start from the settings asset.</summary>
public static class AppConst
{
    public static bool DebugMode = false;
    public static bool LogMode = false;
    public static bool UpdateMode = false;
    public static bool NetworkMode = false;
    public static bool LuaByteMode = false;
    public static bool ShowFps = false;
    public static int GameFrameRate = 30;
}
