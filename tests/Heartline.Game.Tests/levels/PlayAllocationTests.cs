using Heartline.Engine;

namespace Heartline.Game.Tests.levels;

/// <summary>
/// A played level allocates nothing in its frames, event frames included (pickups and their effects, the
/// skins, the girlfriend joining, the rides and their drop-offs, the gates, the ending and the result screen):
/// what they use is made when the level loads. Allocation counts are exact, so this is no timed test.
/// </summary>
[Collection(AllocationCounts.Name)]
public class PlayAllocationTests
{
    /// <summary>Counts what each frame allocates on the main thread, from its input phase to its render phase.</summary>
    private sealed class FrameBytes
    {
        public bool On;
        private long start;
        private int collections;
        public long Total;
        public readonly List<string> Frames = new();
        public readonly Hook Begin, End;
        // A collection set off by another thread of the process while a frame runs can show part of this
        // thread's allocation block (at most one quantum, 8 KB) as bytes of the frame: such frames say nothing.
        private const long AllocationQuantum = 8192;

        public FrameBytes()
        {
            Begin = new Hook(() =>
            {
                collections = GC.CollectionCount(0);
                start = GC.GetAllocatedBytesForCurrentThread();
            });
            End = new Hook(() =>
            {
                long used = GC.GetAllocatedBytesForCurrentThread() - start;
                if (!On || used == 0) return;
                if (GC.CollectionCount(0) != collections && used <= AllocationQuantum) return;
                var boy = Boy.Inst;
                var line = $"frame {Time.FrameCount} (z {(boy != null ? boy.Transform.Position.Z : float.NaN):F1}): {used} B";
                Total += used;
                Frames.Add(line);
            });
        }
    }

    private sealed class Hook(Action step) : IFrameSystem
    {
        public void Step() => step();
    }

    /// <summary>
    /// Waits for the background compiler to finish the optimised code the warm play asked for: first-tier code
    /// heap-allocates some objects the optimised code keeps on the stack, and on a busy machine it can still be
    /// running when the counted play begins.
    /// </summary>
    /// <summary>Both ways through the level played once in worlds of their own, then the compiler left to finish.</summary>
    private static void WarmUp(string? dataFolder = null)
    {
        // every path the counted plays take is compiled here, whichever other tests ran before
        foreach (var s in new[] { BotStrategy.Good, BotStrategy.Untouched })
        {
            using var warm = new HeadlessDriver(screenWidth: 540, screenHeight: 960);
            LevelBot.Play(GameManger.FirstLevelId, s, warm, boot: dataFolder is null ? null : WithDataFolder(warm, dataFolder));
            if (dataFolder is not null) using (warm.Enter()) PlayerPrefs.ResetToMemory();
        }
        JitSettles();
    }

    /// <summary>
    /// The game started as the window starts it: its preferences in a file of the data folder, written by the
    /// file's own thread, the analytics beside them.
    /// </summary>
    internal static Action WithDataFolder(HeadlessDriver driver, string dir) => () =>
    {
        int level = PlayerPrefs.GetInt(UserData.LevelKey, GameManger.FirstLevelId);
        var file = new PreferenceFile(dir);
        file.Claim();
        PlayerPrefs.UseBacking(file);
        file.StartWriter();
        PlayerPrefs.SetInt(UserData.LevelKey, level);
        driver.LoadScene(GameInfo.FirstScene);
    };

