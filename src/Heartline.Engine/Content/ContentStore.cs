using System.Collections.Concurrent;

namespace Heartline.Engine;

/// <summary>
/// What one content folder holds once read: every asset loaded from it, read once and shared by every world
/// that uses the folder. The store's assets are never handed to a world to change: a world's
/// <see cref="Resources"/> gives it its own instance of a prefab, scene or data asset (clips, controllers and
/// atlases, which nothing changes, are shared as they are). Safe for worlds on several threads: each file is
/// read by one thread while the others wait for it, and a load that fails caches nothing, so the next one
/// reads the file again and says what is wrong. A file changed after it was read is read again only once it
/// is evicted (<see cref="Resources.Evict"/>, <see cref="Resources.EvictFiles"/>, <see cref="Resources.ClearCache"/>)
/// or by a world with a store of its own (<see cref="Resources.UseUnsharedStore"/>): worlds made later do not
/// read it afresh.
/// </summary>
public sealed class ContentStore
{
    // The bundled folder's store lives as long as the process; a store of another folder (a test's own,
    // a tool's) lives as long as a world uses it.
    private static readonly ConcurrentDictionary<string, WeakReference<ContentStore>> shared = new(StringComparer.Ordinal);
    private static readonly Lazy<ContentStore> bundled = new(() => For(ResourceState.DefaultRoot));

    /// <summary>The folder this store reads.</summary>
    public string Root { get; }

    private readonly object gate = new();
    private readonly Dictionary<(string path, Type type), object> byPath = new();
    // One asset per file, whatever type it was asked for as (a data asset asked for by base and by own type).
    private readonly Dictionary<string, object> byFile = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Reading> reading = new(StringComparer.Ordinal);
    // the path and type each asset was first loaded as, so a world can swap the store's asset for its own
    private readonly Dictionary<object, (string path, Type type)> pathOf = new(ReferenceEqualityComparer.Instance);
    // which reading each thread waits for, to never wait in a ring (prefabs that nest each other)
    private readonly Dictionary<int, Reading> waits = new();
    private readonly ConcurrentDictionary<Type, Lazy<object>> tables = new();
    private EngineWorld? readingWorld;

    internal readonly ConcurrentDictionary<string, ((DateTime, long) stamp, string? kind)> kindCache = new(StringComparer.Ordinal);

    private ContentStore(string root) => Root = root;

    /// <summary>The store of a content folder, shared by every world that reads it.</summary>
    public static ContentStore For(string root)
    {
        var key = Key(root);
        while (true)
        {
            var weak = shared.GetOrAdd(key, _ => new WeakReference<ContentStore>(new ContentStore(root)));
            if (weak.TryGetTarget(out var store)) return store;
            var fresh = new WeakReference<ContentStore>(new ContentStore(root));
            if (shared.TryUpdate(key, fresh, weak) && fresh.TryGetTarget(out store)) return store;
        }
    }

    /// <summary>The store of the bundled content folder (HEARTLINE_CONTENT, else assets/Resources), kept for the process.</summary>
    public static ContentStore Bundled => bundled.Value;

    /// <summary>A store of a folder that no other world shares: content read in it is read afresh.</summary>
    public static ContentStore Unshared(string root) => new(root);

    private static string Key(string root)
    {
        try { return Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return root; }
    }

