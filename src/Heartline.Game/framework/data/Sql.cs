/*
 * Sits between DataHelp and PlayerPrefs, passing each typed read and write straight through, so
 * the store holds the only copy.
 */
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Typed reads and writes of the preference store; a write flushes at once unless asked not to.</summary>
public static class Sql
{
    public static int GetInt(string key, int defaultValue) => PlayerPrefs.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue) => PlayerPrefs.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue) => PlayerPrefs.GetString(key, defaultValue);

    /// <summary>
    /// With Save false the value is set but not flushed until some later PlayerPrefs.Save, so a
    /// batch of writes can pass false for all but the last.
    /// </summary>
    public static void SetValue(string key, int value, bool Save = true)
    {
        PlayerPrefs.SetInt(key, value);
        if (Save) PlayerPrefs.Save();
    }

    public static void SetValue(string key, float value, bool Save = true)
    {
        PlayerPrefs.SetFloat(key, value);
        if (Save) PlayerPrefs.Save();
    }

    public static void SetValue(string key, string value, bool Save = true)
    {
        PlayerPrefs.SetString(key, value);
        if (Save) PlayerPrefs.Save();
    }
}
