using System.Text.Json;

namespace Heartline.Engine.Tests.Storage;

/// <summary>Saves written by the preference file's own thread, as the game's hosts run them.</summary>
public sealed class PreferenceWriterTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heartline-writer-" + Guid.NewGuid().ToString("N"), "data");
    private readonly HeadlessDriver driver = new();
    private readonly EngineWorld.CurrentScope entered;

    public PreferenceWriterTests()
    {
        entered = driver.Enter();
        PlayerPrefs.ResetToMemory();
    }

    public void Dispose()
    {
        PlayerPrefs.ResetToMemory();
        entered.Dispose();
        driver.Dispose();
        try { Directory.Delete(Path.GetDirectoryName(folder)!, true); } catch (IOException) { }
    }

    private string PrefsPath => Path.Combine(folder, PreferenceFile.FileName);

    private PreferenceFile Started()
    {
        var file = new PreferenceFile(folder);
        Assert.True(file.Claim());
        PlayerPrefs.UseBacking(file);
        file.StartWriter();
        return file;
    }

    private Dictionary<string, string> OnDisk()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        return doc.RootElement.GetProperty("values").EnumerateObject()
            .ToDictionary(p => p.Name, p => p.Value.EnumerateObject().Single().Value.ToString());
    }

    /// <summary>Holds the file's save lock on another thread for a while, as a slow disk would; returns once it is held.</summary>
    private static Task SlowDisk(PreferenceFile file, int milliseconds)
    {
        var held = new ManualResetEventSlim();
        var task = Task.Factory.StartNew(() =>
        {
            lock (file.SaveLock)
            {
                held.Set();
                Thread.Sleep(milliseconds);
            }
        }, TaskCreationOptions.LongRunning);
        held.Wait();
        return task;
    }

    [Fact]
    public async Task A_save_waits_for_a_busy_disk_and_is_on_disk_when_it_returns_saves_in_a_row_ending_with_the_latest()
    {
        var file = Started();
        PlayerPrefs.Flush();
        // the thread is held mid-save, as by a slow disk: the save is still on disk when it returns
        var slow = SlowDisk(file, 200);
        PlayerPrefs.SetInt("LevelId", 1002);
        PlayerPrefs.SetString("name", "first");
        PlayerPrefs.Save();
        Assert.Equal(new Dictionary<string, string> { ["LevelId"] = "1002", ["name"] = "first" }, OnDisk());
        await slow;
        PlayerPrefs.SetInt("LevelId", 1003);
        PlayerPrefs.DeleteKey("name");
        PlayerPrefs.SetFloat("volume", 0.25f);
        PlayerPrefs.Save();
        Assert.Equal(new Dictionary<string, string> { ["LevelId"] = "1003", ["volume"] = "0.25" }, OnDisk());
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void A_save_asked_for_just_before_the_store_lets_go_is_on_disk_and_the_folder_free_after()
    {
        var file = Started();
        var slow = SlowDisk(file, 200);
        PlayerPrefs.SetInt("LevelId", 1004);
        PlayerPrefs.Save();
        PlayerPrefs.ResetToMemory(); // as the world's end does: the file is let go of, its saves written first
        Assert.Equal("1004", OnDisk()["LevelId"]);
        using var next = new PreferenceFile(folder);
        Assert.True(next.Claim());
    }
}

/// <summary>What saving costs, on the thread that saves and on the writer's: nothing once the writer is ready.</summary>
[Collection(AllocationCounts.Name)]
public sealed class PreferenceWriterAllocationTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heartline-writer-alloc-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessDriver driver = new();
    private readonly EngineWorld.CurrentScope entered;

    public PreferenceWriterAllocationTests()
    {
        entered = driver.Enter();
        PlayerPrefs.ResetToMemory();
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        PlayerPrefs.ResetToMemory();
        entered.Dispose();
        driver.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void Saves_from_the_first_one_on_allocate_nothing_on_either_thread_and_end_with_the_latest()
    {
        if (!OperatingSystem.IsLinux()) return; // elsewhere the write goes through .NET's file classes
        var reports = new List<string>();
        string[] names = ["Ann", "Bob"];
        // each attempt a new file and writer, so each counts a first save; code still being optimised in the
        // background can fall into one attempt, a save's own allocation falls into all
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var data = Path.Combine(folder, $"attempt{attempt}");
            Directory.CreateDirectory(data);
            // a file as a player's holds it: settings and progress, one text among them, more keys than sixteen
            var entries = string.Join(", ", Enumerable.Range(0, 14).Select(i => $"\"Hint:{i}\": {{ \"int\": 1 }}"));
            File.WriteAllText(Path.Combine(data, PreferenceFile.FileName),
                $$"""{ "format": 1, "values": { "GameSetting_music": { "int": 1 }, "LevelId": { "int": 1001 }, "name": { "string": "Zoë" }, "volume": { "float": 0.5 }, {{entries}} } }""");
            var file = new PreferenceFile(data);
            Assert.True(file.Claim());
            PlayerPrefs.UseBacking(file);
            file.StartWriter();
            for (int v = 1001; v < 1011; v++) PlayerPrefs.PrepareInt(v);
            PlayerPrefs.ReserveKeys(4);
            PlayerPrefs.Flush(); // the writer has rehearsed: nothing has been saved yet

            // this thread's bytes and the writer's: the process's other threads (the test runner's) allocate at will
            long before = GC.GetAllocatedBytesForCurrentThread(), writerBefore = file.Writer!.Allocated;
            for (int i = 0; i < 10; i++)
            {
                PlayerPrefs.SetInt("LevelId", 1001 + i);
                PlayerPrefs.SetString("name", names[i % 2]);
                PlayerPrefs.SetInt("best_1001", 2); // a key the file did not hold
                PlayerPrefs.Save();
                if (i % 3 == 0) PlayerPrefs.Flush(); // some saves wait their turn behind another
            }
            PlayerPrefs.Flush();
            long used = GC.GetAllocatedBytesForCurrentThread() - before + file.Writer!.Allocated - writerBefore;
            Assert.Null(PlayerPrefs.Notice);

            PlayerPrefs.ResetToMemory();
            PlayerPrefs.UseBacking(new PreferenceFile(data));
            Assert.Equal(1010, PlayerPrefs.GetInt("LevelId"));
            Assert.Equal("Bob", PlayerPrefs.GetString("name"));
            Assert.Equal(0.5f, PlayerPrefs.GetFloat("volume"));
            Assert.Equal(2, PlayerPrefs.GetInt("best_1001"));
            Assert.Equal(1, PlayerPrefs.GetInt("Hint:13"));
            PlayerPrefs.ResetToMemory();
            if (used == 0) return;
            reports.Add($"attempt {attempt + 1}: {used} B");
        }
        Assert.Fail(string.Join("; ", reports));
    }
}
