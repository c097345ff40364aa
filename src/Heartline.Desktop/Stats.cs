using System.Diagnostics;
using System.Numerics;
using Heartline.Desktop.Rendering;
using Heartline.Engine;
using Raylib_cs;

namespace Heartline.Desktop;

/// <summary>
/// --stats: frame time of our renderer against a plain raylib loop drawing the same primitives, in the
/// same window and run, and process start to first frame against a bare raylib window.
/// </summary>
public static class Stats
{
    private const int Warmup = 60, Block = 40, Rounds = 15, StartRuns = 7;

    public static int Run(HostOptions options, string scene, string[] args)
    {
        var startup = MeasureStartup(scene);
        using var host = new DesktopHost(options);
        Program.SetUpWorld(options, args);
        Program.CheckFirstScene(options, scene);
        host.Open();
        host.Attach();
        SceneStart.Load(scene);
        for (int i = 0; i < Warmup; i++) host.Frame(i, null);
        int frame = Warmup;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) host.Frame(frame++, null);
        double allocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 60.0;
        var raw = new RawLoop();
        host.Renderer.DrawCalls = 0;
        host.Frame(frame++, null);
        int drawCalls = host.Renderer.DrawCalls;
        var ours = new List<double>(); var plain = new List<double>(); var noShadow = new List<double>();
        var scene3d = new List<double>(); var bare3d = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            for (int i = 0; i < Block; i++) ours.Add(Time(() => host.Frame(frame++, null)));
            for (int i = 0; i < Block; i++) plain.Add(Time(raw.Frame));
            host.Renderer.ShadowsEnabled = false;
            for (int i = 0; i < Block; i++) noShadow.Add(Time(() => host.Frame(frame++, null)));
            host.Renderer.ShadowsEnabled = true;
            host.DrawUi = false;
            for (int i = 0; i < Block; i++) scene3d.Add(Time(() => host.Frame(frame++, null)));
            host.DrawSky = false;
            host.Renderer.ShadowsEnabled = false;
            for (int i = 0; i < Block; i++) bare3d.Add(Time(() => host.Frame(frame++, null)));
            host.DrawUi = host.DrawSky = host.Renderer.ShadowsEnabled = true;
        }
        raw.Dispose();
        double o = Median(ours), p = Median(plain), ns = Median(noShadow);
        Console.WriteLine($"scene {scene}: {host.Renderer.DrawnLastFrame} shapes drawn, {host.Renderer.CulledLastFrame} culled, {host.Renderer.ShadowsLastFrame} shadows, {drawCalls} draw calls (raw: one per shape), window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        Console.WriteLine($"render per frame (median of {ours.Count}): ours {o:0.000} ms, raw raylib {p:0.000} ms, ratio {o / p:0.00} (target <= 1.25)");
        Console.WriteLine($"blob shadows cost {o - ns:0.000} ms per frame (ours without shadows {ns:0.000} ms)");
        Console.WriteLine($"managed allocation per frame (engine step, scripts and drawing): {allocPerFrame:0} bytes");
        double s3 = Median(scene3d), b3 = Median(bare3d);
        Console.WriteLine($"3D only (no UI): ours {s3:0.000} ms, ratio {s3 / p:0.00}; meshes alone with our shader (no sky, shadows, UI) {b3:0.000} ms, ratio {b3 / p:0.00}");
        if (startup is var (ourStart, bareStart))
            Console.WriteLine($"start to first frame (median of {StartRuns}): ours {ourStart:0} ms, bare raylib window {bareStart:0} ms, ratio {ourStart / bareStart:0.00} (target <= 1.3)");
        return 0;
    }

    private static double Time(Action a)
    {
        long t0 = Stopwatch.GetTimestamp();
        a();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private static double Median(List<double> v)
    {
        var s = v.ToArray();
        Array.Sort(s);
        return s.Length == 0 ? 0 : s[s.Length / 2];
    }

    private static (double ours, double bare)? MeasureStartup(string scene)
    {
        var exe = Environment.ProcessPath;
        if (exe is null) return null;
        bool viaDotnet = Path.GetFileNameWithoutExtension(exe) == "dotnet";
        var dll = typeof(Stats).Assembly.Location;
        var ours = new List<double>(); var bare = new List<double>();
        for (int i = 0; i < StartRuns; i++)
        {
            bare.Add(Spawn(exe, viaDotnet, dll, "--probe-bare-window"));
            ours.Add(Spawn(exe, viaDotnet, dll, $"--probe-first-frame --scene {scene}"));
        }
        if (ours.Contains(-1) || bare.Contains(-1)) return null;
        return (Median(ours), Median(bare));
    }

    private static double Spawn(string exe, bool viaDotnet, string dll, string args)
    {
        var psi = new ProcessStartInfo(exe, viaDotnet ? $"\"{dll}\" {args}" : args)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        long t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi);
        if (p is null) return -1;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
            if (line == StartupProbe.Marker) break;
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        p.WaitForExit();
        return line is null ? -1 : ms;
    }

    /// <summary>The same primitives drawn the plain raylib way: default material, no lighting, no culling.</summary>
    private sealed class RawLoop : IDisposable
    {
        // its own copies of the meshes, so nothing of our instanced setup leaks into the plain draws
        private readonly GpuMeshes meshes = new();
        private readonly List<(PrimitiveMesh mesh, Matrix4x4 m, Color c)> items = new();
        private Material material;
        private readonly Camera3D camera;

        public RawLoop()
        {
            material = Raylib.LoadMaterialDefault();
            foreach (var r in RenderRegistry.Renderers)
            {
                var t = r.Transform;
                items.Add((r.mesh, GlSpace.ToRaylib(GlSpace.Model(t.Position, t.Rotation, t.LossyScale)), new Color(r.color.R, r.color.G, r.color.B, r.color.A)));
            }
            var cam = RenderRegistry.MainCamera;
            camera = cam != null ? SceneRenderer.ToRaylib(cam) : new Camera3D { Position = new Vector3(0, 5, 10), Up = Vector3.UnitY, FovY = 60f };
        }

        public unsafe void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            foreach (var (mesh, m, c) in items)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = c;
                Raylib.DrawMesh(meshes[mesh], material, m);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        public void Dispose() => meshes.Dispose();
    }
}
