namespace Heartline.Engine;

// The scene roots, scene loads and the queries that search them.
public sealed partial class EngineWorld
{
    private readonly List<GameObject> roots = new();

    public IReadOnlyList<GameObject> Roots => roots;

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
}
