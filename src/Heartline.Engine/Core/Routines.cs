using System.Collections;

namespace Heartline.Engine;

/// <summary>Yield this from a routine to wait that many seconds of scaled game time.</summary>
public sealed class WaitForSeconds
{
    public float Seconds { get; }
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Yield this to wait unscaled real seconds.</summary>
public sealed class WaitForSecondsRealtime
{
    public float Seconds { get; }
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
}

/// <summary>A running timed routine. Yield it from another routine to wait for it to end.</summary>
public sealed class Coroutine
{
    internal ScriptBehaviour owner = null!;
    internal IEnumerator? body;
    internal Stack<IEnumerator>? nested; // made when a routine first yields another enumerator
    internal float resumeGameTime = float.NegativeInfinity;
    internal float resumeRealTime = float.NegativeInfinity;
    internal Coroutine? waitingFor;
    internal int resumeFrame;
    // invoke form
    internal Action? action;
    internal string? methodName;
    internal float interval = -1f;
    // a timed routine (a wait, then the action): it ends like a routine, when its object is switched off
    internal bool timed;

    /// <summary>A routine body, or a timed routine's wait: what switching the object off or StopAllCoroutines ends.</summary>
    internal bool IsRoutine => body is not null || timed;

    public bool IsDone { get; internal set; }
}

/// <summary>Runs timed routines and delayed or repeating calls, in the routines phase of the frame.</summary>
internal sealed class Routines
{
    /// <summary>
    /// Kept in starting order, which is also the order of running within a step. Apart from Clear,
    /// entries leave only at the end of Step, so a routine may stop or cancel others while the list
    /// is being walked.
    /// </summary>
    private readonly List<Coroutine> running = new();

    internal void Clear() => running.Clear();

    internal Coroutine Start(ScriptBehaviour owner, IEnumerator routine)
    {
        var c = new Coroutine { owner = owner, body = routine };
        if (!owner.HasOwner || !owner.GameObject.ActiveInHierarchy || owner.destroyed)
        {
            Log.Warning($"Routine not started: '{(owner.HasOwner ? owner.GameObject.Name : "?")}' is inactive or destroyed");
            // Already done, so a routine that yields this record does not wait forever.
            c.IsDone = true;
            return c;
        }
        // Listed before its first run, so a StopAll called from inside that run finds it.
        running.Add(c);
        Advance(c); // runs up to the first yield at once
        return c;
    }

    // Delayed calls are never handed out, so their records are reused once done: Invoke allocates nothing warm.
    private readonly Stack<Coroutine> spareInvokes = new();

    /// <summary>Readies records for count delayed calls pending at once (those pending now count), so Invoke allocates nothing later.</summary>
    internal void ReserveInvokes(int count)
    {
        // Cancelled calls still in the list count too, since Step will return their records to the
        // spares. With count 8, 3 in the list and 2 spare, 3 new records are made.
        int pending = 0;
        foreach (var c in running) if (c.body is null) pending++;
        running.EnsureCapacity(running.Count + count);
        spareInvokes.EnsureCapacity(count);
        for (int n = pending + spareInvokes.Count; n < count; n++) spareInvokes.Push(new Coroutine());
    }

    internal void StartInvoke(ScriptBehaviour owner, Action? action, string? method, float delay, float interval, bool timed = false)
    {
        if (owner.Inert) return;
        // a routine cannot start on a switched-off object; it would have ended at once
        if (timed && !owner.IsActiveAndEnabled) return;
        var c = spareInvokes.Count > 0 ? spareInvokes.Pop() : new Coroutine();
        c.owner = owner; c.action = action; c.methodName = method; c.interval = interval; c.timed = timed;
        c.resumeGameTime = Time.GameTime + Math.Max(0f, delay);
        c.resumeRealTime = float.NegativeInfinity;
        c.resumeFrame = Time.FrameCount;
        c.IsDone = false;
        running.Add(c);
    }

    internal void Stop(Coroutine? c)
    {
        if (c is null) return;
        c.IsDone = true;
    }

    internal void StopAll(ScriptBehaviour owner)
    {
        foreach (var c in running)
            if (ReferenceEquals(c.owner, owner) && c.IsRoutine) c.IsDone = true;
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var c in running)
            if (c.owner.HasOwner && ReferenceEquals(c.owner.GameObject, go) && c.IsRoutine) c.IsDone = true;
    }

    internal void CancelInvokes(ScriptBehaviour owner, string? method)
    {
        foreach (var c in running)
            if (ReferenceEquals(c.owner, owner) && !c.IsRoutine && (method is null || c.methodName == method)) c.IsDone = true;
    }

