using System.Reflection;

namespace Heartline.Engine;

/// <summary>The phases of a frame, in the order they run. Systems register for one phase each.</summary>
public enum FramePhase
{
    Input = 0,
    Physics = 1,
    // scripts' Update runs here
    Routines = 2,
    Tweens = 3,
    // scripts' LateUpdate runs here
    Animation = 4,
    // end-of-frame destruction and scene loads run here
    Render = 5,
}

/// <summary>An engine subsystem stepped once per frame in its phase (physics, tweens, animation...).</summary>
public interface IFrameSystem
{
    void Step();
}

/// <summary>
/// The live scene and the frame loop. There is one world per process; tests reset it between runs.
/// Frame order: input, physics contacts, Start of new scripts, Update, timed routines, tweens,
/// LateUpdate, animation with IK, end-of-frame destruction (and pending scene load).
/// </summary>
public static class World
{
    private static readonly List<GameObject> roots = new();
    private static readonly List<ScriptBehaviour?> startQueue = new();
    private static readonly List<ScriptBehaviour?> updaters = new();
    private static readonly List<ScriptBehaviour?> lateUpdaters = new();
    private static int updaterHoles, lateHoles;
    private static readonly List<EngineObject> destroyQueue = new();
    private static readonly List<(EngineObject obj, float at)> delayedDestroys = new();
    private static readonly List<IFrameSystem>[] systems = CreateSystemLists();
    private static readonly Dictionary<Type, ScriptCallbacks> callbackCache = new();
    private static readonly List<Action> resetHooks = new();
    private static bool inFrame;

    /// <summary>Called by Reset; modules with static state (physics, tweens, audio...) register to clear it.</summary>
    public static void OnReset(Action hook)
    {
        if (!resetHooks.Contains(hook)) resetHooks.Add(hook);
    }

