using Heartline.Engine;

namespace Heartline.Game.Tests.app;

/// <summary>
/// Damage that used to run broken without a word (a level that never ends, a screen-sized overlay, no pause,
/// a game stuck at a level's end, a frozen hero) stops the start with one line naming the file and the place.
/// </summary>
public sealed class DamagedContentTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "heartline-damaged-" + Guid.NewGuid().ToString("N"));

    public DamagedContentTests()
    {
        foreach (var file in Directory.EnumerateFiles(Resources.Root, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, Path.GetRelativePath(Resources.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    public static TheoryData<string, string, string?, string> Damage => new()
    {
        // the file, the text to replace (all of the file when the replacement is null: deleted), what replaces it,
        // and how the one line begins
        { "Prefab/Character/Boy", "\"Speed\": 5", "\"Speed\": -5", "error: Prefab/Character/Boy: root/components[2](Boy).fields.Speed: -5 lies outside 0..100" },
        { "UI/LevelUI", "\"sizeDelta\": [440, 128]", "\"sizeDelta\": [-1e9, 128]", "error: UI/LevelUI: root/" },
        { "UI/PauseMenu", "", null, "error: UI/PauseMenu: missing: the pause screen" },
        { "UI/GameResult", "", null, "error: UI/GameResult: missing: the result screen" },
        { "Prefab/Character/Boy", "{\"controller\": {\"asset\": \"Anim/Boy/Boy\"}}", "{}", "error: Prefab/Character/Boy: root/components[1](Animator): an Animator needs a \"controller\"" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damage_that_ran_broken_stops_with_one_line_naming_file_and_place(string resource, string find, string? replace, string begins)
    {
        var path = Path.Combine(root, resource + ".json");
        if (replace is null) File.Delete(path);
        else
        {
            var text = File.ReadAllText(path);
            Assert.Contains(find, text);
            File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
        }

        using var driver = new HeadlessDriver(root);
        using var current = driver.Enter();
        var error = new StringWriter();
        int code = ContentCheck.Run(() =>
        {
            ApplicationScene.CheckFirstScene(GameInfo.FirstScene);
            driver.LoadScene(GameInfo.FirstScene);
            driver.Step(10);
            return 0;
        }, error);

        Assert.Equal(ContentCheck.ExitCode, code);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.True(line.StartsWith(begins, StringComparison.Ordinal), line);
        if (resource == "UI/LevelUI") Assert.Contains("sizeDelta[0]: -1E+09 lies outside -10000..10000", line);
    }
}
