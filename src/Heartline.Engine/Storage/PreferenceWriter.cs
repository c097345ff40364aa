namespace Heartline.Engine;

/// <summary>
/// Writes one preference file's saves on a thread of its own, prepared ahead so that a save asked for in a frame
/// (a level's outcome) allocates nothing on any thread: <see cref="Ask"/> copies the store into buffers kept for
/// it; the thread writes the latest copy, and saves asked for while it writes go out together after it. A failed
/// write keeps its changes for the next one. <see cref="Flush"/> waits until every save asked for so far is on
/// disk or has failed: the store's Save calls it, so a save is on disk when Save returns. The process's end (an
/// exit, a signal) flushes too, so a save under way when it comes is finished first.
/// </summary>
internal sealed class PreferenceWriter : IDisposable
{
    private readonly PreferenceFile file;
    private readonly object gate = new();
    private readonly AutoResetEvent wake = new(false);
    private readonly Thread thread;

    // asked for, under the gate: the latest store and every key changed since the thread last took them
    private readonly Dictionary<string, object> askedValues = new(StringComparer.Ordinal);
    private readonly HashSet<string> askedChanged = new(StringComparer.Ordinal);
    private bool askedWhole;
    private long asked, done;

    // the thread's own: what it writes, and the changes not yet on disk
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private bool whole;

    // the last outcome, for the thread that owns the store: a failure's reason, and a count that moves per write
    private string? failure;
    private int outcomes;
    private bool stopping, rehearsed;

    public PreferenceWriter(PreferenceFile file, int expectedKeys)
    {
        this.file = file;
        askedValues.EnsureCapacity(expectedKeys);
        askedChanged.EnsureCapacity(expectedKeys);
        values.EnsureCapacity(expectedKeys);
        changed.EnsureCapacity(expectedKeys);
        thread = new Thread(Loop) { IsBackground = true, Name = "preferences" };
        thread.Start();
        ExitFlush.Add(flushAtExit = Flush);
    }

    /// <summary>Changes once per finished write; the store compares it to see whether there is news.</summary>
    public int Outcomes => Volatile.Read(ref outcomes);

    /// <summary>Bytes the thread allocated in its writes so far (tests count them; the rehearsal is not among them).</summary>
    internal long Allocated { get { lock (gate) return allocated; } }
    private long allocated;

    /// <summary>Why the last write failed, or null when it succeeded.</summary>
    public string? Failure { get { lock (gate) return failure; } }

    /// <summary>
    /// A save of 'store': the keys in 'changedKeys' over what the file holds when it is written, or with null the
    /// whole store. Copies them and returns; allocates nothing while the store fits the room made for it.
    /// </summary>
    public void Ask(Dictionary<string, object> store, HashSet<string>? changedKeys)
    {
        lock (gate)
        {
            askedValues.Clear();
            askedValues.EnsureCapacity(store.Count);
            foreach (var (k, v) in store) askedValues[k] = v;
            if (changedKeys is null) askedWhole = true;
            else foreach (var key in changedKeys) askedChanged.Add(key);
            asked++;
        }
        wake.Set();
    }

    /// <summary>Waits until every save asked for before this call is written or has failed (and the thread is ready).</summary>
    public void Flush()
    {
        lock (gate)
        {
            long target = asked;
            while ((done < target || !rehearsed) && thread.IsAlive) Monitor.Wait(gate, 100);
        }
    }

    // the process's end (an exit, a signal that ends it) waits for what was asked
    private readonly Action flushAtExit;

    private void Loop()
    {
        try { file.Rehearse(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException) { } // only a rehearsal: the saves say what fails
        finally
        {
            lock (gate)
            {
                rehearsed = true;
                Monitor.PulseAll(gate);
            }
        }
        while (true)
        {
            wake.WaitOne();
            long target, before = GC.GetAllocatedBytesForCurrentThread();
            lock (gate)
            {
                if (stopping && done == asked) return;
                target = asked;
                values.Clear();
                values.EnsureCapacity(askedValues.Count);
                foreach (var (k, v) in askedValues) values[k] = v;
                foreach (var key in askedChanged) changed.Add(key);
                askedChanged.Clear();
                whole |= askedWhole;
                askedWhole = false;
            }
            if (target == done) continue;
            string? why;
            try
            {
                if (file.TryWrite(values, whole ? null : changed, out why))
                {
                    changed.Clear();
                    whole = false;
                }
                else why ??= "the file could not be written";
            }
            catch (Exception e)
            {
                // a fault of ours, not the disk's: said like a failed save, and the thread goes on
                why = e.GetType().Name + ": " + e.Message;
            }
            lock (gate)
            {
                done = target;
                failure = why;
                outcomes++;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                Monitor.PulseAll(gate);
                if (asked != done || stopping) wake.Set();
            }
        }
    }

    /// <summary>Writes what is asked for, then ends the thread.</summary>
    public void Dispose()
    {
        ExitFlush.Remove(flushAtExit);
        lock (gate) stopping = true;
        wake.Set();
        thread.Join();
        wake.Dispose();
    }
}
