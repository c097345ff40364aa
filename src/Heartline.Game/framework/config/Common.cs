using System.Globalization;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>The framework facade: text lookup and text filling of UI assets (the sound requests live beside it).</summary>
public static partial class Common
{
    /// <summary>The text of a text key such as "@1006"; a key with no row gives the key itself and a warning.</summary>
    public static string GetString(string key)
    {
        var row = ConfigKey.Row(StringsTemplate.Dic(), key);
        if (row is not null) return row.text;
        Log.Warning($"Common.GetString: no text for key '{key}' in the text table");
        return key;
    }

    /// <summary>The text of the key "@" followed by the number (1006 looks up "@1006").</summary>
    public static string GetString(int key) => GetString("@" + key.ToString(CultureInfo.InvariantCulture));

    /// <summary>The text with its "{0}", "{1}"… placeholders filled from the arguments in order.</summary>
    public static string GetString(string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, GetString(key), args);

    /// <summary>
    /// Instantiates a UI asset under the parent and sets every text element named by a text key ("@1001"),
    /// inactive ones included, to its text. Returns the new object, or null when the asset is missing.
    /// </summary>
    public static GameObject? InstantiateDump(string path, GameObject? parent)
    {
        var go = TovUtils.InstantiatePrefab(path, parent);
        if (go == null) return null;
        var texts = go.GetComponentsInChildren<Text>(includeInactive: true);
        foreach (var t in texts)
        {
            var name = t.GameObject.Name;
            if (!name.StartsWith('@')) continue;
            var row = StringsTemplate.Tem(name);
            if (row is null)
            {
                // The asset's own text stays: better an authored placeholder than the raw key.
                Log.Warning($"Common.InstantiateDump: '{path}' has a text element '{name}' with no row in the text table");
                continue;
            }
            t.text = row.text;
        }
        return go;
    }
}
