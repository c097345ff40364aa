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
/// One live game: the scene roots, the frame loop and every engine system and its state. A host (the
/// desktop window, a headless driver, each test) creates one and owns it; the thread that drives it makes it
/// current, and the static facades the game calls (Time, Input, Physics, Resources, GameObject.Find...)
/// forward to the current world. Nothing is shared between worlds but caches of type metadata.
/// Frame order: input, physics contacts, Start of new scripts, Update, timed routines, tweens,
/// LateUpdate, animation with IK, particles, audio, end-of-frame destruction (and pending scene load).
/// </summary>
public sealed partial class EngineWorld : IDisposable
{
    [ThreadStatic] private static EngineWorld? current;

    private readonly List<GameObject> roots = new();
    private readonly List<ScriptBehaviour?> startQueue = new();
    private readonly List<ScriptBehaviour?> updaters = new();
    private readonly List<ScriptBehaviour?> lateUpdaters = new();
    private int updaterHoles, lateHoles;
    // sized up front: the first object destroyed mid-level (the HUD at the level's end) allocates nothing
    private readonly List<EngineObject> destroyQueue = new(64);
    private readonly List<(EngineObject obj, float at)> delayedDestroys = new();
    private readonly List<SystemEntry>[] systems = CreateSystemLists();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ScriptCallbacks> callbackCache = new();
    private object?[] services = new object?[8];
    private bool inFrame;
    private bool disposed;

    private readonly record struct SystemEntry(IFrameSystem System, int Order);

    // Per-world state of the engine's modules; the static facades reach them through Current.
    internal readonly TimeState time = new();
    internal readonly InputState input = new();
    internal readonly ScreenState screen = new();
    internal readonly ApplicationState app = new();
    internal readonly SceneState scenes = new();
    internal readonly LogState log = new(Log.NoWorld);
    internal readonly PreferenceStore prefs = new();
    internal readonly ResourceState resources = new();
    internal readonly Routines routines = new();
    internal readonly RenderState render = new();
    internal readonly CanvasState canvases = new();
    internal readonly AudioState audio;
    internal readonly EventDispatch events;
    internal readonly PhysicsWorld physics = new();
    internal readonly RunningScript running = new();
    internal readonly TweenRunner tweens;
    internal readonly AnimationSystem animation = new();
    internal readonly ParticleRunner particles;

    /// <summary>
    /// The world's random numbers. Game draws go through it, not a process-wide generator, so a host can seed
    /// it and a fixed-step run repeats exactly.
    /// </summary>
    public Random Random { get; set; } = new();

    /// <summary>Creates a world with every engine system registered at its phase and order.</summary>
    public EngineWorld()
    {
        audio = new AudioState(time);
        events = new EventDispatch(input);
        particles = new ParticleRunner(time);
        tweens = new TweenRunner(running);
        AddSystem(FramePhase.Input, events, SystemOrder.UiEvents);
        AddSystem(FramePhase.Physics, physics, SystemOrder.Physics);
        AddSystem(FramePhase.Tweens, tweens, SystemOrder.Tweens);
        AddSystem(FramePhase.Animation, animation, SystemOrder.Animation);
        AddSystem(FramePhase.Animation, particles, SystemOrder.Particles);
        AddSystem(FramePhase.Animation, audio.System, SystemOrder.Audio);
        foreach (var setUp in Modules()) setUp(this);
    }

    private static readonly object modulesGate = new();
    private static Action<EngineWorld>[] modules = Array.Empty<Action<EngineWorld>>();

    private static Action<EngineWorld>[] Modules() => Volatile.Read(ref modules);

    /// <summary>
    /// Adds a module's set-up (its systems, at their declared order) to every world made from now on; an
    /// assembly calls it once, from its registration. Registering the same set-up twice does nothing.
    /// </summary>
    public static void RegisterModule(Action<EngineWorld> setUp)
    {
        lock (modulesGate)
        {
            if (Array.IndexOf(modules, setUp) >= 0) return;
            var next = new Action<EngineWorld>[modules.Length + 1];
            modules.CopyTo(next, 0);
            next[^1] = setUp;
            Volatile.Write(ref modules, next);
        }
    }

    /// <summary>The world the calling thread drives. Throws when there is none: create a host or a HeadlessDriver first.</summary>
    public static EngineWorld Current => current ?? throw NoWorld();

    /// <summary>The calling thread's world, or null.</summary>
    public static EngineWorld? CurrentOrNull => current;

    private static InvalidOperationException NoWorld() =>
        new("No engine world is current on this thread: create a HeadlessDriver (or a host) first.");

