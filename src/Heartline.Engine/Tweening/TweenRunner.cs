using System.Numerics;

namespace Heartline.Engine;

/// <summary>
/// Owns the running tweens and their pool and advances them once per frame in the tweens phase.
/// Tweens started while a step runs (from a callback) join after it, so they begin on the next step and
/// nothing runs twice in a frame. Finished and killed tweens go back to the pool at the end of a step.
/// An endless idle loop whose object is out of the main camera's view falls asleep: it leaves the running
/// list for a grid of sleepers over x and z, so it costs nothing per frame. It wakes when the view reaches
/// its cell, when anything moves its transform (or a parent), when its object goes away, and when a
/// handle or a kill asks about it.
/// </summary>
internal sealed class TweenRunner : IFrameSystem
{
    private readonly RunningScript running;
    private readonly List<TweenCore> active = new(32);
    private readonly List<TweenCore> joining = new(32);
    private readonly Stack<TweenCore> pool = new(32);
    // Sleepers: all of them in one chain, and by floor cell in a fixed table of buckets (cells that share a
    // bucket share its chain), so falling asleep and waking allocate nothing.
    private TweenCore? firstAsleep;
    private int asleepCount, foreignIds;
    private readonly TweenCore?[] buckets = new TweenCore?[BucketCount];
    private const int BucketCount = 1024;
    private const float SleepCellSize = 32f;
    private const int ViewMaxCells = 1024; // a view over more cells than this looks at every sleeper instead
    private bool stepping;
    private int iterating; // >0 while a step or a kill walks the lists
    private int retired;   // ended tweens still in the lists
    /// <summary>The ease of tweens that set none.</summary>
    internal Ease DefaultEase = Ease.OutQuad;
    // scaled and unscaled time summed over steps, the clock endless tweens keep their phase on
    private double clock, unscaledClock;
    private int frame;
    private ViewVolume view;

    /// <summary>Frames between checks of whether an endless tween's object came into view (or left it).</summary>
    internal const int ViewCheckFrames = 8;

    internal TweenRunner(RunningScript running) => this.running = running;

