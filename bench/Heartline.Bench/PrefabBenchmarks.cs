/*
 * Generates a small prefab and a large one that nests it 200 times, writes them to a temporary
 * content folder, and times loading and instantiating them cold and then warm. The cold figure
 * must come first, before the cache and the code paths are warm. The folder is then deleted, and
 * the game's own map is timed in a separate world if it can be found.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Heartline.Engine;

namespace Heartline.Bench;

/// <summary>Loading and instantiating a generated prefab of about 500 objects with references and nested prefabs.</summary>
internal static class PrefabBenchmarks
{
    /// <summary>
    /// The JSON below names this type and its fields, so renames must be made there too. The fields
    /// give the loader a reference, a list of references, a number and a string to fill.
    /// </summary>
    private sealed class BenchLink : ScriptBehaviour
    {
        public Transform? target = null;
        public List<Transform> path = new();
        public float speed = 0f;
        public string label = "";
    }

    public static void Run()
    {
        // The GUID gives each run its own folder, so runs at the same time do not collide.
        var root = Path.Combine(Path.GetTempPath(), "heartline-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Prefab"));
        try
        {
            File.WriteAllText(Path.Combine(root, "Prefab", "Piece.json"), """
                { "kind": "prefab", "root": { "name": "Piece",
                  "components": [ { "type": "MeshRenderer", "fields": { "mesh": "Sphere", "color": "#ff80a0" } },
                                  { "type": "BenchLink", "fields": { "target": { "ref": "Tip" }, "speed": 2 } } ],
                  "children": [ { "name": "Tip", "position": [0, 1, 0] } ] } }
                """);
            int count = WriteBig(Path.Combine(root, "Prefab", "Big.json"));
            // Declared inside the try, so the world is disposed before the finally block deletes
            // the folder it reads from.
            using var driver = new HeadlessDriver(root);
            using var current = driver.Enter();

            var sw = Stopwatch.StartNew();
            var template = Resources.Load<GameObject>("Prefab/Big")!;
            var first = EngineObject.Instantiate(template);
            sw.Stop();
            double coldMs = sw.Elapsed.TotalMilliseconds;
            EngineObject.DestroyImmediate(first);

            const int rounds = 20;
            sw.Restart();
            for (int i = 0; i < rounds; i++)
            {
                // Without this, later rounds could be served from the cache and the mean would not
                // show the cost of loading.
                Resources.ClearCache();
                template = Resources.Load<GameObject>("Prefab/Big")!;
            }
            double loadMs = sw.Elapsed.TotalMilliseconds / rounds;
            sw.Restart();
            // Each copy is destroyed at once so the world does not grow from round to round; the
            // mean therefore includes the destroy. The template is the one loaded in the last
            // round above.
            for (int i = 0; i < rounds; i++) EngineObject.DestroyImmediate(EngineObject.Instantiate(template));
            double instantiateMs = sw.Elapsed.TotalMilliseconds / rounds;
            Console.WriteLine($"prefab of {count} objects: first load + instantiate {coldMs:F1} ms; " +
                              $"load {loadMs:F2} ms {Targets.AtMost(loadMs, 60, " ms")}, instantiate {instantiateMs:F2} ms {Targets.AtMost(instantiateMs, 20, " ms")} (warm, mean of {rounds})");
            driver.Step();
        }
        finally
        {
            // A folder that cannot be deleted because of an IOException is left behind rather than
            // ending the benchmark; other exceptions still pass through.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
        ShippedMap();
    }

    /// <summary>The game's own level map, if the content has it: what a level load costs.</summary>
    private static void ShippedMap()
    {
        const string path = "Prefab/Map/map1";
        using var world = new HeadlessDriver();
        using var current = world.Enter();
        // Checked before loading, so content without this map prints no line instead of failing.
        if (Resources.FindFile(path, typeof(GameObject), out _) is null) return;
        var sw = Stopwatch.StartNew();
        var template = Resources.Load<GameObject>(path)!;
        double loadMs = sw.Elapsed.TotalMilliseconds;
        // Falls between reading the load time and restarting the watch, so the count is in neither
        // figure.
        int count = Count(template);
        sw.Restart();
        var copy = EngineObject.Instantiate(template);
        double instantiateMs = sw.Elapsed.TotalMilliseconds;
        EngineObject.DestroyImmediate(copy);
        sw.Restart();
        // This second figure covers instantiate and destroy together, while the first was read
        // before its copy was destroyed.
        EngineObject.DestroyImmediate(EngineObject.Instantiate(template));
        Console.WriteLine($"{path} ({count} objects): first load {loadMs:F1} ms {Targets.AtMost(loadMs, 800, " ms")}, first instantiate {instantiateMs:F1} ms {Targets.AtMost(instantiateMs, 200, " ms")}, " +
                          $"again {sw.Elapsed.TotalMilliseconds:F1} ms (scripts' Awake included)");

        static int Count(GameObject go)
        {
            int n = 1;
            foreach (var child in go.Transform.Children) n += Count(child.GameObject);
            return n;
        }
    }

    /// <summary>A root with 50 rows; each row holds 4 nested Piece prefabs (2 objects each) and a chain of 1 + 1 objects.</summary>
    private static int WriteBig(string file)
    {
        var sb = new StringBuilder();
        // Starts at 1 for the root. Each row adds itself, four pieces of two objects, and Rail
        // with End: 1 + 8 + 2 = 11, so 50 rows give 551. Keep the additions below in step with the
        // JSON.
        int count = 1;
        sb.Append("{ \"kind\": \"prefab\", \"root\": { \"name\": \"Big\", \"children\": [\n");
        for (int r = 0; r < 50; r++)
        {
            if (r > 0) sb.Append(",\n");
            sb.Append(CultureInfo.InvariantCulture, $"{{ \"name\": \"Row{r}\", \"position\": [0, 0, {r * 2}], \"components\": [ {{ \"type\": \"BenchLink\", \"fields\": {{ ");
            // References are paths that start below the root; this one reaches into a nested
            // prefab, to the Tip of the row's first piece.
            sb.Append(CultureInfo.InvariantCulture, $"\"label\": \"row {r}\", \"target\": {{ \"ref\": \"Row{r}/Piece0/Tip\" }}, \"path\": [ ");
            for (int p = 0; p < 4; p++) sb.Append(p > 0 ? ", " : "").Append(CultureInfo.InvariantCulture, $"{{ \"ref\": \"Row{r}/Piece{p}\" }}");
            sb.Append(" ] } } ], \"children\": [ ");
            count++;
            for (int p = 0; p < 4; p++)
            {
                // x runs -1.5, -0.5, 0.5, 1.5. The invariant culture matters here: a decimal comma
                // would split one coordinate into two array items.
                sb.Append(CultureInfo.InvariantCulture, $"{{ \"prefab\": \"Prefab/Piece\", \"name\": \"Piece{p}\", \"position\": [{p - 1.5f}, 0, 0]");
                // One piece in four carries an override, so loading covers nested prefabs both
                // with and without one.
                if (p == 0) sb.Append(", \"overrides\": { \"\": { \"MeshRenderer\": { \"color\": \"#80ff80\" } } }");
                // The trailing comma is valid even after the last piece because Rail always
                // follows.
                sb.Append("}, ");
                count += 2;
            }
            // The colour is an array here and a hex string in Piece, so both forms are parsed.
            sb.Append("{ \"name\": \"Rail\", \"rotation\": [0, 45, 0], \"components\": [ { \"type\": \"MeshRenderer\", \"fields\": { \"mesh\": \"Cube\", \"color\": [200, 200, 255] } } ], ");
            sb.Append("\"children\": [ { \"name\": \"End\", \"position\": [0, 0, 1] } ] } ] }");
            count += 2;
        }
        sb.Append("\n] } }\n");
        File.WriteAllText(file, sb.ToString());
        return count;
    }
}
