/*
 * Starts the game on deliberately damaged prefs.json files and checks what each start leaves
 * behind. For each case Run makes a folder, Damage writes the file into it, the game runs on it,
 * and Judge checks the result. Damage tells Judge what may be lost: null means the whole file, an
 * empty array nothing, otherwise the keys named. Each case draws from its own random numbers, so
 * the order in which cases run does not change them.
 */
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Heartline.Tools.Drills;

/// <summary>
/// Damaged preference files, one damage per case, under a game that starts on them. The game must start (exit
/// 0), keep every entry the damage did not touch, keep the damaged original beside the file, and leave a
/// regular, valid prefs.json behind.
/// </summary>
internal static class PrefsFuzz
{
    /// <summary>
    /// Run takes these in turn by case number, so 12 cases cover each kind once. Each name must
    /// match a case label in Damage; an unmatched one would write an undamaged file.
    /// </summary>
    private static readonly string[] Kinds =
    {
        "bare NaN", "stray comma", "lost quote", "truncated", "byte flip", "not UTF-8", "huge number", "deep nesting",
        "huge file", "named pipe", "link to a device", "UTF-16",
    };

    // what a player's file holds after some play, in the writer's own layout
    private static readonly (string key, string kind, string value)[] Entries =
    {
        ("GameSetting_haptic", "string", "\"1\""), ("GameSetting_music", "string", "\"0\""), ("GameSetting_voice", "string", "\"1\""),
        ("LevelId", "int", "1004"), ("best_1001", "int", "3"), ("best_1002", "int", "2"), ("best_1003", "int", "1"),
        ("isSound2DMute", "int", "0"), ("isSound2DMuteBackground", "int", "1"), ("isSound2DMuteSoundEffect", "int", "0"),
    };

