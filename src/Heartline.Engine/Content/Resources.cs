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
/// Loads assets by resource path without extension ("Prefab/Map/map1") from the content folder, into the
/// current world: each world has its own folder, loaders and cache. Loaded assets are cached; a missing
/// resource returns null and logs a warning.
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
        get => EngineWorld.CurrentOrNull?.resources.Root ?? ResourceState.DefaultRoot;
        set => W.Root = value;
    }

    /// <summary>Back to the default content folder (the cache survives if it already was the default).</summary>
    public static void UseDefaultRoot() => W.Root = ResourceState.DefaultRoot;

    public static void RegisterLoader(IAssetLoader loader) => W.RegisterLoader(loader);

    public static IReadOnlyList<IAssetLoader> Loaders => W.loaders;

    public static void ClearCache() => W.ClearCache();

    /// <summary>
    /// Forgets the cached asset of one resource path, so the next load reads its file again. Assets built from it
    /// (a prefab that nests it, an animator that plays it) keep their copy until they are evicted too.
    /// </summary>
    public static void Evict(string path) => W.Evict(path);

    /// <summary>Forgets every cached asset read from a file the test accepts (its full path), so the next load reads it again.</summary>
    public static void EvictFiles(Func<string, bool> file) => W.EvictFiles(file);

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type) => W.Load(path, type);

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

    internal static string? FindFile(string path, Type type, out IAssetLoader? loader) => W.FindFile(path, type, out loader);
}

/// <summary>One world's content folder, loaders and cache of loaded assets.</summary>
internal sealed class ResourceState
{
    internal readonly List<IAssetLoader> loaders = new();
    private readonly Dictionary<(string, Type), object> cache = new();
    // One asset per file, whatever type it was asked for as (a data asset asked for by base and by own type).
    private readonly Dictionary<string, object> fileCache = new();
    private string? root;

    // Prefabs being read by this world's loads; nesting one again from inside is a cycle.
    internal readonly List<ContentReader.InProgress> loading = new();
    internal readonly Dictionary<string, ((DateTime, long) stamp, string? kind)> kindCache = new();

    private static string? defaultRoot;
    internal static string DefaultRoot => defaultRoot ??= FindDefaultRoot();

    internal ResourceState()
    {
        loaders.Add(new PrefabLoader()); loaders.Add(new SceneLoader()); loaders.Add(new DataAssetLoader());
        loaders.Add(new SpriteAtlasLoader()); loaders.Add(new SpriteImageLoader());
        loaders.Add(new AnimationClipLoader()); loaders.Add(new AnimatorControllerLoader());
        loaders.Add(new AudioClipLoader());
    }

    public string Root
    {
        get => root ??= DefaultRoot;
        set
        {
            if (root == value) return;
            root = value;
            ClearCache();
        }
    }

    public void RegisterLoader(IAssetLoader loader)
    {
        if (!loaders.Exists(l => l.GetType() == loader.GetType())) loaders.Add(loader);
    }

    public void ClearCache() { cache.Clear(); fileCache.Clear(); }

    /// <summary>Takes over what another world loaded from the same folder (a host's preload), keeping what this one has.</summary>
    internal void Adopt(ResourceState other)
    {
        if (other.Root != Root) return;
        foreach (var (k, v) in other.cache) cache.TryAdd(k, v);
        foreach (var (k, v) in other.fileCache) fileCache.TryAdd(k, v);
    }

    public void Evict(string path)
    {
        List<(string, Type)>? stale = null;
        foreach (var key in cache.Keys)
            if (key.Item1 == path) (stale ??= new()).Add(key);
        if (stale is not null) foreach (var key in stale) cache.Remove(key);
        var baseName = Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar));
        List<string>? files = null;
        foreach (var file in fileCache.Keys)
            if (file.Length > baseName.Length && file.StartsWith(baseName, StringComparison.Ordinal) && file[baseName.Length] == '.' &&
                file.IndexOf(Path.DirectorySeparatorChar, baseName.Length) < 0)
                (files ??= new()).Add(file);
        if (files is not null) foreach (var file in files) fileCache.Remove(file);
    }

    public void EvictFiles(Func<string, bool> test)
    {
        var gone = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var (file, asset) in fileCache)
            if (test(file)) gone.Add(asset);
        foreach (var file in fileCache.Where(e => gone.Contains(e.Value)).Select(e => e.Key).ToList()) fileCache.Remove(file);
        foreach (var key in cache.Where(e => gone.Contains(e.Value)).Select(e => e.Key).ToList()) cache.Remove(key);
    }

    public object? Load(string path, Type type)
    {
        if (cache.TryGetValue((path, type), out var cached))
        {
            if (cached is not EngineObject eo || eo.IsAlive) return cached;
            cache.Remove((path, type));
        }
        var file = FindFile(path, type, out var loader);
        if (file is null || loader is null)
        {
            Log.Warning($"Resources: no {type.Name} at '{path}' (looked in {Root})");
            return null;
        }
        if (!fileCache.TryGetValue(file, out var asset) || asset is EngineObject { IsAlive: false })
        {
            asset = loader.Load(file, path, type);
            fileCache[file] = asset;
        }
        if (!type.IsInstanceOfType(asset))
        {
            Log.Warning($"Resources: '{path}' is a {asset.GetType().Name}, not a {type.Name}");
            return null;
        }
        if (asset is EngineObject named && named.Name.Length == 0) named.Name = Path.GetFileName(path);
        cache[(path, type)] = asset;
        return asset;
    }

    internal string? FindFile(string path, Type type, out IAssetLoader? loader)
    {
        loader = null;
        if (string.IsNullOrWhiteSpace(path) || path.Contains("..") || Path.IsPathRooted(path)) return null;
        var baseName = Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar));
        var dir = Path.GetDirectoryName(baseName);
        if (dir is null || !Directory.Exists(dir)) return null;
        foreach (var l in loaders)
        {
            if (!l.AssetType.IsAssignableFrom(type) && !type.IsAssignableFrom(l.AssetType)) continue;
            foreach (var ext in l.Extensions)
            {
                var candidate = baseName + ext;
                if (!File.Exists(candidate)) continue;
                // before its kind is read: a link out of the folder is refused, not read
                ContentFile.CheckInside(candidate, Root, ext == ".json" ? path : path + ext);
                if (l.CanLoad(candidate, type)) { loader = l; return candidate; }
            }
        }
        return null;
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
