using System.Text.Json;

namespace Heartline.Engine.Tests.Storage;

public sealed class PreferenceFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heartline-prefs-" + Guid.NewGuid().ToString("N"), "data");
    private readonly List<(LogLevel level, string text)> log = new();

    public PreferenceFileTests()
    {
        _ = new HeadlessDriver();
        PlayerPrefs.ResetToMemory();
        Log.Offered += Collect;
    }

    private void Collect(LogLevel level, string text) => log.Add((level, text));

    public void Dispose()
    {
        Log.Offered -= Collect;
        PlayerPrefs.ResetToMemory();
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
        PlayerPrefs.SetFloat("odd", float.NaN);
        PlayerPrefs.SetFloat("far", float.NegativeInfinity);
        PlayerPrefs.SetString("name", "Zoë \"quoted\"\n第一");
        PlayerPrefs.SetString("empty", "");
        PlayerPrefs.Save();

        PlayerPrefs.ResetToMemory();
        PlayerPrefs.UseBacking(new PreferenceFile(folder));
        Assert.Equal(3, PlayerPrefs.GetInt("LevelId"));
        Assert.Equal(int.MinValue, PlayerPrefs.GetInt("min"));
        Assert.Equal(0.1f, PlayerPrefs.GetFloat("volume"));
        Assert.True(float.IsNaN(PlayerPrefs.GetFloat("odd")));
        Assert.Equal(float.NegativeInfinity, PlayerPrefs.GetFloat("far"));
        Assert.Equal("Zoë \"quoted\"\n第一", PlayerPrefs.GetString("name"));
        Assert.True(PlayerPrefs.HasKey("empty"));
        // the kind is kept: an int is not a float
        Assert.Equal(-1f, PlayerPrefs.GetFloat("LevelId", -1f));
        Assert.Equal(7, PlayerPrefs.GetInt("volume", 7));
        Assert.Empty(log);
        Assert.Equal(new[] { PreferenceFile.FileName }, Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Save_replaces_the_file_whole_and_a_failed_save_keeps_the_old_one()
    {
        var file = new PreferenceFile(folder);
        PlayerPrefs.UseBacking(file);
        PlayerPrefs.SetInt("LevelId", 1);
        PlayerPrefs.Save();
        var before = File.ReadAllText(PrefsPath);

        // A stale temporary file from a crashed save is simply overwritten...
        File.WriteAllText(PrefsPath + ".tmp", "half a file");
        PlayerPrefs.SetInt("LevelId", 2);
        PlayerPrefs.Save();
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        using (var doc = JsonDocument.Parse(File.ReadAllText(PrefsPath)))
            Assert.Equal(2, doc.RootElement.GetProperty("values").GetProperty("LevelId").GetProperty("int").GetInt32());

        // ...and when the temporary file cannot be written, the saved file stays as it was.
        before = File.ReadAllText(PrefsPath);
        Directory.CreateDirectory(PrefsPath + ".tmp");
        PlayerPrefs.SetInt("LevelId", 3);
        PlayerPrefs.Save();
        Assert.Equal(before, File.ReadAllText(PrefsPath));
        var warning = Assert.Single(log);
        Assert.Equal(LogLevel.Warning, warning.level);
        Assert.Contains(PrefsPath, warning.text);
        Assert.Equal(3, PlayerPrefs.GetInt("LevelId")); // still in memory for the next try
    }

    public static TheoryData<string> CorruptFiles => new()
    {
        "not json at all",
        "{ \"format\": 1, \"values\": { \"LevelId\": { \"int\": 3 } ",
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
        Assert.False(File.Exists(PrefsPath));
        Assert.NotNull(file.MovedAsideTo);
        Assert.StartsWith(PrefsPath + ".corrupt-", file.MovedAsideTo);
        Assert.Equal(text, File.ReadAllText(file.MovedAsideTo!));
        var warning = Assert.Single(log);
        Assert.Equal(LogLevel.Warning, warning.level);
        Assert.Contains(file.MovedAsideTo!, warning.text);

        PlayerPrefs.SetInt("LevelId", 4);
        PlayerPrefs.Save();
        PlayerPrefs.UseBacking(new PreferenceFile(folder));
        Assert.Equal(4, PlayerPrefs.GetInt("LevelId"));
    }

    [Fact]
    public void Bad_entries_are_dropped_and_the_original_is_kept_beside_the_good_ones()
    {
        Directory.CreateDirectory(folder);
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
        Assert.True(File.Exists(PrefsPath));
        var warning = Assert.Single(log).text;
        Assert.Contains("broken, weird, two, big", warning);
        Assert.Contains(file.MovedAsideTo!, warning);
    }

    [Fact]
    public void Two_corrupt_files_in_the_same_second_get_their_own_names()
    {
        Directory.CreateDirectory(folder);
        var moved = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            File.WriteAllText(PrefsPath, "garbage " + i);
            var file = new PreferenceFile(folder);
            file.Read();
            moved.Add(file.MovedAsideTo!);
        }
        Assert.NotEqual(moved[0], moved[1]);
        Assert.Equal("garbage 0", File.ReadAllText(moved[0]));
    }
}
