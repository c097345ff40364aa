namespace Heartline.Engine;

/// <summary>Turns one content file into an asset of some type. Each asset kind registers one.</summary>
public interface IAssetLoader
{
    /// <summary>The kind of asset this loader makes (GameObject for prefabs, AudioClip, SceneAsset...).</summary>
    Type AssetType { get; }
    /// <summary>File endings this loader reads, with the dot (".json", ".wav").</summary>
    IReadOnlyList<string> Extensions { get; }
    /// <summary>Whether this loader can make the requested type from this file (several kinds share ".json").</summary>
    bool CanLoad(string fullPath, Type requested);
    /// <summary>Loads the file. Throws ContentException naming the file and the place inside it on bad content.</summary>
    object Load(string fullPath, string resourcePath, Type requested);
}

/// <summary>Bad content: the message names the file and the place inside it.</summary>
public sealed class ContentException : Exception
{
    public string File { get; }
    public string Place { get; }

    public ContentException(string file, string place, string message)
        : base(Line(file, place, message))
    {
        File = file;
        Place = JsonText.Clip(place, 200);
    }

    // always one line of bounded length, whatever text from the file a message quotes
    private static string Line(string file, string place, string message)
    {
        place = JsonText.Clip(place, 200);
        return $"{JsonText.Clip(file, 200)}: {(place.Length > 0 ? place + ": " : "")}{JsonText.Clip(message, 400)}";
    }
}

/// <summary>
/// Loads assets by resource path without extension ("Prefab/Map/map1") from the content folder, for the
/// current world. The folder's <see cref="ContentStore"/> reads each file once for every world that uses it;
/// the world gets its own instance of what it may change (a prefab, a scene, a data asset), made once and
/// cached in the world. A missing resource returns null and logs a warning.
/// </summary>
public static class Resources
{
    private static ResourceState W => EngineWorld.Current.resources;

    /// <summary>Names a content folder to use instead of the bundled one.</summary>
    public const string ContentVariable = "HEARTLINE_CONTENT";

    /// <summary>
    /// The current world's content folder: the one HEARTLINE_CONTENT names, else assets/Resources next to the
    /// executable, else the nearest one above it (a thread with no world sees that default).
    /// </summary>
    public static string Root
    {
        get => ContentStore.Loading.Current?.Store.Root ?? EngineWorld.CurrentOrNull?.resources.Root ?? ResourceState.DefaultRoot;
        set => W.Root = value;
    }

    /// <summary>The store the current world reads its content from (shared with every world on the same folder).</summary>
    public static ContentStore Store => ContentStore.Loading.Current?.Store ?? W.Store;

    /// <summary>Back to the default content folder (the world's instances survive if it already was the default).</summary>
    public static void UseDefaultRoot() => W.Root = ResourceState.DefaultRoot;

    /// <summary>
    /// This world reads its folder into a store of its own from now on, shared with no other: what it loads is
    /// read from the files as they are now (a check of an edited file), and what it reads nobody else sees.
    /// </summary>
    public static void UseUnsharedStore() => W.UseUnsharedStore();

    public static void RegisterLoader(IAssetLoader loader) => W.RegisterLoader(loader);

    public static IReadOnlyList<IAssetLoader> Loaders => ContentStore.Loading.Current?.Loaders ?? W.loaders;

    /// <summary>Forgets this world's instances and what the store read, so the next loads read the files again.</summary>
    public static void ClearCache() => W.ClearCache();

    /// <summary>
    /// Forgets the cached asset of one resource path, so the next load reads its file again. Assets built from it
    /// (a prefab that nests it, an animator that plays it) keep their copy until they are evicted too.
    /// </summary>
    public static void Evict(string path) => W.Evict(path);

    /// <summary>Forgets every cached asset read from a file the test accepts (its full path), so the next load reads it again.</summary>
    public static void EvictFiles(Func<string, bool> file) => W.EvictFiles(file);

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        // a loader reading a nested prefab or a clip gets the store's own asset: the store never holds a world's
        if (ContentStore.Loading.Current is { } loading)
        {
            var asset = loading.Store.Load(path, type, loading.Loaders, out var problem);
            if (problem is not null) Log.Warning("Resources: " + problem);
            return asset;
        }
        return W.Load(path, type);
    }

    /// <summary>
    /// The prefabs a prefab or scene file places, at any depth, each once in file order: a host reads them on
    /// other threads before the file itself. Empty when the file is missing; as far as it reads when the file is
    /// malformed (loading it says where).
    /// </summary>
    public static IReadOnlyList<string> NestedPrefabs(string path)
    {
        try
        {
            var file = FindFile(path, typeof(GameObject), out _) ?? FindFile(path, typeof(SceneAsset), out _);
            return file is null ? Array.Empty<string>() : ContentReader.NestedPrefabs(file);
        }
        catch (ContentException) { return Array.Empty<string>(); } // loading it says why

    }

    /// <summary>Every resource path under a folder ("" for all), for content checks.</summary>
    public static IEnumerable<string> ListPaths(string folder = "")
    {
        var root = Root;
        var dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir)) yield break;
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            var dot = rel.LastIndexOf('.');
            yield return dot > 0 ? rel[..dot] : rel;
        }
    }

    internal static string? FindFile(string path, Type type, out IAssetLoader? loader) =>
        ContentStore.Loading.Current is { } loading
            ? loading.Store.FindFile(path, type, loading.Loaders, out loader)
            : W.Store.FindFile(path, type, W.loaders, out loader);
}

