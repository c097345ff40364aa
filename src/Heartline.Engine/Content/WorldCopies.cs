namespace Heartline.Engine;

/// <summary>
/// A world's own copies of a store's assets, made once per store asset and kept by resource path: a prefab's
/// template tree, a scene's roots (copied together, so references between them hold), a data asset's fields.
/// What they refer to in the store (another prefab, a data asset) is the world's copy of it too. Clips,
/// controllers and atlases, which nothing changes, are the store's own. Used by one thread at a time: a host
/// reading ahead makes a set on another thread (<see cref="Resources.ReadAhead"/>) that the world takes in.
/// </summary>
public sealed class WorldCopies
{
    private readonly ContentStore store;
    private readonly Dictionary<(string, Type), object> byPath = new();
    private readonly Dictionary<object, object> bySource = new(ReferenceEqualityComparer.Instance);
    private readonly Func<EngineObject, EngineObject?> outside;

    internal WorldCopies(ContentStore store)
    {
        this.store = store;
        outside = Outside;
    }

    internal ContentStore Store => store;

    internal bool TryGet(string path, Type type, out object copy)
    {
        if (byPath.TryGetValue((path, type), out copy!))
        {
            if (copy is not EngineObject eo || eo.IsAlive) return true;
            byPath.Remove((path, type));
        }
        return false;
    }

    /// <summary>The copy of the store's asset loaded as this path and type, made now if there is none yet.</summary>
    internal object Add(string path, Type type, object source)
    {
        var copy = CopyOf(source);
        byPath[(path, type)] = copy;
        return copy;
    }

    /// <summary>Takes in copies made ahead on another thread; a copy already here stays.</summary>
    internal void TakeIn(WorldCopies ahead)
    {
        if (ahead.store != store) return;
        foreach (var (source, copy) in ahead.bySource) bySource.TryAdd(source, copy);
        foreach (var (key, copy) in ahead.byPath) byPath.TryAdd(key, copy);
    }

    /// <summary>Forgets the copies of one resource path.</summary>
    internal void Forget(string path)
    {
        foreach (var key in byPath.Keys.Where(k => k.Item1 == path).ToList())
        {
            var copy = byPath[key];
            byPath.Remove(key);
            foreach (var source in bySource.Where(e => ReferenceEquals(e.Value, copy)).Select(e => e.Key).ToList()) bySource.Remove(source);
        }
    }

    /// <summary>Forgets the copies of store assets that are gone from the store.</summary>
    internal void Forget(HashSet<object> gone)
    {
        var mine = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var (source, copy) in bySource.ToList())
            if (gone.Contains(source)) { mine.Add(copy); bySource.Remove(source); }
        foreach (var key in byPath.Where(e => mine.Contains(e.Value) || gone.Contains(e.Value)).Select(e => e.Key).ToList()) byPath.Remove(key);
    }

    private object CopyOf(object source)
    {
        if (bySource.TryGetValue(source, out var known) && known is not EngineObject { IsAlive: false }) return known;
        switch (source)
        {
            case GameObject template:
                return Cloner.CloneAllAsTemplates([template], copies => bySource[source] = copies[0], outside)[0];
            case SceneAsset scene:
                var copy = new SceneAsset { Name = scene.Name };
                bySource[source] = copy;
                copy.Roots.AddRange(Cloner.CloneAllAsTemplates(scene.Roots, null, outside));
                return copy;
            case ScriptableAsset asset:
                var own = (ScriptableAsset)Activator.CreateInstance(asset.GetType(), nonPublic: true)!;
                own.Name = asset.Name;
                bySource[source] = own;
                Cloner.CopyFields(asset, own, new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance), outside);
                own.OnLoaded();
                return own;
            default:
                return source;
        }
    }

    // a reference from one store asset to another (a prefab field naming another prefab) becomes the world's
    private EngineObject? Outside(EngineObject target)
    {
        var root = target switch
        {
            GameObject go => go.Transform.Root.GameObject,
            Component { HasOwner: true } c => c.GameObject.Transform.Root.GameObject,
            _ => null,
        };
        var asset = root is { isTemplate: true } ? root : (object)target;
        if (!store.TryGetPath(asset, out var at)) return null;
        var mine = CopyOf(asset);
        if (ReferenceEquals(mine, asset)) return null;
        byPath.TryAdd(at, mine);
        return root is not null && mine is GameObject copy ? Cloner.Corresponding(target, root, copy) : mine as EngineObject;
    }
}
