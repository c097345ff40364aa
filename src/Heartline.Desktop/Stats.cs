using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Heartline.Desktop.Rendering;
using Heartline.Engine;
using Raylib_cs;

namespace Heartline.Desktop;

/// <summary>
/// --stats: our render frame against a plain raylib loop that draws the same visible shapes, at the same
/// detail and with the same lit shader, one draw call each, in the same window and run; then process start
/// to the first frame that shows the level against a bare raylib window. Exits 1 when a target is missed.
/// </summary>
public static class Stats
{
    private const int Warmup = 60, Block = 30, Rounds = 8, StartRuns = 7;
    public const double RenderTarget = 1.0, StartTarget = 1.15, LongestFrameTarget = 33.0;
    /// <summary>60 fps, and the whole frame well under the plain loop's 3D alone.</summary>
    public const double WholeFrameTarget = 16.7, WholeRatioTarget = 0.65;

    /// <summary>Frames of play: the 99th percentile within this many times the median, and none over twice it.</summary>
    public const double SteadyTarget = 1.5, StallTarget = 2.0;

    public static int Run(HostOptions options, string scene, string[] args)
    {
        // --stats-play: only the played level, its allocation and its frames' steadiness (a quick check under load)
        bool all = !options.StatsPlay;
        var startup = all ? MeasureStartup(scene, options) : null;
        using var host = new DesktopHost(options);
        host.StartBoot(scene, () => Program.SetUpWorld(options, args), () => Program.CheckFirstScene(options, scene));
        host.Open();
        using var attached = host.Attach();
        int frame = StartupProbe.UntilLevelShows(host);
        for (int i = 0; i < Warmup; i++) host.Frame(frame++, null);

        bool met = true;
        Console.WriteLine($"scene {scene}, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        if (all) met &= CompareRender(host, ref frame);
        met &= PlayedLevelAllocation(host, scene, ref frame);
        if (all) met &= ReportStartup(startup);
        Console.WriteLine(met ? "all targets met" : "a target was missed");
        return met ? 0 : 1;
    }

    private static bool ReportStartup(Startup? startup)
    {
        if (startup is not { } st)
        {
            Console.WriteLine("start-up: could not be timed (the probe processes did not report)");
            return false;
        }
        Console.WriteLine($"start to the first frame that shows the level ({st.Ours.Count} runs, min/median/max): ours {Spread(st.Ours)} ms, " +
                          $"bare raylib program {Spread(st.Bare)} ms, ratio {Median(st.Ours) / Median(st.Bare):0.00} (target <= {StartTarget})");
        Console.WriteLine($"longest frame in the first second after it ({st.Longest.Count} runs, min/median/max): {Spread(st.Longest, "0.0")} ms (target <= {LongestFrameTarget:0})");
        return Median(st.Ours) / Median(st.Bare) <= StartTarget && Median(st.Longest) <= LongestFrameTarget;
    }

    /// <summary>Interleaved blocks of our frames and the raw loop's over the same visible shapes.</summary>
    private static bool CompareRender(DesktopHost host, ref int frame)
    {
        var shapes = new List<VisibleShape>();
        host.Renderer.Capture = shapes;
        host.Renderer.DrawCalls = 0;
        host.Frame(frame++, null);
        host.Renderer.Capture = null;
        int ourCalls = host.Renderer.DrawCalls, ourTriangles = host.Renderer.TrianglesLastFrame;
        var r = host.Renderer;
        Console.WriteLine($"ours: {r.DrawnLastFrame} shapes drawn, {r.CulledLastFrame} culled, {ourTriangles} triangles, {ourCalls} draw calls, {r.ShadowsLastFrame} blob shadows, {r.FlushesLastFrame} flushes part-way");

        using var raw = new RawLoop(host.Renderer, shapes);
        Console.WriteLine($"raw loop: {shapes.Count} shapes, {raw.Triangles} triangles, {shapes.Count} draw calls (one per shape), same meshes and lit shader, " +
                          (raw.Multisampled ? $"{MultisampleTarget.Samples}x multisampling" : "NO multisampling (the driver has none)") + ", no shadows, sky or UI, no flush part-way");
        var whole = new List<double>(); var scene3d = new List<double>(); var plain = new List<double>(); var noShadow = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            for (int i = 0; i < Block; i++) whole.Add(Time(host, ref frame));
            host.DrawUi = false;
            for (int i = 0; i < Block; i++) scene3d.Add(Time(host, ref frame));
            host.Renderer.ShadowsEnabled = host.DrawSky = false;
            for (int i = 0; i < Block; i++) noShadow.Add(Time(host, ref frame));
            host.DrawUi = host.Renderer.ShadowsEnabled = host.DrawSky = true;
            for (int i = 0; i < Block; i++) plain.Add(TimeRaw(raw));
        }
        double w = Median(whole), s = Median(scene3d), p = Median(plain), ns = Median(noShadow);
        Console.WriteLine($"3D frame (sky, shapes, shadows, edge smoothing; median of {scene3d.Count}): ours {s:0.00} ms (p99 {P99(scene3d):0.00}), " +
                          $"raw loop {p:0.00} ms (p99 {P99(plain):0.00}), ratio {s / p:0.00} (target <= {RenderTarget:0.0})");
        Console.WriteLine($"  the same shapes alone with our renderer (no sky, no shadows): {ns:0.00} ms (p99 {P99(noShadow):0.00}), ratio {ns / p:0.00}");
        // how the frame grows with shapes: each opaque shape drawn once, twice and four times, side by side
        var copies = new[] { 1, 2, 4 };
        var byCopies = new List<double>[copies.Length];
        for (int k = 0; k < copies.Length; k++) byCopies[k] = new List<double>();
        for (int round = 0; round < Rounds / 2; round++)
            for (int k = 0; k < copies.Length; k++)
            {
                host.Renderer.Copies = copies[k];
                for (int i = 0; i < Block; i++) byCopies[k].Add(Time(host, ref frame));
            }
        host.Renderer.Copies = 1;
        Console.WriteLine($"whole frame against shapes drawn (median, p99 of {byCopies[0].Count}): " + string.Join(", ", copies.Select((c, k) =>
            string.Create(CultureInfo.InvariantCulture, $"{c}x {r.DrawnLastFrame * c} shapes {Median(byCopies[k]):0.00} ms ({P99(byCopies[k]):0.00})"))));
        Console.WriteLine($"whole frame with the UI: {w:0.00} ms (p99 {P99(whole):0.00}), {1000 / w:0} fps, ratio to the raw loop {w / p:0.00} " +
                          $"(targets <= {WholeFrameTarget} ms and <= {WholeRatioTarget:0.00})");
        PrintParts(host, ref frame);
        return s / p <= RenderTarget && w <= WholeFrameTarget && w / p <= WholeRatioTarget;
    }

