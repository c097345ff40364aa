using System.Text.Json;

namespace Heartline.Engine;

/// <summary>
/// Reads a preferences file that is not valid JSON entry by entry, so one damaged entry (a bare NaN, a stray
/// comma, a file cut short) loses only itself. Each entry of the "values" object is found by its key and the
/// extent of its value (brackets balanced, strings skipped) and read on its own.
/// </summary>
internal static class PreferenceSalvage
{
    private static readonly JsonDocumentOptions EntryOptions = new()
    {
        MaxDepth = 8,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Adds every entry that still reads to 'into' (through 'readValue') and the name of every one that does not
    /// to 'lost' (a nameless one by its line). False when the file has no "values" object to read from.
    /// </summary>
    internal static bool Read(ReadOnlySpan<byte> text, List<KeyValuePair<string, object>> into, List<string> lost,
        TryRead readValue)
    {
        int i = FindValues(text);
        if (i < 0) return false;
        while (true)
        {
            i = SkipBlank(text, i, commas: true);
            if (i >= text.Length || text[i] == '}') return true;
            int start = i;
            if (text[i] != '"')
            {
                // no key to follow: go on at the next line that starts an entry, as the writer puts them
                lost.Add(Line(text, start));
                i = NextEntryLine(text, i);
                continue;
            }
            int keyEnd = StringEnd(text, i);
            if (keyEnd < 0) { lost.Add(Line(text, start)); return true; }
            var key = Decode(text[i..keyEnd]);
            i = SkipBlank(text, keyEnd, commas: false);
            if (i >= text.Length || text[i] != ':')
            {
                lost.Add(key ?? Line(text, start));
                i = NextEntry(text, i);
                continue;
            }
            i = SkipBlank(text, i + 1, commas: false);
            int valueEnd = ValueEnd(text, i);
            if (key is not null && ReadEntry(text[i..valueEnd], readValue, out var value)) into.Add(new(key, value));
            else lost.Add(key ?? Line(text, start));
            i = valueEnd;
        }
    }

    internal delegate bool TryRead(JsonElement e, out object value);

    private static bool ReadEntry(ReadOnlySpan<byte> slice, TryRead readValue, out object value)
    {
        value = null!;
        try
        {
            using var doc = JsonDocument.Parse(slice.ToArray(), EntryOptions);
            return readValue(doc.RootElement, out value);
        }
        catch (JsonException) { return false; }
    }

    private static string Line(ReadOnlySpan<byte> text, int at) => $"an entry at line {JsonText.Position(text, at).line}";

    private static string? Decode(ReadOnlySpan<byte> quoted)
    {
        try
        {
            using var doc = JsonDocument.Parse(quoted.ToArray());
            return doc.RootElement.GetString();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return null; }
    }

    /// <summary>The index just inside the braces of the top-level "values" object, or -1.</summary>
    private static int FindValues(ReadOnlySpan<byte> text)
    {
        int from = 0;
        while (true)
        {
            int hit = text[from..].IndexOf("\"values\""u8);
            if (hit < 0) return -1;
            int i = SkipBlank(text, from + hit + 8, commas: false);
            if (i < text.Length && text[i] == ':')
            {
                i = SkipBlank(text, i + 1, commas: false);
                if (i < text.Length && text[i] == '{') return i + 1;
            }
            from += hit + 8;
        }
    }

    private static int SkipBlank(ReadOnlySpan<byte> text, int i, bool commas)
    {
        while (i < text.Length)
        {
            byte c = text[i];
            if (c is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' || (commas && c == ',')) { i++; continue; }
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '/')
            {
                int end = text[i..].IndexOf((byte)'\n');
                i = end < 0 ? text.Length : i + end + 1;
                continue;
            }
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '*')
            {
                int end = text[(i + 2)..].IndexOf("*/"u8);
                i = end < 0 ? text.Length : i + 2 + end + 2;
                continue;
            }
            break;
        }
        return i;
    }

    /// <summary>The index after the closing quote of the string that starts at 'i', or -1 when it never closes.</summary>
    private static int StringEnd(ReadOnlySpan<byte> text, int i)
    {
        for (int j = i + 1; j < text.Length; j++)
        {
            if (text[j] == '\\') { j++; continue; }
            if (text[j] == '"') return j + 1;
            if (text[j] == '\n') return -1; // a JSON string never spans lines: the quote was lost
        }
        return -1;
    }

    /// <summary>Where the value that starts at 'i' ends: its brackets closed, or the next comma or brace outside them.</summary>
    private static int ValueEnd(ReadOnlySpan<byte> text, int i)
    {
        int depth = 0;
        for (int j = i; j < text.Length; j++)
        {
            byte c = text[j];
            if (c == '"')
            {
                int end = StringEnd(text, j);
                if (end < 0) return NextLine(text, j);
                j = end - 1;
            }
            else if (c is (byte)'{' or (byte)'[') depth++;
            else if (c is (byte)'}' or (byte)']')
            {
                if (depth == 0) return j; // the end of "values": the entry had no value of its own
                if (--depth == 0) return j + 1;
            }
            else if (c == ',' && depth == 0) return j;
            // a line that starts a new key while brackets are open: this value was cut short
            else if (c == '\n' && depth > 0 && StartsEntry(text, j + 1)) return j + 1;
        }
        return text.Length;
    }

    private static int NextEntry(ReadOnlySpan<byte> text, int i)
    {
        int end = ValueEnd(text, i);
        return end == i ? end + 1 : end;
    }

    private static int NextEntryLine(ReadOnlySpan<byte> text, int i)
    {
        for (int j = NextLine(text, i); j < text.Length; j = NextLine(text, j))
            if (StartsEntry(text, j)) return j;
        return NextEntry(text, i);
    }

    private static int NextLine(ReadOnlySpan<byte> text, int i)
    {
        int end = text[i..].IndexOf((byte)'\n');
        return end < 0 ? text.Length : i + end + 1;
    }

    // a line of the form   "key": {   as the writer puts every entry
    private static bool StartsEntry(ReadOnlySpan<byte> text, int i)
    {
        i = SkipBlank(text, i, commas: false);
        if (i >= text.Length || text[i] != '"') return false;
        int end = StringEnd(text, i);
        if (end < 0) return false;
        end = SkipBlank(text, end, commas: false);
        if (end >= text.Length || text[end] != ':') return false;
        end = SkipBlank(text, end + 1, commas: false);
        return end < text.Length && text[end] == '{';
    }
}
