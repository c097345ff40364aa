namespace Heartline.Engine;

/// <summary>
/// Owns the running tweens and their pool and advances them once per frame in the tweens phase.
/// Tweens started while a step runs (from a callback) join after it, so they begin on the next step and
/// nothing runs twice in a frame. Finished and killed tweens go back to the pool at the end of a step.
/// </summary>
internal sealed class TweenRunner : IFrameSystem
{
    private readonly List<TweenCore> active = new(32);
    private readonly List<TweenCore> joining = new(8);
    private readonly Stack<TweenCore> pool = new(32);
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

    internal int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++) if (active[i].live) n++;
            for (int i = 0; i < joining.Count; i++) if (joining[i].live) n++;
            return n;
        }
    }

    internal int PooledCount => pool.Count;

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
        c.duration = duration > 0f ? duration : 0f;
        c.ease = DefaultEase;
        c.runner = this;
        (stepping ? joining : active).Add(c);
        return c;
    }

    public void Step()
    {
        if (active.Count == 0 && joining.Count == 0) return;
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
            int count = active.Count;
            for (int i = 0; i < count; i++)
            {
                var c = active[i];
                if (!c.live) continue;
                if (c.TargetGone) { Stop(c); continue; }
                if (c.begun && c.delayLeft <= 0f && c.IsIdleLoop)
                {
                    if (!c.onClock) PutOnClock(c, c.unscaled ? udt : dt);
                    if (!culling) c.sleeping = false;
                    else if (c.nextViewCheck == 0) c.nextViewCheck = frame + 1 + i % ViewCheckFrames; // spread over the frames
                    else if (moving && frame >= c.nextViewCheck)
                    {
                        c.nextViewCheck = frame + ViewCheckFrames;
                        c.sleeping = !view.Sees(c.transform!.Position);
                    }
                    if (!c.sleeping) StepOnClock(c);
                    continue;
                }
                c.onClock = c.sleeping = false;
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

    internal void WakeSleepers(Transform t) { }

    /// <summary>Shows the pose a sleeping tween has reached by now (when something asks about it).</summary>
    internal void Wake(TweenCore c)
    {
        if (!c.sleeping) return;
        c.sleeping = false;
        c.nextViewCheck = frame + ViewCheckFrames;
        StepOnClock(c);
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
            if (c.live) active[w++] = c;
            else { c.Clear(); pool.Push(c); }
        }
        active.RemoveRange(w, active.Count - w);
        for (int i = 0; i < joining.Count; i++)
        {
            var c = joining[i];
            if (c.live) active.Add(c);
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
        if (!complete || c.TargetGone) { Stop(c); return; }
        if (!c.begun) c.Begin();
        int version = c.version;
        bool endsBackward = c.loopType == LoopType.Yoyo && c.loops > 0 && (Math.Max(c.loops, 1) - 1 & 1) == 1;
        c.Apply(EaseCurves.Evaluate(c.ease, endsBackward ? 0f : 1f));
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
        }
        finally { iterating--; }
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
        }
        finally { iterating--; }
        return n;
    }

    internal bool Any(object key)
    {
        for (int i = 0; i < active.Count; i++) if (active[i].live && Matches(active[i], key)) return true;
        for (int i = 0; i < joining.Count; i++) if (joining[i].live && Matches(joining[i], key)) return true;
        return false;
    }
}