    private static void JitSettles()
    {
        long last = System.Runtime.JitInfo.GetCompiledMethodCount();
        var quiet = System.Diagnostics.Stopwatch.StartNew();
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (quiet.ElapsedMilliseconds < 400 && limit.ElapsedMilliseconds < 10_000)
        {
            Thread.Sleep(50);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != last) { last = now; quiet.Restart(); }
        }
    }

    private static FrameBytes Metered(HeadlessDriver driver)
    {
        var meter = new FrameBytes();
        using (driver.Enter())
        {
            World.AddSystem(FramePhase.Input, meter.Begin, int.MinValue);
            World.AddSystem(FramePhase.Render, meter.End, int.MaxValue);
        }
        return meter;
    }

    [Theory]
    [InlineData(BotStrategy.Good)]      // pickups, the girlfriend, every ride and drop-off, the gates, the kiss, the victory
    [InlineData(BotStrategy.Untouched)] // the failure: she leaves or a gate ends it, the failure screen
    public void A_level_played_in_a_fresh_world_allocates_nothing_from_the_start_tap_to_seconds_past_the_result_screen(BotStrategy strategy)
    {
        // a first play compiles the code and fills the process's caches: one-time costs, not the level's
        WarmUp();

        // a new world: every pool, list and binding the level uses is its own and made when it loads
        var reports = new List<string>();
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            using var driver = new HeadlessDriver(screenWidth: 540, screenHeight: 960);
            using var current = driver.Enter();
            var meter = Metered(driver);
            var outcome = LevelBot.Play(GameManger.FirstLevelId, strategy, driver, everyFrame: _ => meter.On = true);
            driver.Step(180);
            meter.On = false;

            Assert.True(outcome.ReachedResult, LevelBot.Describe(outcome));
            Assert.Equal(strategy == BotStrategy.Good, outcome.Won);
            if (meter.Total == 0) return;
            reports.Add($"play {attempt + 1}: {meter.Total} B in {meter.Frames.Count} frames:\n" + string.Join("\n", meter.Frames));
        }
        Assert.Fail(string.Join("\n", reports));
    }

    /// <summary>
    /// As the window plays: the preferences backed by a file and the analytics events written beside it, in
    /// a data folder of its own. Every frame allocates nothing, the ones that save (the level's outcome: the
    /// file is written on its own thread) and the ones that write analytics events included.
    /// </summary>
    [Theory]
    [InlineData(BotStrategy.Good)]
    [InlineData(BotStrategy.Untouched)]
    public void A_level_played_with_a_data_folder_allocates_nothing_from_the_start_tap_to_seconds_past_the_result_screen(BotStrategy strategy)
    {
        var dir = Path.Combine(Path.GetTempPath(), "heartline-alloc-" + Guid.NewGuid().ToString("N"));
        try
        {
            var reports = new List<string>();
            for (int attempt = 0; attempt < Attempts; attempt++)
            {
                if (attempt == 0) WarmUp(dir);
                using var driver = new HeadlessDriver(screenWidth: 540, screenHeight: 960);
                using var current = driver.Enter();
                var meter = Metered(driver);
                var outcome = LevelBot.Play(GameManger.FirstLevelId, strategy, driver, everyFrame: _ => meter.On = true, boot: WithDataFolder(driver, dir));
                driver.Step(180);
                meter.On = false;
                var stored = PlayerPrefs.Snapshot();
                AnalyticsRecorder.Flush();
                PlayerPrefs.ResetToMemory();

                Assert.True(outcome.ReachedResult, LevelBot.Describe(outcome));
                PlayerPrefs.UseBacking(new PreferenceFile(dir));
                Assert.Equal(stored.OrderBy(p => p.Key), PlayerPrefs.Snapshot().OrderBy(p => p.Key));
                PlayerPrefs.ResetToMemory();
                Assert.True(File.Exists(AnalyticsRecorder.FileFor(AnalyticsEvent.GameAnalyticsService, dir)), "no analytics event was written");
                if (meter.Total == 0) return;
                reports.Add($"play {attempt + 1}: {meter.Total} B in {meter.Frames.Count} frames:\n" + string.Join("\n", meter.Frames));
            }
            Assert.Fail(string.Join("\n", reports));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A level's own allocation is the same in every play; the runtime's (code still being optimised in the
    /// background on a busy machine) comes once. So a play is counted again, up to three times, before the test fails.
    /// </summary>
    private const int Attempts = 3;

    [Fact]
    public void Replaying_a_level_allocates_nothing_from_its_first_frame_to_seconds_past_the_result_screen()
    {
        WarmUp();
        using var driver = new HeadlessDriver(screenWidth: 540, screenHeight: 960);
        using var current = driver.Enter();
        var meter = Metered(driver);
        // the first play compiles the code and fills the content cache: one-time costs, not the level's
        var first = LevelBot.Play(GameManger.FirstLevelId, BotStrategy.Good, driver);
        Assert.True(first.Won, $"first play: {LevelBot.Describe(first)}");
        driver.Step(60);

        // the victory's replay, as the button does it: the level loads again and he walks at once, untouched
        // this time, so the run ends on the failure path (she leaves, or a gate ends it), first seen now
        using (driver.Enter())
        {
            var reports = new List<string>();
            for (int attempt = 0; attempt < Attempts; attempt++)
            {
                meter.Total = 0;
                meter.Frames.Clear();
                GameResult.Inst!.Replay();
                Assert.Null(GameResult.Inst);
                driver.Step(2); // the load frames: the new level's objects wake and start
                meter.On = true;
                int frames = 0;
                while (GameResult.Inst == null && frames < 240 * 60) { driver.Step(); frames++; }
                // the result screen stays up a few seconds more: its animations, confetti and buttons' first frames
                driver.Step(180);
                meter.On = false;
                if (meter.Total == 0) break;
                reports.Add($"replay {attempt + 1}: {meter.Total} B in {meter.Frames.Count} frames:\n" + string.Join("\n", meter.Frames));
            }
            Assert.True(reports.Count < Attempts, string.Join("\n", reports));
            // nothing of the first play is left: one player, one open result screen, the HUD closed
            int boys = 0;
            foreach (var root in World.Roots) if (root != null) boys += root.GetComponentsInChildren<Boy>(true).Length;
            Assert.Equal(1, boys);
            Assert.NotNull(GameResult.Inst);
            Assert.False(GameResult.Inst!.iswin);
            Assert.Null(LevelUI.Inst);
        }
    }
}
