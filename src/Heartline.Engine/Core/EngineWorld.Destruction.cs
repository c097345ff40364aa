namespace Heartline.Engine;

// Deferred destruction and the inert state of what is being unloaded.
public sealed partial class EngineWorld
{
    // sized up front: the first object destroyed mid-level (the HUD at the level's end) allocates nothing
    private readonly List<EngineObject> destroyQueue = new(64);
    private readonly List<(EngineObject obj, float at)> delayedDestroys = new();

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
}
