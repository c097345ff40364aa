namespace Heartline.Engine.Tests.Storage;

[Collection(AllocationCounts.Name)]
public sealed class LineAppenderTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heartline-lines-" + Guid.NewGuid().ToString("N"));

    public LineAppenderTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void Lines_appended_mid_play_allocate_nothing_on_either_thread_and_the_end_writes_the_last_of_them()
    {
        var a = new LineAppender.Target(Path.Combine(folder, "a.jsonl"), Path.Combine(folder, "a.1.jsonl"));
        var b = new LineAppender.Target(Path.Combine(folder, "b.jsonl"), Path.Combine(folder, "b.1.jsonl"));
        var appender = new LineAppender();
        byte[] line = "{\"event\":\"progression\"}\n"u8.ToArray();
        appender.Append(a, line, 1 << 20); // the first line of each file: code compiled, calls bound
        appender.Append(b, line, 1 << 20);
        appender.Flush();

        var reports = new List<string>();
        int appended = 2;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            // this thread's bytes and the appender's: the process's other threads (the test runner's) allocate at will
            long before = GC.GetAllocatedBytesForCurrentThread(), appenderBefore = appender.Allocated;
            for (int i = 0; i < 20; i++)
            {
                appender.Append(i % 3 == 0 ? b : a, line, 1 << 20, "progression");
                appended++;
                if (i % 5 == 0) appender.Flush();
            }
            appender.Flush();
            long used = GC.GetAllocatedBytesForCurrentThread() - before + appender.Allocated - appenderBefore;
            if (used == 0 || !OperatingSystem.IsLinux()) break; // elsewhere the files go through .NET's classes
            reports.Add($"attempt {attempt + 1}: {used} B");
        }
        Assert.True(reports.Count < 3, string.Join("; ", reports));
        Assert.False(appender.TakeFailure(out _, out _, out _));

        // the last lines, not waited for, are in their file once the appender is gone
        for (int i = 0; i < 50; i++) appender.Append(a, line, 1 << 20);
        appender.Dispose();
        int lines = File.ReadAllLines(a.Path).Length + File.ReadAllLines(b.Path).Length;
        Assert.Equal(appended + 50, lines);
        Assert.All(File.ReadAllLines(a.Path), l => Assert.Equal("{\"event\":\"progression\"}", l));
    }
}
