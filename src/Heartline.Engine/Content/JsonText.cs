using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Heartline.Engine;

/// <summary>
/// What every JSON file we read by hand-editable rules goes through before parsing: a byte-order mark is
/// dropped, UTF-16 is turned into UTF-8, and a byte that is not UTF-8 is found with its line and column
/// (the parser itself only notices one when a string is read, far from where the file is opened).
/// </summary>
internal static class JsonText
{
    /// <summary>The file's text as UTF-8 without a byte-order mark; 'converted' names what had to change (null if nothing).</summary>
    internal static ReadOnlyMemory<byte> Normalize(byte[] bytes, out string? converted)
    {
        converted = null;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
        {
            converted = "a UTF-8 byte-order mark";
            return bytes.AsMemory(3);
        }
        if (bytes.Length >= 2 && ((bytes[0] == 0xFF && bytes[1] == 0xFE) || (bytes[0] == 0xFE && bytes[1] == 0xFF)))
        {
            bool little = bytes[0] == 0xFF;
            converted = "UTF-16";
            return FromUtf16(bytes.AsSpan(2), little);
        }
        // UTF-16 without a mark: a JSON file starts with an ASCII character, so one of its first two bytes is 0
        if (bytes.Length >= 4 && bytes.Length % 2 == 0 && (bytes[0] == 0) != (bytes[1] == 0) && (bytes[2] == 0) != (bytes[3] == 0))
        {
            converted = "UTF-16";
            return FromUtf16(bytes, little: bytes[1] == 0);
        }
        return bytes;
    }

    private static byte[] FromUtf16(ReadOnlySpan<byte> bytes, bool little)
    {
        var encoding = new UnicodeEncoding(bigEndian: !little, byteOrderMark: false, throwOnInvalidBytes: false);
        return Encoding.UTF8.GetBytes(encoding.GetString(bytes));
    }

    /// <summary>The index of the first byte that is not part of valid UTF-8, or -1.</summary>
    internal static int FindInvalidUtf8(ReadOnlySpan<byte> utf8)
    {
        if (Utf8.IsValid(utf8)) return -1;
        Span<char> scratch = stackalloc char[512];
        int offset = 0;
        while (offset < utf8.Length)
        {
            var status = Utf8.ToUtf16(utf8[offset..], scratch, out int read, out _, replaceInvalidSequences: false, isFinalBlock: true);
            if (status == System.Buffers.OperationStatus.InvalidData) return offset + read;
            if (status == System.Buffers.OperationStatus.Done) return -1;
            offset += read;
        }
        return -1;
    }

    /// <summary>Line and column (both from 1, columns in bytes) of a byte offset.</summary>
    internal static (int line, int column) Position(ReadOnlySpan<byte> utf8, int index)
    {
        int line = 1, lineStart = 0;
        for (int i = 0; i < index && i < utf8.Length; i++)
            if (utf8[i] == (byte)'\n') { line++; lineStart = i + 1; }
        return (line, index - lineStart + 1);
    }

    /// <summary>The place ("root.children[2].name") of the first key that appears twice in one object, or null.</summary>
    internal static string? FindDuplicateKey(JsonElement e, string place)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in e.EnumerateArray())
                if (FindDuplicateKey(item, $"{place}[{i++}]") is { } found) return found;
            return null;
        }
        if (e.ValueKind != JsonValueKind.Object) return null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            var at = place.Length == 0 ? p.Name : $"{place}.{p.Name}";
            if (!seen.Add(p.Name)) return at;
            if (FindDuplicateKey(p.Value, at) is { } found) return found;
        }
        return null;
    }

    /// <summary>A value quoted into a one-line message: control characters escaped, long text cut in the middle.</summary>
    internal static string Clip(string text, int max = 120)
    {
        bool clean = text.Length <= max;
        if (clean) foreach (var c in text) if (char.IsControl(c)) { clean = false; break; }
        if (clean) return text;
        var sb = new StringBuilder(Math.Min(text.Length, max) + 16);
        foreach (var c in text)
        {
            if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else if (char.IsControl(c)) sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else sb.Append(c);
        }
        if (sb.Length <= max) return sb.ToString();
        int head = max * 2 / 3, tail = max - head - 1;
        // never between the two halves of a surrogate pair
        if (char.IsHighSurrogate(sb[head - 1])) head--;
        if (char.IsLowSurrogate(sb[sb.Length - tail])) tail--;
        return string.Concat(sb.ToString(0, head), "…", sb.ToString(sb.Length - tail, tail), $" ({text.Length} characters)");
    }
}