    /// <summary>
    /// The whole frame's parts, each finished before the next starts (so they add up to more than a frame,
    /// whose parts overlap): where the time goes.
    /// </summary>
    private static void PrintParts(DesktopHost host, ref int frame)
    {
        FrameParts.Start();
        if (!FrameParts.Enabled) return;
        for (int i = 0; i < Rounds * Block; i++) host.Frame(frame++, null);
        FrameParts.Stop();
        var parts = Enum.GetValues<FrameParts.Part>();
        Console.WriteLine($"parts of the whole frame, each finished before the next (median, p99 of {FrameParts.Times(parts[0]).Count}): " + string.Join(", ", parts.Select(part =>
        {
            var t = FrameParts.Times(part);
            return string.Create(CultureInfo.InvariantCulture, $"{FrameParts.Names[(int)part]} {Percentile(t, 0.5):0.00} ({Percentile(t, 0.99):0.00})");
        })));
    }

    /// <summary>
    /// A level played to its end: the start prompt tapped, then the hero steered left and right as a player
    /// weaves, until the result screen has been up three seconds (another scene: twenty seconds). Every
    /// frame's managed allocation on every thread of the process counts, after the level's first second, the
    /// preferences' writer thread included (it writes the level's outcome while the frame waits).
    /// </summary>
    private static bool PlayedLevelAllocation(DesktopHost host, string scene, ref int frame)
    {
        const int firstSecond = 60, resultShown = 180, limit = 240 * 60, listed = 8;
        bool game = scene == Heartline.Game.GameInfo.FirstScene;
        host.PlayPointer(WeavingPointer(limit));
        // as a player plays (the game's frame rate, the view smaller while frames do not fit), so the frame
        // times are the ones a player sees
        var log = new Diagnostics.FrameLog(limit);
        host.PacedAsPlayer = true;
        host.FrameLog = log;
        int counted = 0, allocating = 0, resultAt = -1, collections = GC.CollectionCount(0), saves = 0;
        long total = 0, largest = 0, onMain = 0;
        long prefsWriter = PreferenceWriterBytes(), linesWriter = Heartline.Game.AnalyticsRecorder.FileWriterAllocated;
        var frames = new System.Text.StringBuilder(256);
        for (int f = 0; f < limit; f++)
        {
            int savesBefore = PlayerPrefs.SaveCount;
            long mainBefore = GC.GetAllocatedBytesForCurrentThread();
            long before = GC.GetTotalAllocatedBytes(precise: true);
            host.Frame(frame++, null);
            long used = GC.GetTotalAllocatedBytes(precise: true) - before;
            long main = GC.GetAllocatedBytesForCurrentThread() - mainBefore;
            if (f >= firstSecond && PlayerPrefs.Backing is PreferenceFile) saves += PlayerPrefs.SaveCount - savesBefore;
            if (f >= firstSecond && used > 0)
            {
                allocating++; total += used; onMain += main; largest = Math.Max(largest, used);
                if (allocating <= listed) frames.Append(CultureInfo.InvariantCulture, $"{(allocating > 1 ? ", " : "")}{f}: {used} ({main} on the frame's thread)");
            }
            if (f >= firstSecond) counted++;
            if (resultAt < 0 && (game ? Heartline.Game.GameResult.Inst != null : f >= 20 * 60))
            {
                resultAt = f;
                host.PlayPointer(""); // hands off: the result screen's buttons would start another level
            }
            if (resultAt >= 0 && f - resultAt >= (game ? resultShown : 0)) break;
        }
        host.PlayPointer(null);
        host.FrameLog = null;
        host.PacedAsPlayer = false;
        collections = GC.CollectionCount(0) - collections;
        prefsWriter = PreferenceWriterBytes() - prefsWriter;
        linesWriter = Heartline.Game.AnalyticsRecorder.FileWriterAllocated - linesWriter;
        string what = game ? (resultAt >= 0 ? "a level played from the start tap to 3 s past its result screen" : "a level played for 4 minutes without reaching its result screen")
            : "20 s of the scene played";
        Console.WriteLine($"managed allocation, every thread, {what}: {total} bytes in {allocating} of {counted} frames after the first second " +
                          $"({onMain} on the frame's thread), largest frame {largest} bytes, {collections} collections (target 0); " +
                          $"{saves} saves of the preferences to their file among them, written on their own thread " +
                          $"(it allocated {prefsWriter} bytes over the level, the analytics lines' thread {linesWriter})" +
                          (allocating > 0 ? $"; frames (bytes): {frames}{(allocating > listed ? ", ..." : "")}" : ""));
        bool steady = Steadiness(log, firstSecond);
        return total == 0 && (!game || resultAt >= 0) && steady;
    }