    internal int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++) if (active[i].live) n++;
            for (int i = 0; i < joining.Count; i++) if (joining[i].live) n++;
            return n + asleepCount;
        }
    }

    internal int PooledCount => pool.Count;

    /// <summary>Points a pooled tween's path holds without growing: a jump or knock-aside arc of ten steps and its start.</summary>
    internal const int ReservedPathPoints = 16;

    /// <summary>
    /// Makes room for count tweens at once (running, waiting and pooled together), each with room for a path,
    /// so starting them later allocates nothing; what runs or waits already counts toward it.
    /// </summary>
    internal void Reserve(int count)
    {
        int total = active.Count + joining.Count + pool.Count;
        active.EnsureCapacity(count);
        // sleepers woken together (a turn of the camera) join in one step
        joining.EnsureCapacity(count);
        pool.EnsureCapacity(count);
        for (; total < count; total++)
        {
            var c = new TweenCore();
            c.path.Capacity = ReservedPathPoints;
            c.pathLength.Capacity = ReservedPathPoints;
            pool.Push(c);
        }
    }

    internal int SleepingCount => asleepCount;

    internal TweenCore Rent(TweenKind kind, Transform? transform, float duration)
    {
        // ended tweens wait in the lists for the next step; reclaim them now rather than allocate
        if (pool.Count == 0 && retired > 0 && iterating == 0) Compact();
        var c = pool.Count > 0 ? pool.Pop() : new TweenCore();
        c.Clear();
        c.live = true;
        c.kind = kind;
        c.transform = transform;
        c.target = transform;
        c.owner = running.Owner;
        c.duration = duration > 0f ? duration : 0f;
        c.ease = DefaultEase;
        c.runner = this;
        c.listed = true;
        (stepping ? joining : active).Add(c);
        return c;
    }

    public void Step()
    {
        if (active.Count == 0 && joining.Count == 0 && asleepCount == 0) return;
        stepping = true;
        iterating++;
        try
        {
            float dt = Time.DeltaTime, udt = Time.UnscaledDeltaTime;
            clock += dt;
            unscaledClock += udt;
            // the view is looked at on frames where game time moves, so a pause changes no decision
            bool moving = dt > 0f;
            if (moving) frame++;
            bool culling = view.Update();
            if (!culling) WakeAll();
            else if (moving && frame % ViewCheckFrames == 0) WakeSeen();
            int count = active.Count;
            for (int i = 0; i < count; i++)
            {
                var c = active[i];
                if (!c.live || c.sleeping) continue;
                if (c.TargetGone) { Stop(c); continue; }
                if (c.begun && c.delayLeft <= 0f && c.IsIdleLoop)
                {
                    if (!c.onClock) PutOnClock(c, c.unscaled ? udt : dt);
                    if (culling)
                    {
                        if (c.nextViewCheck == 0) c.nextViewCheck = frame + 1 + i % ViewCheckFrames; // spread over the frames
                        else if (moving && frame >= c.nextViewCheck)
                        {
                            c.nextViewCheck = frame + ViewCheckFrames;
                            // reading the position also leaves the pose clean, so the next move of it is heard
                            var at = c.transform!.Position;
                            if (!view.Sees(at)) { Sleep(c, at); continue; }
                        }
                    }
                    StepOnClock(c);
                    continue;
                }
                c.onClock = false;
                try { Advance(c, c.unscaled ? udt : dt); }
                catch (Exception e) when (!ContentCheck.IsContentError(e))
                {
                    Log.Exception(e, $"Tween on '{Describe(c)}'");
                    if (c.live) Stop(c);
                }
            }
        }
        finally
        {
            stepping = false;
            iterating--;
            Compact();
        }
    }

    // ---- Sleepers ----

    private static int Cell(float v) => FloorGrid.Cell(v, SleepCellSize);

    private static long CellKey(int x, int z) => FloorGrid.Key(x, z);

    private static int Bucket(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) % BucketCount);

    /// <summary>An idle loop whose object is out of view leaves the running list (at the end of the step).</summary>
    private void Sleep(TweenCore c, Vector3 at)
    {
        c.sleeping = true;
        asleepCount++;
        if (c.id is not null && !ReferenceEquals(c.id, c.transform)) foreignIds++;
        c.prevAsleep = null;
        c.nextAsleep = firstAsleep;
        if (firstAsleep is not null) firstAsleep.prevAsleep = c;
        firstAsleep = c;
        int x = Cell(at.X), z = Cell(at.Z);
        c.cell = CellKey(x, z);
        c.bucket = Bucket(x, z);
        c.prevInBucket = null;
        c.nextInBucket = buckets[c.bucket];
        if (c.nextInBucket is not null) c.nextInBucket.prevInBucket = c;
        buckets[c.bucket] = c;
        var t = c.transform!;
        c.nextSleeper = t.sleepers;
        t.sleepers = c;
    }

    /// <summary>Takes a sleeper out of the chains and back into the running list; it is stepped from the next step.</summary>
    private void Unsleep(TweenCore c)
    {
        c.sleeping = false;
        asleepCount--;
        if (c.id is not null && !ReferenceEquals(c.id, c.transform)) foreignIds--;
        if (c.prevAsleep is not null) c.prevAsleep.nextAsleep = c.nextAsleep; else firstAsleep = c.nextAsleep;
        if (c.nextAsleep is not null) c.nextAsleep.prevAsleep = c.prevAsleep;
        if (c.prevInBucket is not null) c.prevInBucket.nextInBucket = c.nextInBucket; else buckets[c.bucket] = c.nextInBucket;
        if (c.nextInBucket is not null) c.nextInBucket.prevInBucket = c.prevInBucket;
        c.prevAsleep = c.nextAsleep = c.prevInBucket = c.nextInBucket = null;
        var t = c.transform!;
        if (ReferenceEquals(t.sleepers, c)) t.sleepers = c.nextSleeper;
        else
            for (var s = t.sleepers; s is not null; s = s.nextSleeper)
                if (ReferenceEquals(s.nextSleeper, c)) { s.nextSleeper = c.nextSleeper; break; }
        c.nextSleeper = null;
        c.nextViewCheck = frame + ViewCheckFrames;
        if (c.listed) return; // fell asleep this step: still in the list until the step ends
        c.listed = true;
        (stepping ? joining : active).Add(c);
    }

    /// <summary>Shows the pose a sleeping tween has reached by now (when something asks about it).</summary>
    internal void Wake(TweenCore c)
    {
        if (!c.sleeping) return;
        Unsleep(c);
        StepOnClock(c);
    }

    /// <summary>
    /// The transform of these sleepers moved (or its object is going away): they run again from the next
    /// step, which shows their pose or stops them, and go back to sleep at their next look at the view.
    /// </summary>
    internal void WakeSleepers(Transform t)
    {
        while (t.sleepers is { } c) Unsleep(c);
    }

    /// <summary>Wakes the sleepers the view has reached, looking only at the cells under it.</summary>
    private void WakeSeen()
    {
        if (asleepCount == 0) return;
        view.FloorBounds(out float minX, out float minZ, out float maxX, out float maxZ);
        int x0 = Cell(minX), z0 = Cell(minZ), x1 = Cell(maxX), z1 = Cell(maxZ);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > ViewMaxCells)
        {
            for (var c = firstAsleep; c is not null;)
            {
                var next = c.nextAsleep;
                if (view.Sees(c.transform!.Position)) { Wake(c); next = firstAsleep; } // a pose may wake others: start over
                c = next;
            }
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long key = CellKey(x, z);
                int b = Bucket(x, z);
                for (var c = buckets[b]; c is not null;)
                {
                    var next = c.nextInBucket;
                    if (c.cell == key && view.Sees(c.transform!.Position)) { Wake(c); next = buckets[b]; }
                    c = next;
                }
            }
    }

    private void WakeAll()
    {
        while (firstAsleep is { } c) Wake(c);
    }

    /// <summary>Starts keeping an endless tween's phase on the clock, from where its own steps had got to.</summary>
    private void PutOnClock(TweenCore c, float dt)
    {
        double now = c.unscaled ? unscaledClock : clock;
        // the clock already holds this frame's time, which the tween has not had yet
        c.clockStart = now - dt - ((double)c.loopsDone * c.duration + c.elapsed);
        c.onClock = true;
    }

    /// <summary>Sets an endless tween's pose from the clock: the time since it began, whole loops taken out.</summary>
    private void StepOnClock(TweenCore c)
    {
        try { AdvanceOnClock(c); }
        catch (Exception e) when (!ContentCheck.IsContentError(e))
        {
            Log.Exception(e, $"Tween on '{Describe(c)}'");
            if (c.live) Stop(c);
        }
    }

    private void AdvanceOnClock(TweenCore c)
    {
        double t = (c.unscaled ? unscaledClock : clock) - c.clockStart;
        double whole = Math.Floor(t / c.duration);
        c.loopsDone = (int)Math.Clamp(whole, 0, int.MaxValue - 1);
        c.elapsed = (float)(t - whole * c.duration);
        float p = c.elapsed / c.duration;
        if (c.loopType == LoopType.Yoyo && (c.loopsDone & 1) == 1) p = 1f - p;
        c.Apply(EaseCurves.Evaluate(c.ease, p));
    }

    private static string Describe(TweenCore c) =>
        c.transform is not null ? c.transform.Name : c.target is EngineObject eo ? eo.Name : c.kind.ToString();

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var c = active[r];
            if (c.sleeping) c.listed = false;
            else if (c.live) active[w++] = c;
            else { c.Clear(); pool.Push(c); }
        }
        active.RemoveRange(w, active.Count - w);
        for (int i = 0; i < joining.Count; i++)
        {
            var c = joining[i];
            if (c.sleeping) c.listed = false;
            else if (c.live) active.Add(c);
            else { c.Clear(); pool.Push(c); }
        }
        joining.Clear();
        retired = 0;
    }

    private static void Advance(TweenCore c, float dt)
    {
        if (c.delayLeft > 0f)
        {
            c.delayLeft -= dt;
            if (c.delayLeft > 0f) return;
            dt = -c.delayLeft;
            c.delayLeft = 0f;
        }
        if (!c.begun) c.Begin();
        int version = c.version;

        bool done;
        float p;
        if (c.duration <= 0f)
        {
            done = c.loops >= 0;
            p = 1f;
        }
        else
        {
            c.elapsed += dt;
            done = false;
            if (c.elapsed >= c.duration)
            {
                int wraps = (int)(c.elapsed / c.duration);
                int total = c.loops < 0 ? int.MaxValue : Math.Max(c.loops, 1);
                if ((long)c.loopsDone + wraps >= total)
                {
                    done = true;
                    c.loopsDone = total - 1;
                    c.elapsed = c.duration;
                }
                else
                {
                    c.loopsDone += wraps;
                    c.elapsed -= wraps * c.duration;
                    if (c.elapsed < 0f || c.elapsed >= c.duration) c.elapsed = 0f;
                }
            }
            p = done ? 1f : c.elapsed / c.duration;
        }
        if (c.loopType == LoopType.Yoyo && (c.loopsDone & 1) == 1) p = 1f - p;
        c.Apply(EaseCurves.Evaluate(c.ease, p));
        if (c.onUpdate is null && !done) return;
        // what its callbacks start belongs to the tween's owner too
        using var _ = c.runner.running.As(c.owner);
        c.onUpdate?.Invoke();
        if (!done || c.version != version || !c.live) return;
        var complete = c.onComplete;
        End(c);
        complete?.Invoke();
    }

    /// <summary>Ends a tween without its completion call.</summary>
    private static void Stop(TweenCore c) => End(c);

    private static void End(TweenCore c)
    {
        c.live = false;
        c.version++;
        c.runner.retired++;
    }

    /// <summary>Ends a tween; with complete it first jumps to its end and runs its completion call.</summary>
    internal static void Kill(TweenCore c, bool complete)
    {
        if (!c.live) return;
        if (c.sleeping) c.runner.Unsleep(c); // back in the list, which hands it to the pool once ended
        if (!complete || c.TargetGone) { Stop(c); return; }
        if (!c.begun) c.Begin();
        int version = c.version;
        bool endsBackward = c.loopType == LoopType.Yoyo && c.loops > 0 && (Math.Max(c.loops, 1) - 1 & 1) == 1;
        c.Apply(EaseCurves.Evaluate(c.ease, endsBackward ? 0f : 1f));
        using var _ = c.runner.running.As(c.owner);
        c.onUpdate?.Invoke();
        if (c.version != version || !c.live) return;
        var onComplete = c.onComplete;
        Stop(c);
        onComplete?.Invoke();
    }

    internal static bool Matches(TweenCore c, object key) =>
        ReferenceEquals(c.target, key) || ReferenceEquals(c.id, key)
        || (c.id is not null && c.id is not EngineObject && c.id.Equals(key));

    internal int KillMatching(object key, bool complete)
    {
        int n = 0;
        // completion callbacks may start tweens with the same key; those join past the counts taken here
        int a = active.Count, j = joining.Count;
        iterating++;
        try
        {
            for (int i = 0; i < a; i++)
            {
                var c = active[i];
                if (c.live && Matches(c, key)) { Kill(c, complete); n++; }
            }
            for (int i = 0; i < j; i++)
            {
                var c = joining[i];
                if (c.live && Matches(c, key)) { Kill(c, complete); n++; }
            }
            n += KillAsleep(key, complete);
        }
        finally { iterating--; }
        return n;
    }

    /// <summary>
    /// Kills the sleepers that match. A sleeper's target is its own transform, so unless some sleeper carries
    /// an id of another object only the key's own sleepers can match.
    /// </summary>
    private int KillAsleep(object key, bool complete)
    {
        int n = 0;
        if (foreignIds == 0)
        {
            if (key is not Transform t) return 0;
            while (t.sleepers is { } c) { Kill(c, complete); n++; }
            return n;
        }
        for (var c = firstAsleep; c is not null;)
        {
            var next = c.nextAsleep;
            if (Matches(c, key)) { Kill(c, complete); n++; next = firstAsleep; } // a completion may wake others: start over
            c = next;
        }
        return n;
    }

    internal int KillAll(bool complete)
    {
        int n = 0;
        int a = active.Count, j = joining.Count;
        iterating++;
        try
        {
            for (int i = 0; i < a; i++) if (active[i].live) { Kill(active[i], complete); n++; }
            for (int i = 0; i < j; i++) if (joining[i].live) { Kill(joining[i], complete); n++; }
            while (firstAsleep is { } c) { Kill(c, complete); n++; }
        }
        finally { iterating--; }
        return n;
    }

    internal bool Any(object key)
    {
        for (int i = 0; i < active.Count; i++) if (active[i].live && Matches(active[i], key)) return true;
        for (int i = 0; i < joining.Count; i++) if (joining[i].live && Matches(joining[i], key)) return true;
        if (foreignIds > 0)
        {
            for (var c = firstAsleep; c is not null; c = c.nextAsleep) if (Matches(c, key)) return true;
        }
        else if (key is Transform t && t.sleepers is not null) return true;
        return false;
    }
}