    public static bool Run(GameRun run, string content, int cases, int seed)
    {
        Console.WriteLine($"== preferences fuzzer: {cases} cases, seed {seed}, caps {GameRun.TimeCap.TotalSeconds:0} s and {GameRun.MemoryCapMegabytes:0} MB");
        var work = Path.Combine(Path.GetTempPath(), "heartline-drill-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            var results = run.Each(cases, i =>
            {
                // Seeded from the case number, so a case comes out the same whatever the total:
                // with seed 20270101, case 2 uses 20285939.
                var rng = new Random(seed + 7919 * i);
                var kind = Kinds[i % Kinds.Length];
                var data = Path.Combine(work, $"case{i}");
                Directory.CreateDirectory(data);
                var damaged = Damage(kind, Path.Combine(data, "prefs.json"), rng);
                var outcome = run.Run(content, data);
                var verdict = Judge(outcome, data, damaged);
                if (verdict is not null) run.Keep($"prefs-{i}", data);
                try { Directory.Delete(data, true); } catch (IOException) { }
                // The last figure is the size of the allowance, not a measured loss: null and a
                // byte flip both count as 10, UTF-16 as 0.
                return (i, kind, outcome, verdict, lost: damaged?.Length ?? Entries.Length);
            });
            foreach (var r in results.Where(r => r.verdict is not null))
                Console.WriteLine($"  PROBLEM case {r.i} [{r.kind}]: {r.verdict}");
            foreach (var group in results.GroupBy(r => r.kind).OrderBy(g => g.Key, StringComparer.Ordinal))
                Console.WriteLine($"  {group.Key,-18} {group.Count(),3} cases: {group.Count(r => r.verdict is null),3} kept every entry not damaged, {group.Count(r => r.verdict is not null)} wrong");
            Console.WriteLine($"  entries lost per case {Figures.Spread(results.Select(r => (double)r.lost), "", "0")} (of {Entries.Length})");
            Console.WriteLine($"  time   {Figures.Spread(results.Select(r => r.outcome.Seconds), "s")}");
            Console.WriteLine($"  memory {Figures.Spread(results.Select(r => r.outcome.PeakMegabytes), "MB", "0")}");
            int wrong = results.Count(r => r.verdict is not null);
            Console.WriteLine($"  {results.Count} cases, {wrong} wrong");
            return wrong == 0;
        }
        finally { try { Directory.Delete(work, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Puts each value in as raw text, so strings carry their own quotes and Damage can pass in
    /// what no JSON serializer would write, such as a leading comma.
    /// </summary>
    private static string Written(IEnumerable<(string key, string kind, string value)> entries)
    {
        var sb = new StringBuilder("{\n  \"format\": 1,\n  \"values\": {\n");
        sb.AppendJoin(",\n", entries.Select(e => $"    \"{e.key}\": {{\n      \"{e.kind}\": {e.value}\n    }}"));
        return sb.Append("\n  }\n}").ToString();
    }

    /// <summary>Writes the damaged file; returns the keys the damage may cost (null: the whole file is expected to go).</summary>
    private static string[]? Damage(string kind, string path, Random rng)
    {
        // A copy, as the edits below must not reach Entries, which Judge compares against.
        var entries = Entries.ToList();
        int hit = rng.Next(entries.Count);
        var key = entries[hit].key;
        switch (kind)
        {
            case "bare NaN": entries[hit] = (key, "float", "NaN"); break;
            case "stray comma": entries[hit] = (key, entries[hit].kind, "," + entries[hit].value); break;
            case "huge number": entries[hit] = (key, "int", "1" + new string('0', 400)); break;
            case "deep nesting": entries[hit] = (key, entries[hit].kind, new string('[', 100_000) + new string(']', 100_000)); break;
            case "lost quote":
                // Drops only the opening quote. Searching for the key with both quotes keeps
                // isSound2DMute from also matching isSound2DMuteBackground.
                File.WriteAllText(path, Written(entries).Replace($"\"{key}\"", $"{key}\"", StringComparison.Ordinal));
                return [key];
            case "truncated":
                {
                    var text = Written(entries);
                    // The 12 skips "values": { and its newline, so the cut falls at the first
                    // entry or later. An entry survives only if its own closing brace lies before
                    // the cut; a cut among the last braces costs none and gives an empty array.
                    int cut = rng.Next(text.IndexOf("\"values\"", StringComparison.Ordinal) + 12, text.Length);
                    File.WriteAllText(path, text[..cut]);
                    // what lay after the cut (and the entry it fell in) is gone; the rest must stay
                    return Entries.Where(e => text.IndexOf($"\"{e.key}\"", StringComparison.Ordinal) is var at && text.IndexOf('}', at) >= cut).Select(e => e.key).ToArray();
                }
            case "byte flip":
                {
                    var bytes = Encoding.UTF8.GetBytes(Written(entries));
                    int at = rng.Next(bytes.Length);
                    // Next(7) leaves the top bit alone, so the ASCII text stays ASCII. Flipping
                    // bit 0 of '1' gives '0', a changed value that still parses.
                    bytes[at] ^= (byte)(1 << rng.Next(7));
                    File.WriteAllBytes(path, bytes);
                    // a flip may land anywhere, even where it changes nothing: any entry may go, none need
                    return Entries.Select(e => e.key).ToArray();
                }
            case "not UTF-8":
                {
                    var bytes = Encoding.UTF8.GetBytes(Written(entries));
                    // The index is that of the opening quote, so + 2 is the key's second letter;
                    // in ASCII text, characters and bytes count alike. In UTF-8, 0xE9 needs
                    // continuation bytes after it, and a letter is none.
                    int at = Encoding.UTF8.GetString(bytes).IndexOf($"\"{key}\"", StringComparison.Ordinal) + 2;
                    bytes[at] = 0xE9;
                    File.WriteAllBytes(path, bytes);
                    return [key];
                }
            case "huge file":
                File.WriteAllText(path, Written(entries) + new string(' ', 3 << 20));
                return null;
            case "named pipe":
                // 0x1A4 is octal 644: the owner may read and write, others only read. Opening a
                // pipe to read normally waits for a writer, and none comes here.
                if (mkfifo(path, 0x1A4) != 0) throw new IOException("mkfifo failed");
                return null;
            case "link to a device":
                File.CreateSymbolicLink(path, "/dev/zero");
                return null;
            case "UTF-16":
                // The byte order mark tells the encoding and the content is whole, so the empty
                // array demands that all entries survive.
                File.WriteAllBytes(path, [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(Written(entries))]);
                return [];
        }
        File.WriteAllText(path, Written(entries));
        return [key];
    }

    /// <summary>Null when the start went as it must; else what was wrong.</summary>
    private static string? Judge(Outcome o, string data, string[]? mayLose)
    {
        if (o.Stopped is not null) return o.Stopped;
        if (o.Code != 0) return o.Describe();
        if (o.Errors.Any(l => !l.StartsWith("warning: ", StringComparison.Ordinal))) return "said more than warnings: " + o.Describe();
        var path = Path.Combine(data, "prefs.json");
        var aside = Directory.GetFiles(data, "prefs.json.corrupt-*");
        // every damage but a byte flip (which may change nothing) is said, and the original kept beside the file
        bool sure = mayLose is null || (mayLose.Length > 0 && mayLose.Length < Entries.Length);
        // Null or 1 to 9 keys make the damage certain. No keys (UTF-16, a cut in the last braces)
        // or all 10 (a byte flip, a cut in the first entry) do not, so neither copy nor message is
        // demanded then.
        if (sure && aside.Length == 0) return "the damaged original was not kept beside the file";
        if (sure && !o.Errors.Any(l => l.Contains("Preferences:", StringComparison.Ordinal))) return "the damage was not said";
        if (!File.Exists(path)) return mayLose is null ? null : "no prefs.json after the start"; // a whole loss starts from defaults, written at the next save
        // Checked before the read below, which through a link to /dev/zero would get zeros without
        // end.
        if ((File.GetAttributes(path) & FileAttributes.ReparsePoint) != 0) return "prefs.json is still a link";
        Dictionary<string, string> kept;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            // Maps each key to the raw text of its first inner value, so { "int": 1004 } gives
            // 1004 and strings keep their quotes, as in Entries. The type name is not compared.
            kept = doc.RootElement.GetProperty("values").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.EnumerateObject().First().Value.GetRawText());
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException) { return "prefs.json does not read after the start: " + e.Message; }
        if (mayLose is null) return null;
        foreach (var (key, _, value) in Entries)
        {
            if (mayLose.Contains(key)) continue;
            if (!kept.TryGetValue(key, out var v)) return $"lost '{key}', which the damage did not touch";
            if (v != value) return $"'{key}' changed from {value} to {v}";
        }
        return null;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
