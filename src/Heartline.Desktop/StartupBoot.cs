using Heartline.Engine;

namespace Heartline.Desktop;

/// <summary>
/// The game's start in the host's world, in this order: the set-up (data folder), the check of the content,
/// the host's preparation (screen size, input, sound device), the first scene with the scene it hands over to
/// (the start scene loading the game scene), then frame 0's engine step. Meanwhile other threads read the
/// stored level's map into the content store the world reads from (its nested prefabs each in parallel first)
/// and the background music (in a world of its own, for the sound table), all done before that step; and while
/// it waits for them, this thread loads the screens the level's first frame builds and compiles the game's
/// scripts. The desktop host runs all of it on a worker while its window opens
/// (<see cref="Start"/>, then <see cref="Join"/> on the main thread), so the world is used by one thread at a
/// time: the worker until the join, the main thread after it. Errors surface at the join as they were thrown.
/// </summary>
public sealed class StartupBoot
{
    private readonly EngineWorld world;
    private readonly string scene;
    private Task? running;

    public StartupBoot(EngineWorld world, string scene)
    {
        this.world = world;
        this.scene = scene;
    }

    /// <summary>Runs first, in the world: where progress lives (the stored level decides the map read ahead).</summary>
    public Action? SetUp { get; init; }

    /// <summary>Checks of the content, once the reading ahead has begun.</summary>
    public Action? Check { get; init; }

    /// <summary>
    /// Opens the sound device, first thing on the boot's thread (it needs no window, so the window does not
    /// wait for it): when the game's music is on, its clips are read and uploaded on another thread, and
    /// nothing else uses the device until that is done (the first step plays the music).
    /// </summary>
    public Func<Platform.RaylibAudioDevice?>? OpenMusicDevice { get; init; }

    /// <summary>Points the world at the host (screen size, input, sound device) before the scene wakes.</summary>
    public Action? Prepare { get; init; }

    /// <summary>Frame 0's engine step, once the scene and everything read ahead is in the world.</summary>
    public Action? FirstStep { get; init; }

    /// <summary>Runs the start now, on the calling thread.</summary>
    public void Run()
    {
        StartupTrace.Mark("boot: started");
        var musicDevice = OpenMusicDevice?.Invoke();
        using var _ = world.Enter();
        SetUp?.Invoke();
        bool game = scene == Heartline.Game.GameInfo.FirstScene;
        var root = Resources.Root;
        var music = game && musicDevice is { } device && Heartline.Game.Voice.GetMusic()
            ? Ahead(root, () => { foreach (var clip in Heartline.Game.Common.BackgroundClipsAhead()) device.Prepare(clip); })
            : null;
        // the start scene hands over to the game scene, which the level's screens join: read into the store
        // side by side now, they are in when this thread's loads reach them
        if (game) ScreensAhead(Resources.Store, Resources.Loaders.ToArray());
        var mapPath = game ? Heartline.Game.GameManger.StoredMapPath() : null;
        var map = mapPath is null ? null : MapAhead(Resources.Store, Resources.Loaders.ToArray(), mapPath);
        // the engine's frame code (physics contacts, tweens) first runs in frame 1, once the level is in
        // the world; compiled now, on a thread of its own, that frame does not wait for the JIT (unless the
        // build has that code already)
        var engineCode = JitWarmUp.CompiledAhead ? null : Task.Run(() => JitWarmUp.Prepare(typeof(EngineWorld).Assembly.GetTypes()));
        try
        {
            Check?.Invoke();
            // the first content read: the reader's first use, beside the reads ahead
            StartupTrace.Mark("boot: first scene checked");
            Prepare?.Invoke();
            SceneStart.Load(scene);
            StartupTrace.Mark("boot: scenes loaded");
            if (game) foreach (var screen in Heartline.Game.GameInfo.LevelScreens) Resources.Load<GameObject>(screen);
            // waiting for the map, this thread compiles the game's scripts that frame 0 wakes and starts
            if (map is not null) JitWarmUp.Prepare(JitWarmUp.Scripts(typeof(Heartline.Game.GameInfo).Assembly), until: map);
            Settle(map);
            if (map is { IsCompletedSuccessfully: true }) Resources.TakeAhead(map.Result);
            // here rather than in frame 0: a broken file fails now, as its level load would
            if (mapPath is not null) Heartline.Game.GameInfo.LoadLevelAhead(mapPath);
            Join(music);
            StartupTrace.Mark("boot: content read ahead joined");
        }
        finally
        {
            // the device is free again only when the upload is over, whatever failed meanwhile
            Settle(music);
            Settle(engineCode);
        }
        FirstStep?.Invoke();
        StartupTrace.Mark("boot: done");
        // the rest of the game's code (what a level's end and its result screen first run) compiled on a spare
        // core while the level plays: on a busy machine the frame that met it waited for the JIT
        if (game) Task.Run(CompileGameCode);
    }

