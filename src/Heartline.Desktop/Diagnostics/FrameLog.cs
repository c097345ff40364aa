using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Heartline.Desktop.Diagnostics;

/// <summary>
/// Each frame's time, start to the next start as the player sees it, split into the engine step, drawing and
/// presenting, with what else ran in it: collections, methods compiled on its thread, shaders compiled, sound clips uploaded,
/// the preferences saved, page faults that read the disk and the times the system took the frame's thread
/// off its core. Kept in a table made ahead, so recording allocates nothing; a long frame can be told from
/// what ran in it afterwards (<see cref="Describe"/>).
/// </summary>
public sealed class FrameLog
{
    public enum Stage { Step, Draw, Present }

    public struct Entry
    {
        public int Frame;
        /// <summary>Milliseconds: the whole frame with its wait for the next; its parts.</summary>
        public float Interval, Step, Draw, Present;
        /// <summary>The 3D view's size as a share of the window's.</summary>
        public float Scale;
        public int Collections, Methods, Shaders, Clips, Saves, DiskFaults, Preempted;
    }

    private readonly Entry[] entries;
    private int count;
    private long begun, marked;
    private Entry current;
    private Counters before;

    public FrameLog(int capacity) => entries = new Entry[capacity];

    public int Count => count;
    public ref readonly Entry this[int i] => ref entries[i];
    public void Clear() => count = 0;

    public void Begin(int frame)
    {
        current = new Entry { Frame = frame };
        before = Counters.Now();
        begun = marked = Stopwatch.GetTimestamp();
    }

    public void Mark(Stage stage)
    {
        long now = Stopwatch.GetTimestamp();
        float ms = (float)Stopwatch.GetElapsedTime(marked, now).TotalMilliseconds;
        marked = now;
        switch (stage)
        {
            case Stage.Step: current.Step = ms; break;
            case Stage.Draw: current.Draw = ms; break;
            default: current.Present = ms; break;
        }
    }

    /// <summary>After the wait for the next frame: the frame is complete.</summary>
    public void End(float scale)
    {
        if (count == entries.Length) return;
        current.Scale = scale;
        current.Interval = (float)Stopwatch.GetElapsedTime(begun).TotalMilliseconds;
        var after = Counters.Now();
        current.Collections = after.Collections - before.Collections;
        current.Methods = after.Methods - before.Methods;
        current.Shaders = after.Shaders - before.Shaders;
        current.Clips = after.Clips - before.Clips;
        current.Saves = after.Saves - before.Saves;
        current.DiskFaults = (int)(after.DiskFaults - before.DiskFaults);
        current.Preempted = (int)(after.Preempted - before.Preempted);
        entries[count++] = current;
    }

    /// <summary>The frame intervals from entry <paramref name="from"/> on.</summary>
    public List<double> Intervals(int from = 0)
    {
        var list = new List<double>(Math.Max(0, count - from));
        for (int i = from; i < count; i++) list.Add(entries[i].Interval);
        return list;
    }

    /// <summary>One frame in words: its time, its parts and whatever else ran in it.</summary>
    public static string Describe(in Entry e)
    {
        var s = new StringBuilder(128);
        s.Append(CultureInfo.InvariantCulture, $"frame {e.Frame} {e.Interval:0.0} ms (step {e.Step:0.0}, draw {e.Draw:0.0}, present {e.Present:0.0}{(e.Scale < 1f ? $", view at {e.Scale:0.0}" : "")}");
        void Add(int n, string what) { if (n > 0) s.Append(CultureInfo.InvariantCulture, $", {n} {what}"); }
        Add(e.Collections, "collections");
        Add(e.Methods, "methods compiled on its thread");
        Add(e.Shaders, "shaders compiled");
        Add(e.Clips, "clips uploaded");
        Add(e.Saves, "preference saves");
        Add(e.DiskFaults, "page faults from disk");
        Add(e.Preempted, "times off its core");
        return s.Append(')').ToString();
    }

    private readonly struct Counters
    {
        public int Collections { get; init; }
        public int Methods { get; init; }
        public int Shaders { get; init; }
        public int Clips { get; init; }
        public int Saves { get; init; }
        public long DiskFaults { get; init; }
        public long Preempted { get; init; }

        public static Counters Now()
        {
            var (faults, preempted) = ThreadUsage();
            return new Counters
            {
                Collections = GC.CollectionCount(0),
                // the frame's own: the background compiler's work does not hold it up
                Methods = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true),
                Shaders = Rendering.LitShader.Compiled,
                Clips = Platform.RaylibAudioDevice.Uploads,
                Saves = Heartline.Engine.PlayerPrefs.SaveCount,
                DiskFaults = faults,
                Preempted = preempted,
            };
        }
    }

    // getrusage(RUSAGE_THREAD): two timevals, then fourteen longs, of which majflt is the 6th and nivcsw the 14th
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct RUsage
    {
        public long UserSec, UserUsec, SysSec, SysUsec;
        public fixed long Fields[14];
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern unsafe int GetRUsage(int who, RUsage* usage);

    private static bool usageMissing = !OperatingSystem.IsLinux();

    /// <summary>The frame thread's page faults that waited for the disk and its involuntary context switches; zero where unknown.</summary>
    private static unsafe (long diskFaults, long preempted) ThreadUsage()
    {
        if (usageMissing) return (0, 0);
        RUsage u;
        try
        {
            if (GetRUsage(1, &u) != 0) return (0, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            usageMissing = true;
            return (0, 0);
        }
        return (u.Fields[5], u.Fields[13]);
    }
}
