/*
 * Drives one world through a frame. Step makes the world current, then alternates the registered
 * systems of each phase with the script passes: RunStarts drains the start queue into the update
 * lists, and RunUpdates walks those lists twice, for Update and then LateUpdate. Destruction and a
 * pending scene load come last, so nothing is removed from the tree by the queue while scripts
 * run. Exceptions are logged per system or callback and the frame goes on, except content errors,
 * which pass every guard and end the step.
 */
using System.Reflection;

namespace Heartline.Engine;

// The frame: systems by phase and order, the step through the phases and guarded script callbacks.
public sealed partial class EngineWorld
{
    private readonly List<SystemEntry>[] systems = CreateSystemLists();
    /// <summary>
    /// Static, so worlds on different threads share it, hence the concurrent dictionary. Each
    /// type's reflection result is kept for good.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (ScriptCallbacks callbacks, int order)> callbackCache = new();
    private bool inFrame;

    private readonly record struct SystemEntry(IFrameSystem System, int Order);

    private static List<SystemEntry>[] CreateSystemLists()
    {
        // The phase's numeric value is the index, so FramePhase must count up from 0 without gaps.
        var arr = new List<SystemEntry>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < arr.Length; i++) arr[i] = new List<SystemEntry>();
        return arr;
    }

    public bool IsInFrame => inFrame;

    /// <summary>
    /// Registers a system for a phase at a declared order (see SystemOrder): lower orders run first, equal
    /// orders in registration order. Registering the same system twice does nothing.
    /// </summary>
    public void AddSystem(FramePhase phase, IFrameSystem system, int order = SystemOrder.Game)
    {
        var list = systems[(int)phase];
        // Checked within this phase only. A repeated call with another order leaves the system
        // where it was.
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i].System, system)) return;
        // Scans back past higher orders only: adding 10 to 0, 10, 20 stops at index 2, after the
        // equal 10.
        int at = list.Count;
        while (at > 0 && list[at - 1].Order > order) at--;
        list.Insert(at, new SystemEntry(system, order));
    }

    public void RemoveSystem(FramePhase phase, IFrameSystem system)
    {
        var list = systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].System, system)) { list.RemoveAt(i); return; }
    }

    /// <summary>The systems of a phase in the order they run, for tests and the README's frame order.</summary>
    public IReadOnlyList<IFrameSystem> SystemsOf(FramePhase phase)
    {
        var list = systems[(int)phase];
        var result = new IFrameSystem[list.Count];
        for (int i = 0; i < result.Length; i++) result[i] = list[i].System;
        return result;
    }

    /// <summary>Runs one frame. deltaTime is unscaled seconds since the last frame; realDelta is wall-clock seconds.</summary>
    public void Step(float deltaTime, float realDelta)
    {
        if (disposed) throw new ObjectDisposedException(nameof(EngineWorld));
        var previous = current;
        current = this;
        inFrame = true;
        try
        {
            time.BeginFrame(deltaTime, realDelta);
            input.BeginFrame();
            RunSystems(FramePhase.Input);
            RunSystems(FramePhase.Physics);
            // Runs before the Update pass, while no list is being walked, so a script that starts
            // now gets its first Update this frame.
            RunStarts();
            RunUpdates(updaters, ref updaterHoles, late: false);
            RunSystems(FramePhase.Routines);
            routines.Step();
            RunSystems(FramePhase.Tweens);
            RunUpdates(lateUpdaters, ref lateHoles, late: true);
            RunSystems(FramePhase.Animation);
            ProcessDestroys();
            scenes.ProcessPendingLoad();
            // Takes what was queued during the scene load, so it does not live into the next
            // frame.
            ProcessDestroys();
        }
        finally
        {
            inFrame = false;
            current = previous;
        }
    }

    /// <summary>Drawing phase systems; the host calls this after Step when it renders.</summary>
    public void Render()
    {
        if (systems[(int)FramePhase.Render].Count == 0) return;
        var previous = current;
        current = this;
        try { RunSystems(FramePhase.Render); }
        finally { current = previous; }
    }

    private void RunSystems(FramePhase phase)
    {
        var list = systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].System.Step(); }
            catch (Exception e) when (!ContentCheck.IsContentError(e)) { Log.Exception(e, $"{phase} system {list[i].System.GetType().Name}"); }
        }
    }

    private void RunStarts()
    {
        // Scripts that start here may create objects whose scripts join the queue; they start this frame too.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var s = startQueue[i];
            // The list is cleared only after the loop. If a content error cuts a pass short, the
            // next pass skips the emptied slots and takes up the rest.
            if (s is null) continue;
            startQueue[i] = null;
            // Cleared before the checks below: a script disabled while it waited is dropped
            // unstarted, and enabling it later can queue it again.
            s.inStartQueue = false;
            if (s.destroyed || s.started || !s.IsActiveAndEnabled) continue;
            // Set before Start runs, so a script that switches itself off and on inside Start is
            // not queued for a second one.
            s.started = true;
            if ((s.callbacks & ScriptCallbacks.Start) != 0) Invoke(s, ScriptCallbacks.Start);
            if (s.IsActiveAndEnabled) AddToFrameLists(s);
        }
        startQueue.Clear();
    }

    private void RunUpdates(List<ScriptBehaviour?> list, ref int holes, bool late)
    {
        int count = list.Count; // scripts that join during the pass wait in joinsDuringPass and run from next frame
        // From here Join defers newcomers and Leave only blanks slots, so indexes below count stay
        // valid.
        passing = list;
        try
        {
            int i = 0;
            while (i < count)
            {
                // One guarded stretch per failure rather than a guard per script: the loop stays tight.
                try
                {
                    if (late)
                        for (; i < count; i++)
                        {
                            if (list[i] is not { } s) continue;
                            running.Now = s;
                            s.LateUpdate();
                        }
                    else
                        for (; i < count; i++)
                        {
                            if (list[i] is not { } s) continue;
                            running.Now = s;
                            s.Update();
                        }
                }
                catch (Exception e) when (!ContentCheck.IsContentError(e))
                {
                    // Null when the script left the list before it threw.
                    var s = list[i];
                    Log.Exception(e, $"{s?.GetType().Name}.{(late ? "LateUpdate" : "Update")} on '{(s is null ? "?" : SafeName(s))}'");
                    // Steps past the script that threw, or it would run again without end. If
                    // index 2 of 5 throws, the pass resumes at 3.
                    i++;
                }
            }
            running.Now = null;
        }
        finally { passing = null; }
        if (holes > 0)
        {
            // Holes go only now that no index is in use; RemoveAll keeps the frame order of the
            // rest.
            list.RemoveAll(x => x is null);
            holes = 0;
        }
        if (joinsDuringPass.Count > 0)
        {
            for (int j = 0; j < joinsDuringPass.Count; j++) InsertInOrder(list, joinsDuringPass[j]);
            joinsDuringPass.Clear();
        }
    }

    private string SafeName(Component c) => c.HasOwner ? c.GameObject.Name : "?";

    private void Invoke(ScriptBehaviour s, ScriptCallbacks which, bool flag = false)
    {
        // Tells the world which script is running for the length of the callback; the scope ends
        // even when a content error passes through.
        using var _ = running.As(s);
        try
        {
            switch (which)
            {
                case ScriptCallbacks.Awake: s.Awake(); break;
                case ScriptCallbacks.OnEnable: s.OnEnable(); break;
                case ScriptCallbacks.Start: s.Start(); break;
                case ScriptCallbacks.OnDisable: s.OnDisable(); break;
                case ScriptCallbacks.OnDestroy: s.OnDestroy(); break;
                case ScriptCallbacks.OnApplicationPause: s.OnApplicationPause(flag); break;
            }
        }
        catch (Exception e) when (!ContentCheck.IsContentError(e)) { Log.Exception(e, $"{s.GetType().Name}.{which} on '{SafeName(s)}'"); }
    }

    /// <summary>
    /// Callbacks and order are found together, so asking for one makes the other a cache hit.
    /// </summary>
    internal static ScriptCallbacks CallbacksOf(Type type) => callbackCache.GetOrAdd(type, FindCallbacks).callbacks;

    internal static int FrameOrderOf(Type type) => callbackCache.GetOrAdd(type, FindCallbacks).order;

    private static (ScriptCallbacks, int) FindCallbacks(Type type)
    {
        int order = type.GetCustomAttribute<FrameOrderAttribute>(inherit: true)?.Order ?? 0;
        var flags = ScriptCallbacks.None;
        foreach (ScriptCallbacks cb in Enum.GetValues<ScriptCallbacks>())
        {
            if (cb == ScriptCallbacks.None) continue;
            // Found by name: a flag must be spelled exactly like its method, or it is never set.
            var m = type.GetMethod(cb.ToString(), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            // Counts only true overrides, including one inherited from a class in between. A
            // method that hides Update with 'new' has itself as base definition and is left out;
            // one not overridden is still declared by ScriptBehaviour.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(ScriptBehaviour) && m.DeclaringType != typeof(ScriptBehaviour))
                flags |= cb;
        }
        return (flags, order);
    }
}
