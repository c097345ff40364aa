using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Heartline.Engine;

namespace Heartline.Game.Tests.app;

/// <summary>
/// Damaged copies of the shipped key files, made from a fixed seed: each one either boots into a playable
/// level or stops with exactly one line, "error: &lt;file&gt;: ...", naming the damaged file (or, for a deleted
/// file, the file that needs it and the missing path), and exit code 2. Never an exception that escapes, never
/// a run that shows nothing and says nothing.
/// </summary>
public sealed class ContentFuzzTests : IDisposable
{
    private static readonly string[] KeyFiles =
    {
        "Prefab/Map/map1", "Prefab/Character/Boy", "Prefab/Character/Girl", "Prefab/Gate/CheckGate", "Anim/Boy/Boy",
        "Anim/Boy/Walk", "Anim/Girl/Girl", "SettingAsset", "Game/Scenes/GameScene", "Game/Scenes/StartScene",
        "UI/LevelUI", "UI/GameResult", "Atlas/UI",
    };

    private const int VariantsPerFile = 20;
    private const int Frames = 8;

    private readonly string root = Path.Combine(Path.GetTempPath(), "heartline-fuzz-" + Guid.NewGuid().ToString("N"));
    private DateTime stamp = new(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    // holds what the runs have read, so each run reads again only the damaged file and what is built from it
    private readonly EngineWorld cache = new();

    public ContentFuzzTests()
    {
        Copy(Resources.Root, root);
        using (cache.Enter()) Resources.Root = root;
    }

    public void Dispose()
    {
        cache.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Fact]
    public void Every_damaged_key_file_either_boots_or_stops_with_one_line_naming_it()
    {
        var dependents = Dependents();
        var rng = new Random(20261223);
        var problems = new List<string>();
        var outcomes = new Dictionary<string, int>();
        foreach (var resource in KeyFiles)
        {
            var path = Path.Combine(root, resource + ".json");
            var original = File.ReadAllBytes(path);
            for (int i = 0; i < VariantsPerFile; i++)
            {
                var (kind, bytes) = Mutate(rng, original);
                // the host refuses a missing first scene before anything runs (its own one line)
                if (bytes is null && resource == GameInfo.FirstScene) continue;
                if (bytes is null) File.Delete(path);
                else Write(path, bytes);
                var (refused, problem) = Run(resource, dependents);
                if (problem is not null)
                {
                    problems.Add($"{resource} [{kind} #{i}]: {problem}");
                    if (bytes is not null) File.WriteAllBytes(Path.Combine(Path.GetTempPath(), $"fuzz-{resource.Replace('/', '_')}-{i}.json"), bytes);
                }
                var key = refused ? "refused" : "loaded";
                outcomes[key] = outcomes.GetValueOrDefault(key) + 1;
            }
            Write(path, original);
            using (cache.Enter()) Evict(resource, dependents);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // both ways out were taken: the mutations neither all break nor all miss
        Assert.True(outcomes.GetValueOrDefault("refused") > 0 && outcomes.GetValueOrDefault("loaded") > 0);
    }

    /// <summary>Boots the game from the fuzz folder as the host does; returns whether it was refused and what was wrong.</summary>
    private (bool refused, string? problem) Run(string damaged, Dictionary<string, List<string>> dependents)
    {
        // a fresh world for each run, with the content the runs before read (less what the damage touches)
        using (cache.Enter()) Evict(damaged, dependents);
        using var driver = new HeadlessDriver(root); // its preferences stay in memory
        using var current = driver.Enter();
        Log.Enabled = true;
        var shown = new List<string>();
        var sink = Log.Sink;
        Log.Sink = (level, message) => { if (level != LogLevel.Info) shown.Add(message); };
        var error = new StringWriter();
        int code;
        bool alive = false;
        try
        {
            code = ContentCheck.Run(() =>
            {
                ApplicationScene.CheckFirstScene(GameInfo.FirstScene); // as the host's start does before the scene loads
                driver.LoadScene(GameInfo.FirstScene);
                driver.Step(Frames);
                alive = GameManger.Level != null && LevelUI.Inst != null && Boy.Inst != null && RenderRegistry.MainCamera != null;
                // what the level loads only later (the result screen) is loaded now, as the level would
                Resources.Load<object>(damaged);
                return 0;
            }, error);
        }
        catch (Exception e)
        {
            return (false, $"unhandled {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            Log.Sink = sink;
        }

        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (code == 0)
        {
            if (lines.Length > 0) return (false, "exit 0 with an error line: " + lines[0]);
            if (alive) return (false, null);
            // a level that cannot be played may go on only if it says so
            return (false, shown.Exists(m => m.Contains("has no player", StringComparison.Ordinal)) && GameManger.Level != null && LevelUI.Inst != null
                ? null
                : "a silent blank run: no level, HUD, player or camera, and nothing said");
        }
        if (code != ContentCheck.ExitCode) return (true, $"exit {code}");
        if (lines.Length != 1) return (true, $"{lines.Length} error lines: {string.Join(" | ", lines)}");
        if (shown.Count > 0) return (true, $"the error is not the only line; before it: {shown[0]}");
        var line = lines[0].TrimEnd('\r');
        if (!line.StartsWith("error: ", StringComparison.Ordinal)) return (true, "not an error line: " + line);
        if (line.Length > 900) return (true, $"a line of {line.Length} characters");
        bool names = line.StartsWith($"error: {damaged}: ", StringComparison.Ordinal) || line.Contains($"'{damaged}'", StringComparison.Ordinal);
        return (true, names ? null : "the line does not name the damaged file: " + line);
    }

    // ---- Mutations ----

    private static (string kind, byte[]? bytes) Mutate(Random rng, byte[] original)
    {
        switch (rng.Next(9))
        {
            case 0:
                {
                    var b = (byte[])original.Clone();
                    int at = rng.Next(b.Length);
                    b[at] ^= (byte)(1 << rng.Next(8));
                    return ("byte flip", b);
                }
            case 1:
                {
                    // a hand edit saved in Latin-1, a lone lead byte, a byte that is never UTF-8
                    byte[] bad = { 0xE9, 0xC3, 0xFF };
                    int at = rng.Next(original.Length);
                    var b = new byte[original.Length + 1];
                    original.AsSpan(0, at).CopyTo(b);
                    b[at] = bad[rng.Next(bad.Length)];
                    original.AsSpan(at).CopyTo(b.AsSpan(at + 1));
                    return ("invalid UTF-8", b);
                }
            case 2: return ("truncated", original[..rng.Next(original.Length)]);
            case 3: return ("deleted file", null);
            case 4: return ("deleted key", Edit(rng, original, (parent, key) => parent.Remove(key)));
            case 5: return ("type change", Edit(rng, original, (parent, key) => parent[key] = OtherType(rng, parent[key])));
            case 6:
                return ("non-finite number", EditNumber(rng, original, rng.Next(4) switch { 0 => "1e309", 1 => "-1e309", 2 => "1e308", _ => "1e30" }));
            case 7: return ("negative number", EditNumber(rng, original, "-1"));
            default: return ("empty object", Edit(rng, original, (parent, key) => parent[key] = new JsonObject()));
        }
    }

    private static JsonNode? OtherType(Random rng, JsonNode? was) => (was?.GetValueKind(), rng.Next(3)) switch
    {
        (JsonValueKind.String, 0) => JsonValue.Create(7),
        (JsonValueKind.String, _) => new JsonArray(),
        (JsonValueKind.Number, 0) => JsonValue.Create("seven"),
        (JsonValueKind.Number, _) => JsonValue.Create(true),
        (JsonValueKind.Array, _) => JsonValue.Create("list"),
        (JsonValueKind.Object, 0) => JsonValue.Create(1),
        (JsonValueKind.Object, _) => new JsonArray(JsonValue.Create(1)),
        (_, 0) => null,
        _ => JsonValue.Create("x"),
    };

    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Applies an edit to one object property picked at random from the whole document.</summary>
    private static byte[] Edit(Random rng, byte[] original, Action<JsonObject, string> edit)
    {
        var doc = JsonNode.Parse(original, documentOptions: Lenient)!;
        var slots = new List<(JsonObject parent, string key)>();
        Collect(doc, slots);
        var (parent, key) = slots[rng.Next(slots.Count)];
        edit(parent, key);
        return Encoding.UTF8.GetBytes(doc.ToJsonString());
    }

    /// <summary>Replaces one number picked at random with the given literal.</summary>
    private static byte[] EditNumber(Random rng, byte[] original, string literal)
    {
        var doc = JsonNode.Parse(original, documentOptions: Lenient)!;
        var slots = new List<(JsonObject parent, string key)>();
        Collect(doc, slots);
        var numbers = new List<JsonNode>();
        Numbers(doc, numbers);
        if (numbers.Count == 0) return original;
        const string marker = "\"__fuzz_number__\"";
        var chosen = numbers[rng.Next(numbers.Count)];
        chosen.ReplaceWith(JsonValue.Create("__fuzz_number__"));
        return Encoding.UTF8.GetBytes(doc.ToJsonString().Replace(marker, literal, StringComparison.Ordinal));
    }

    private static void Collect(JsonNode? node, List<(JsonObject, string)> into)
    {
        if (node is JsonObject o)
            foreach (var (k, v) in o) { into.Add((o, k)); Collect(v, into); }
        else if (node is JsonArray a)
            foreach (var v in a) Collect(v, into);
    }

    private static void Numbers(JsonNode? node, List<JsonNode> into)
    {
        switch (node)
        {
            case JsonObject o: foreach (var (_, v) in o) Numbers(v, into); break;
            case JsonArray a: foreach (var v in a) Numbers(v, into); break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.Number: into.Add(v); break;
        }
    }

    // ---- Files ----

    /// <summary>Forgets the damaged file and everything built from it; the rest stays loaded, which keeps the runs quick.</summary>
    private static void Evict(string resource, Dictionary<string, List<string>> dependents)
    {
        var pending = new Stack<string>();
        var seen = new HashSet<string>();
        pending.Push(resource);
        while (pending.Count > 0)
        {
            var path = pending.Pop();
            if (!seen.Add(path)) continue;
            Resources.Evict(path);
            if (dependents.TryGetValue(path, out var users)) foreach (var user in users) pending.Push(user);
        }
    }

    /// <summary>Every string value of a JSON file.</summary>
    private static List<string> Strings(byte[] json)
    {
        var found = new List<string>();
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        while (reader.Read())
            if (reader.TokenType == JsonTokenType.String) found.Add(reader.GetString()!);
        return found;
    }

    /// <summary>For each resource path, the content files that name it (nest it, play it, refer to it).</summary>
    private Dictionary<string, List<string>> Dependents()
    {
        var paths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            paths.Add(rel[..^Path.GetExtension(rel).Length]);
        }
        var result = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            var user = rel[..^5];
            foreach (var named in Strings(File.ReadAllBytes(file)))
            {
                if (named == user || !paths.Contains(named)) continue;
                if (!result.TryGetValue(named, out var users)) result[named] = users = new List<string>();
                if (!users.Contains(user)) users.Add(user);
            }
        }
        return result;
    }

    /// <summary>Writes with a later time than any before, so nothing mistakes the new bytes for the old.</summary>
    private void Write(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        stamp = stamp.AddSeconds(1);
        File.SetLastWriteTimeUtc(path, stamp);
    }

    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
