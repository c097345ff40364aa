/*
 * Checks that worlds opened on one content folder share what was read from its files while each
 * gets objects of its own. A test writes files through its ContentFolder, whose world is already
 * entered on the test's thread, loads from them, then opens another HeadlessDriver on the same
 * root and loads again inside that driver's Enter scope. CountingLoader, registered in each world
 * that takes part, shows how often a file was really read. OnThreads runs loads in parallel and
 * brings their results or failures back to the test's thread, and CtMeet makes two of them overlap
 * halfway through a file.
 */
namespace Heartline.Engine.Tests.Content;

/// <summary>One content folder, many worlds: each file read once, and no world's changes reach another.</summary>
public sealed class ContentStoreTests : IDisposable
{
    private readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    private const string Thing = """
        { 'kind': 'prefab', 'root': { 'name': 'Thing', 'components': [ { 'type': 'CtMarker', 'fields': { 'id': 42 } } ] } }
        """;

    /// <summary>
    /// Names Prefab/Thing as an asset, so a test that loads these settings must write that prefab
    /// too.
    /// </summary>
    private const string Settings = """
        { 'kind': 'asset', 'type': 'CtSettings',
          'fields': { 'level': 3, 'goals': [10, 20], 'band': { 'min': 1, 'max': 2 }, 'thing': { 'asset': 'Prefab/Thing' } } }
        """;

    /// <summary>
    /// The reference in A points forward to B, so it can only be resolved once both objects exist.
    /// </summary>
    private const string Scene = """
        { 'kind': 'scene', 'objects': [
          { 'name': 'A', 'components': [ { 'type': 'CtMarker', 'fields': { 'id': 1, 'next': { 'ref': 'B' } } } ] },
          { 'name': 'B', 'components': [ { 'type': 'CtMarker', 'fields': { 'id': 2 } } ] } ] }
        """;

    [Fact]
    public void Worlds_on_one_folder_share_its_store_and_read_each_file_once()
    {
        // One loader instance serves both worlds, so its count adds up their reads: a second read
        // by the other world would make it 2.
        var reads = new CountingLoader();
        // Empty text is enough, since CountingLoader never opens the file and only its path and
        // extension matter.
        content.WriteFile("Prefab/Counted.counted", "");
        content.Json("Prefab/Thing", Thing);
        Resources.RegisterLoader(reads);
        var store = Resources.Store;
        var mine = Resources.Load<GameObject>("Prefab/Counted")!;
        var thing = Resources.Load<GameObject>("Prefab/Thing")!;

        using var other = new HeadlessDriver(content.Root);
        using (other.Enter())
        {
            // Loaders are registered per world here; the same instance goes in so that the count
            // carries on.
            Resources.RegisterLoader(reads);
            Assert.Same(store, Resources.Store);
            var theirs = Resources.Load<GameObject>("Prefab/Counted")!;
            var theirThing = Resources.Load<GameObject>("Prefab/Thing")!;
            Assert.Equal(1, reads.Count("Prefab/Counted"));
            // the same content, in objects of each world's own
            Assert.NotSame(mine, theirs);
            Assert.NotSame(thing, theirThing);
            Assert.Equal(42, theirThing.GetComponent<CtMarker>()!.id);
            Assert.Same(theirThing, Resources.Load<GameObject>("Prefab/Thing")); // made once per world
        }

        // a world on another folder has a store of its own
        using var elsewhere = new ContentFolder();
        // The constructor of ContentFolder entered its world on this thread, so Resources.Store
        // now answers for the new folder without an Enter here.
        Assert.NotSame(store, Resources.Store);
    }

    [Fact]
    public void What_a_world_changes_in_its_prefab_scene_or_data_asset_stays_in_that_world()
    {
        content.Json("Prefab/Thing", Thing);
        content.Json("Settings/Main", Settings);
        content.Json("Scenes/Two", Scene);
        var thing = Resources.Load<GameObject>("Prefab/Thing")!;
        var settings = Resources.Load<CtSettings>("Settings/Main")!;
        var scene = Resources.Load<SceneAsset>("Scenes/Two")!;
        Assert.Same(thing, settings.thing); // what one asset names is the world's copy of it
        // The reference to B resolves to the marker on this copy's own second root, not to one
        // outside the scene.
        Assert.Same(scene.Roots[1].GetComponent<CtMarker>(), scene.Roots[0].GetComponent<CtMarker>()!.next);
        thing.GetComponent<CtMarker>()!.id = 7;
        thing.Name = "Changed";
        thing.SetActive(false);
        new GameObject("Extra").Transform.SetParent(thing.Transform);
        settings.level = 99;
        // Lists are where a shallow copy would leak: if the worlds shared this one, the other
        // world would see 10, 20, 30.
        settings.goals.Add(30);
        settings.band.min = -1;
        scene.Roots[0].GetComponent<CtMarker>()!.id = 100;
        scene.Roots.RemoveAt(1);

        using var other = new HeadlessDriver(content.Root);
        using (other.Enter())
        {
            var fresh = Resources.Load<GameObject>("Prefab/Thing")!;
            // Sets each change made above against the file's content: id 7 against 42, the new
            // name, the inactive flag and the one added child against none.
            Assert.Equal((42, "Thing", true, 0), (fresh.GetComponent<CtMarker>()!.id, fresh.Name, fresh.ActiveSelf, fresh.Transform.ChildCount));
            var theirSettings = Resources.Load<CtSettings>("Settings/Main")!;
            Assert.Equal((3, 1), (theirSettings.level, theirSettings.band.min));
            Assert.Equal(new[] { 10, 20 }, theirSettings.goals);
            Assert.Same(fresh, theirSettings.thing);
            Assert.Equal(1, theirSettings.loadedCalls); // its copy built what it builds on load
            var theirScene = Resources.Load<SceneAsset>("Scenes/Two")!;
            Assert.Equal(2, theirScene.Roots.Count);
            Assert.Equal(1, theirScene.Roots[0].GetComponent<CtMarker>()!.id);

            // nor does a copy made from it change it
            var copy = GameObject.Instantiate(fresh);
            copy.GetComponent<CtMarker>()!.id = 5;
            Assert.Equal(42, fresh.GetComponent<CtMarker>()!.id);
        }
        // the world that changed its copy keeps it
        Assert.Equal(7, Resources.Load<GameObject>("Prefab/Thing")!.GetComponent<CtMarker>()!.id);
    }

