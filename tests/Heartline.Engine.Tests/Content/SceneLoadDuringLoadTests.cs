using Heartline.Engine;

namespace Heartline.Engine.Tests.Content;

public class SceneLoadDuringLoadTests
{
    private const string Ext = ".testscene";

    private sealed class Loader : IAssetLoader
    {
        public static readonly Dictionary<string, Func<SceneAsset>> Scenes = new();
        public Type AssetType => typeof(SceneAsset);
        public IReadOnlyList<string> Extensions { get; } = new[] { Ext };
        public bool CanLoad(string fullPath, Type requested) => fullPath.EndsWith(Ext, StringComparison.Ordinal);
        public object Load(string fullPath, string resourcePath, Type requested) => Scenes[resourcePath]();
    }

    private sealed class LoadsNextOnWake : ScriptBehaviour
    {
        public static readonly List<string> Seen = new();
        protected internal override void Awake()
        {
            Seen.Add("wake in " + SceneManager.ActiveScenePath);
            DontDestroyOnLoad(GameObject);
            SceneManager.LoadScene("B");
        }
    }

    [Fact]
    public void A_load_asked_for_while_a_scene_is_created_runs_after_that_scene_is_complete()
    {
        var driver = new HeadlessDriver();
        _ = Resources.Loaders;
        Resources.RegisterLoader(new Loader());
        var old = Resources.Root;
        var dir = Path.Combine(Path.GetTempPath(), "heartline-scenes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "A" + Ext), "");
        File.WriteAllText(Path.Combine(dir, "B" + Ext), "");
        Loader.Scenes["A"] = () =>
        {
            var s = new SceneAsset();
            var first = GameObject.CreateTemplate("Boot");
            first.AddComponent<LoadsNextOnWake>();
            s.Roots.Add(first);
            s.Roots.Add(GameObject.CreateTemplate("AfterBoot"));
            return s;
        };
        Loader.Scenes["B"] = () =>
        {
            var s = new SceneAsset();
            s.Roots.Add(GameObject.CreateTemplate("InB"));
            return s;
        };
        Resources.Root = dir;
        LoadsNextOnWake.Seen.Clear();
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
            Resources.Root = old;
            Directory.Delete(dir, recursive: true);
        }
    }
}
