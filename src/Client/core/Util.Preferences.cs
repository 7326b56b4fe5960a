/*
 * Stores client preferences under prefixed keys: each read, write, test and removal goes through
 * GetKey, so callers pass the bare key, and a key prefixed beforehand would be prefixed twice.
 */
using Zanvoria.Engine;

namespace ZanClient.Utility;

public static partial class Util
{
    /// <summary>The preference key for <paramref name="key"/>: "Zanvoria__" + key.</summary>
    public static string GetKey(string key) => AppConst.AppName + "__" + key;

    public static int GetInt(string key) => Preferences.GetInt(GetKey(key));

    public static bool HasKey(string key) => Preferences.HasKey(GetKey(key));

    public static void SetInt(string key, int value)
    {
        string prefixed = GetKey(key);
        // The old entry is dropped before the write, so between the two calls the key is absent.
        Preferences.DeleteKey(prefixed);
        Preferences.SetInt(prefixed, value);
    }

    public static string GetString(string key) => Preferences.GetString(GetKey(key));

    public static void SetString(string key, string value)
    {
        string prefixed = GetKey(key);
        Preferences.DeleteKey(prefixed);
        Preferences.SetString(prefixed, value);
    }

    public static void RemoveData(string key) => Preferences.DeleteKey(GetKey(key));
}