    [Fact]
    public void Worlds_loading_at_once_on_many_threads_read_each_file_once()
    {
        // The delay keeps the first read going while the other threads arrive, so a store that let
        // them all read would count more than 1.
        var reads = new CountingLoader { Delay = TimeSpan.FromMilliseconds(30) };
        content.WriteFile("Prefab/Slow.counted", "");
        content.Json("Prefab/Thing", Thing);
        content.Json("Prefab/Holder", """
            { 'kind': 'prefab', 'root': { 'children': [ { 'prefab': 'Prefab/Thing' }, { 'prefab': 'Prefab/Slow' }, { 'prefab': 'Prefab/Thing' } ] } }
            """);
        const int Worlds = 8;
        // Each thread sets up its world and loader before it signals, so all eight start loading
        // together rather than one after another.
        var start = new Barrier(Worlds);
        var loaded = OnThreads(Worlds, _ =>
        {
            using var driver = new HeadlessDriver(content.Root);
            using var entered = driver.Enter();
            Resources.RegisterLoader(reads);
            start.SignalAndWait();
            var holder = Resources.Load<GameObject>("Prefab/Holder")!;
            // The ids and the name are taken while the thread's world is still entered, because
            // both it and the driver are disposed on return; the holder goes back only to be
            // compared by identity.
            return (holder, ids: holder.GetComponentsInChildren<CtMarker>().Select(m => m.id).ToArray(), slow: holder.Transform.GetChild(1).Name);
        });

        Assert.Equal(1, reads.Count("Prefab/Slow"));
        // Thing is placed first and third, giving 42 twice; the middle child comes from
        // CountingLoader, which names it after the last part of Prefab/Slow and gives it no
        // marker.
        Assert.All(loaded, r => Assert.Equal("42 42 Slow", string.Join(' ', r.ids) + " " + r.slow));
        Assert.Equal(Worlds, loaded.Select(r => r.holder).Distinct().Count());
    }

    [Fact]
    public void Prefabs_nesting_each_other_read_at_once_on_two_threads_both_report_the_cycle_and_never_wait_forever()
    {
        // each thread holds its own prefab half-read when it reaches the other's
        CtMeet.Gate = new CountdownEvent(2);
        // CtMeet stands before the nested prefab, so its constructor holds the thread before the
        // read goes on to the other file.
        content.Json("Prefab/A", "{ 'kind': 'prefab', 'root': { 'children': [ { 'components': [ { 'type': 'CtMeet' } ] }, { 'prefab': 'Prefab/B' } ] } }");
        content.Json("Prefab/B", "{ 'kind': 'prefab', 'root': { 'children': [ { 'components': [ { 'type': 'CtMeet' } ] }, { 'prefab': 'Prefab/A' } ] } }");
        var paths = new[] { "Prefab/A", "Prefab/B" };
        var errors = OnThreads(2, i =>
        {
            using var driver = new HeadlessDriver(content.Root);
            using var entered = driver.Enter();
            return Assert.Throws<ContentException>(() => Resources.Load<GameObject>(paths[i]));
        });
        Assert.All(errors, e => Assert.Contains("nested prefab cycle", e.Message));
    }

