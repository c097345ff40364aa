using System.Numerics;
using Heartline.Engine;
using Heartline.Game;

namespace Heartline.Desktop.Tests;

/// <summary>
/// The game's start on a worker while the window would open: its order, the thread it runs on, the first
/// frame it steps, what the frames after it see, and where its errors surface.
/// </summary>
public sealed class StartupBootTests : IDisposable
{
    private const float Step = 1f / 60f;
    private readonly EngineWorld world = new();
    private readonly ScriptedInput input = new();
    private readonly List<string> steps = new();
    private readonly HashSet<int> threads = new();

    public void Dispose() => world.Dispose();

    private void Record(string step)
    {
        lock (steps)
        {
            steps.Add(step);
            threads.Add(Environment.CurrentManagedThreadId);
        }
    }

    /// <summary>A boot as the desktop host sets it up, without its window: each hook records itself.</summary>
    private StartupBoot Boot(string scene, string? contentRoot = null, bool checkFirstScene = true) => new(world, scene)
    {
        SetUp = () =>
        {
            if (contentRoot is not null) Resources.Root = contentRoot;
            Record("set up");
        },
        Check = () =>
        {
            if (checkFirstScene) ApplicationScene.CheckFirstScene(scene);
            Record("check");
        },
        Prepare = () =>
        {
            Record(SceneManager.ActiveScenePath is null ? "prepare, before any scene" : "prepare, too late");
            Screen.SetSize(540, 960);
            Engine.Input.Source = input;
        },
        FirstStep = () =>
        {
            Record($"first step in {SceneManager.ActiveScenePath}, level loaded: {GameManger.Level != null}");
            world.Step(Step, Step);
            Record($"stepped frame {Time.FrameCount}, level loaded: {GameManger.Level != null}");
        },
    };

    [Fact]
    public void On_a_worker_it_starts_the_game_in_order_and_the_frames_after_it_play_on_from_frame_one()
    {
        var boot = Boot(GameInfo.FirstScene);
        boot.Start();
        // meanwhile this thread (the window's) has no world: nothing here can touch the one being started
        Assert.NotSame(world, EngineWorld.CurrentOrNull);
        boot.Join();

        Assert.Equal(new[]
        {
            "set up", "check", "prepare, before any scene",
            $"first step in {ApplicationScene.GameScenePath}, level loaded: False",
            "stepped frame 1, level loaded: True",
        }, steps);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
        Assert.Single(threads);

        using var _ = world.Enter();
        // frame 0 ran once, on the worker: the level is there under its start prompt, nothing moves yet
        Assert.Equal(1, Time.FrameCount);
        var app = TovApplication.AppInstance;
        Assert.True(app != null && app.GameObject.SurvivesSceneLoad);
        Assert.Equal(ApplicationScene.GameScenePath, SceneManager.ActiveScenePath);
        Assert.Equal(1001, GameManger.LevelId);
        Assert.True(LevelUI.Inst != null && LevelUI.Inst.ccclick!.ActiveInHierarchy, "no start prompt after frame 0");
        var boy = Boy.Inst!;
        Assert.False(boy.Walking);

        // the host's frames carry on here; the player taps start and steers right for a few seconds
        for (int i = 0; i < 30; i++) world.Step(Step, Step);
        input.PointerDown(new Vector2(270, 384));
        world.Step(Step, Step);
        input.PointerUp();
        world.Step(Step, Step);
        input.PointerDown(new Vector2(270, 300));
        for (int i = 1; i <= 120; i++)
        {
            input.PointerMove(new Vector2(270 + i, 300));
            world.Step(Step, Step);
        }
        input.PointerUp();
        for (int i = 0; i < 180; i++) world.Step(Step, Step);

        Assert.Equal(1 + 30 + 2 + 120 + 180, Time.FrameCount);
        Assert.Single(EngineObject.FindObjectsOfType<Boy>());
        Assert.Same(boy, Boy.Inst);
        Assert.True(boy.Walking, "the tap after the boot did not start him");
        Assert.True(boy.Transform.Position.Z > 3f, $"he did not walk on: {boy.Transform.Position}");
        Assert.True(boy.Transform.Position.X > 0.3f, $"the drag did not steer him: {boy.Transform.Position}");
        Assert.False(LevelUI.Inst!.ccclick!.ActiveSelf);
        Assert.Equal("LEVEL 1", LevelUI.Inst.cclevel_Text!.text.ToUpperInvariant());
        Assert.Single(EngineObject.FindObjectsOfType<ApplicationScene>());
        Assert.Single(EngineObject.FindObjectsOfType<GameScene>());
        Assert.Equal(new[] { "1001" }, AnalyticsRecorder.Events
            .Where(e => e.Service == AnalyticsEvent.GameAnalyticsService).Select(e => (string)e.Parameters["progression01"]));
    }

    [Theory]
    [InlineData("Prefab/Map/map1.json")] // the map read ahead
    [InlineData("Prefab/Character/Boy.json")] // a nested prefab read side by side with the others
    [InlineData("UI/PauseMenu.json")] // a screen loaded while the boot waits for the map
    public void A_broken_file_read_ahead_fails_at_the_join_as_the_level_load_reports_it(string file)
    {
        using var content = new ContentCopy();
        var bytes = File.ReadAllBytes(content.File(file));
        bytes[1] = 0xE9; // not UTF-8
        File.WriteAllBytes(content.File(file), bytes);
        var expected = SequentialError(content.Root);

        var boot = Boot(GameInfo.FirstScene, content.Root);
        boot.Start(); // nothing is thrown on this thread before the join
        var e = Assert.Throws<ContentException>(boot.Join);
        Assert.Equal(expected, e.Message);
        Assert.Contains(Path.ChangeExtension(file, null), e.Message);
        Assert.DoesNotContain(steps, s => s.StartsWith("stepped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_scene_or_a_first_scene_that_starts_nothing_fails_at_the_join_with_its_one_line()
    {
        var missing = Boot("Game/Scenes/Nowhere", checkFirstScene: false);
        missing.Start();
        var e = Assert.Throws<StartException>(missing.Join);
        Assert.Equal($"scene 'Game/Scenes/Nowhere' not found (no Game/Scenes/Nowhere.json under {Resources.Root})", e.Message);

        steps.Clear();
        var notTheGame = Boot(ApplicationScene.GameScenePath);
        notTheGame.Start();
        var c = Assert.Throws<ContentException>(notTheGame.Join);
        Assert.Contains("no object carries the ApplicationScene script", c.Message);
        Assert.Equal(new[] { "set up" }, steps);
        notTheGame.Wait(); // a host closing after a failed join waits without throwing again
    }

    /// <summary>The error the same content gives when the game starts in one thread, as the level load meets it.</summary>
    private static string SequentialError(string root)
    {
        using var driver = new HeadlessDriver(root);
        using var current = driver.Enter();
        var e = Assert.Throws<ContentException>(() =>
        {
            driver.LoadScene(GameInfo.FirstScene);
            driver.Step(2);
        });
        return e.Message;
    }
}
