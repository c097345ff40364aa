/*
 * Checks the log file, the crash reports and the version text that go with them. The log tests
 * cover rotation by run and by size, repeated errors and a folder that cannot be used; the report
 * tests cover wording, naming and how many are kept. xUnit makes a new instance for each test
 * case, so each works in its own temporary folder, and a fixed clock makes times and file names
 * predictable.
 */
using Heartline.Desktop.Diagnostics;
using Heartline.Engine;

namespace Heartline.Desktop.Tests;

public sealed class DiagnosticsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hl-diag-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never write leave no folder behind; the exception for a missing directory is
        // an IOException, so it is ignored here too.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static readonly DateTime Noon = new(2026, 12, 31, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Each_run_starts_a_new_log_and_keeps_only_the_last_runs_beside_it()
    {
        // Two runs more than the copies kept: with three copies that is five runs. Run 5 is then
        // the current log, runs 4 to 2 are copies 1 to 3, and run 1 is gone.
        for (int run = 1; run <= LogFile.KeptCopies + 2; run++)
            using (var log = LogFile.Open(folder)) log.Fact($"run {run}");

        var files = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "heartline.1.log", "heartline.2.log", "heartline.3.log", "heartline.log" }, files);
        Assert.EndsWith("run 5", File.ReadAllText(Path.Combine(folder, LogFile.FileName)).TrimEnd());
        Assert.EndsWith("run 4", File.ReadAllText(LogFile.CopyPath(folder, 1)).TrimEnd());
        Assert.EndsWith("run 2", File.ReadAllText(LogFile.CopyPath(folder, 3)).TrimEnd());
    }

    [Fact]
    public void A_repeated_error_is_written_once_a_long_run_rotates_by_size_and_memory_keeps_the_last_lines()
    {
        using var log = LogFile.Open(folder, () => Noon);
        // The same two-line message 500 times should leave one entry, its second line indented by
        // four more spaces.
        for (int i = 0; i < 500; i++) log.Write(LogLevel.Error, "Boy.Update on 'Boy': NullReferenceException: boom\n   at Boy.Update()");
        var text = File.ReadAllText(log.Path);
        Assert.Single(text.Split('\n'), l => l.Contains("boom", StringComparison.Ordinal));
        Assert.Contains("2026-12-31 12:00:00.000Z error: Boy.Update on 'Boy': NullReferenceException: boom\n       at Boy.Update()", text);

        var line = new string('x', 1000);
        // About three million characters, enough to pass the size limit. The number at the end
        // makes each line different, so none is a repeat of another.
        for (int i = 0; i < 3000; i++) log.Write(LogLevel.Warning, line + i);
        Assert.InRange(new FileInfo(log.Path).Length, 1, LogFile.MaxBytes);
        Assert.True(File.Exists(LogFile.CopyPath(folder, 1)));
        Assert.True(new FileInfo(LogFile.CopyPath(folder, 1)).Length <= LogFile.MaxBytes);
        var recent = log.Recent();
        Assert.Equal(LogFile.RecentCount, recent.Length);
        Assert.EndsWith(line + 2999, recent[^1]);
    }

    [Fact]
    public void A_data_folder_that_cannot_hold_the_log_costs_only_the_file()
    {
        // A plain file at the folder's path makes creating the directory fail.
        File.WriteAllText(folder, "a file where the folder should be");
        try
        {
            using var log = LogFile.Open(folder);
            log.Fact("still kept in memory");
            Assert.NotNull(log.Problem);
            // Single also shows that the failure to open is told through Problem and adds no line
            // to the recent ones.
            Assert.EndsWith("still kept in memory", log.Recent().Single());
            Assert.Null(CrashReport.Write(folder, "report", Noon));
        }
        finally { File.Delete(folder); }
    }

    [Fact]
    public void A_report_names_the_version_what_ran_the_error_and_the_last_log_lines()
    {
        Exception error;
        // The exception has to be thrown, not just created, to carry the stack trace checked
        // below.
        try { throw new InvalidOperationException("outer", new FormatException("inner")); }
        catch (InvalidOperationException e) { error = e; }
        var text = CrashReport.Compose(error, new[] { ("level", "3 (id 1003)"), ("frame", "812") },
            new[] { "12:00 GameManger: level 1003 loaded" }, Noon);
        Assert.Contains($"version: {ProductInfo.Version}\n", text);
        Assert.Contains("time: 2026-12-31 12:00:00Z\n", text);
        Assert.Contains("level: 3 (id 1003)\nframe: 812\n", text);
        Assert.Contains("System.InvalidOperationException: outer\n ---> System.FormatException: inner", text.Replace("\r\n", "\n"));
        Assert.Contains("DiagnosticsTests.A_report_names_the_version", text); // the stack
        Assert.EndsWith("the log's last lines:\n12:00 GameManger: level 1003 loaded\n", text);
    }

    [Fact]
    public void Reports_are_kept_to_the_newest_ten_and_two_in_one_second_both_stay()
    {
        var first = CrashReport.Write(folder, "a", Noon);
        var second = CrashReport.Write(folder, "b", Noon);
        Assert.Equal(Path.Combine(folder, "crash-20261231-120000.txt"), first);
        Assert.NotEqual(first, second);
        // With the two at noon this makes 14 reports. The oldest four go, both noon ones and those
        // of 12:01 and 12:02, which leaves 12:03 to 12:12. Names sort by time because the stamp
        // runs from year to second.
        for (int i = 1; i <= 12; i++) CrashReport.Write(folder, "later", Noon.AddMinutes(i));

        var kept = Directory.GetFiles(folder, "crash-*.txt").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(CrashReport.KeptReports, kept.Length);
        Assert.Equal("crash-20261231-120300.txt", kept[0]);
        Assert.Equal("crash-20261231-121200.txt", kept[^1]);
    }

    /// <summary>
    /// The part after the plus is cut to seven characters and put in brackets; a plus with nothing
    /// after it is dropped.
    /// </summary>
    [Theory]
    [InlineData("1.0.0+3f2a9c1d5e6f7a8b", "1.0.0 (3f2a9c1)")]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData("1.2.3+", "1.2.3")]
    public void The_version_shows_the_commit_short(string informational, string shown) =>
        Assert.Equal(shown, ProductInfo.Describe(informational));
}
