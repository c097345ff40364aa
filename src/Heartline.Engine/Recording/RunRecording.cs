/*
 * Turns the text RunRecorder writes back into frames for playback. Load reads the lines and Parse
 * walks them once, top to bottom: the header in fixed order, the preferences, then one line per
 * changed frame or one count per idle stretch, up to the end line. TryAdd decodes each token and
 * appends it to one flat change list, which frameStarts cuts into frames. A running checksum takes
 * in each line before the end line and must match the one stored there. Any bad line throws a
 * RecordingException, so a caller gets a fully checked recording or none.
 */
using System.Globalization;
using System.Numerics;

namespace Heartline.Engine;

/// <summary>
/// A recorded run read back: its header, its frames as the changes each one made, the closing line it was
/// recorded with. Reading checks all of it first, so a damaged or truncated file is one error naming the
/// file and the line before anything plays.
/// </summary>
public sealed class RunRecording
{
    /// <summary>
    /// Size, Focus, pointer, Held, Stick, Keys and Touches are written when they differ from the
    /// last recorded value, so they hold until replaced, as does Step. Real, Edge and Taps belong
    /// to their own frame alone. Keys and Touches carry the whole new set, not a difference.
    /// </summary>
    internal enum Op : byte { Step, Real, Size, Focus, X, Y, Held, Edge, Keys, Taps, Stick, Touches }

    /// <summary>One change: its kind and its values (a key or touch list by its index in the shared lists).</summary>
    internal readonly record struct Change(Op Op, float A = 0f, float B = 0f, int Index = 0, bool Flag = false);

    /// <summary>
    /// The changes of all frames end to end, in file order; frame i owns the entries from
    /// frameStarts[i] up to, but not including, frameStarts[i + 1].
    /// </summary>
    internal readonly List<Change> changes = new();
    /// <summary>For each frame, where its changes start in <see cref="changes"/> (one more entry at the end).</summary>
    internal readonly List<int> frameStarts = new();
    /// <summary>
    /// Held-key sets and key taps share this list; the Op of the Change that points here tells
    /// which one it is.
    /// </summary>
    internal readonly List<KeyCode[]> keyLists = new();
    internal readonly List<RecordedTouch[]> touchLists = new();

    public RunHeader Header { get; private init; } = new();
    /// <summary>
    /// One less than the entries because of the closing one Parse adds last, so it is right only
    /// once Parse has finished.
    /// </summary>
    public int FrameCount => frameStarts.Count - 1;
    /// <summary>The closing line the run ended with when it was recorded ("run: level 1004, ...").</summary>
    public string ClosingLine { get; private init; } = "";
    public string File { get; private init; } = "";

    /// <summary>
    /// Turns I/O and access failures into the same RecordingException a damaged file gives; other
    /// exceptions pass through.
    /// </summary>
    public static RunRecording Load(string path)
    {
        string[] lines;
        try { lines = System.IO.File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException(path, "file", $"cannot be read: {e.Message}");
        }
        return Parse(path, lines);
    }