    /// <summary>
    /// A table built once for this store from the code or content that defines it (the game's level, sound and
    /// text tables): every world on the store reads the same one, so it must never change once built.
    /// </summary>
    public T Table<T>(Func<T> build) where T : class =>
        (T)tables.GetOrAdd(typeof(T), _ => new Lazy<object>(() => build(), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>
    /// Reads a resource into the store ahead of the worlds that will load it (a host, on threads of its own
    /// while its window opens), with the loaders of the world that will (<see cref="Resources.Loaders"/>).
    /// Throws what loading it throws; a failed read caches nothing.
    /// </summary>
    public void ReadAhead(string path, Type type, IReadOnlyList<IAssetLoader> loaders) => Load(path, type, loaders, out _);

    /// <summary>
    /// The store's asset of a resource path as the given type, read on first use; null when there is none. What
    /// is read while it loads (its nested prefabs, the clips it names) comes from this store too.
    /// </summary>
    internal object? Load(string path, Type type, IReadOnlyList<IAssetLoader> loaders, out string? problem)
    {
        problem = null;
        lock (gate)
        {
            if (byPath.TryGetValue((path, type), out var cached))
            {
                if (cached is not EngineObject eo || eo.IsAlive) return cached;
                byPath.Remove((path, type));
            }
        }
        var file = FindFile(path, type, loaders, out var loader);
        if (file is null || loader is null)
        {
            problem = $"no {type.Name} at '{path}' (looked in {Root})";
            return null;
        }
        var asset = Read(file, path, type, loader, loaders);
        if (!type.IsInstanceOfType(asset))
        {
            problem = $"'{path}' is a {asset.GetType().Name}, not a {type.Name}";
            return null;
        }
        lock (gate)
        {
            byPath[(path, type)] = asset;
            pathOf.TryAdd(asset, (path, type));
        }
        return asset;
    }

    /// <summary>The resource path and type an asset of this store was loaded as; false for anything else.</summary>
    internal bool TryGetPath(object asset, out (string path, Type type) at)
    {
        lock (gate) return pathOf.TryGetValue(asset, out at);
    }

    private object Read(string file, string path, Type type, IAssetLoader loader, IReadOnlyList<IAssetLoader> loaders)
    {
        int me = Environment.CurrentManagedThreadId;
        while (true)
        {
            Reading? other;
            Reading? mine = null;
            lock (gate)
            {
                if (byFile.TryGetValue(file, out var done) && done is not EngineObject { IsAlive: false }) return done;
                if (reading.TryGetValue(file, out other) && !WaitingWouldRing(other, me)) waits[me] = other;
                else
                {
                    other = null;
                    if (!reading.ContainsKey(file)) reading[file] = mine = new Reading(me);
                }
            }
            if (other is not null)
            {
                other.Done.Wait();
                lock (gate) waits.Remove(me);
                continue; // read now, or failed there: read it here, to report it here
            }
            try
            {
                var asset = ReadHere(file, path, type, loader, loaders);
                lock (gate)
                {
                    if (byFile.TryGetValue(file, out var first) && first is not EngineObject { IsAlive: false }) return first;
                    byFile[file] = asset;
                }
                return asset;
            }
            finally
            {
                if (mine is not null)
                {
                    lock (gate) reading.Remove(file);
                    mine.Done.Set();
                }
            }
        }
    }

    // Whether the thread reading 'other' waits, through others, for what this thread is reading.
    private bool WaitingWouldRing(Reading other, int me)
    {
        var owner = other.Thread;
        for (int hops = 0; hops <= waits.Count; hops++)
        {
            if (owner == me) return true;
            if (!waits.TryGetValue(owner, out var next)) return false;
            owner = next.Thread;
        }
        return true;
    }

    private object ReadHere(string file, string path, Type type, IAssetLoader loader, IReadOnlyList<IAssetLoader> loaders)
    {
        // a thread with no world (a host reading ahead) builds its templates in the store's own reading world
        EngineWorld.CurrentScope entered = default;
        if (EngineWorld.CurrentOrNull is null) entered = ReadingWorld().Enter();
        using var _ = entered;
        using var reading = Loading.Begin(this, loaders);
        var asset = loader.Load(file, path, type);
        if (asset is EngineObject named && named.Name.Length == 0) named.Name = Path.GetFileName(path);
        return asset;
    }

    private EngineWorld ReadingWorld()
    {
        lock (gate)
        {
            if (readingWorld is null)
            {
                readingWorld = new EngineWorld();
                readingWorld.log.Enabled = false; // what a load warns of, the world that asked for it hears
            }
            return readingWorld;
        }
    }

    internal string? FindFile(string path, Type type, IReadOnlyList<IAssetLoader> loaders, out IAssetLoader? loader)
    {
        loader = null;
        if (string.IsNullOrWhiteSpace(path) || path.Contains("..") || Path.IsPathRooted(path)) return null;
        var baseName = Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar));
        var dir = Path.GetDirectoryName(baseName);
        if (dir is null || !Directory.Exists(dir)) return null;
        using var looking = Loading.Begin(this, loaders);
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

    /// <summary>Forgets everything read, so the next load of each path reads its file again.</summary>
    internal void Clear()
    {
        lock (gate) { byPath.Clear(); byFile.Clear(); pathOf.Clear(); }
    }

    /// <summary>Forgets the assets of one resource path (every type it was asked for as, every file ending).</summary>
    internal void Evict(string path)
    {
        var baseName = Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar));
        lock (gate)
        {
            byPath.Keys.Where(k => k.path == path).ToList().ForEach(k => byPath.Remove(k));
            byFile.Keys.Where(file => file.Length > baseName.Length && file.StartsWith(baseName, StringComparison.Ordinal) &&
                    file[baseName.Length] == '.' && file.IndexOf(Path.DirectorySeparatorChar, baseName.Length) < 0)
                .ToList().ForEach(file => byFile.Remove(file));
        }
    }

    /// <summary>Forgets every asset read from a file the test accepts (its full path); returns what was forgotten.</summary>
    internal HashSet<object> EvictFiles(Func<string, bool> test)
    {
        var gone = new HashSet<object>(ReferenceEqualityComparer.Instance);
        lock (gate)
        {
            foreach (var (file, asset) in byFile)
                if (test(file)) gone.Add(asset);
            byFile.Where(e => gone.Contains(e.Value)).Select(e => e.Key).ToList().ForEach(f => byFile.Remove(f));
            byPath.Where(e => gone.Contains(e.Value)).Select(e => e.Key).ToList().ForEach(k => byPath.Remove(k));
            foreach (var asset in gone) pathOf.Remove(asset);
        }
        return gone;
    }

    private sealed class Reading(int thread)
    {
        public readonly int Thread = thread;
        public readonly ManualResetEventSlim Done = new(false);
    }

    /// <summary>
    /// The store and loaders a load on this thread reads with: what a loader asks of <see cref="Resources"/>
    /// while it runs (a nested prefab, a clip) comes from the same store, not from a world's instances.
    /// </summary>
    internal sealed class Loading : IDisposable
    {
        [ThreadStatic] private static Loading? current;

        public readonly ContentStore Store;
        public readonly IReadOnlyList<IAssetLoader> Loaders;
        private readonly Loading? previous;

        private Loading(ContentStore store, IReadOnlyList<IAssetLoader> loaders, Loading? previous)
        {
            Store = store;
            Loaders = loaders;
            this.previous = previous;
        }

        public static Loading? Current => current;

        public static Loading Begin(ContentStore store, IReadOnlyList<IAssetLoader> loaders) =>
            current = new Loading(store, loaders, current);

        public void Dispose() => current = previous;
    }
}