    internal bool IsInvoking(ScriptBehaviour owner, string method)
    {
        foreach (var c in running)
            if (!c.IsDone && ReferenceEquals(c.owner, owner) && !c.IsRoutine && c.methodName == method) return true;
        return false;
    }

    internal void Step()
    {
        int count = running.Count; // routines started during this step first run next frame
        for (int i = 0; i < count; i++)
        {
            var c = running[i];
            if (c.IsDone) continue;
            var owner = c.owner;
            if (owner.destroyed || owner.destroyQueued || !owner.HasOwner)
            {
                c.IsDone = true;
                continue;
            }
            if (c.body is not null)
            {
                if (!owner.GameObject.ActiveInHierarchy) { c.IsDone = true; continue; }
                if (!Ready(c)) continue;
                Advance(c);
            }
            else RunInvoke(c);
        }
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var c = running[i];
            if (!c.IsDone) { running[kept++] = c; continue; }
            if (c.body is not null) continue;
            c.owner = null!; c.action = null; c.methodName = null; c.timed = false;
            spareInvokes.Push(c);
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    private bool Ready(Coroutine c)
    {
        if (Time.FrameCount < c.resumeFrame) return false;
        if (Time.GameTime + 1e-6f < c.resumeGameTime) return false;
        if (Time.RealtimeSinceStartup + 1e-6f < c.resumeRealTime) return false;
        if (c.waitingFor is not null && !c.waitingFor.IsDone) return false;
        return true;
    }

    private void RunInvoke(Coroutine c)
    {
        var owner = c.owner;
        // a timed routine ends with its object switched off, as routines do (switching the script off alone does not stop it)
        if (c.timed && !owner.GameObject.ActiveInHierarchy) { c.IsDone = true; return; }
        // Repeating calls do not run while the script is off, but keep their schedule.
        if (Time.GameTime + 1e-6f < c.resumeGameTime) return;
        if (!c.timed && !owner.IsActiveAndEnabled)
        {
            if (c.interval <= 0f) c.IsDone = true;
            else c.resumeGameTime += c.interval;
            return;
        }
        using (owner.GameObject.world.running.As(owner))
        {
            try
            {
                if (c.action is not null) c.action();
                else if (c.methodName is not null)
                {
                    var m = GameObject.FindMessageMethod(owner.GetType(), c.methodName);
                    if (m is null) Log.Warning($"Invoke: '{owner.GetType().Name}' has no method '{c.methodName}'");
                    else m.Invoke(owner, null);
                }
            }
            catch (Exception e) when (!ContentCheck.IsContentError(e)) { Log.Exception(e, $"{owner.GetType().Name} Invoke on '{owner.GameObject.Name}'"); }
        }
        if (c.interval > 0f) c.resumeGameTime += c.interval;
        else c.IsDone = true;
    }

    private void Advance(Coroutine c)
    {
        c.waitingFor = null;
        c.resumeGameTime = float.NegativeInfinity;
        c.resumeRealTime = float.NegativeInfinity;
        c.resumeFrame = Time.FrameCount + 1;
        while (true)
        {
            var current = c.nested is { Count: > 0 } ? c.nested.Peek() : c.body!;
            bool moved;
            using (c.owner.HasOwner ? c.owner.GameObject.world.running.As(c.owner) : default)
            {
                try { moved = current.MoveNext(); }
                catch (Exception e)
                {
                    c.IsDone = true;
                    if (ContentCheck.IsContentError(e)) throw;
                    Log.Exception(e, $"{c.owner.GetType().Name} routine on '{(c.owner.HasOwner ? c.owner.GameObject.Name : "?")}'");
                    return;
                }
            }
            if (!moved)
            {
                if (c.nested is { Count: > 0 }) { c.nested.Pop(); continue; }
                c.IsDone = true;
                return;
            }
            switch (current.Current)
            {
                case null: return; // next frame
                case WaitForSeconds w: c.resumeGameTime = Time.GameTime + w.Seconds; c.resumeFrame = 0; return;
                case WaitForSecondsRealtime r: c.resumeRealTime = Time.RealtimeSinceStartup + r.Seconds; c.resumeFrame = 0; return;
                case Coroutine other: if (!other.IsDone) c.waitingFor = other; return;
                case IEnumerator inner: (c.nested ??= new Stack<IEnumerator>()).Push(inner); continue;
                default: return;
            }
        }
    }
}
