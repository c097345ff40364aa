/*
 * Drives PlayerPrefs backed by a PreferenceFile against real files in a temporary folder: round
 * trips, saves, the folder's lock and damaged input. The constructor enters a HeadlessDriver
 * world, empties PlayerPrefs and starts collecting log messages, and Dispose undoes this. A
 * typical test prepares the file on disk, installs a PreferenceFile with UseBacking, which reads
 * it, and then checks the values, the folder and the log. Installing another PreferenceFile on the
 * same folder plays the part of a restart. PlayerPrefs and Log are static, so tests that change
 * Log.Sink or Log.Enabled put them back in a finally block.
 */
using System.Text.Json;

namespace Heartline.Engine.Tests.Storage;

public sealed class PreferenceFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID keeps cases out of each other's
    /// files. The extra "data" level lets a test create the parent while the folder itself is
    /// missing, or is a plain file.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heartline-prefs-" + Guid.NewGuid().ToString("N"), "data");
    /// <summary>
    /// Collect adds messages without looking at their level, so Assert.Empty(log) and
    /// Assert.Single(log) count messages of every level.
    /// </summary>
    private readonly List<(LogLevel level, string text)> log = new();

    private readonly HeadlessDriver driver = new();
    private readonly EngineWorld.CurrentScope entered;

    public PreferenceFileTests()
    {
        // The world is entered before PlayerPrefs is touched, and the log is hooked last, so
        // nothing the reset might log is counted against the test.
        entered = driver.Enter();
        PlayerPrefs.ResetToMemory();
        Log.Offered += Collect;
    }

    private void Collect(LogLevel level, string text) => log.Add((level, text));

    public void Dispose()
    {
        // Undone while the world is still entered: PlayerPrefs lets go of its file before the
        // scope, the driver and then the folder go.
        Log.Offered -= Collect;
        PlayerPrefs.ResetToMemory();
        entered.Dispose();
        driver.Dispose();
        // Deletes the GUID-named parent, which takes "data" with it whether that is a folder or a
        // file. DirectoryNotFoundException is an IOException, so a parent that was never made is
        // no failure.
        try { Directory.Delete(Path.GetDirectoryName(folder)!, true); } catch (IOException) { }
    }

    private string PrefsPath => Path.Combine(folder, PreferenceFile.FileName);

    [Fact]
    public void Values_round_trip_with_their_kinds()
    {
        PlayerPrefs.UseBacking(new PreferenceFile(folder)); // the folder does not exist yet
        PlayerPrefs.SetInt("LevelId", 3);
        PlayerPrefs.SetInt("min", int.MinValue);
        PlayerPrefs.SetFloat("volume", 0.1f);
        // JSON has no number for NaN or for an infinity, so these two floats come back only if the
        // file gives them a form of their own.
        PlayerPrefs.SetFloat("odd", float.NaN);
        PlayerPrefs.SetFloat("far", float.NegativeInfinity);
        PlayerPrefs.SetString("name", "Zoë \"quoted\"\n第一");
        PlayerPrefs.SetString("empty", "");
        PlayerPrefs.Save();

        // Drops the values held in memory, so what is read below can only have come from the disk.
        PlayerPrefs.ResetToMemory();
        PlayerPrefs.UseBacking(new PreferenceFile(folder));
        Assert.Equal(3, PlayerPrefs.GetInt("LevelId"));
        Assert.Equal(int.MinValue, PlayerPrefs.GetInt("min"));
        Assert.Equal(0.1f, PlayerPrefs.GetFloat("volume"));
        Assert.True(float.IsNaN(PlayerPrefs.GetFloat("odd")));
        Assert.Equal(float.NegativeInfinity, PlayerPrefs.GetFloat("far"));
        Assert.Equal("Zoë \"quoted\"\n第一", PlayerPrefs.GetString("name"));
        // An empty string is a stored value, not a missing key; GetString alone might not tell the
        // two apart.
        Assert.True(PlayerPrefs.HasKey("empty"));
        Assert.Empty(log);
        // The file is alone in the folder: the save left no temporary file behind, and there is no
        // lock file because Claim was not called.
        Assert.Equal(new[] { PreferenceFile.FileName }, Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_value_read_as_another_kind_gives_the_default_and_a_warning_once_per_key()
    {
        Directory.CreateDirectory(folder);
        // LevelId is stored as a string and volume as a float, and both are read as an int below.
        File.WriteAllText(PrefsPath, """{ "format": 1, "values": { "LevelId": { "string": "1002" }, "volume": { "float": 0.5 } } }""");
        PlayerPrefs.UseBacking(new PreferenceFile(folder));
        Log.Enabled = false; // as in a normal run: the game switches the log off
        // Catches what still reaches Log.Sink while Log.Enabled is false, since that is how the
        // player's copy runs.
        var shown = new List<string>();
        var sink = Log.Sink;
        Log.Sink = (_, m) => shown.Add(m);
        try
        {
            for (int i = 0; i < 3; i++)
            {
                Assert.Equal(1001, PlayerPrefs.GetInt("LevelId", 1001));
                Assert.Equal(7, PlayerPrefs.GetInt("volume", 7));
                Assert.Equal(0.5f, PlayerPrefs.GetFloat("volume"));
            }
        }
        finally { Log.Sink = sink; Log.Enabled = true; }
        // Three rounds with two mismatched reads each make six chances to warn, but each key warns
        // once, in the order first read. GetFloat on volume matches its stored kind and adds
        // nothing.
        Assert.Equal(2, shown.Count);
        Assert.Contains("'LevelId' holds a string, read as a int; using the default 1001", shown[0]);
        Assert.Contains("'volume' holds a float", shown[1]);
        // written as an int, it reads as one without a word
        PlayerPrefs.SetInt("LevelId", 1003);
        Assert.Equal(1003, PlayerPrefs.GetInt("LevelId"));
    }

    [Fact]
    public void Save_replaces_the_file_and_stale_temporary_files_go_when_the_folder_is_claimed()
    {
        Directory.CreateDirectory(folder);
        var stale = PrefsPath + ".4242.0123456789abcdef.tmp"; // a save killed half-way
        File.WriteAllText(stale, "half a file");
        // A successful Claim holds the folder's lock until Dispose, so the file is disposed with
        // the test.
        using var file = new PreferenceFile(folder);
        Assert.True(file.Claim());
        Assert.False(File.Exists(stale));
        PlayerPrefs.UseBacking(file);
        PlayerPrefs.SetInt("LevelId", 2);
        PlayerPrefs.Save();
        using (var doc = JsonDocument.Parse(File.ReadAllText(PrefsPath)))
            Assert.Equal(2, doc.RootElement.GetProperty("values").GetProperty("LevelId").GetProperty("int").GetInt32());
        // The lock file is expected here because this copy claimed the folder. Both lists are
        // sorted, as Directory.GetFiles promises no order.
        Assert.Equal(new[] { PreferenceFile.LockFileName, PreferenceFile.FileName }.Order(), Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Each row gives what stands in the way, the reason the message must carry, and whether
    /// StartWriter is called. Both obstacles run with and without the writer, because a failure on
    /// another thread has to reach the same notice.
    /// </summary>
    public static TheoryData<string, string, bool> UnsavableFolders => new()
    {
        { "file", "is a file, not a folder", false },       // --data-dir naming a file
        { "prefs-folder", "is a folder, not a file", false }, // prefs.json itself a folder
        { "file", "is a file, not a folder", true },        // the same, written by the file's own thread as the game does
        { "prefs-folder", "is a folder, not a file", true },
    };

    [Theory]
    [MemberData(nameof(UnsavableFolders))]
    public void A_failed_save_reaches_standard_error_and_the_window_once_per_reason(string setup, string reason, bool writer)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
        // Either the data folder's own path is taken by a file, or the folder exists and a
        // directory sits where the preference file belongs.
        if (setup == "file") File.WriteAllText(folder, "I am a file");
        else Directory.CreateDirectory(PrefsPath);
        var file = new PreferenceFile(folder);
        PlayerPrefs.UseBacking(file);
        if (writer) file.StartWriter();
        Log.Enabled = false;
        var shown = new List<string>();
        var sink = Log.Sink;
        Log.Sink = (_, m) => shown.Add(m);
        int notices = 0;
        Action count = () => notices++;
        PlayerPrefs.NoticeChanged += count;
        try
        {
            for (int i = 1; i <= 3; i++)
            {
                // The value changes on every round, because a save with nothing changed writes
                // nothing and so could not fail again.
                PlayerPrefs.SetInt("LevelId", 1000 + i);
                PlayerPrefs.Save();
                // With the writer started, the save happens on the file's own thread; without this
                // wait the checks below could run before it had failed.
                PlayerPrefs.Flush();
            }
            Assert.Equal(1003, PlayerPrefs.GetInt("LevelId")); // still in memory for the next try
            Assert.Contains(shown, m => m.Contains(reason) && m.StartsWith("progress could not be saved: ", StringComparison.Ordinal));
            // Three saves failed for one reason, so the message is shown once and, further down,
            // NoticeChanged is raised once. Other messages may be in the list, which is why only
            // this text is counted.
            Assert.Single(shown, m => m.Contains("could not be saved"));
            Assert.StartsWith("progress could not be saved: ", PlayerPrefs.Notice);
            Assert.Contains(reason, PlayerPrefs.Notice);
            Assert.Equal(1, notices);

            // once the folder is usable again the next save stores everything and the notice goes
            if (setup == "file") File.Delete(folder);
            else Directory.Delete(PrefsPath);
            // Nothing was set since the failed tries, so 1003 reaches the disk only if a failed
            // save leaves its changes marked as unsaved.
            PlayerPrefs.Save();
            PlayerPrefs.Flush();
            Assert.Null(PlayerPrefs.Notice);
            PlayerPrefs.UseBacking(new PreferenceFile(folder));
            Assert.Equal(1003, PlayerPrefs.GetInt("LevelId"));
        }
        finally
        {
            // The event is static and would otherwise keep calling this handler after the test.
            PlayerPrefs.NoticeChanged -= count;
            Log.Sink = sink;
            Log.Enabled = true;
        }
    }

    [Fact]
    public void A_save_writes_only_what_changed_over_what_another_copy_stored()
    {
        var first = new PreferenceFile(folder);
        PlayerPrefs.UseBacking(first);
        PlayerPrefs.SetInt("GameSetting_music", 1);
        PlayerPrefs.Save();
        var mine = PlayerPrefs.Snapshot();

        // meanwhile another copy stores progress
        var other = new PreferenceFile(folder);
        // The other copy names LevelId as its only changed key; the music setting is passed with
        // the value already stored.
        other.Write(new Dictionary<string, object> { ["GameSetting_music"] = 1, ["LevelId"] = 1002 }, new[] { "LevelId" });

        // a save with nothing changed writes nothing; a change is written over the other copy's progress
        var before = File.ReadAllText(PrefsPath);
        PlayerPrefs.Save();
        Assert.Equal(before, File.ReadAllText(PrefsPath));
        // Set and then deleted before one save: the last step counts, so the key must be gone from
        // the file rather than stored as 0.
        PlayerPrefs.SetInt("GameSetting_music", 0);
        PlayerPrefs.DeleteKey("GameSetting_music");
        PlayerPrefs.SetString("name", "x");
        PlayerPrefs.Save();
        PlayerPrefs.UseBacking(new PreferenceFile(folder));
        // The saving copy never held LevelId, so 1002 survives only because the save puts its own
        // changes over the file's present contents instead of replacing them with its memory.
        Assert.Equal(1002, PlayerPrefs.GetInt("LevelId"));
        Assert.Equal("x", PlayerPrefs.GetString("name"));
        Assert.False(PlayerPrefs.HasKey("GameSetting_music"));
        // The snapshot still has its one entry, although the store now holds two, LevelId and
        // name.
        Assert.Single(mine);
    }

    public static TheoryData<string> EditsBetweenSaves => new() { "a key added", "a value changed, same length", "the file deleted" };

    /// <summary>A save over a file this copy last wrote skips reading it; an edit since, of any kind, must still be read.</summary>
    [Theory]
    [MemberData(nameof(EditsBetweenSaves))]
    public void A_file_changed_since_this_copy_wrote_it_is_read_again_before_the_next_save(string edit)
    {
        PlayerPrefs.UseBacking(new PreferenceFile(folder));
        PlayerPrefs.SetInt("LevelId", 1002);
        PlayerPrefs.SetInt("GameSetting_music", 1);
        PlayerPrefs.Save();
        var text = File.ReadAllText(PrefsPath);
        // The replacements rely on the exact spacing the save writes. If that layout changed,
        // Replace would find nothing, the edit would be lost, and the checks for 7 and 1009 would
        // fail.
        switch (edit)
        {
            case "a key added": File.WriteAllText(PrefsPath, text.Replace("\"values\": {", "\"values\": { \"added\": { \"int\": 7 },")); break;
            // 1002 and 1009 have the same number of digits, so the file's length alone cannot give
            // this edit away.
            case "a value changed, same length": File.WriteAllText(PrefsPath, text.Replace("\"int\": 1002", "\"int\": 1009")); break;
            case "the file deleted": File.Delete(PrefsPath); break;
        }
        PlayerPrefs.SetInt("GameSetting_music", 0);
        PlayerPrefs.Save();

        PlayerPrefs.ResetToMemory();
        PlayerPrefs.UseBacking(new PreferenceFile(folder));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, PlayerPrefs.GetInt("GameSetting_music", -1));
        // Only GameSetting_music was set after the edit, so LevelId follows the file: 1009 where
        // it was edited. With the file deleted there is nothing to read, and 1002 comes from the
        // values still in memory.
        Assert.Equal(edit == "a value changed, same length" ? 1009 : 1002, PlayerPrefs.GetInt("LevelId"));
        Assert.Equal(edit == "a key added" ? 7 : -1, PlayerPrefs.GetInt("added", -1));
        Assert.Empty(log);
    }

    [Fact]
    public void One_copy_owns_the_data_folder_a_second_reads_but_never_saves()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsPath, """{ "format": 1, "values": { "LevelId": { "int": 1002 } } }""");
        using var owner = new PreferenceFile(folder);
        Assert.True(owner.Claim());

        // another process cannot take the lock either (flock is what the runtime uses on Unix)
        if (!OperatingSystem.IsWindows())
        {
            // With -n, flock gives up at once instead of waiting and exits with 1 when the lock is
            // held. If it got the lock it would run "true" and exit with 0.
            using var probe = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("flock", new[] { "-n", Path.Combine(folder, PreferenceFile.LockFileName), "true" }) { RedirectStandardError = true })!;
            probe.WaitForExit();
            Assert.Equal(1, probe.ExitCode);
        }

        var second = new PreferenceFile(folder);
        Assert.False(second.Claim());
        // A failed Claim leaves the file usable for reading: UseBacking below still loads the 1002
        // stored by the owner.
        Assert.True(second.ReadOnly);
        PlayerPrefs.UseBacking(second);
        Assert.Equal(1002, PlayerPrefs.GetInt("LevelId"));
        Assert.Contains("another copy of the game is using", PlayerPrefs.Notice);
        PlayerPrefs.SetInt("LevelId", 1001);
        PlayerPrefs.Save();
        // LevelId is 1001 in this copy's memory, but its Save left the owner's file as it was.
        Assert.Contains("1002", File.ReadAllText(PrefsPath));
        Assert.NotNull(PlayerPrefs.Notice); // it stays: this copy still does not save

        // when the owner goes, a new copy owns the folder
        owner.Dispose();
        // Dispose released the lock; the lock file itself staying behind would not stop a new
        // Claim.
        using var next = new PreferenceFile(folder);
        Assert.True(next.Claim());
    }

    /// <summary>
    /// Two ways a lock can fail with no other copy running: a directory in the lock file's place,
    /// and a data folder in which no file can be created.
    /// </summary>
    public static TheoryData<string> UnusableLocks => new() { "folder", "no permission" };

    [Theory]
    [MemberData(nameof(UnusableLocks))]
    public void A_lock_that_cannot_be_taken_is_said_and_the_copy_reads_but_does_not_save(string kind)
    {
        if (kind == "no permission" && (OperatingSystem.IsWindows() || Environment.UserName == "root")) return; // root writes anywhere
        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsPath, """{ "format": 1, "values": { "LevelId": { "int": 1003 } } }""");
        var lockPath = Path.Combine(folder, PreferenceFile.LockFileName);
        // Read and execute permission without write still lets the preferences be opened, but not
        // the lock file created. The finally block gives write permission back, as Dispose could
        // not empty the folder without it.
        if (kind == "folder") Directory.CreateDirectory(lockPath);
        else File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var file = new PreferenceFile(folder);
            Assert.False(file.Claim());
            Assert.True(file.ReadOnly);
            PlayerPrefs.UseBacking(file);
            Assert.Equal(1003, PlayerPrefs.GetInt("LevelId"));
            Assert.Contains($"the lock {lockPath} cannot be taken", PlayerPrefs.Notice);
            // The failure is both logged as a warning and kept in PlayerPrefs.Notice, unlike a bad
            // entry, which these tests look for in the log alone.
            Assert.Contains(log, l => l.level == LogLevel.Warning && l.text.Contains("this copy will not save"));
            PlayerPrefs.SetInt("LevelId", 1001);
            PlayerPrefs.Save();
            // The stored 1003 outlives a Save made with 1001 in memory, which is what ReadOnly
            // promises.
            Assert.Contains("1003", File.ReadAllText(PrefsPath));
        }
        finally { if (kind != "folder") File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    [Fact]
    public void A_full_disk_is_one_reason_whatever_the_temporary_file_was_called_said_again_only_when_it_changes()
    {
        Directory.CreateDirectory(folder);
        var file = new PreferenceFile(folder);
        PlayerPrefs.UseBacking(file);
        // Carries a new GUID on each call, as a real save's temporary name would differ from one
        // try to the next.
        string Temp() => Path.Combine(folder, $"{PreferenceFile.FileName}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        // Reason is called directly with a made-up exception, so no disk has to be filled. The ten
        // messages name ten different temporary paths; unless Reason put the preference file's
        // path in their place, there would be ten reasons and a report for each.
        var reasons = Enumerable.Range(0, 10).Select(_ => { var t = Temp(); return file.Reason(new IOException($"No space left on device : '{t}'"), t); }).ToList();
        Assert.Single(reasons.Distinct());
        Assert.DoesNotContain(".tmp", reasons[0]);
        Assert.Contains(PrefsPath, reasons[0]);

        foreach (var r in reasons) PlayerPrefs.Report(r);
        PlayerPrefs.Report("no permission to write in " + folder);
        PlayerPrefs.Report(reasons[0]); // it changed back: said again
        // The ten equal reports count once, the permission report makes two, and the return to the
        // first reason makes three. Only the last reason is compared, not all those seen before.
        Assert.Equal(3, log.Count(l => l.text.StartsWith("progress could not be saved: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Text that is not JSON, a root that is not an object, "values" that is not an object, and a
    /// file with nothing in it.
    /// </summary>
    public static TheoryData<string> CorruptFiles => new()
    {
        "not json at all",
        "[1, 2, 3]",
        "{ \"format\": 1, \"values\": [] }",
        "",
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_moved_aside_and_the_store_starts_from_defaults(string text)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsPath, text);
        var file = new PreferenceFile(folder);
        PlayerPrefs.UseBacking(file);
        Assert.False(PlayerPrefs.HasKey("LevelId"));
        // Nothing could be read, so the file is moved away and none takes its place until the next
        // save. Where some entries survive, as in the tests below, the file is there again at
        // once.
        Assert.False(File.Exists(PrefsPath));
        Assert.NotNull(file.MovedAsideTo);
        Assert.StartsWith(PrefsPath + ".corrupt-", file.MovedAsideTo);
        Assert.Equal(text, File.ReadAllText(file.MovedAsideTo!));
        var warning = Assert.Single(log);
        Assert.Equal(LogLevel.Warning, warning.level);
        Assert.Contains(file.MovedAsideTo!, warning.text);

        PlayerPrefs.SetInt("LevelId", 4);
        PlayerPrefs.Save();
        // Reads back from disk what was saved after the move, to show that the corrupt file does
        // not stand in the way of later saves.
        PlayerPrefs.UseBacking(new PreferenceFile(folder));
        Assert.Equal(4, PlayerPrefs.GetInt("LevelId"));
    }

    [Fact]
    public void Bad_entries_are_dropped_and_the_original_is_kept_beside_the_good_ones()
    {
        Directory.CreateDirectory(folder);
        // LevelId and volume are sound. The other four each break one rule: an int given as text,
        // an unknown kind, two kinds in one entry, and 1e20, which is far beyond the range of an
        // int.
        const string text = """
            { "format": 1, "values": {
              "LevelId": { "int": 5 }, "volume": { "float": 0.5 },
              "broken": { "int": "five" }, "weird": { "bool": true }, "two": { "int": 1, "float": 2 }, "big": { "int": 1e20 } } }
            """;
        File.WriteAllText(PrefsPath, text);
        var file = new PreferenceFile(folder);
        PlayerPrefs.UseBacking(file);
        Assert.Equal(5, PlayerPrefs.GetInt("LevelId"));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("volume"));
        Assert.False(PlayerPrefs.HasKey("broken"));
        Assert.Equal(text, File.ReadAllText(file.MovedAsideTo!));
        // No Save was called: reading alone set the original aside and wrote the good entries
        // back.
        Assert.True(File.Exists(PrefsPath));
        var warning = Assert.Single(log).text;
        // The dropped keys are listed in the order they stand in the file.
        Assert.Contains("broken, weird, two, big", warning);
        Assert.Contains(file.MovedAsideTo!, warning);
    }

    // the store as the game writes it, with its three kinds: each case damages one place of it
    private const string Written = """
        {
          "format": 1,
          "values": {
            "GameSetting_music": {
              "string": "0"
            },
            "LevelId": {
              "int": 1004
            },
            "volume": {
              "float": 0.5
            },
            "money": {
              "int": 250
            }
          }
        }
        """;

    /// <summary>
    /// The replacements must match Written exactly; the raw string drops the common margin, so
    /// "volume" has four spaces before it. A Replace that matched nothing would leave a sound file,
    /// and the test would fail for want of a copy set aside. "cut short" ends just before 250, so
    /// money has a kind but no value; "lost quote" leaves no readable key, so the warning gives a
    /// line instead.
    /// </summary>
    public static TheoryData<string, string, string[], string> DamagedEntries() => new()
    {
        // label, the damaged text, the keys that survive, what the warning says was lost
        { "bare NaN", Written.Replace("0.5", "NaN"), new[] { "GameSetting_music", "LevelId", "money" }, "lost one entry: volume" },
        { "stray comma", Written.Replace("\"int\": 1004", "\"int\": ,1004"), new[] { "GameSetting_music", "volume", "money" }, "lost one entry: LevelId" },
        { "double comma", Written.Replace("},\n    \"volume\"", "},,\n    \"volume\""), new[] { "GameSetting_music", "LevelId", "volume", "money" }, "every entry was read" },
        { "cut short", Written[..Written.IndexOf("250", StringComparison.Ordinal)], new[] { "GameSetting_music", "LevelId", "volume" }, "lost one entry: money" },
        { "cut inside a value", Written.Replace("\"0\"\n    },", "\"0\n"), new[] { "LevelId", "volume", "money" }, "lost one entry: GameSetting_music" },
        { "lost quote", Written.Replace("\"volume\"", "volume\""), new[] { "GameSetting_music", "LevelId", "money" }, "lost one entry: an entry at line" },
        { "no colon", Written.Replace("\"money\":", "\"money\""), new[] { "GameSetting_music", "LevelId", "volume" }, "lost one entry: money" },
        { "damaged values key", Written.Replace("\"values\"", "\"valuer\""), new[] { "GameSetting_music", "LevelId", "volume", "money" }, "holds its entries under \"valuer\"" },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void One_damaged_entry_loses_only_itself_and_the_warning_says_which(string label, string text, string[] kept, string lost)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsPath, text);
        var file = new PreferenceFile(folder);
        PlayerPrefs.UseBacking(file);
        // Compares the whole set of keys, so an entry wrongly kept fails as well as one wrongly
        // lost. Sorting makes the order in the store irrelevant.
        Assert.Equal(kept.Order(StringComparer.Ordinal), PlayerPrefs.Snapshot().Keys.Order(StringComparer.Ordinal));
        // These checks are skipped for the key a row damages; for the others they show that the
        // neighbour's damage did not change the value.
        if (kept.Contains("LevelId")) Assert.Equal(1004, PlayerPrefs.GetInt("LevelId"));
        if (kept.Contains("volume")) Assert.Equal(0.5f, PlayerPrefs.GetFloat("volume"));
        if (kept.Contains("money")) Assert.Equal(250, PlayerPrefs.GetInt("money"));
        // the damaged original stays beside the file, which now holds what was read
        Assert.Equal(text, File.ReadAllText(file.MovedAsideTo!));
        var warning = Assert.Single(log).text;
        Assert.Contains(lost, warning);
        Assert.Contains(file.MovedAsideTo!, warning);
        PlayerPrefs.UseBacking(new PreferenceFile(folder));
        Assert.Equal(kept.Length, PlayerPrefs.Snapshot().Count);
        Assert.Single(log); // read clean the second time: nothing set aside again
        // The label only tells the rows apart in the test results; the discard counts as a use of
        // the parameter.
        _ = label;
    }

    public static TheoryData<string> NotRegularFiles => new() { "fifo", "device", "huge" };

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public void A_pipe_a_device_or_a_huge_file_in_place_of_the_file_is_set_aside_without_hanging(string kind)
    {
        // Windows has neither mkfifo nor /dev/zero, so only the oversized file is tried there.
        if (OperatingSystem.IsWindows() && kind != "huge") return;
        Directory.CreateDirectory(folder);
        switch (kind)
        {
            // C# has no octal literals: 0x1A4 is 420, or 644 in octal, which is read and write for
            // the owner and read for the others.
            case "fifo": Assert.Equal(0, mkfifo(PrefsPath, 0x1A4)); break;
            // /dev/zero never ends, so code that read up to the end of the file would not return.
            case "device": File.CreateSymbolicLink(PrefsPath, "/dev/zero"); break;
            // Sound JSON followed by MaxBytes spaces: the size alone, over the limit by the length
            // of the JSON, is the reason to refuse it.
            default: File.WriteAllText(PrefsPath, "{ \"format\": 1, \"values\": {} }" + new string(' ', (int)PreferenceFile.MaxBytes)); break;
        }
        Exception? thrown = null;
        PreferenceFile? file = null;
        // Taken here so that the new thread can enter the same world; the constructor entered it
        // only for the test's own thread.
        var world = driver.World;
        // Opening a pipe with no writer can block for good, so the read runs on its own thread and
        // a hang becomes a failed Join after 20 seconds. Being a background thread, a stuck one
        // does not keep the process alive. Record.Exception brings an exception back to the test,
        // since one left unhandled on a thread would end the process.
        var read = new Thread(() =>
        {
            using (world.Enter()) thrown = Record.Exception(() => PlayerPrefs.UseBacking(file = new PreferenceFile(folder)));
        })
        { IsBackground = true };
        read.Start();
        Assert.True(read.Join(TimeSpan.FromSeconds(20)), "reading the preferences hung");
        Assert.Null(thrown);
        Assert.Empty(PlayerPrefs.Snapshot());
        Assert.NotNull(file!.MovedAsideTo);
        Assert.Contains(kind == "huge" ? "more than the 1 MB" : "is not a regular file", Assert.Single(log).text);
        PlayerPrefs.SetInt("LevelId", 1002);
        PlayerPrefs.Save();
        // ReadAllText would block or never end if the pipe or device were still in place, so the
        // save must have put an ordinary file there.
        Assert.Contains("1002", File.ReadAllText(PrefsPath)); // a regular file again
    }

    /// <summary>
    /// The C library's call, which returns 0 on success and takes the path as UTF-8. The library is
    /// looked up on the first call, so the declaration does no harm on Windows, where the test
    /// returns before using it.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);

    public static TheoryData<string, byte[], string> HandEditedFiles()
    {
        // The ë takes two bytes in UTF-8 and has another form in UTF-16, so a wrong guess at the
        // encoding shows up in the name.
        const string json = """{ "format": 1, "values": { "LevelId": { "int": 1002 }, "name": { "string": "Zoë" } } }""";
        var utf8 = System.Text.Encoding.UTF8;
        // GetBytes does not write a byte-order mark, so the marked rows put GetPreamble in front.
        // The unmarked row has to be recognised as UTF-16 from its bytes alone. The last two rows
        // are plain UTF-8 that strict JSON forbids.
        return new()
        {
            { "bom", utf8.GetPreamble().Concat(utf8.GetBytes(json)).ToArray(), "UTF-8 byte-order mark" },
            { "utf16le", System.Text.Encoding.Unicode.GetPreamble().Concat(System.Text.Encoding.Unicode.GetBytes(json)).ToArray(), "UTF-16" },
            { "utf16be", System.Text.Encoding.BigEndianUnicode.GetPreamble().Concat(System.Text.Encoding.BigEndianUnicode.GetBytes(json)).ToArray(), "UTF-16" },
            { "utf16 unmarked", System.Text.Encoding.Unicode.GetBytes(json), "UTF-16" },
            { "comment", utf8.GetBytes("// my progress\n" + json), "comments or trailing commas" },
            { "trailing comma", utf8.GetBytes(json.Replace("\"Zoë\" } }", "\"Zoë\" }, }")), "comments or trailing commas" },
        };
    }

    [Theory]
    [MemberData(nameof(HandEditedFiles))]
    public void A_hand_edited_file_is_read_and_the_original_kept_beside_it(string label, byte[] bytes, string why)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(PrefsPath, bytes);
        var file = new PreferenceFile(folder);
        PlayerPrefs.UseBacking(file);
        Assert.Equal(1002, PlayerPrefs.GetInt("LevelId"));
        Assert.Equal("Zoë", PlayerPrefs.GetString("name"));
        // Compared as bytes because reading as text would hide a lost byte-order mark or a changed
        // encoding.
        Assert.Equal(bytes, File.ReadAllBytes(file.MovedAsideTo!));
        Assert.True(File.Exists(PrefsPath), label);
        var warning = Assert.Single(log).text;
        Assert.Contains(why, warning);
        Assert.Contains(file.MovedAsideTo!, warning);
    }

    [Fact]
    public void Bytes_that_are_not_utf8_lose_only_their_own_entries()
    {
        Directory.CreateDirectory(folder);
        // saved in Latin-1 by an editor: "é" as 0xE9, once in a value and once in a key
        var bytes = System.Text.Encoding.Latin1.GetBytes("""
            { "format": 1, "values": { "LevelId": { "int": 1002 }, "name": { "string": "Zoé" },
              "café": { "int": 1 }, "GameSetting_music": { "string": "0" } } }
            """.Replace("Zoé", "Zoé"));
        // In UTF-8 the byte 0xE9 opens a three-byte sequence, but here a quotation mark follows
        // it, so neither string can be decoded. The rest of the file is ASCII, which is the same
        // in both encodings.
        File.WriteAllBytes(PrefsPath, bytes);
        var file = new PreferenceFile(folder);
        PlayerPrefs.UseBacking(file);
        Assert.Equal(1002, PlayerPrefs.GetInt("LevelId"));
        Assert.Equal("0", PlayerPrefs.GetString("GameSetting_music"));
        Assert.False(PlayerPrefs.HasKey("name"));
        // Of four entries, one is lost through its value and one through its key.
        Assert.Equal(2, PlayerPrefs.Snapshot().Count);
        Assert.Equal(bytes, File.ReadAllBytes(file.MovedAsideTo!));
        var warning = Assert.Single(log).text;
        Assert.Contains("not UTF-8", warning);
        // The entry with the bad value still has a readable key and is named; the one with the bad
        // key can only be counted.
        Assert.Contains("name, one key that is not UTF-8", warning);

        // the file itself now holds what was read, so the next start reads it without a word
        log.Clear();
        var again = new PreferenceFile(folder);
        PlayerPrefs.UseBacking(again);
        Assert.Equal(1002, PlayerPrefs.GetInt("LevelId"));
        Assert.Null(again.MovedAsideTo);
        Assert.Empty(log);
    }

    [Fact]
    public void Two_corrupt_files_in_the_same_second_get_their_own_names()
    {
        Directory.CreateDirectory(folder);
        var moved = new List<string>();
        // The two rounds follow each other at once, so a name made from the time to the second
        // would usually be the same for both.
        for (int i = 0; i < 2; i++)
        {
            File.WriteAllText(PrefsPath, "garbage " + i);
            var file = new PreferenceFile(folder);
            // Read is enough to set a corrupt file aside; PlayerPrefs need not be involved.
            file.Read();
            moved.Add(file.MovedAsideTo!);
        }
        Assert.NotEqual(moved[0], moved[1]);
        // The first copy still has its own text, so the second did not overwrite it.
        Assert.Equal("garbage 0", File.ReadAllText(moved[0]));
    }
}
