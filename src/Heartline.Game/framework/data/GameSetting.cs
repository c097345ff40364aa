/*
 * Forwards string, int and float settings straight to PlayerPrefs and keeps no copy, so it shares
 * its keys with Sql and DataHelp.
 */
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Player settings in the preference store; every write is flushed at once.</summary>
public static class GameSetting
{
    /// <summary>
    /// The argument's type picks the overload: 1 goes to SetInt, 1f to SetFloat. Read a name back
    /// with the getter of the same kind.
    /// </summary>
    public static void SetConfig(string name, string value)
    {
        PlayerPrefs.SetString(name, value);
        PlayerPrefs.Save();
    }

    public static void SetConfig(string name, int value)
    {
        PlayerPrefs.SetInt(name, value);
        PlayerPrefs.Save();
    }

    public static void SetConfig(string name, float value)
    {
        PlayerPrefs.SetFloat(name, value);
        PlayerPrefs.Save();
    }

    public static string GetConfig(string name, string defaultValue) => PlayerPrefs.GetString(name, defaultValue);

    public static int GetConfig_Int(string name, int defaultValue) => PlayerPrefs.GetInt(name, defaultValue);

    public static float GetConfig_Float(string name, float defaultValue) => PlayerPrefs.GetFloat(name, defaultValue);
}