    /// <summary>
    /// The played level's frames after its first second, start to start: the 99th percentile against the median,
    /// and each frame that took over twice the median (the picture stood still for more than two frames) told
    /// with what ran in it.
    /// </summary>
    private static bool Steadiness(Diagnostics.FrameLog log, int from)
    {
        const int listed = 8;
        var times = log.Intervals(from);
        if (times.Count == 0) return false;
        double median = Median(times), p99 = P99(times), longest = Percentile(times, 1);
        var stalls = new System.Text.StringBuilder();
        int count = 0;
        for (int i = from; i < log.Count; i++)
        {
            if (log[i].Interval <= StallTarget * median) continue;
            if (++count <= listed) stalls.Append(count > 1 ? "; " : "").Append(Diagnostics.FrameLog.Describe(log[i]));
        }
        float smallest = 1f;
        for (int i = from; i < log.Count; i++) smallest = Math.Min(smallest, log[i].Scale);
        Console.WriteLine($"frames of play as a player's (the game's frame rate, the view {(smallest < 1f ? $"drawn at {smallest:0.0}-1.0 of the window" : "at full size")}; " +
                          $"{times.Count} after the first second{LoadAverage()}): median {median:0.00} ms, " +
                          $"p99 {p99:0.00} ms = {p99 / median:0.00}x the median (target <= {SteadyTarget}), longest {longest:0.0} ms; " +
                          $"{count} over {StallTarget:0}x the median (target 0){(count > 0 ? ": " + stalls + (count > listed ? "; ..." : "") : "")}");
        return p99 <= SteadyTarget * median && count == 0;
    }