    public static RunRecording Parse(string file, IReadOnlyList<string> lines)
    {
        // Index of the line being read, from 0; messages add 1. It moves on only after a line is
        // accepted, so that an error names the right line.
        int n = 0;
        var sum = RunFormat.Checksum.Start();
        RecordingException Bad(string message) => new(file, $"line {n + 1}", message);
        // Looks at the current line without consuming it; running out of lines is reported as
        // truncation.
        string Next(string what)
        {
            if (n >= lines.Count) throw new RecordingException(file, $"line {n + 1}", $"the file ends where {what} should be (truncated)");
            return lines[n];
        }
        // Consumes a "key value" line: checks the key, adds the whole line to the checksum and
        // returns what follows the space. Since n has then moved on, a caller that rejects the
        // value must step n back before calling Bad.
        string Value(string key)
        {
            var l = Next($"the '{key}' line");
            if (!l.StartsWith(key + " ", StringComparison.Ordinal)) throw Bad($"expected '{key} ...', found '{Clip(l)}'");
            sum.Add(l);
            n++;
            return l[(key.Length + 1)..];
        }
        int Int(string key)
        {
            var v = Value(key);
            if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i)) { n--; throw Bad($"'{key}' wants a whole number, not '{Clip(v)}'"); }
            return i;
        }

        var magic = Next("the first line");
        if (!magic.StartsWith(RunFormat.Magic + " ", StringComparison.Ordinal)) throw Bad("not a recorded run (it does not start with 'heartline-run')");
        if (!int.TryParse(magic.AsSpan(RunFormat.Magic.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var format))
            throw Bad($"unreadable format number in '{Clip(magic)}'");
        // Checked before any other header line is read, since their layout depends on the format.
        if (format != RunFormat.FormatVersion) throw Bad($"format {format} is not one this build reads (it reads {RunFormat.FormatVersion})");
        sum.Add(magic);
        n++;
        var version = RunFormat.Unescape(Value("version"));
        var content = RunFormat.Unescape(Value("content"));
        var scene = RunFormat.Unescape(Value("scene"));
        int level = Int("level");
        var stepText = Value("step");
        if (!RunFormat.TryFloat(stepText, out var step) || step <= 0f) { n--; throw Bad($"'step' wants seconds above 0, not '{Clip(stepText)}'"); }
        int seed = Int("seed");
        var size = Value("size").Split(' ');
        if (size.Length != 2 || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height) || width < 1 || height < 1)
        { n--; throw Bad("'size' wants a width and a height in pixels"); }
        var prefs = new Dictionary<string, object>();
        // Next also guards the exit from this loop: a file that ends here throws, so lines[n] is
        // in range below.
        while (Next("the 'frames' line").StartsWith("pref ", StringComparison.Ordinal))
        {
            var p = lines[n].Split(' ');
            // Splitting on spaces works only while the key and value hold no raw space, hence the
            // Unescape on both.
            if (p.Length != 4) throw Bad("'pref' wants a kind, a key and a value");
            var key = RunFormat.Unescape(p[2]);
            // The boxed type follows the kind letter: int, float or string. Null stands for an
            // unknown kind or an unreadable number and is rejected below.
            object? v = p[1] switch
            {
                "i" => int.TryParse(p[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) ? i : null,
                "f" => RunFormat.TryFloat(p[3], out var f) ? f : null,
                "s" => RunFormat.Unescape(p[3]),
                _ => null,
            };
            // A repeated key keeps its last value.
            prefs[key] = v ?? throw Bad($"unreadable preference '{Clip(lines[n])}'");
            sum.Add(lines[n]);
            n++;
        }
        if (lines[n] != RunFormat.FramesLine) throw Bad($"expected 'frames', found '{Clip(lines[n])}'");
        sum.Add(lines[n]);
        n++;

        var rec = new RunRecording
        {
            File = file,
            Header = new RunHeader
            {
                Version = version,
                Content = content,
                Scene = scene,
                Level = level,
                Step = step,
                Seed = seed,
                Width = width,
                Height = height,
                Preferences = prefs,
            },
            ClosingLine = ClosingOf(lines),
        };
        while (true)
        {
            if (n >= lines.Count)
                throw new RecordingException(file, $"line {n + 1}", $"the recording stops after frame {rec.frameStarts.Count} without its end line (truncated)");
            var l = lines[n];
            if (l.StartsWith("end ", StringComparison.Ordinal))
            {
                var e = l.Split(' ');
                if (e.Length != 3 || !int.TryParse(e[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frames)) throw Bad($"unreadable end line '{Clip(l)}'");
                // Until the loop ends, frameStarts has exactly one entry per frame, so its count
                // can be compared directly. Count comes before checksum, which gives missing
                // frames the more telling message.
                if (frames != rec.frameStarts.Count) throw Bad($"the end line counts {frames} frames but the file holds {rec.frameStarts.Count} (damaged)");
                if (e[2] != sum.Text) throw Bad("the checksum does not match: the recording was changed or damaged");
                break;
            }
            // The raw line goes in without its newline, just as RunRecorder.WriteLine adds it. The
            // end line breaks out above and is not part of the sum.
            sum.Add(l);
            if (l.StartsWith('.'))
            {
                if (!int.TryParse(l.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var repeat) || repeat < 1)
                    throw Bad($"unreadable count of unchanged frames '{Clip(l)}'");
                // Unchanged frames get a start but no changes: ".3" adds the same offset three
                // times, making three empty ranges.
                for (int i = 0; i < repeat; i++) rec.frameStarts.Add(rec.changes.Count);
            }
            else
            {
                // The start must be noted before the tokens add their changes. An empty line still
                // fails, as its single empty token is refused.
                rec.frameStarts.Add(rec.changes.Count);
                foreach (var token in l.Split(' '))
                    if (!rec.TryAdd(token)) throw Bad($"unreadable change '{Clip(token)}' in frame {rec.frameStarts.Count - 1}");
            }
            n++;
        }
        // The closing entry gives the last frame an end. A line with two changes followed by ".2"
        // yields 0, 2, 2 and then 2 here: three frames, the first owning changes 0 and 1.
        rec.frameStarts.Add(rec.changes.Count);
        return rec;
    }

    /// <summary>The line after the end line, when there is one.</summary>
    private static string ClosingOf(IReadOnlyList<string> lines)
    {
        // Searches from the bottom and stops at i = 1 so that lines[i - 1] exists. Finding no end
        // line gives an empty string, and Parse then reports the truncation itself.
        for (int i = lines.Count - 1; i > 0; i--)
            if (lines[i - 1].StartsWith("end ", StringComparison.Ordinal)) return lines[i];
        return "";
    }

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";

    /// <summary>
    /// Decodes one token, a letter and its body, and returns false for anything unreadable, which
    /// makes Parse throw. The letters must match those in RunRecorder.Record; case matters, as 't'
    /// is key taps and 'T' is touches.
    /// </summary>
    private bool TryAdd(string token)
    {
        if (token.Length < 2) return false;
        var body = token.AsSpan(1);
        switch (token[0])
        {
            case 's': return Float(Op.Step, body, positive: true);
            case 'r': return Float(Op.Real, body, positive: true);
            case 'x': return Float(Op.X, body, positive: false);
            case 'y': return Float(Op.Y, body, positive: false);
            case 'g': return Float(Op.Stick, body, positive: false);
            // 1 means the app was running, 0 that it was paused.
            case 'f': return Flag(Op.Focus, body);
            case 'h': return Flag(Op.Held, body);
            case 'w':
                {
                    var p = token[1..].Split(',');
                    if (p.Length != 2 || !int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 1 || h < 1) return false;
                    // Width and height travel as floats in A and B, exact for whole numbers up to
                    // 16,777,216.
                    changes.Add(new Change(Op.Size, w, h));
                    return true;
                }
            case 'e':
                {
                    var p = token[1..].Split(',');
                    if (p.Length != 3 || p[0] is not ("0" or "1") || !RunFormat.TryFloat(p[1], out var x) || !RunFormat.TryFloat(p[2], out var y)) return false;
                    changes.Add(new Change(Op.Edge, x, y, Flag: p[0] == "1"));
                    return true;
                }
            case 'k' or 't':
                {
                    var list = new List<KeyCode>();
                    // "-" marks an empty list, so "k-" means that no key is held any more; a bare
                    // "k" is too short to pass the length check.
                    if (token[1..] != "-")
                        foreach (var name in token[1..].Split(','))
                        {
                            if (!KeyNames.TryParse(name, out var k)) return false;
                            list.Add(k);
                        }
                    keyLists.Add(list.ToArray());
                    changes.Add(new Change(token[0] == 'k' ? Op.Keys : Op.Taps, Index: keyLists.Count - 1));
                    return true;
                }
            case 'T':
                {
                    var list = new List<RecordedTouch>();
                    if (token[1..] != "-")
                        foreach (var part in token[1..].Split(';'))
                        {
                            var p = part.Split(',');
                            if (p.Length != 4 || !int.TryParse(p[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)
                                || p[3].Length != 1 || RunFormat.PhaseOf(p[3][0]) is not { } phase) return false;
                            // "@,@" marks a touch at the pointer: it gets the flag and a default
                            // position, so a reader must take the place from the pointer.
                            if (p[1] == "@" && p[2] == "@") list.Add(new RecordedTouch(id, true, default, phase));
                            else if (RunFormat.TryFloat(p[1], out var x) && RunFormat.TryFloat(p[2], out var y)) list.Add(new RecordedTouch(id, false, new Vector2(x, y), phase));
                            else return false;
                        }
                    touchLists.Add(list.ToArray());
                    changes.Add(new Change(Op.Touches, Index: touchLists.Count - 1));
                    return true;
                }
            default: return false;
        }
    }

    /// <summary>
    /// With positive set, a body of digits alone is a tick count, so "167" gives 0.0167 seconds,
    /// and negative values are refused while zero passes. Without it, "167" is simply 167, as
    /// pointer positions need.
    /// </summary>
    private bool Float(Op op, ReadOnlySpan<char> body, bool positive)
    {
        // a frame time without a point counts tenths of a millisecond
        if (positive && body.IndexOfAny('.', 'E', 'e') < 0 && int.TryParse(body, NumberStyles.None, CultureInfo.InvariantCulture, out var ticks))
        {
            changes.Add(new Change(op, RunFormat.FromTicks(ticks)));
            return true;
        }
        if (!RunFormat.TryFloat(body, out var v) || (positive && v < 0f)) return false;
        changes.Add(new Change(op, v));
        return true;
    }

    private bool Flag(Op op, ReadOnlySpan<char> body)
    {
        if (body is not ("0" or "1")) return false;
        changes.Add(new Change(op, Flag: body[0] == '1'));
        return true;
    }
}
