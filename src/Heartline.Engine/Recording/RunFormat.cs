using System.Globalization;
using System.Text;

namespace Heartline.Engine;

/// <summary>
/// The text form of a recorded run, shared by the recorder and the reader. A header of one value per line
/// ("version ...", "pref i LevelId 1004"), the line "frames", then one line per frame that changed anything
/// ("x270 y480 h1": the pointer at 270, 480 and held) with ".N" for N frames in a row that changed nothing,
/// then "end FRAMES CHECKSUM" and the run's closing line. Numbers keep their exact float value. A frame's
/// step ("s167": tenths of a millisecond; "s0.016666668": seconds) holds until the next one that changes
/// it; its real time ("r4000", a stall the step was clamped in) is written only where it differs from the step.
/// </summary>
internal static class RunFormat
{
    public const string Magic = "heartline-run";
    public const int FormatVersion = 1;
    public const string FramesLine = "frames";

    /// <summary>A frame time written as a whole number counts tenths of a millisecond.</summary>
    public const double TicksPerSecond = 10000.0;
    public static float FromTicks(int ticks) => (float)(ticks / TicksPerSecond);

    public static string Float(float v) => v.ToString(CultureInfo.InvariantCulture);

    public static bool TryFloat(ReadOnlySpan<char> s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>Values may hold spaces and any character: those that would break a line or a field are escaped (%20), the rest stay readable.</summary>
    public static string Escape(string s)
    {
        if (s.Length == 0) return "%";
        var sb = new StringBuilder(s.Length);
        foreach (var c in s)
        {
            if (c == '%' || c <= ' ' || c == '\u007f') sb.Append('%').Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    public static string Unescape(string s) => s == "%" ? "" : Uri.UnescapeDataString(s);

    public static char PhaseLetter(TouchPhase p) => p switch
    {
        TouchPhase.Began => 'B',
        TouchPhase.Moved => 'M',
        TouchPhase.Stationary => 'S',
        TouchPhase.Ended => 'E',
        _ => 'C',
    };

    public static TouchPhase? PhaseOf(char c) => c switch
    {
        'B' => TouchPhase.Began,
        'M' => TouchPhase.Moved,
        'S' => TouchPhase.Stationary,
        'E' => TouchPhase.Ended,
        'C' => TouchPhase.Canceled,
        _ => null,
    };

    public static IEnumerable<string> HeaderLines(RunHeader h)
    {
        yield return $"{Magic} {FormatVersion}";
        yield return $"version {Escape(h.Version)}";
        yield return $"content {Escape(h.Content)}";
        yield return $"scene {Escape(h.Scene)}";
        yield return $"level {h.Level.ToString(CultureInfo.InvariantCulture)}";
        yield return $"step {Float(h.Step)}";
        yield return $"seed {h.Seed.ToString(CultureInfo.InvariantCulture)}";
        yield return $"size {h.Width.ToString(CultureInfo.InvariantCulture)} {h.Height.ToString(CultureInfo.InvariantCulture)}";
        var keys = new List<string>(h.Preferences.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            yield return h.Preferences[key] switch
            {
                int i => $"pref i {Escape(key)} {i.ToString(CultureInfo.InvariantCulture)}",
                float f => $"pref f {Escape(key)} {Float(f)}",
                var other => $"pref s {Escape(key)} {Escape(other.ToString() ?? "")}",
            };
        }
        yield return FramesLine;
    }

    /// <summary>FNV-1a over the file's text up to its end line: a changed byte shows as a damaged recording.</summary>
    public struct Checksum
    {
        private ulong value;
        public static Checksum Start() => new() { value = 14695981039346656037UL };
        public void Add(ReadOnlySpan<char> text)
        {
            for (int i = 0; i < text.Length; i++) { value ^= text[i]; value *= 1099511628211UL; }
            value ^= '\n';
            value *= 1099511628211UL;
        }
        public readonly string Text => value.ToString("x16", CultureInfo.InvariantCulture);
    }

    public static string Join(IEnumerable<string> lines)
    {
        var sb = new StringBuilder();
        foreach (var l in lines) sb.Append(l).Append('\n');
        return sb.ToString();
    }
}