    /// <summary>", load average N" where the system tells it (the figures mean little without it).</summary>
    private static string LoadAverage()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return "";
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return $", load average {first}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    private static long PreferenceWriterBytes() => (PlayerPrefs.Backing as PreferenceFile)?.WriterAllocated ?? 0;

    /// <summary>A tap on the start prompt, then drags across the track and back, one a second and a half.</summary>
    private static string WeavingPointer(int frames)
    {
        var script = new System.Text.StringBuilder("down 1 0.5 0.6; up 3");
        bool left = true;
        for (int f = 30; f + 90 < frames; f += 92, left = !left)
            script.Append(CultureInfo.InvariantCulture, $"; drag {f} {f + 90} 0.5 0.7 {(left ? 0.25 : 0.75)} 0.7; up {f + 91}");
        return script.ToString();
    }

    /// <summary>
    /// Milliseconds for one complete host frame, engine step included; advances the caller's frame
    /// index.
    /// </summary>
    private static double Time(DesktopHost host, ref int frame)
    {
        long t0 = Stopwatch.GetTimestamp();
        host.Frame(frame++, null);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private static double TimeRaw(RawLoop raw)
    {
        long t0 = Stopwatch.GetTimestamp();
        raw.Frame();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private static double Median(List<double> v) => Percentile(v, 0.5);

    private static double P99(List<double> v) => Percentile(v, 0.99);

    /// <summary>The value at this fraction of the sorted figures (nearest rank).</summary>
    public static double Percentile(IReadOnlyList<double> v, double fraction)
    {
        if (v.Count == 0) return 0;
        var s = new double[v.Count];
        for (int i = 0; i < s.Length; i++) s[i] = v[i];
        Array.Sort(s);
        return s[Math.Clamp((int)Math.Ceiling(fraction * s.Length) - 1, 0, s.Length - 1)];
    }

    private sealed record Startup(List<double> Ours, List<double> Bare, List<double> Longest);

    private static Startup? MeasureStartup(string scene, HostOptions options)
    {
        var exe = Environment.ProcessPath;
        if (exe is null) return null;
        bool viaDotnet = Path.GetFileNameWithoutExtension(exe) == "dotnet";
        var dll = typeof(Stats).Assembly.Location;
        var dir = Path.GetDirectoryName(dll) ?? ".";
        // the bare program is built beside the game and started the same way (through dotnet or on its own)
        var bareDll = Path.Combine(dir, BareProgram + ".dll");
        var bareExe = Path.Combine(dir, OperatingSystem.IsWindows() ? BareProgram + ".exe" : BareProgram);
        if (viaDotnet ? !File.Exists(bareDll) : !File.Exists(bareExe))
        {
            Console.WriteLine($"start-up: the bare raylib program {BareProgram} is not beside the game in {dir}");
            return null;
        }
        string size = $"{options.Width}x{options.Height}";
        var ours = new List<double>(); var bare = new List<double>(); var longest = new List<double>();
        // the probes keep their progress in a folder of their own: this process holds the player's, and a
        // probe must neither wait for it nor change it; every probe starts from the same fresh state
        var data = Path.Combine(Path.GetTempPath(), $"heartline-stats-{Environment.ProcessId}");
        try
        {
            for (int i = 0; i < StartRuns; i++)
            {
                RemoveFolder(data);
                var (b, _) = viaDotnet ? Spawn(exe, $"\"{bareDll}\" {size}") : Spawn(bareExe, size);
                var probe = $"--probe-first-frame --scene {scene} --size {size} --data-dir \"{data}\"";
                var (o, l) = viaDotnet ? Spawn(exe, $"\"{dll}\" {probe}") : Spawn(exe, probe);
                if (b < 0 || o < 0) continue; // a probe that did not report is left out, and counted below
                bare.Add(b); ours.Add(o); longest.Add(l);
            }
        }
        finally { RemoveFolder(data); }
        if (ours.Count < StartRuns) Console.WriteLine($"start-up: {StartRuns - ours.Count} of {StartRuns} probe pairs did not report and are left out");
        if (ours.Count * 2 < StartRuns) return null;
        return new Startup(ours, bare, longest);
    }

    private const string BareProgram = "Heartline.BareWindow";

    private static string Spread(List<double> v, string format = "0") =>
        string.Create(CultureInfo.InvariantCulture, $"{Percentile(v, 0).ToString(format, CultureInfo.InvariantCulture)}/{Median(v).ToString(format, CultureInfo.InvariantCulture)}/{Percentile(v, 1).ToString(format, CultureInfo.InvariantCulture)}");

    /// <summary>
    /// Deletes as far as it can: a locked or protected folder is left behind without ending the
    /// measurement.
    /// </summary>
    private static void RemoveFolder(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Milliseconds from spawning the process to its first-frame line, and the figure on its longest-frame line.</summary>
    private static (double ms, double longest) Spawn(string exe, string args)
    {
        var psi = new ProcessStartInfo(exe, args)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        long t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi);
        if (p is null) return (-1, 0);
        double ms = -1, longest = 0;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            if (line == StartupProbe.Marker) ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            else if (line.StartsWith(StartupProbe.LongestMarker, StringComparison.Ordinal)
                     && double.TryParse(line.AsSpan(StartupProbe.LongestMarker.Length), CultureInfo.InvariantCulture, out var l))
                longest = l;
        }
        p.WaitForExit();
        return (ms, longest);
    }

    /// <summary>The captured shapes drawn the plain raylib way: one DrawMesh each with the lit shader, no culling work, no batching.</summary>
    private sealed class RawLoop : IDisposable
    {
        private readonly SceneRenderer renderer;
        private readonly List<VisibleShape> shapes;
        private Material material;
        private readonly Camera3D camera;
        private readonly SceneLighting lighting;
        private readonly Vector3 eye;

        public RawLoop(SceneRenderer renderer, List<VisibleShape> shapes)
        {
            this.renderer = renderer;
            this.shapes = shapes;
            material = Raylib.LoadMaterialDefault();
            material.Shader = renderer.Shaders.Lit;
            var cam = RenderRegistry.MainCamera;
            camera = cam != null ? SceneRenderer.ToRaylib(cam) : new Camera3D { Position = new Vector3(0, 5, 10), Up = Vector3.UnitY, FovY = 60f };
            lighting = renderer.LastLighting;
            eye = camera.Position;
            foreach (var s in shapes) Triangles += renderer.Meshes.Triangles(s.Mesh, s.Detail);
            multisample = MultisampleTarget.TryCreate(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }

        private readonly MultisampleTarget? multisample;
        public int Triangles { get; }
        public bool Multisampled => multisample != null;

        public unsafe void Frame()
        {
            Raylib.BeginDrawing();
            multisample?.Begin();
            var fog = lighting.FogColor;
            Raylib.ClearBackground(new Color((byte)(fog.X * 255), (byte)(fog.Y * 255), (byte)(fog.Z * 255), (byte)255));
            renderer.Shaders.SetScene(lighting, eye);
            Raylib.BeginMode3D(camera);
            foreach (var s in shapes)
            {
                var c = s.Color;
                material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(c.R, c.G, c.B, c.A);
                renderer.Shaders.SetMaterial(s.Gloss, s.Unlit);
                Raylib.DrawMesh(renderer.Meshes.Get(s.Mesh, s.Detail), material, s.Model);
            }
            Raylib.EndMode3D();
            multisample?.Resolve();
            Raylib.EndDrawing();
        }

        public unsafe void Dispose()
        {
            multisample?.Dispose();
            // the material shares the renderer's shader, so only its own maps go
            Raylib.MemFree(material.Maps);
        }
    }
}