    private static void CompileGameCode()
    {
        try { JitWarmUp.Prepare(typeof(Heartline.Game.GameInfo).Assembly.GetTypes()); }
        catch (System.Reflection.ReflectionTypeLoadException) { } // the frames compile what they meet, as before
    }

    /// <summary>
    /// The map read into the store, after its nested prefabs were read side by side, and beside those every
    /// animation clip on its own (a character's animator reads some twenty clips, which one after another made
    /// it the longest read of the start; a prefab that needs a clip being read waits for it); the world's copy
    /// of the map is made there too. What fails caches nothing: the level load reads it again and reports it.
    /// </summary>
    private Task<WorldCopies> MapAhead(ContentStore store, IReadOnlyList<IAssetLoader> loaders, string path)
    {
        ClipsAhead(store, loaders);
        var nested = Resources.NestedPrefabs(path);
        var parts = new Task[nested.Count];
        for (int i = 0; i < parts.Length; i++)
        {
            var prefab = nested[i];
            parts[i] = Task.Run(() => store.ReadAhead(prefab, typeof(GameObject), loaders));
        }
        return Task.WhenAll(parts).ContinueWith(_ => Resources.ReadAhead(world, path, typeof(GameObject)), TaskScheduler.Default);
    }

    private static void ScreensAhead(ContentStore store, IReadOnlyList<IAssetLoader> loaders)
    {
        ReadAheadQuietly(store, loaders, Heartline.Game.ApplicationScene.GameScenePath, typeof(SceneAsset));
        foreach (var screen in Heartline.Game.GameInfo.LevelScreens) ReadAheadQuietly(store, loaders, screen, typeof(GameObject));
    }

    /// <summary>A read into the store on a task of its own; what fails is read again, and reported, by its load.</summary>
    private static void ReadAheadQuietly(ContentStore store, IReadOnlyList<IAssetLoader> loaders, string path, Type type) =>
        _ = Task.Run(() =>
        {
            try { store.ReadAhead(path, type, loaders); }
            catch (Exception e) when (e is not OutOfMemoryException) { }
        });

    private static void ClipsAhead(ContentStore store, IReadOnlyList<IAssetLoader> loaders)
    {
        var folder = Path.Combine(store.Root, ClipFolder);
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(store.Root, file).Replace('\\', '/');
            var clip = rel[..^".json".Length];
            // an animator's file is no clip: asked for as one it is passed over
            ReadAheadQuietly(store, loaders, clip, typeof(AnimationClip));
        }
    }

    private const string ClipFolder = "Anim";

    /// <summary>Runs the start on a worker thread; the world must not be used elsewhere until <see cref="Join"/>.</summary>
    public void Start() => running = Task.Factory.StartNew(Run, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>Waits for the start begun by <see cref="Start"/>; rethrows its error (a content error as it was thrown).</summary>
    public void Join() => running?.GetAwaiter().GetResult();

    /// <summary>Waits without rethrowing: a host that fails before its join must not close the world under the worker.</summary>
    public void Wait() => Settle(running);

    // the sound table and the music switch live in a world: the music's clips are read in one of its own
    private static Task Ahead(string root, Action load)
    {
        return Task.Run(() =>
        {
            using var own = new EngineWorld();
            using var _ = own.Enter();
            Resources.Root = root;
            // what it would warn of, the load in the host's world warns of again, under the game's log switch
            Log.Enabled = false;
            load();
        });
    }

    private static void Join(Task? ahead) => ahead?.GetAwaiter().GetResult();

    private static void Settle(Task? task)
    {
        try { task?.Wait(); }
        catch (AggregateException) { } // surfaces where the task is joined
    }
}
