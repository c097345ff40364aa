namespace Heartline.Engine;

/// <summary>Key names as recordings write them, made once: the enumeration's names, so a reordered enumeration still reads old files.</summary>
internal static class KeyNames
{
    private static readonly string[] Names = Enum.GetNames<KeyCode>();
    private static readonly KeyCode[] Values = Enum.GetValues<KeyCode>();

    public static string Of(KeyCode k)
    {
        int i = Array.IndexOf(Values, k);
        return i >= 0 ? Names[i] : ((int)k).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static bool TryParse(ReadOnlySpan<char> name, out KeyCode key) => Enum.TryParse(name, false, out key) && Enum.IsDefined(key);
}
