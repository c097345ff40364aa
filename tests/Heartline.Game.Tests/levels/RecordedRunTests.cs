using Heartline.Engine;

namespace Heartline.Game.Tests.levels;

/// <summary>
/// Recorded runs as regression tests: the repository's recordings (every level under the good bot, and the
/// nasty runs) replay to the closing lines they were recorded with, and a run recorded live in any level, by
/// the bot or by a player's hand, replays to the same line at the same frame.
/// </summary>
public class RecordedRunTests
{
    /// <summary>The command that makes the recordings again, named in every failure about them.</summary>
    private const string Remake = "tools/record-runs";

    private static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Heartline.sln"))) return Path.Combine(dir.FullName, "tests", "runs");
        throw new DirectoryNotFoundException("the repository (Heartline.sln) is not above the test's folder");
    }

    public static TheoryData<string> Scenarios()
    {
        var data = new TheoryData<string>();
        foreach (var s in RunScenarios.AllInOwnWorld()) data.Add(s.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void A_recording_in_the_repository_replays_to_its_closing_line(string name)
    {
        var file = Path.Combine(Folder(), name + RunScenarios.Extension);
        Assert.True(File.Exists(file), $"tests/runs/{name}.run is missing: make the recordings again with {Remake}");
        var run = RunRecording.Load(file);
        using var driver = new HeadlessDriver(screenWidth: run.Header.Width, screenHeight: run.Header.Height);
        using var current = driver.Enter();
        var line = RecordedRuns.Replay(run, driver);
        Assert.True(line == run.ClosingLine,
            $"tests/runs/{name}.run now plays to\n  {line}\nbut was recorded playing to\n  {run.ClosingLine}\n" +
            $"If the change to play is meant (a level re-laid, a fault fixed), make the recordings again with {Remake} and commit them.");
        // every run goes past its event: the level it ends in shows itself
        using var _ = driver.Enter();
        Assert.Single(EngineObject.FindObjectsOfType<Boy>());
    }

    [Fact]
    public void The_repository_holds_no_recording_that_nothing_makes()
    {
        var made = RunScenarios.AllInOwnWorld().Select(s => s.Name + RunScenarios.Extension).ToHashSet();
        var stale = Directory.GetFiles(Folder(), "*" + RunScenarios.Extension).Select(Path.GetFileName).Where(f => !made.Contains(f!)).ToList();
        Assert.True(stale.Count == 0, $"tests/runs holds {string.Join(", ", stale)}, which no scenario makes: make the recordings again with {Remake}");
    }

    [Fact]
    public void A_recording_of_another_build_says_so_in_one_line_and_still_replays()
    {
        var scenario = RunScenarios.HumanLike(GameManger.FirstLevelId, 3);
        var text = new StringWriter();
        var live = RunScenarios.Record(scenario, text, h => h with { Version = "0.9.0" });
        var run = RunRecording.Parse("old.run", text.ToString().Split('\n')[..^1]);
        Assert.Equal($"warning: old.run: recorded with version 0.9.0, this is {GameInfo.Version}; playing on", RecordedRuns.Mismatch(run));
        using var driver = new HeadlessDriver(screenWidth: run.Header.Width, screenHeight: run.Header.Height);
        using var current = driver.Enter();
        Assert.Equal(live, RecordedRuns.Replay(run, driver));
    }

    public static TheoryData<int> Levels() => LevelBotTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_run_recorded_live_replays_to_the_same_line_at_the_same_frame(int levelId)
    {
        foreach (var scenario in new[] { RunScenarios.AllInOwnWorld().First(s => s.LevelId == levelId && s.Name.StartsWith("level", StringComparison.Ordinal)), RunScenarios.HumanLike(levelId, levelId) })
        {
            var text = new StringWriter();
            var live = RunScenarios.Record(scenario, text);
            var run = RunRecording.Parse(scenario.Name, text.ToString().Split('\n')[..^1]);
            using var driver = new HeadlessDriver(screenWidth: run.Header.Width, screenHeight: run.Header.Height);
            using var current = driver.Enter();
            Assert.Equal(live, RecordedRuns.Replay(run, driver));
            Assert.Contains($"run: level ", live, StringComparison.Ordinal);
        }
    }
}
