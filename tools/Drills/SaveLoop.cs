using System.Diagnostics;
using System.Text.Json;
using Heartline.Engine;

namespace Heartline.Tools.Drills;

/// <summary>
/// kill -9 during saves: a child saves a growing counter in a loop, saying each value once it is on disk (its
/// save returned, or with the writer thread the game uses, a flush after it); it is killed at a random moment,
/// and the file must then hold a value at least as new as the last one said, never half a file, and no damaged
/// file set aside. And a child that asks for a save on the writer thread and exits at once: the exit waits for it.
/// </summary>
internal static class SaveLoop
{
    public const string ChildVerb = "save-child", WriterChildVerb = "save-child-writer", ExitChildVerb = "save-and-exit-child",
        WaitChildVerb = "save-and-wait-child";

    public static bool Run(int rounds, int seed)
    {
        bool ok = Kill(rounds, seed, writer: false);
        ok &= Kill(rounds, seed + 1, writer: true);
        ok &= ExitAfterSave(Math.Max(4, rounds / 2), terminated: false);
        if (!OperatingSystem.IsWindows()) ok &= ExitAfterSave(Math.Max(4, rounds / 2), terminated: true);
        return ok;
    }

    private static bool Kill(int rounds, int seed, bool writer)
    {
        Console.WriteLine($"== kill -9 during saves{(writer ? " on the writer thread" : "")}: {rounds} rounds, seed {seed}");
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
                start.ArgumentList.Add(writer ? WriterChildVerb : ChildVerb);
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

    private static string? Check(string data, int lastSaid, bool exact = false)
    {
        if (Directory.GetFiles(data, "prefs.json.corrupt-*").Length > 0) return "a damaged file was set aside";
        var path = Path.Combine(data, "prefs.json");
        if (!File.Exists(path)) return lastSaid > 0 ? "no prefs.json after a confirmed save" : null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            int counter = doc.RootElement.GetProperty("values").GetProperty("counter").GetProperty("int").GetInt32();
            if (exact && counter != lastSaid) return $"the file holds {counter}, not the {lastSaid} asked for before the exit";
            return counter >= lastSaid ? null : $"the file holds {counter}, older than the confirmed {lastSaid}";
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return "prefs.json does not read: " + e.Message;
        }
    }

    /// <summary>
    /// Asks for a save of a new counter on the writer thread and exits at once ('terminated': is sent SIGTERM
    /// the moment it says it asked), 'rounds' times: each time the file must hold the counter asked for, whole.
    /// </summary>
    private static bool ExitAfterSave(int rounds, bool terminated)
    {
        Console.WriteLine($"== {(terminated ? "SIGTERM" : "exit")} right after a save on the writer thread: {rounds} rounds");
        var data = Path.Combine(Path.GetTempPath(), "heartline-drill-exit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        int wrong = 0;
        try
        {
            for (int round = 1; round <= rounds; round++)
            {
                var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
                start.ArgumentList.Add(typeof(Program).Assembly.Location);
                start.ArgumentList.Add(terminated ? WaitChildVerb : ExitChildVerb);
                start.ArgumentList.Add(data);
                using var child = Process.Start(start)!;
                var said = child.StandardOutput.ReadLine()?.Trim() ?? "";
                if (terminated) _ = kill(child.Id, SignalTerminate);
                child.WaitForExit();
                int expected = terminated ? 128 + SignalTerminate : 0; // a signal's end, as the shell reports it
                var problem = child.ExitCode != expected ? $"the child exited with {child.ExitCode}: {child.StandardError.ReadToEnd().Trim()}"
                    : !int.TryParse(said, out var asked) ? $"the child said '{said}'"
                    : Check(data, asked, exact: true);
                if (problem is not null) { wrong++; Console.WriteLine($"  PROBLEM round {round}: {problem}"); }
            }
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
        Console.WriteLine($"  {rounds} {(terminated ? "signals" : "exits")}, {wrong} wrong");
        return wrong == 0;
    }

    private const int SignalTerminate = 15;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>
    /// The child: claims the folder, then saves a growing counter (and a value of changing length) for ever. With
    /// the writer thread it says a value once a flush after its save returned (every third save waits).
    /// </summary>
    public static int Child(string data, bool writer)
    {
        using var world = new EngineWorld();
        using var _ = world.Enter();
        var file = new PreferenceFile(data);
        if (!file.Claim()) return 3;
        PlayerPrefs.UseBacking(file);
        if (writer) file.StartWriter();
        int start = PlayerPrefs.GetInt("counter");
        var rng = new Random();
        for (int i = start + 1; ; i++)
        {
            PlayerPrefs.SetInt("counter", i);
            PlayerPrefs.SetString("padding", new string('x', rng.Next(0, 4000)));
            PlayerPrefs.Save();
            if (writer && i % 3 != 0) continue;
            PlayerPrefs.Flush();
            Console.WriteLine(i);
            Console.Out.Flush();
        }
    }

    /// <summary>
    /// The exit child: one save written by the writer thread (a large one, so its write takes a while), then the
    /// process ends without disposing anything: at once, or ('wait') when a signal ends it.
    /// </summary>
    public static int ExitChild(string data, bool wait)
    {
        var world = new EngineWorld();
        world.Enter();
        var file = new PreferenceFile(data);
        if (!file.Claim()) return 3;
        PlayerPrefs.UseBacking(file);
        file.StartWriter();
        int next = PlayerPrefs.GetInt("counter") + 1;
        PlayerPrefs.SetInt("counter", next);
        PlayerPrefs.SetString("padding", new string('x', 600_000 + next));
        PlayerPrefs.Save();
        Console.WriteLine(next);
        Console.Out.Flush();
        if (wait) Thread.Sleep(Timeout.Infinite);
        Environment.Exit(0); // neither the world nor the file is disposed: only the process's exit is left to wait
        return 0;
    }
}
