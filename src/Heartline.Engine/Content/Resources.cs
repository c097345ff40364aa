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
/// Loads assets by resource path without extension ("Prefab/Map/map1") from the content folder.
/// Loaded assets are cached; a missing resource returns null and logs a warning.
/// </summary>
public static class Resources
{
    private static readonly List<IAssetLoader> loaders = new();
    private static readonly Dictionary<(string, Type), object> cache = new();
    // One asset per file, whatever type it was asked for as (a data asset asked for by base and by own type).
    private static readonly Dictionary<string, object> fileCache = new();
    private static string? root;
    private static bool builtInsRegistered;

    /// <summary>Names a content folder to use instead of the bundled one.</summary>
    public const string ContentVariable = "HEARTLINE_CONTENT";

    /// <summary>
    /// The content folder: the one HEARTLINE_CONTENT names, else assets/Resources next to the executable, else the
    /// nearest one above it.
    /// </summary>
    public static string Root
    {
        get => root ??= FindDefaultRoot();
        set
        {
            if (root == value) return;
            root = value;
            ClearCache();
        }
    }

    /// <summary>Back to the default content folder (the cache survives if it already was the default).</summary>
    public static void UseDefaultRoot() => Root = FindDefaultRoot();

    public static void RegisterLoader(IAssetLoader loader)
    {
        if (!loaders.Exists(l => l.GetType() == loader.GetType())) loaders.Add(loader);
    }

    public static IReadOnlyList<IAssetLoader> Loaders { get { EnsureLoaders(); return loaders; } }

    private static void EnsureLoaders()
    {
        // a loader registered early (a test's, a tool's) must not keep the built-in kinds out
        if (builtInsRegistered) return;
        builtInsRegistered = true;
        BuiltInLoaders.RegisterAll();
    }

    public static void ClearCache() { cache.Clear(); fileCache.Clear(); }

    /// <summary>
    /// Forgets the cached asset of one resource path, so the next load reads its file again. Assets built from it
    /// (a prefab that nests it, an animator that plays it) keep their copy until they are evicted too.
    /// </summary>
    public static void Evict(string path)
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

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        EnsureLoaders();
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

    /// <summary>Every resource path under a folder ("" for all), for content checks.</summary>
    public static IEnumerable<string> ListPaths(string folder = "")
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) yield break;
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(Root, file).Replace('\\', '/');
            var dot = rel.LastIndexOf('.');
            yield return dot > 0 ? rel[..dot] : rel;
        }
    }

    internal static string? FindFile(string path, Type type, out IAssetLoader? loader)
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
                if (File.Exists(candidate) && l.CanLoad(candidate, type)) { loader = l; return candidate; }
            }
        }
        return null;
    }

    private static string FindDefaultRoot()
    {
        // named, it is used even when missing: falling back to the bundled content would hide the mistake
        var env = Environment.GetEnvironmentVariable(ContentVariable);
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