/// <summary>
/// One world's view of content: its folder's shared store, its loaders, and its own instances of the store's
/// prefabs, scenes and data assets, so that what the world changes in them stays in the world.
/// </summary>
internal sealed class ResourceState
{
    internal readonly List<IAssetLoader> loaders = new();
    private ContentStore? store;
    // this world's instance of each path and type, and of each store asset (one per file, whatever it is asked as)
    private readonly Dictionary<(string, Type), object> instances = new();
    private readonly Dictionary<object, object> bySource = new(ReferenceEqualityComparer.Instance);
    private readonly Func<EngineObject, EngineObject?> outside;

    private static string? defaultRoot;
    internal static string DefaultRoot => defaultRoot ??= FindDefaultRoot();

    internal ResourceState()
    {
        outside = Outside;
        loaders.Add(new PrefabLoader()); loaders.Add(new SceneLoader()); loaders.Add(new DataAssetLoader());
        loaders.Add(new SpriteAtlasLoader()); loaders.Add(new SpriteImageLoader());
        loaders.Add(new AnimationClipLoader()); loaders.Add(new AnimatorControllerLoader());
        loaders.Add(new AudioClipLoader());
    }

    internal ContentStore Store => store ??= ContentStore.Bundled;

    public string Root
    {
        get => Store.Root;
        set
        {
            if (store is null ? value == DefaultRoot : value == store.Root) return;
            store = value == DefaultRoot ? ContentStore.Bundled : ContentStore.For(value);
            ForgetInstances();
        }
    }

    public void UseUnsharedStore()
    {
        store = ContentStore.Unshared(Root);
        ForgetInstances();
    }

    public void RegisterLoader(IAssetLoader loader)
    {
        if (!loaders.Exists(l => l.GetType() == loader.GetType())) loaders.Add(loader);
    }

    private void ForgetInstances() { instances.Clear(); bySource.Clear(); }

    public void ClearCache()
    {
        ForgetInstances();
        Store.Clear();
    }

    public void Evict(string path)
    {
        List<(string, Type)>? stale = null;
        foreach (var key in instances.Keys)
            if (key.Item1 == path) (stale ??= new()).Add(key);
        if (stale is not null)
            foreach (var key in stale)
            {
                var mine = instances[key];
                instances.Remove(key);
                foreach (var (source, instance) in bySource.ToList()) if (ReferenceEquals(instance, mine)) bySource.Remove(source);
            }
        Store.Evict(path);
    }

    public void EvictFiles(Func<string, bool> test)
    {
        var gone = Store.EvictFiles(test);
        var mine = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var (source, instance) in bySource.ToList())
            if (gone.Contains(source)) { mine.Add(instance); bySource.Remove(source); }
        foreach (var key in instances.Where(e => mine.Contains(e.Value) || gone.Contains(e.Value)).Select(e => e.Key).ToList()) instances.Remove(key);
    }

    public object? Load(string path, Type type)
    {
        if (instances.TryGetValue((path, type), out var cached))
        {
            if (cached is not EngineObject eo || eo.IsAlive) return cached;
            instances.Remove((path, type));
        }
        var source = Store.Load(path, type, loaders, out var problem);
        if (source is null)
        {
            Log.Warning("Resources: " + problem);
            return null;
        }
        var instance = InstanceOf(source);
        instances[(path, type)] = instance;
        return instance;
    }

    /// <summary>
    /// The world's own copy of what it may change, made once per store asset: a prefab's template tree, a
    /// scene's roots (copied together, so references between them hold), a data asset's fields. What they refer
    /// to in the store (another prefab, a data asset) is this world's copy of it too. Clips, controllers and
    /// atlases, which nothing changes, are shared.
    /// </summary>
    private object InstanceOf(object source)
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

    // a reference from one store asset to another (a prefab field naming another prefab) becomes this world's
    private EngineObject? Outside(EngineObject target)
    {
        var root = target switch
        {
            GameObject go => go.Transform.Root.GameObject,
            Component { HasOwner: true } c => c.GameObject.Transform.Root.GameObject,
            _ => null,
        };
        var asset = root is { isTemplate: true } ? root : (object)target;
        if (!Store.TryGetPath(asset, out var at)) return null;
        var mine = InstanceOf(asset);
        if (ReferenceEquals(mine, asset)) return null;
        instances.TryAdd(at, mine);
        return root is not null && mine is GameObject copy ? Cloner.Corresponding(target, root, copy) : mine as EngineObject;
    }

    private static string FindDefaultRoot()
    {
        // named, it is used even when missing: falling back to the bundled content would hide the mistake
        var env = Environment.GetEnvironmentVariable(Resources.ContentVariable);
        if (!string.IsNullOrEmpty(env)) return env;
        var here = Path.Combine(AppContext.BaseDirectory, "assets", "Resources");
        if (Directory.Exists(here)) return here;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        return here;
    }
}
