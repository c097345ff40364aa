using System.Diagnostics;
using System.Text.Json;
using Heartline.Engine;

namespace Heartline.Tools.Drills;

/// <summary>
/// Two copies started at the same moment on one fresh data folder: exactly one may own it and save, the other
/// reads and says it will not save; the file afterwards is valid and holds what the owner saved.
/// </summary>
internal static class Race
{
    public const string ChildVerb = "race-child";

    public static bool Run(int rounds)
    {
        Console.WriteLine($"== two copies at once: {rounds} rounds");
        int wrong = 0;
        var root = Path.Combine(Path.GetTempPath(), "heartline-drill-race-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (int round = 0; round < rounds; round++)
            {
                var data = Path.Combine(root, $"round{round}");
                var go = Path.Combine(root, $"go{round}");
                Directory.CreateDirectory(root);
                var copies = new[] { Start(data, go, "a"), Start(data, go, "b") };
                Thread.Sleep(300); // both are up and waiting for the start signal
                File.WriteAllText(go, "");
                var said = copies.Select(c => { var s = c.StandardOutput.ReadToEnd(); c.WaitForExit(); return s.Trim(); }).ToArray();
                foreach (var c in copies) c.Dispose();
                var problem = Check(data, said);
                if (problem is not null) { wrong++; Console.WriteLine($"  PROBLEM round {round}: {problem}"); }
            }
        }
        finally { try { Directory.Delete(root, true); } catch (IOException) { } }
        Console.WriteLine($"  {rounds} races, {wrong} wrong");
        return wrong == 0;
    }

    private static Process Start(string data, string go, string name)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add(ChildVerb);
        start.ArgumentList.Add(data);
        start.ArgumentList.Add(name + "|" + go);
        return Process.Start(start)!;
    }

    private static string? Check(string data, string[] said)
    {
        int owners = said.Count(s => s.StartsWith("owner", StringComparison.Ordinal));
        int readers = said.Count(s => s == "read-only");
        if (owners != 1 || readers != 1) return $"the copies said {string.Join(" and ", said.Select(s => $"'{s}'"))}";
        var owner = said.First(s => s.StartsWith("owner", StringComparison.Ordinal))[6..];
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "prefs.json")));
            var values = doc.RootElement.GetProperty("values");
            var saved = values.GetProperty("owner").GetProperty("string").GetString();
            return saved == owner ? null : $"the file holds '{saved}', not the owner '{owner}'";
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or IOException)
        {
            return "prefs.json does not read: " + e.Message;
        }
    }

    /// <summary>A copy: waits for the signal, claims the folder, saves a few times (owner) or tries to (reader), says which it was.</summary>
    public static int Child(string data, string nameAndSignal)
    {
        var parts = nameAndSignal.Split('|');
        while (!File.Exists(parts[1])) Thread.Sleep(1);
        using var world = new EngineWorld();
        using var _ = world.Enter();
        var file = new PreferenceFile(data);
        bool owns = file.Claim();
        PlayerPrefs.UseBacking(file);
        for (int i = 0; i < 5; i++)
        {
            PlayerPrefs.SetString("owner", parts[0]);
            PlayerPrefs.SetInt("saves", i);
            PlayerPrefs.Save();
            Thread.Sleep(60); // holds the folder while the other copy starts
        }
        Console.WriteLine(owns ? "owner " + parts[0] : file.ReadOnly ? "read-only" : "neither");
        return 0;
    }
}
