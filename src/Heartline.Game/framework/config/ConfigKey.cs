using System.Globalization;
using System.Text;

namespace Heartline.Game;

/// <summary>Key building shared by the config tables: parts in plain text joined with ":".</summary>
internal static class ConfigKey
{
    internal const char Separator = ':';

    internal static string PartText(object? part) => part switch
    {
        null => "",
        string s => s,
        _ => Convert.ToString(part, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>The exact key: the parts joined with ":", no trailing separator.</summary>
    internal static string Join(object[] keys)
    {
        if (keys is null || keys.Length == 0)
            throw new ArgumentException("a table lookup needs at least one key part", nameof(keys));
        if (keys.Length == 1) return PartText(keys[0]);
        var sb = new StringBuilder(PartText(keys[0]));
        for (int i = 1; i < keys.Length; i++) sb.Append(Separator).Append(PartText(keys[i]));
        return sb.ToString();
    }

    /// <summary>The row under one whole key, as Tem(key) finds it (null counts as ""), without Tem's parts array.</summary>
    internal static T? Row<T>(IReadOnlyDictionary<string, T> data, string? key) where T : class => data.GetValueOrDefault(key ?? "");

    /// <summary>The listing prefix: every part followed by ":", so matches fall on whole parts.</summary>
    internal static string Prefix(object[]? keys)
    {
        if (keys is null || keys.Length == 0) return "";
        var sb = new StringBuilder();
        foreach (var k in keys) sb.Append(PartText(k)).Append(Separator);
        return sb.ToString();
    }

    internal static List<T> List<T>(IReadOnlyDictionary<string, T> data, object[]? keys)
    {
        var prefix = Prefix(keys);
        var result = new List<T>();
        foreach (var (key, row) in data)
            if (string.Concat(key, ":").StartsWith(prefix, StringComparison.Ordinal)) result.Add(row);
        return result;
    }
}