    /// <summary>Makes this world current on the calling thread until the scope is disposed, then restores the one before.</summary>
    public CurrentScope Enter()
    {
        var previous = current;
        current = this;
        return new CurrentScope(previous, this);
    }

    /// <summary>Makes this world current on the calling thread for good (a host's main thread); returns the one before.</summary>
    public EngineWorld? MakeCurrent()
    {
        var previous = current;
        current = this;
        return previous;
    }

    /// <summary>Restores the previously current world when disposed.</summary>
    public readonly struct CurrentScope : IDisposable
    {
        private readonly EngineWorld? previous;
        private readonly EngineWorld entered;
        internal CurrentScope(EngineWorld? previous, EngineWorld entered) { this.previous = previous; this.entered = entered; }
        public void Dispose()
        {
            if (ReferenceEquals(current, entered)) current = previous is { disposed: false } ? previous : null;
        }
    }

    /// <summary>
    /// Disposes the world for its owner; if it was current on the calling thread, the world the owner
    /// replaced (previous, unless disposed meanwhile) becomes current again.
    /// </summary>
    public void Close(EngineWorld? previous)
    {
        bool wasCurrent = ReferenceEquals(current, this);
        Dispose();
        if (wasCurrent) current = previous is { disposed: false } ? previous : null;
    }

    /// <summary>Takes over the assets another world loaded from the same content folder (a host's preload).</summary>
    public void AdoptContent(EngineWorld other) => resources.Adopt(other.resources);

    public bool IsDisposed => disposed;

    /// <summary>
    /// A per-world instance of T, made on first use: the game keeps its per-level state (the player, the map,
    /// the level's tables...) here, so two worlds in one process never see each other's.
    /// </summary>
    public T Service<T>() where T : class, new()
    {
        int i = ServiceSlot<T>.Index;
        var arr = services;
        if ((uint)i < (uint)arr.Length && arr[i] is { } found) return System.Runtime.CompilerServices.Unsafe.As<T>(found);
        return CreateService<T>(i);
    }

    private T CreateService<T>(int i) where T : class, new()
    {
        if (i >= services.Length) Array.Resize(ref services, Math.Max(i + 1, services.Length * 2));
        var made = new T();
        services[i] = made;
        return made;
    }

    private static class ServiceSlot<T>
    {
        internal static readonly int Index = Interlocked.Increment(ref serviceCount) - 1;
    }

    private static int serviceCount;

