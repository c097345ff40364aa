namespace Heartline.Game;

/// <summary>One love band: love values below loveValue (for bands before the last) give this body form.</summary>
[Serializable]
public sealed class MapItem
{
    public int loveValue;
    public Boy.BodyForm form = Boy.BodyForm.pingqiong_shouruo;

    /// <summary>
    /// The band of a love value: walked from the first item, the first band whose bound exceeds the value,
    /// else the last one. Null for an empty list.
    /// </summary>
    public static MapItem? FindBand(IReadOnlyList<MapItem>? list, int value)
    {
        if (list is null || list.Count == 0) return null;
        if (list.Count == 1) return list[0];
        var item0 = list[0];
        if (value < item0.loveValue) return item0;
        var prev = item0;
        for (int i = 1; i < list.Count - 1; i++)
        {
            var item = list[i];
            if (value < prev.loveValue) { prev = item; continue; }
            if (value < item.loveValue) return item;
            prev = item;
        }
        return value < prev.loveValue ? prev : list[^1];
    }
}
