/*
 * Starts the game on spoiled content and checks that each start ends in an accepted way. For each
 * case, Run copies the shipped content to a folder of its own, Damage spoils the copy, GameRun
 * starts the game on it, and Judge turns the outcome into a verdict, where null is good. Report
 * prints the totals and decides whether the drill passed. Cases run in parallel, so each has its
 * own random generator, and files put in the shared outside folder get unique names.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Heartline.Tools.Drills;

/// <summary>
/// Damaged copies of the shipped content, one damage per case: byte flips, truncation, huge numbers and
/// strings, deep nesting, prefabs that multiply, objects by the hundred thousand, links to a device or out of
/// the folder, a named pipe, a deleted file. Every case must end in a clean load or the one-line error, under
/// the time and memory caps.
/// </summary>
internal static class ContentFuzz
{
    // the files the start reads: the scenes, the first map and what it nests, the screens, a controller
    private static readonly string[] Targets =
    {
        "Prefab/Map/map1", "Prefab/Character/Boy", "Prefab/Character/Girl", "Prefab/Gate/CheckGate", "Anim/Boy/Boy",
        "Anim/Boy/Walk", "SettingAsset", "Game/Scenes/GameScene", "UI/LevelUI", "UI/GameResult", "UI/PauseMenu", "Atlas/UI",
    };

    /// <summary>
    /// Run takes these in turn by case number: 12 cases cover each kind once, and case 14 is a huge
    /// number (14 % 12 = 2). Each name must match a case label in Damage exactly; the switch has no
    /// default, so an unmatched name would run the game on undamaged content.
    /// </summary>
    private static readonly string[] Kinds =
    {
        "byte flip", "truncated", "huge number", "huge string", "deep nesting", "multiplying prefabs", "many objects",
        "link to a device", "link out of the folder", "named pipe", "deleted", "negative number",
    };

    /// <summary>
    /// True when no case went wrong. An exception while a case is being set up is not a verdict: it
    /// ends the drill, and the finally block still clears the work folder.
    /// </summary>
    public static bool Run(GameRun run, string shipped, int cases, int seed)
    {
        Console.WriteLine($"== content fuzzer: {cases} cases, seed {seed}, caps {GameRun.TimeCap.TotalSeconds:0} s and {GameRun.MemoryCapMegabytes:0} MB");
        var work = Path.Combine(Path.GetTempPath(), "heartline-drill-content-" + Guid.NewGuid().ToString("N"));
        var outside = Path.Combine(work, "outside");
        Directory.CreateDirectory(outside);
        try
        {
            var results = run.Each(cases, i =>
            {
                // One generator per case, because Random is not thread-safe and a shared one would
                // make the draws depend on timing. With seed 100, case 7 draws from Random(107) in
                // whatever order the cases run.
                var rng = new Random(seed + i);
                var kind = Kinds[i % Kinds.Length];
                var target = Targets[rng.Next(Targets.Length)];
                var folder = Path.Combine(work, $"case{i}");
                var content = Path.Combine(folder, "content");
                Repository.Copy(shipped, content);
                var note = Damage(kind, target, content, outside, rng);
                var outcome = run.Run(content, Path.Combine(folder, "data"));
                var verdict = Judge(outcome, note.Names);
                // Has to come before the delete below, which removes the damaged content and the
                // run's data.
                if (verdict is not null) run.Keep($"content-{i}", folder);
                try { Directory.Delete(folder, true); } catch (IOException) { }
                return (i, kind, note.Target, outcome, verdict);
            });
            return Report(results);
        }
        finally { try { Directory.Delete(work, true); } catch (IOException) { } }
    }

    private static bool Report(List<(int i, string kind, string target, Outcome outcome, string? verdict)> results)
    {
        foreach (var (i, kind, target, outcome, verdict) in results.Where(r => r.verdict is not null))
            Console.WriteLine($"  PROBLEM case {i} [{kind}] {target}: {verdict}");
        // A clean case is never wrong, but a one-line error can be, when it is too long or names
        // no expected file. The three counts may therefore add up to more than the group.
        foreach (var group in results.GroupBy(r => r.kind).OrderBy(g => g.Key, StringComparer.Ordinal))
            Console.WriteLine($"  {group.Key,-22} {group.Count(),3} cases: {group.Count(r => r.outcome.Clean),3} clean, {group.Count(r => r.outcome.OneLineError),3} one-line errors, {group.Count(r => r.verdict is not null)} wrong");
        Console.WriteLine($"  time   {Figures.Spread(results.Select(r => r.outcome.Seconds), "s")}");
        Console.WriteLine($"  memory {Figures.Spread(results.Select(r => r.outcome.PeakMegabytes), "MB", "0")}");
        int wrong = results.Count(r => r.verdict is not null);
        Console.WriteLine($"  {results.Count} cases: {results.Count(r => r.outcome.Clean)} clean loads, {results.Count(r => r.outcome.OneLineError)} one-line errors, {wrong} wrong");
        return wrong == 0;
    }

    /// <summary>Null when the case ended as it must; else what was wrong.</summary>
    private static string? Judge(Outcome o, string[] names)
    {
        // Checked first, since the exit code and output of a killed run do not show how the game
        // would have ended.
        if (o.Stopped is not null) return o.Stopped;
        // Damage can leave a loadable file, such as a flipped bit that turns the digit 1 into 9,
        // so a clean load passes for each kind.
        if (o.Clean) return null;
        if (!o.OneLineError) return o.Describe();
        var line = o.Errors[0];
        if (line.Length > 900) return $"a line of {line.Length} characters";
        // the line names the damaged file (or, for one that is gone, the file that needs it names it)
        return names.Any(n => line.Contains(n, StringComparison.Ordinal)) ? null : "the line does not name the damaged file: " + line;
    }

    /// <summary>
    /// Target is what the report prints; the error line must contain at least one of Names. Damage
    /// can change both from the target drawn in Run.
    /// </summary>
    private readonly record struct Note(string Target, string[] Names);

    /// <summary>
    /// The target is read before the switch, so it must exist in the shipped content even for the
    /// kinds that go on to damage map1 instead. The text edits splice strings and do not parse the
    /// JSON.
    /// </summary>
    private static Note Damage(string kind, string target, string content, string outside, Random rng)
    {
        var path = Path.Combine(content, target + ".json");
        var bytes = File.ReadAllBytes(path);
        var names = new[] { target };
        switch (kind)
        {
            case "byte flip":
                bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8));
                File.WriteAllBytes(path, bytes);
                break;
            case "truncated":
                // Next leaves out its upper bound, so at least one byte is lost and the file may
                // end up empty.
                File.WriteAllBytes(path, bytes[..rng.Next(bytes.Length)]);
                break;
            case "huge number":
                // 1e39 is past the range of float but fits a double, 1e308 is close to the limit
                // of double, and the 30-digit integer is too big for a long.
                File.WriteAllText(path, ReplaceNumber(Encoding.UTF8.GetString(bytes), rng, rng.Next(4) switch { 0 => "1e39", 1 => "-1e9", 2 => "1e308", _ => "123456789012345678901234567890" }));
                break;
            case "negative number":
                File.WriteAllText(path, ReplaceNumber(Encoding.UTF8.GetString(bytes), rng, "-1"));
                break;
            case "huge string":
                {
                    // a string past the size cap, or one just under it in the file's first string value: both must end well
                    if (rng.Next(2) == 0)
                    {
                        using var s = File.Create(path);
                        s.Write("{ \"kind\": \"prefab\", \"root\": { \"name\": \""u8);
                        var chunk = Encoding.ASCII.GetBytes(new string('x', 1 << 20));
                        // 100 chunks of 1 MiB, 104,857,600 letters in all, written piece by piece
                        // so that this process never holds the whole string.
                        for (int written = 0; written < 100 << 20; written += chunk.Length) s.Write(chunk);
                        s.Write("\" } }"u8);
                    }
                    else
                    {
                        var text = Encoding.UTF8.GetString(bytes);
                        int at = text.IndexOf("\"name\": \"", StringComparison.Ordinal);
                        // Moves just past the opening quote of the value: the name pattern is 9
                        // characters long, the fallback 3. The 3,145,728 letters then go in front
                        // of the old value.
                        at = at < 0 ? text.IndexOf(": \"", StringComparison.Ordinal) + 3 : at + 9;
                        File.WriteAllText(path, text[..at] + new string('x', 3 << 20) + text[at..]);
                    }
                    break;
                }
            case "deep nesting":
                {
                    var text = Encoding.UTF8.GetString(bytes);
                    int depth = rng.Next(2) == 0 ? 300 : 100_000;
                    int at = text.IndexOf('[', StringComparison.Ordinal);
                    if (at < 0) at = text.IndexOf(':', StringComparison.Ordinal) + 1;
                    // The brackets are balanced, so depth is what gets tested: at depth 3, [1, 2]
                    // would become [[[[]]], 1, 2].
                    File.WriteAllText(path, text[..(at + 1)] + new string('[', depth) + new string(']', depth) + ", " + text[(at + 1)..]);
                    break;
                }
            case "multiplying prefabs":
                {
                    // each holds ten of the next: a million leaves six deep; map1 places the top one
                    Directory.CreateDirectory(Path.Combine(content, "Prefab", "Fuzz"));
                    File.WriteAllText(Path.Combine(content, "Prefab", "Fuzz", "M0.json"), "{ \"kind\": \"prefab\", \"root\": { \"name\": \"M0\", \"components\": [ { \"type\": \"BoxCollider\" } ] } }");
                    // Built from the bottom up: M1 places ten M0, M2 ten M1, and so on to 10^6 M0
                    // under M6. The files stay small, and the size shows only once the prefabs are
                    // expanded.
                    for (int level = 1; level <= 6; level++)
                    {
                        var children = string.Join(", ", Enumerable.Range(0, 10).Select(c => $"{{ \"prefab\": \"Prefab/Fuzz/M{level - 1}\", \"name\": \"c{c}\" }}"));
                        File.WriteAllText(Path.Combine(content, "Prefab", "Fuzz", $"M{level}.json"), $"{{ \"kind\": \"prefab\", \"root\": {{ \"name\": \"M{level}\", \"children\": [ {children} ] }} }}");
                    }
                    target = "Prefab/Map/map1";
                    path = Path.Combine(content, target + ".json");
                    var map = File.ReadAllText(path);
                    int at = map.IndexOf("\"children\": [", StringComparison.Ordinal) + "\"children\": [".Length;
                    File.WriteAllText(path, map[..at] + "{ \"prefab\": \"Prefab/Fuzz/M6\" }, " + map[at..]);
                    // The error may rightly blame one of the M files or the map that places them,
                    // so either name is accepted.
                    names = new[] { "Prefab/Fuzz/", target };
                    break;
                }
            case "many objects":
                {
                    target = "Prefab/Map/map1";
                    path = Path.Combine(content, target + ".json");
                    var map = File.ReadAllText(path);
                    int at = map.IndexOf("\"children\": [", StringComparison.Ordinal) + "\"children\": [".Length;
                    var many = new StringBuilder();
                    // Only 600,000 characters of text, but 200,000 objects to build.
                    for (int n = 0; n < 200_000; n++) many.Append("{},");
                    File.WriteAllText(path, map[..at] + many + map[at..]);
                    names = new[] { target };
                    break;
                }
            case "link to a device":
                File.Delete(path);
                // Neither device reaches an end of file, so a read without a limit goes on until
                // GameRun's time or memory cap stops the run.
                File.CreateSymbolicLink(path, rng.Next(2) == 0 ? "/dev/zero" : "/dev/urandom");
                break;
            case "link out of the folder":
                {
                    // The copy holds the undamaged bytes, so its place outside the content folder
                    // is the only thing amiss.
                    var copy = Path.Combine(outside, Guid.NewGuid().ToString("N") + ".json");
                    File.WriteAllBytes(copy, bytes);
                    File.Delete(path);
                    File.CreateSymbolicLink(path, copy);
                    break;
                }
            case "named pipe":
                File.Delete(path);
                // 0x1A4 is octal 644, which C# has no literal for. Opening a pipe to read normally
                // waits for a writer, and none comes here, so a game that just opens it hangs
                // until the time cap.
                if (mkfifo(path, 0x1A4) != 0) throw new IOException("mkfifo failed");
                break;
            case "deleted":
                File.Delete(path);
                // the line may name the file that needs it, or the path it asked for
                names = new[] { target, Path.GetFileName(target) };
                break;
        }
        return new Note(target, names);
    }

    /// <summary>
    /// Puts the literal in place of one number picked at random. In { "x": 12.5, "n": 3 } the spots
    /// are (7, 4) and (18, 1). Text without a spot comes back unchanged.
    /// </summary>
    private static string ReplaceNumber(string text, Random rng, string literal)
    {
        var spots = new List<(int at, int length)>();
        for (int i = 0; i < text.Length; i++)
        {
            // A number must start with a digit after a space, colon, bracket or comma. Negative
            // numbers are passed over, as their first digit follows the minus sign, while digits
            // after a space inside a string do count.
            if (!(char.IsDigit(text[i]) && (i == 0 || text[i - 1] is ' ' or ':' or '[' or ','))) continue;
            int end = i;
            while (end < text.Length && (char.IsDigit(text[end]) || text[end] is '.' or 'e' or 'E' or '-' or '+')) end++;
            spots.Add((i, end - i));
            // The loop's own step then skips the character at end, which has just been seen not to
            // belong to a number.
            i = end;
        }
        if (spots.Count == 0) return text;
        var (pos, len) = spots[rng.Next(spots.Count)];
        return string.Concat(text.AsSpan(0, pos), literal, text.AsSpan(pos + len));
    }

    /// <summary>
    /// Returns 0 on success. It comes from the C library, so the named pipe cases need a Unix-like
    /// system.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