    private static List<SystemEntry>[] CreateSystemLists()
    {
        var arr = new List<SystemEntry>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < arr.Length; i++) arr[i] = new List<SystemEntry>();
        return arr;
    }

    public IReadOnlyList<GameObject> Roots => roots;

    public bool IsInFrame => inFrame;

    /// <summary>
    /// Registers a system for a phase at a declared order (see SystemOrder): lower orders run first, equal
    /// orders in registration order. Registering the same system twice does nothing.
    /// </summary>
    public void AddSystem(FramePhase phase, IFrameSystem system, int order = SystemOrder.Game)
    {
        var list = systems[(int)phase];
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i].System, system)) return;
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

    /// <summary>Destroys every object (their destroy callbacks run) and disposes the world's services; the world is unusable afterwards.</summary>
    public void Dispose()
    {
        if (disposed) return;
        var previous = current;
        current = this;
        try
        {
            foreach (var go in roots.ToArray()) if (!go.destroyed) DestroyNow(go);
            roots.Clear();
            foreach (var s in services) (s as IDisposable)?.Dispose();
            prefs.UseBacking(null); // lets go of the preference file (and its lock on the data folder)
        }
        finally
        {
            disposed = true;
            current = ReferenceEquals(previous, this) ? null : previous;
        }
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
            RunStarts();
            RunUpdates(updaters, ref updaterHoles, late: false);
            RunSystems(FramePhase.Routines);
            routines.Step();
            RunSystems(FramePhase.Tweens);
            RunUpdates(lateUpdaters, ref lateHoles, late: true);
            RunSystems(FramePhase.Animation);
            ProcessDestroys();
            scenes.ProcessPendingLoad();
            ProcessDestroys();
        }
        finally
        {
            inFrame = false;
            current = previous;
        }
    }

    /// <summary>
    /// Between frames: carries out a scene load that a scene loaded outside a frame asked for while it woke
    /// (a start scene handing over to the game scene), so the first frame already runs in that scene rather
    /// than showing the start scene alone. Returns whether a load was pending.
    /// </summary>
    public bool LoadPendingScene()
    {
        if (disposed) throw new ObjectDisposedException(nameof(EngineWorld));
        if (inFrame) throw new InvalidOperationException("a pending scene load is carried out between frames, not inside one");
        if (!scenes.UnloadPending) return false;
        var previous = current;
        current = this;
        try
        {
            ProcessDestroys();
            scenes.ProcessPendingLoad();
            ProcessDestroys();
        }
        finally { current = previous; }
        return true;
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

    private void RunUpdates(List<ScriptBehaviour?> list, ref int holes, bool late)
    {
        int count = list.Count; // scripts added during the loop run from next frame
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
                var s = list[i];
                Log.Exception(e, $"{s?.GetType().Name}.{(late ? "LateUpdate" : "Update")} on '{(s is null ? "?" : SafeName(s))}'");
                i++;
            }
        }
        running.Now = null;
        if (holes > 0)
        {
            list.RemoveAll(x => x is null);
            holes = 0;
        }
    }

    private string SafeName(Component c) => c.HasOwner ? c.GameObject.Name : "?";

    private void Invoke(ScriptBehaviour s, ScriptCallbacks which, bool flag = false)
    {
        var was = running.Now;
        running.Now = s;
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
        finally { running.Now = was; }
    }

    internal static ScriptCallbacks CallbacksOf(Type type) => callbackCache.GetOrAdd(type, FindCallbacks);

    private static ScriptCallbacks FindCallbacks(Type type)
    {
        var flags = ScriptCallbacks.None;
        foreach (ScriptCallbacks cb in Enum.GetValues<ScriptCallbacks>())
        {
            if (cb == ScriptCallbacks.None) continue;
            var m = type.GetMethod(cb.ToString(), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(ScriptBehaviour) && m.DeclaringType != typeof(ScriptBehaviour))
                flags |= cb;
        }
        return flags;
    }

    // ---- Roots ----

    internal void RegisterRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void UnregisterRoot(GameObject go) => roots.Remove(go);

    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!roots.Remove(go)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    // ---- Activation ----

    /// <summary>Recomputes active-in-hierarchy for an object's subtree and runs the enable/disable callbacks.</summary>
    internal void RefreshActivation(GameObject go)
    {
        if (go.isTemplate || go.destroyed) return;
        SyncUnloading(go);
        var parent = go.Transform.Parent;
        bool parentActive = parent is null || parent.GameObject.activeInHierarchy;
        SetHierarchyActive(go, parentActive && go.activeSelf);
    }

    private void SetHierarchyActive(GameObject go, bool active)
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
    private readonly Stack<List<Transform>> snapshots = new();

    /// <summary>
    /// Enough child lists, wide enough, for switching any part of the tree on or off to allocate nothing, and
    /// room in the frame's lists for every script of the tree to start and run.
    /// </summary>
    internal void ReserveForPlay(GameObject root)
    {
        var all = root.GetComponentsInChildren<ScriptBehaviour>(true);
        // which callbacks each kind of script has is looked up now, not when a hidden one first wakes
        foreach (var s in all) CallbacksOf(s.GetType());
        int scripts = all.Length;
        startQueue.EnsureCapacity(startQueue.Count + scripts);
        updaters.EnsureCapacity(updaters.Count + scripts);
        lateUpdaters.EnsureCapacity(lateUpdaters.Count + scripts);
        int depth = 0, width = 0;
        Measure(root.Transform, 1, ref depth, ref width);
        var kept = new List<List<Transform>>(snapshots);
        snapshots.Clear();
        foreach (var list in kept) { list.Capacity = Math.Max(list.Capacity, width); snapshots.Push(list); }
        while (snapshots.Count < depth) snapshots.Push(new List<Transform>(Math.Max(4, width)));
    }

    private static void Measure(Transform t, int level, ref int depth, ref int width)
    {
        var children = t.children;
        if (children.Count == 0) return;
        depth = Math.Max(depth, level);
        width = Math.Max(width, children.Count);
        for (int i = 0; i < children.Count; i++) Measure(children[i], level + 1, ref depth, ref width);
    }

    private List<Transform> RentSnapshot(List<Transform> source)
    {
        var list = snapshots.Count > 0 ? snapshots.Pop() : new List<Transform>(Math.Max(4, source.Count));
        list.AddRange(source);
        return list;
    }

    private void ReturnSnapshot(List<Transform> list)
    {
        list.Clear();
        snapshots.Push(list);
    }

    private void ActivateComponents(GameObject go)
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

    private void DeactivateComponents(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c is ScriptBehaviour s) DisableScript(s);
            else if (c is not Behaviour b || b.EnabledField) c.OnEngineDisable();
        }
        routines.StopAllOn(go);
    }

    private void WakeAndEnable(ScriptBehaviour s)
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

    private void DisableScript(ScriptBehaviour s)
    {
        RemoveFromFrameLists(s);
        if (!s.enabledCallbackDone) return;
        s.enabledCallbackDone = false;
        if ((s.callbacks & ScriptCallbacks.OnDisable) != 0) Invoke(s, ScriptCallbacks.OnDisable);
    }

    private void AddToFrameLists(ScriptBehaviour s)
    {
        if ((s.callbacks & ScriptCallbacks.Update) != 0 && !s.inUpdateList) { s.inUpdateList = true; updaters.Add(s); }
        if ((s.callbacks & ScriptCallbacks.LateUpdate) != 0 && !s.inLateList) { s.inLateList = true; lateUpdaters.Add(s); }
    }

    private void RemoveFromFrameLists(ScriptBehaviour s)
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

    internal void OnComponentAdded(Component c)
    {
        var go = c.GameObject;
        if (go.isTemplate || !go.activeInHierarchy) return;
        if (c is ScriptBehaviour s) WakeAndEnable(s);
        else if (c is not Behaviour b || b.EnabledField) c.OnEngineEnable();
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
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
    public void NotifyApplicationPause(bool paused)
    {
        foreach (var root in roots.ToArray()) NotifyPause(root, paused);
    }

    private void NotifyPause(GameObject go, bool paused)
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
    private bool ShouldUnload(GameObject go)
    {
        if (go.destroyQueued) return true;
        var parent = go.Transform.Parent;
        if (parent is not null) return parent.GameObject.unloading;
        return scenes.UnloadPending && !go.survivesSceneLoad;
    }

    /// <summary>Brings an object's unloading state in line after it moved in the tree or was told to survive.</summary>
    internal void SyncUnloading(GameObject go)
    {
        bool should = ShouldUnload(go);
        if (should == go.unloading) return;
        if (should) MarkUnloading(go); else ClearUnloading(go);
    }

    private void MarkUnloading(GameObject go)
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

    private void ClearUnloading(GameObject go)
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
    internal void MarkSceneUnloading()
    {
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].survivesSceneLoad && !roots[i].unloading) MarkUnloading(roots[i]);
    }

    /// <summary>The pending scene load did not happen: the roots it would have removed come back.</summary>
    internal void ClearSceneUnloading()
    {
        foreach (var go in roots.ToArray()) SyncUnloading(go);
    }

    // ---- Destruction ----

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (obj is GameObject { isTemplate: true } || obj is Component { HasOwner: true } c && c.GameObject.isTemplate)
        {
            DestroyNow(obj); // templates have no frame life
            return;
        }
        if (obj is Transform t) obj = t.GameObject; // destroying a transform destroys its object
        if (delay > 0f) { delayedDestroys.Add((obj, time.GameTime + delay)); return; }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
        if (obj is GameObject go) MarkUnloading(go);
        else if (obj is ScriptBehaviour s) RemoveFromFrameLists(s);
        else if (obj is Component comp) comp.OnEngineUnload(true);
    }

    private void ProcessDestroys()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = delayedDestroys[i];
            if (obj.destroyed) { delayedDestroys.RemoveAt(i); continue; }
            if (time.GameTime >= at) { delayedDestroys.RemoveAt(i); QueueDestroy(obj, 0f); }
        }
        // Destroy callbacks may queue more destruction; it all happens in this frame.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var obj = destroyQueue[i];
            if (!obj.destroyed) DestroyNow(obj);
        }
        destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Transform t: DestroyGameObject(t.GameObject); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private void DestroyGameObject(GameObject go)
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

    private void RunDestroyCallbacks(GameObject go)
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

    private void MarkDestroyed(GameObject go)
    {
        go.destroyed = true;
        foreach (var c in go.components)
        {
            c.destroyed = true;
            if (c is ScriptBehaviour s) RemoveFromFrameLists(s);
        }
        foreach (var child in go.Transform.children) MarkDestroyed(child.GameObject);
        routines.StopAllOn(go);
    }

    private void DestroyComponent(Component c)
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
            routines.StopAll(sb);
        }
        else c.OnEngineDestroy();
        c.destroyed = true;
        go.components.Remove(c);
    }

    /// <summary>Destroys every root object that is not marked to survive scene loads, at once.</summary>
    internal void DestroySceneObjects()
    {
        foreach (var go in roots.ToArray())
            if (!go.survivesSceneLoad && !go.destroyed) DestroyNow(go);
    }

    // ---- Queries ----

    internal GameObject? FindActiveByName(string name)
    {
        foreach (var root in roots)
        {
            var found = FindByName(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private GameObject? FindByName(GameObject go, string name)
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

    internal T? FindObjectOfType<T>(bool includeInactive) where T : Component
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

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : Component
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
    public (int updaters, int lateUpdaters, int roots) Stats => (updaters.Count - updaterHoles, lateUpdaters.Count - lateHoles, roots.Count);
}
