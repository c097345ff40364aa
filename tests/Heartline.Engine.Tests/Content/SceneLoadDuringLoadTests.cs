using Heartline.Engine;

namespace Heartline.Engine.Tests.Content;

public class SceneLoadDuringLoadTests
{
    private const string Ext = ".testscene";

    private sealed class Loader : IAssetLoader
    {
        // per test thread: tests run in parallel, each on its own thread and world
        [ThreadStatic] private static Dictionary<string, Func<SceneAsset>>? scenesPerThread;
        public static Dictionary<string, Func<SceneAsset>> Scenes => scenesPerThread ??= new();
        public Type AssetType => typeof(SceneAsset);
        public IReadOnlyList<string> Extensions { get; } = new[] { Ext };
        public bool CanLoad(string fullPath, Type requested) => fullPath.EndsWith(Ext, StringComparison.Ordinal);
        public object Load(string fullPath, string resourcePath, Type requested) => Scenes[resourcePath]();
    }

    private class LoadsNextOnWake : ScriptBehaviour
    {
        // per test thread: tests run in parallel, each on its own thread and world
        [ThreadStatic] private static List<string>? seenPerThread;
        public static List<string> Seen => seenPerThread ??= new();
        protected internal override void Awake()
        {
            Seen.Add("wake in " + SceneManager.ActiveScenePath);
            DontDestroyOnLoad(GameObject);
            SceneManager.LoadScene("B");
        }
    }

    /// <summary>
    /// Scenes "A" (a "Boot" object with <typeparamref name="TBoot"/>, then "AfterBoot") and "B" (one "InB",
    /// with <paramref name="inBScript"/> when given) in a content folder of their own; returns that folder.
    /// </summary>
    private static string ScenesAandB<TBoot>(Type? inBScript = null) where TBoot : ScriptBehaviour, new()
    {
        _ = Resources.Loaders;
        Resources.RegisterLoader(new Loader());
        var dir = Path.Combine(Path.GetTempPath(), "heartline-scenes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "A" + Ext), "");
        File.WriteAllText(Path.Combine(dir, "B" + Ext), "");
        Loader.Scenes["A"] = () =>
        {
            var s = new SceneAsset();
            var first = GameObject.CreateTemplate("Boot");
            first.AddComponent<TBoot>();
            s.Roots.Add(first);
            s.Roots.Add(GameObject.CreateTemplate("AfterBoot"));
            return s;
        };
        Loader.Scenes["B"] = () =>
        {
            var s = new SceneAsset();
            var inB = GameObject.CreateTemplate("InB");
            if (inBScript != null) inB.AddComponent(inBScript);
            s.Roots.Add(inB);
            return s;
        };
        Resources.Root = dir;
        LoadsNextOnWake.Seen.Clear();
        return dir;
    }

    [Fact]
    public void A_load_asked_for_while_a_scene_is_created_runs_after_that_scene_is_complete()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var dir = ScenesAandB<LoadsNextOnWake>();
        try
        {
            SceneManager.LoadScene("A");
            // The whole of A exists first; B waits for the end of the next frame, and A's objects, which B's
            // load will remove, are inert meanwhile (found by nothing).
            Assert.Equal("A", SceneManager.ActiveScenePath);
            var afterBoot = World.Roots.Single(r => r.Name == "AfterBoot");
            Assert.True(afterBoot.IsUnloading);
            Assert.Null(GameObject.Find("AfterBoot"));
            Assert.Null(GameObject.Find("InB"));

            driver.Step();
            Assert.Equal("B", SceneManager.ActiveScenePath);
            Assert.Null(GameObject.Find("AfterBoot"));
            Assert.NotNull(GameObject.Find("InB"));
            Assert.NotNull(GameObject.Find("Boot"));
            Assert.Equal(new[] { "wake in A" }, LoadsNextOnWake.Seen);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private sealed class RecordsStart : ScriptBehaviour
    {
        protected internal override void Start() => LoadsNextOnWake.Seen.Add("start " + GameObject.Name);
    }

    private sealed class StartsAfterWake : LoadsNextOnWake
    {
        protected internal override void Start() => Seen.Add("start " + GameObject.Name);
    }

    [Fact]
    public void A_load_asked_for_while_a_scene_is_created_can_be_carried_out_before_the_first_frame()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var dir = ScenesAandB<StartsAfterWake>(typeof(RecordsStart));
        try
        {
            SceneManager.LoadScene("A");
            Assert.True(World.Current.LoadPendingScene());
            // B is in place with no frame run: the first frame shows it, not A alone
            Assert.Equal("B", SceneManager.ActiveScenePath);
            Assert.Null(GameObject.Find("AfterBoot"));
            Assert.NotNull(GameObject.Find("InB"));
            Assert.False(World.Current.LoadPendingScene()); // nothing more was asked
            Assert.Equal(new[] { "wake in A" }, LoadsNextOnWake.Seen);

            // the start-up object still starts first, in the first frame, then B's scripts
            driver.Step();
            Assert.Equal(new[] { "wake in A", "start Boot", "start InB" }, LoadsNextOnWake.Seen);
            Assert.Equal("B", SceneManager.ActiveScenePath);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
