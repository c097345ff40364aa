using System.Diagnostics;
using System.Text.Json;
using Heartline.Engine;

namespace Heartline.Tools.Drills;

/// <summary>
/// kill -9 during saves: a child saves a growing counter in a loop, saying each value once its save returned;
/// it is killed at a random moment, and the file must then hold a value at least as new as the last one said,
/// never half a file, and no damaged file set aside.
/// </summary>
internal static class SaveLoop
{
    public const string ChildVerb = "save-child";

    public static bool Run(int rounds, int seed)
    {
        Console.WriteLine($"== kill -9 during saves: {rounds} rounds, seed {seed}");
        var rng = new Random(seed);
        var data = Path.Combine(Path.GetTempPath(), "heartline-drill-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        int wrong = 0, saves = 0;
        var killedAfter = new List<double>();
        try
        {
            for (int round = 0; round < rounds; round++)
            {
                var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
                start.ArgumentList.Add(typeof(Program).Assembly.Location);
                start.ArgumentList.Add(ChildVerb);
                start.ArgumentList.Add(data);
                using var child = Process.Start(start)!;
                var said = new List<int>();
                // wait for the first save, then kill at a random moment of the loop
                var first = child.StandardOutput.ReadLine();
                if (first is not null && int.TryParse(first, out var v0)) said.Add(v0);
                int wait = rng.Next(1, 120);
                var clock = Stopwatch.StartNew();
                var reader = Task.Run(() =>
                {
                    string? line;
                    while ((line = child.StandardOutput.ReadLine()) is not null)
                        if (int.TryParse(line, out var v)) lock (said) said.Add(v);
                });
                Thread.Sleep(wait);
                try { child.Kill(); } catch (InvalidOperationException) { }
                child.WaitForExit();
                reader.Wait();
                killedAfter.Add(clock.Elapsed.TotalMilliseconds);
                int lastSaid = said.Count > 0 ? said.Max() : 0;
                saves += said.Count;
                var problem = Check(data, lastSaid);
                if (problem is not null) { wrong++; Console.WriteLine($"  PROBLEM round {round}: {problem}"); }
            }
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
        Console.WriteLine($"  {rounds} kills over {saves} confirmed saves, killed {Figures.Spread(killedAfter, "ms", "0")} after the first save; {wrong} wrong");
        return wrong == 0;
    }

    private static string? Check(string data, int lastSaid)
    {
        if (Directory.GetFiles(data, "prefs.json.corrupt-*").Length > 0) return "a damaged file was set aside";
        var path = Path.Combine(data, "prefs.json");
        if (!File.Exists(path)) return lastSaid > 0 ? "no prefs.json after a confirmed save" : null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            int counter = doc.RootElement.GetProperty("values").GetProperty("counter").GetProperty("int").GetInt32();
            return counter >= lastSaid ? null : $"the file holds {counter}, older than the confirmed {lastSaid}";
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return "prefs.json does not read: " + e.Message;
        }
    }

    /// <summary>The child: claims the folder, then saves a growing counter (and a value of changing length) for ever.</summary>
    public static int Child(string data)
    {
        using var world = new EngineWorld();
        using var _ = world.Enter();
        var file = new PreferenceFile(data);
        if (!file.Claim()) return 3;
        PlayerPrefs.UseBacking(file);
        int start = PlayerPrefs.GetInt("counter");
        var rng = new Random();
        for (int i = start + 1; ; i++)
        {
            PlayerPrefs.SetInt("counter", i);
            PlayerPrefs.SetString("padding", new string('x', rng.Next(0, 4000)));
            PlayerPrefs.Save();
            Console.WriteLine(i);
            Console.Out.Flush();
        }
    }
}