    /// <summary>Runs the work on threads of its own at once; fails if one has not finished in 30 s (two loads waiting for each other).</summary>
    private static T[] OnThreads<T>(int count, Func<int, T> work)
    {
        // Each thread writes only the slot of its own index, so no lock is needed, and the joins
        // below come before any slot is read.
        var results = new T[count];
        var failures = new Exception?[count];
        var threads = Enumerable.Range(0, count).Select(i => new Thread(() =>
        {
            // An exception that escaped a thread of its own would end the whole test process, so
            // it is kept here and thrown again on the caller's thread.
            try { results[i] = work(i); }
            catch (Exception e) { failures[i] = e; }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(30)), "a load did not finish: two loads wait for each other");
        foreach (var f in failures) if (f is not null) throw new Xunit.Sdk.XunitException("a thread failed: " + f);
        return results;
    }

    [Fact]
    public void A_copy_read_ahead_on_another_thread_is_the_one_the_world_then_loads_with_what_it_names()
    {
        content.Json("Prefab/Thing", Thing);
        content.Json("Settings/Main", Settings);
        var world = content.Driver.World;
        // The world is passed in because the worker thread has not entered one. OnThreads joins
        // the thread, so the read is complete before it is taken over.
        var ahead = OnThreads(1, _ => Resources.ReadAhead(world, "Settings/Main", typeof(CtSettings)))[0];
        Assert.True(ahead.TryGet("Settings/Main", typeof(CtSettings), out var made));

        // Must come before the load, which then returns the object made on the other thread
        // instead of building another.
        Resources.TakeAhead(ahead);
        var settings = Resources.Load<CtSettings>("Settings/Main")!;
        Assert.Same(made, settings);
        // The prefab that the settings name came along with them: loading it by path gives the
        // same object.
        Assert.Same(settings.thing, Resources.Load<GameObject>("Prefab/Thing"));
        Assert.Equal(42, settings.thing!.GetComponent<CtMarker>()!.id);
    }

    [Fact]
    public void A_broken_file_caches_nothing_every_world_hears_where_it_is_broken_and_the_mended_file_loads()
    {
        // A layer must be a number, so true fails at root.layer, the place checked below.
        content.Json("Prefab/Bad", "{ 'kind': 'prefab', 'root': { 'layer': true } }");
        var first = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Prefab/Bad"));
        using var other = new HeadlessDriver(content.Root);
        using (other.Enter())
        {
            var second = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Prefab/Bad"));
            Assert.Equal(("Prefab/Bad", "root.layer"), (second.File, second.Place));
            Assert.Equal(first.Message, second.Message);
            // Mended while the same two worlds are still open, so the load below succeeds only if
            // neither the store nor this world kept the failure.
            content.Json("Prefab/Bad", "{ 'kind': 'prefab', 'root': { 'layer': 3 } }");
            Assert.Equal(3, Resources.Load<GameObject>("Prefab/Bad")!.Layer);
        }
    }

    [Fact]
    public void A_world_with_an_unshared_store_reads_the_file_as_it_is_now()
    {
        content.Json("Prefab/Thing", Thing);
        Assert.Equal(42, Resources.Load<GameObject>("Prefab/Thing")!.GetComponent<CtMarker>()!.id);
        // The shared store has already read 42, so from here the disk and the store differ.
        content.Json("Prefab/Thing", Thing.Replace("42", "43"));
        using var check = new HeadlessDriver(content.Root);
        using (check.Enter())
        {
            // Called before this world's first load, so that load goes to the disk and finds 43.
            Resources.UseUnsharedStore();
            Assert.Equal(43, Resources.Load<GameObject>("Prefab/Thing")!.GetComponent<CtMarker>()!.id);
        }
        // the shared store still has what it read
        using var shared = new HeadlessDriver(content.Root);
        using (shared.Enter()) Assert.Equal(42, Resources.Load<GameObject>("Prefab/Thing")!.GetComponent<CtMarker>()!.id);
    }

    /// <summary>Makes an empty prefab of each ".counted" file and counts the reads of each path.</summary>
    private sealed class CountingLoader : IAssetLoader
    {
        /// <summary>
        /// Concurrent because worlds on several threads call the one loader at the same time.
        /// </summary>
        private readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> reads = new();
        public TimeSpan Delay { get; init; }
        public Type AssetType => typeof(GameObject);
        public IReadOnlyList<string> Extensions { get; } = new[] { ".counted" };
        public bool CanLoad(string fullPath, Type requested) => true;

        public object Load(string fullPath, string resourcePath, Type requested)
        {
            // Counted before the sleep, so a second read that starts during the delay is counted
            // as well.
            reads.AddOrUpdate(resourcePath, 1, (_, n) => n + 1);
            Thread.Sleep(Delay);
            return GameObject.CreateTemplate(Path.GetFileName(resourcePath));
        }

        public int Count(string path) => reads.GetValueOrDefault(path);
    }
}

/// <summary>Holds the thread that builds it until a second thread builds one too (once per thread).</summary>
public sealed class CtMeet : ScriptBehaviour
{
    /// <summary>
    /// While this is null the constructor returns at once, so only a test that sets it makes
    /// threads wait.
    /// </summary>
    internal static CountdownEvent? Gate;
    /// <summary>
    /// A thread may build a second CtMeet when it goes on to the other prefab. Without this flag
    /// one thread could use up both signals alone, and a signal after the count reached zero would
    /// throw.
    /// </summary>
    [ThreadStatic] private static bool met;

    public CtMeet()
    {
        if (met || Gate is null) return;
        met = true;
        Gate.Signal();
        // The wait is bounded so that a thread whose partner never comes still goes on, well
        // within the 30 s that OnThreads allows.
        Gate.Wait(TimeSpan.FromSeconds(5));
    }
}