    private static List<IFrameSystem>[] CreateSystemLists()
    {
        var arr = new List<IFrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < arr.Length; i++) arr[i] = new List<IFrameSystem>();
        return arr;
    }

    public static IReadOnlyList<GameObject> Roots => roots;

    public static bool IsInFrame => inFrame;

    /// <summary>Registers a system for a phase; registering the same system twice does nothing.</summary>
    public static void AddSystem(FramePhase phase, IFrameSystem system)
    {
        var list = systems[(int)phase];
        if (!list.Contains(system)) list.Add(system);
    }

    public static void RemoveSystem(FramePhase phase, IFrameSystem system) => systems[(int)phase].Remove(system);

    /// <summary>Destroys everything and clears every engine module, as at process start.</summary>
    public static void Reset()
    {
        foreach (var go in roots.ToArray()) if (!go.destroyed) DestroyNow(go);
        roots.Clear();
        startQueue.Clear(); updaters.Clear(); lateUpdaters.Clear();
        updaterHoles = lateHoles = 0;
        destroyQueue.Clear(); delayedDestroys.Clear();
        foreach (var list in systems) list.Clear();
        inFrame = false;
        Routines.Clear();
        Time.Reset();
        Input.Reset();
        Screen.Reset();
        Application.Reset();
        SceneManager.Reset();
        foreach (var hook in resetHooks.ToArray()) hook();
    }

    /// <summary>Runs one frame. deltaTime is unscaled seconds since the last frame; realDelta is wall-clock seconds.</summary>
    public static void Step(float deltaTime, float realDelta)
    {
        inFrame = true;
        try
        {
            Time.BeginFrame(deltaTime, realDelta);
            Input.BeginFrame();
            RunSystems(FramePhase.Input);
            RunSystems(FramePhase.Physics);
            RunStarts();
            RunUpdates(updaters, ref updaterHoles, late: false);
            RunSystems(FramePhase.Routines);
            Routines.Step();
            RunSystems(FramePhase.Tweens);
            RunUpdates(lateUpdaters, ref lateHoles, late: true);
            RunSystems(FramePhase.Animation);
            ProcessDestroys();
            SceneManager.ProcessPendingLoad();
            ProcessDestroys();
        }
        finally { inFrame = false; }
    }

    /// <summary>Drawing phase systems; the host calls this after Step when it renders.</summary>
    public static void Render() => RunSystems(FramePhase.Render);

    private static void RunSystems(FramePhase phase)
    {
        var list = systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Step(); }
            catch (Exception e) when (!ContentCheck.IsContentError(e)) { Log.Exception(e, $"{phase} system {list[i].GetType().Name}"); }
        }
    }

    private static void RunStarts()
    {
        // Scripts that start here may create objects whose scripts join the queue; they start this frame too.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var s = startQueue[i];
            if (s is null) continue;
            startQueue[i] = null;
            s.inStartQueue = false;
            if (s.destroyed || s.started || !s.IsActiveAndEnabled) continue;
            s.started = true;
            if ((s.callbacks & ScriptCallbacks.Start) != 0) Invoke(s, ScriptCallbacks.Start);
            if (s.IsActiveAndEnabled) AddToFrameLists(s);
        }
        startQueue.Clear();
    }

    private static void RunUpdates(List<ScriptBehaviour?> list, ref int holes, bool late)
    {
        int count = list.Count; // scripts added during the loop run from next frame
        int i = 0;
        while (i < count)
        {
            // One guarded stretch per failure rather than a guard per script: the loop stays tight.
            try
            {
                if (late) for (; i < count; i++) list[i]?.LateUpdate();
                else for (; i < count; i++) list[i]?.Update();
            }
            catch (Exception e) when (!ContentCheck.IsContentError(e))
            {
                var s = list[i];
                Log.Exception(e, $"{s?.GetType().Name}.{(late ? "LateUpdate" : "Update")} on '{(s is null ? "?" : SafeName(s))}'");
                i++;
            }
        }
        if (holes > 0)
        {
            list.RemoveAll(x => x is null);
            holes = 0;
        }
    }

    private static string SafeName(Component c) => c.HasOwner ? c.GameObject.Name : "?";

    private static void Invoke(ScriptBehaviour s, ScriptCallbacks which, bool flag = false)
    {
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

    internal static ScriptCallbacks CallbacksOf(Type type)
    {
        if (callbackCache.TryGetValue(type, out var flags)) return flags;
        flags = ScriptCallbacks.None;
        foreach (ScriptCallbacks cb in Enum.GetValues<ScriptCallbacks>())
        {
            if (cb == ScriptCallbacks.None) continue;
            var m = type.GetMethod(cb.ToString(), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(ScriptBehaviour) && m.DeclaringType != typeof(ScriptBehaviour))
                flags |= cb;
        }
        callbackCache[type] = flags;
        return flags;
    }

    // ---- Roots ----

    internal static void RegisterRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal static void UnregisterRoot(GameObject go) => roots.Remove(go);

    internal static int RootIndex(GameObject go) => roots.IndexOf(go);

    internal static void SetRootIndex(GameObject go, int index)
    {
        if (!roots.Remove(go)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    // ---- Activation ----

    /// <summary>Recomputes active-in-hierarchy for an object's subtree and runs the enable/disable callbacks.</summary>
    internal static void RefreshActivation(GameObject go)
    {
        if (go.isTemplate || go.destroyed) return;
        SyncUnloading(go);
        var parent = go.Transform.Parent;
        bool parentActive = parent is null || parent.GameObject.activeInHierarchy;
        SetHierarchyActive(go, parentActive && go.activeSelf);
    }

    private static void SetHierarchyActive(GameObject go, bool active)
    {
        if (go.destroyed || go.activeInHierarchy == active) return;
        go.activeInHierarchy = active;
        if (active)
        {
            go.everActivated = true;
            ActivateComponents(go);
        }
        else DeactivateComponents(go);
        var children = go.Transform.children;
        if (children.Count == 0) return;
        // Callbacks may reparent, switch or destroy objects while we walk: go over a snapshot, and let each
        // child follow what this object is now (an Awake may have switched it off again).
        var snapshot = RentSnapshot(children);
        for (int i = 0; i < snapshot.Count; i++)
        {
            var child = snapshot[i];
            if (!ReferenceEquals(child.Parent, go.Transform)) continue;
            SetHierarchyActive(child.GameObject, go.activeInHierarchy && child.GameObject.activeSelf);
        }
        ReturnSnapshot(snapshot);
    }

    // Reused child lists, so switching objects on and off allocates nothing once warm.
    private static readonly Stack<List<Transform>> snapshots = new();

    private static List<Transform> RentSnapshot(List<Transform> source)
    {
        var list = snapshots.Count > 0 ? snapshots.Pop() : new List<Transform>(Math.Max(4, source.Count));
        list.AddRange(source);
        return list;
    }

    private static void ReturnSnapshot(List<Transform> list)
    {
        list.Clear();
        snapshots.Push(list);
    }

    private static void ActivateComponents(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!go.activeInHierarchy || go.destroyed) return; // a callback switched the object off again
            var c = comps[i];
            if (c.destroyed) continue;
            if (c is ScriptBehaviour s) WakeAndEnable(s);
            else if (c is not Behaviour b || b.EnabledField) c.OnEngineEnable();
        }
    }

    private static void DeactivateComponents(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c is ScriptBehaviour s) DisableScript(s);
            else if (c is not Behaviour b || b.EnabledField) c.OnEngineDisable();
        }
        Routines.StopAllOn(go);
    }

    private static void WakeAndEnable(ScriptBehaviour s)
    {
        if (!s.awoken)
        {
            s.awoken = true;
            s.callbacks = CallbacksOf(s.GetType());
            if ((s.callbacks & ScriptCallbacks.Awake) != 0) Invoke(s, ScriptCallbacks.Awake);
        }
        if (s.destroyed || !s.EnabledField || !s.GameObject.activeInHierarchy || s.enabledCallbackDone) return;
        s.enabledCallbackDone = true;
        if ((s.callbacks & ScriptCallbacks.OnEnable) != 0) Invoke(s, ScriptCallbacks.OnEnable);
        if (!s.IsActiveAndEnabled) return;
        if (!s.started)
        {
            if (!s.inStartQueue) { s.inStartQueue = true; startQueue.Add(s); }
        }
        else AddToFrameLists(s);
    }

    private static void DisableScript(ScriptBehaviour s)
    {
        RemoveFromFrameLists(s);
        if (!s.enabledCallbackDone) return;
        s.enabledCallbackDone = false;
        if ((s.callbacks & ScriptCallbacks.OnDisable) != 0) Invoke(s, ScriptCallbacks.OnDisable);
    }

    private static void AddToFrameLists(ScriptBehaviour s)
    {
        if ((s.callbacks & ScriptCallbacks.Update) != 0 && !s.inUpdateList) { s.inUpdateList = true; updaters.Add(s); }
        if ((s.callbacks & ScriptCallbacks.LateUpdate) != 0 && !s.inLateList) { s.inLateList = true; lateUpdaters.Add(s); }
    }

    private static void RemoveFromFrameLists(ScriptBehaviour s)
    {
        if (s.inUpdateList)
        {
            s.inUpdateList = false;
            int i = updaters.IndexOf(s);
            if (i >= 0) { updaters[i] = null; updaterHoles++; }
        }
        if (s.inLateList)
        {
            s.inLateList = false;
            int i = lateUpdaters.IndexOf(s);
            if (i >= 0) { lateUpdaters[i] = null; lateHoles++; }
        }
    }

    internal static void OnComponentAdded(Component c)
    {
        var go = c.GameObject;
        if (go.isTemplate || !go.activeInHierarchy) return;
        if (c is ScriptBehaviour s) WakeAndEnable(s);
        else if (c is not Behaviour b || b.EnabledField) c.OnEngineEnable();
    }

    internal static void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.HasOwner || b.GameObject.isTemplate || !b.GameObject.activeInHierarchy || b.destroyed) return;
        if (b is ScriptBehaviour s)
        {
            if (b.EnabledField) WakeAndEnable(s); else DisableScript(s);
        }
        else if (b.EnabledField) b.OnEngineEnable();
        else b.OnEngineDisable();
    }

    /// <summary>Sends the application pause or resume notification to every active script.</summary>
    public static void NotifyApplicationPause(bool paused)
    {
        foreach (var root in roots.ToArray()) NotifyPause(root, paused);
    }

    private static void NotifyPause(GameObject go, bool paused)
    {
        if (!go.activeInHierarchy || go.destroyed) return;
        foreach (var c in go.components.ToArray())
            if (c is ScriptBehaviour s && s.IsActiveAndEnabled && (s.callbacks & ScriptCallbacks.OnApplicationPause) != 0)
                Invoke(s, ScriptCallbacks.OnApplicationPause, paused);
        foreach (var child in go.Transform.children.ToArray()) NotifyPause(child.GameObject, paused);
    }

    // ---- Unloading ----
    // From the moment an object's destruction (or its scene's unload) is asked it is inert: its colliders leave
    // the physics scene, its scripts leave the frame lists and get no more callbacks, its routines end and its
    // tweens stop. It still exists until the end of the frame, so nothing of an old level meets a new one.

    /// <summary>Whether an object should be inert now: its own destruction is queued, its parent is unloading, or
    /// it is a root of a scene whose unload is pending.</summary>
    private static bool ShouldUnload(GameObject go)
    {
        if (go.destroyQueued) return true;
        var parent = go.Transform.Parent;
        if (parent is not null) return parent.GameObject.unloading;
        return SceneManager.UnloadPending && !go.survivesSceneLoad;
    }

    /// <summary>Brings an object's unloading state in line after it moved in the tree or was told to survive.</summary>
    internal static void SyncUnloading(GameObject go)
    {
        bool should = ShouldUnload(go);
        if (should == go.unloading) return;
        if (should) MarkUnloading(go); else ClearUnloading(go);
    }

    private static void MarkUnloading(GameObject go)
    {
        if (go.destroyed) return;
        go.unloading = true;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c is ScriptBehaviour s) RemoveFromFrameLists(s);
            else c.OnEngineUnload(true);
        }
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) MarkUnloading(children[i].GameObject);
    }

    private static void ClearUnloading(GameObject go)
    {
        if (go.destroyed || !go.unloading) return;
        go.unloading = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c is ScriptBehaviour s)
            {
                if (!s.IsActiveAndEnabled || !s.awoken) continue;
                if (s.started) AddToFrameLists(s);
                else if (!s.inStartQueue) { s.inStartQueue = true; startQueue.Add(s); }
            }
            else c.OnEngineUnload(false);
        }
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].GameObject.destroyQueued) ClearUnloading(children[i].GameObject);
    }

    /// <summary>A scene load was asked for the end of the frame: every root that does not survive it is inert from now.</summary>
    internal static void MarkSceneUnloading()
    {
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].survivesSceneLoad && !roots[i].unloading) MarkUnloading(roots[i]);
    }

    /// <summary>The pending scene load did not happen: the roots it would have removed come back.</summary>
    internal static void ClearSceneUnloading()
    {
        foreach (var go in roots.ToArray()) SyncUnloading(go);
    }

    // ---- Destruction ----

    internal static void QueueDestroy(EngineObject obj, float delay)
    {
        if (obj is GameObject { isTemplate: true } || obj is Component { HasOwner: true } c && c.GameObject.isTemplate)
        {
            DestroyNow(obj); // templates have no frame life
            return;
        }
        if (obj is Transform t) obj = t.GameObject; // destroying a transform destroys its object
        if (delay > 0f) { delayedDestroys.Add((obj, Time.GameTime + delay)); return; }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
        if (obj is GameObject go) MarkUnloading(go);
        else if (obj is ScriptBehaviour s) RemoveFromFrameLists(s);
        else if (obj is Component comp) comp.OnEngineUnload(true);
    }

    private static void ProcessDestroys()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = delayedDestroys[i];
            if (obj.destroyed) { delayedDestroys.RemoveAt(i); continue; }
            if (Time.GameTime >= at) { delayedDestroys.RemoveAt(i); QueueDestroy(obj, 0f); }
        }
        // Destroy callbacks may queue more destruction; it all happens in this frame.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var obj = destroyQueue[i];
            if (!obj.destroyed) DestroyNow(obj);
        }
        destroyQueue.Clear();
    }

    internal static void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Transform t: DestroyGameObject(t.GameObject); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private static void DestroyGameObject(GameObject go)
    {
        if (go.destroyed) return;
        if (go.activeInHierarchy && !go.isTemplate)
        {
            go.activeSelf = false;
            SetHierarchyActive(go, false);
        }
        RunDestroyCallbacks(go);
        var parent = go.Transform.Parent;
        if (parent is not null) parent.children.Remove(go.Transform);
        else roots.Remove(go);
        MarkDestroyed(go);
    }

    private static void RunDestroyCallbacks(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) // OnDestroy may add or remove components
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c is ScriptBehaviour s)
            {
                if (s.awoken && (s.callbacks & ScriptCallbacks.OnDestroy) != 0) Invoke(s, ScriptCallbacks.OnDestroy);
            }
            else c.OnEngineDestroy();
        }
        var snapshot = RentSnapshot(go.Transform.children);
        for (int i = 0; i < snapshot.Count; i++) RunDestroyCallbacks(snapshot[i].GameObject);
        ReturnSnapshot(snapshot);
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.destroyed = true;
        foreach (var c in go.components)
        {
            c.destroyed = true;
            if (c is ScriptBehaviour s) RemoveFromFrameLists(s);
        }
        foreach (var child in go.Transform.children) MarkDestroyed(child.GameObject);
        Routines.StopAllOn(go);
    }

    private static void DestroyComponent(Component c)
    {
        if (c is Transform) { DestroyGameObject(c.GameObject); return; }
        var go = c.GameObject;
        if (!go.isTemplate && go.activeInHierarchy)
        {
            if (c is ScriptBehaviour s) DisableScript(s);
            else if (c is not Behaviour b || b.EnabledField) c.OnEngineDisable();
        }
        if (c is ScriptBehaviour sb)
        {
            if (sb.awoken && (sb.callbacks & ScriptCallbacks.OnDestroy) != 0) Invoke(sb, ScriptCallbacks.OnDestroy);
            Routines.StopAll(sb);
        }
        else c.OnEngineDestroy();
        c.destroyed = true;
        go.components.Remove(c);
    }

    /// <summary>Destroys every root object that is not marked to survive scene loads, at once.</summary>
    internal static void DestroySceneObjects()
    {
        foreach (var go in roots.ToArray())
            if (!go.survivesSceneLoad && !go.destroyed) DestroyNow(go);
    }

    // ---- Queries ----

    internal static GameObject? FindActiveByName(string name)
    {
        foreach (var root in roots)
        {
            var found = FindByName(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var child in go.Transform.children)
        {
            var found = FindByName(child.GameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    internal static T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (var root in roots)
        {
            if (root.destroyed || (!includeInactive && root.unloading)) continue;
            // among active objects, enabled components only (Camera.Main is the first enabled camera)
            var found = includeInactive || root.activeSelf ? GameObject.FindInChildren<T>(root, includeInactive, enabledOnly: !includeInactive) : null;
            if (found is not null) return found;
        }
        return null;
    }

    internal static List<T> FindObjectsOfType<T>(bool includeInactive) where T : Component
    {
        var result = new List<T>();
        var tmp = new List<T>();
        foreach (var root in roots)
        {
            if (root.destroyed) continue;
            root.GetComponentsInChildren(includeInactive, tmp);
            foreach (var t in tmp)
                if (includeInactive || t is not Behaviour b || b.Enabled) result.Add(t);
        }
        return result;
    }

    /// <summary>Counts of per-frame script work, for the benchmark and tests.</summary>
    public static (int updaters, int lateUpdaters, int roots) Stats => (updaters.Count - updaterHoles, lateUpdaters.Count - lateHoles, roots.Count);
}
