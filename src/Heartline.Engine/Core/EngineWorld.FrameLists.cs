namespace Heartline.Engine;

// Activation and the frame lists: which scripts wake, start and get Update/LateUpdate, kept in flat lists with
// holes compacted after each pass so steady frames allocate nothing.
public sealed partial class EngineWorld
{
    private readonly List<ScriptBehaviour?> startQueue = new();
    private readonly List<ScriptBehaviour?> updaters = new();
    private readonly List<ScriptBehaviour?> lateUpdaters = new();
    private int updaterHoles, lateHoles;
    // The frame list a pass is walking: a script joining it meanwhile waits here, so the pass neither shifts
    // under itself nor runs the newcomer this frame.
    private List<ScriptBehaviour?>? passing;
    private readonly List<ScriptBehaviour> joinsDuringPass = new(16);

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
        joinsDuringPass.EnsureCapacity(scripts);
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
            s.frameOrder = FrameOrderOf(s.GetType());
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
        if ((s.callbacks & ScriptCallbacks.Update) != 0 && !s.inUpdateList) { s.inUpdateList = true; Join(updaters, s); }
        if ((s.callbacks & ScriptCallbacks.LateUpdate) != 0 && !s.inLateList) { s.inLateList = true; Join(lateUpdaters, s); }
    }

    private void Join(List<ScriptBehaviour?> list, ScriptBehaviour s)
    {
        if (ReferenceEquals(list, passing)) joinsDuringPass.Add(s);
        else InsertInOrder(list, s);
    }

    /// <summary>After the last script of its order or lower: with every order equal (the usual case), at the end.</summary>
    private static void InsertInOrder(List<ScriptBehaviour?> list, ScriptBehaviour s)
    {
        int at = list.Count;
        while (at > 0 && (list[at - 1] is not { } before || before.frameOrder > s.frameOrder)) at--;
        if (at == list.Count) list.Add(s);
        else list.Insert(at, s);
    }

    private void RemoveFromFrameLists(ScriptBehaviour s)
    {
        if (s.inUpdateList)
        {
            s.inUpdateList = false;
            Leave(updaters, s, ref updaterHoles);
        }
        if (s.inLateList)
        {
            s.inLateList = false;
            Leave(lateUpdaters, s, ref lateHoles);
        }
    }

    private void Leave(List<ScriptBehaviour?> list, ScriptBehaviour s, ref int holes)
    {
        int i = list.IndexOf(s);
        if (i >= 0) { list[i] = null; holes++; }
        else if (ReferenceEquals(list, passing)) joinsDuringPass.Remove(s);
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

    /// <summary>Counts of per-frame script work, for the benchmark and tests.</summary>
    public (int updaters, int lateUpdaters, int roots) Stats => (updaters.Count - updaterHoles, lateUpdaters.Count - lateHoles, roots.Count);
}
