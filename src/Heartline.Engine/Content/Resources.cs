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
    /// Reads a resource into a world's content store and makes that world's own copy of it, on the calling
    /// thread while the world's own thread goes on with other work (a host's start, reading its level's map
    /// ahead). Throws what loading it throws. The world takes the copy in with <see cref="TakeAhead"/>, on its
    /// thread; until then it sees nothing of it.
    /// </summary>
    public static WorldCopies ReadAhead(EngineWorld world, string path, Type type) => world.resources.ReadAhead(world, path, type);

    /// <summary>Takes into the current world what <see cref="ReadAhead"/> made for it (a copy it has already stays).</summary>
    public static void TakeAhead(WorldCopies ahead) => W.TakeIn(ahead);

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
/// One world's view of content: its folder's shared store, its loaders, and its own copies of the store's
/// prefabs, scenes and data assets (<see cref="WorldCopies"/>), so that what the world changes in them stays
/// in the world.
/// </summary>
internal sealed class ResourceState
{
    internal readonly List<IAssetLoader> loaders = new();
    private WorldCopies? copies;

    private static string? defaultRoot;
    internal static string DefaultRoot => defaultRoot ??= FindDefaultRoot();

    internal ResourceState()
    {
        loaders.Add(new PrefabLoader()); loaders.Add(new SceneLoader()); loaders.Add(new DataAssetLoader());
        loaders.Add(new SpriteAtlasLoader()); loaders.Add(new SpriteImageLoader());
        loaders.Add(new AnimationClipLoader()); loaders.Add(new AnimatorControllerLoader());
        loaders.Add(new AudioClipLoader());
    }

    private WorldCopies Copies => copies ??= new WorldCopies(ContentStore.Bundled);

    internal ContentStore Store => Copies.Store;

    public string Root
    {
        get => Store.Root;
        set
        {
            if (copies is null ? value == DefaultRoot : value == copies.Store.Root) return;
            copies = new WorldCopies(value == DefaultRoot ? ContentStore.Bundled : ContentStore.For(value));
        }
    }

    public void UseUnsharedStore() => copies = new WorldCopies(ContentStore.Unshared(Root));

    public void RegisterLoader(IAssetLoader loader)
    {
        if (!loaders.Exists(l => l.GetType() == loader.GetType())) loaders.Add(loader);
    }

    public void ClearCache()
    {
        var store = Store;
        store.Clear();
        copies = new WorldCopies(store);
    }

    public void Evict(string path)
    {
        Copies.Forget(path);
        Store.Evict(path);
    }

    public void EvictFiles(Func<string, bool> test) => Copies.Forget(Store.EvictFiles(test));

    public object? Load(string path, Type type)
    {
        var mine = Copies;
        if (mine.TryGet(path, type, out var cached)) return cached;
        var source = mine.Store.Load(path, type, loaders, out var problem);
        if (source is null)
        {
            Log.Warning("Resources: " + problem);
            return null;
        }
        return mine.Add(path, type, source);
    }

    /// <summary>
    /// Reads a resource into the store and makes this world's copy of it, on the calling thread while the
    /// world's own thread goes on (<see cref="Resources.ReadAhead"/>); the world takes it in with <see cref="TakeIn"/>.
    /// </summary>
    internal WorldCopies ReadAhead(EngineWorld world, string path, Type type)
    {
        var store = Store;
        var ahead = new WorldCopies(store);
        var source = store.Load(path, type, loaders.ToArray(), out _);
        // the copies are the world's objects, made with it current here: making a template changes nothing in it
        using var entered = world.Enter();
        if (source is not null) ahead.Add(path, type, source);
        return ahead;
    }

    internal void TakeIn(WorldCopies ahead) => Copies.TakeIn(ahead);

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
