/*
 * Plays the first level headless on a private copy of the shipped content, edits files in that
 * copy and hands their paths to LiveReload.Apply. Apply returns null when the edit is taken in and
 * one error line when it is not; frames are then stepped before the outcome is read. Identity of
 * the level, the screen and the clip tells a restart from a swap in place, and the hero's position
 * along Z tells whether play went on.
 */
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests.app;

/// <summary>
/// Content edited while the game runs: a map or a prefab nested in it restarts the level with the new
/// content, a UI screen is built again over the same play, and a broken edit is one error line while the
/// game plays on with what it had.
/// </summary>
public sealed class LiveReloadTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so each one edits its own
    /// folder and parallel runs do not meet.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "hl-reload-" + Guid.NewGuid().ToString("N"));

    public LiveReloadTests()
    {
        string shipped; // the shipped content's folder, read from a world
        using (var from = new HeadlessDriver())
        using (from.Enter()) shipped = Resources.Root;
        // Folders come first because File.Copy does not create them.
        foreach (var dir in Directory.EnumerateDirectories(shipped, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(root, Path.GetRelativePath(shipped, dir)));
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(root, Path.GetRelativePath(shipped, file)));
    }

    public void Dispose()
    {
        // A folder that cannot be removed is left in the temp directory and does not fail the
        // test.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private void Edit(string file, string from, string to)
    {
        var path = Path.Combine(root, file);
        var text = File.ReadAllText(path);
        // Fails at once when the shipped text no longer holds the passage; otherwise the
        // replacement would change nothing and the test would go on with unedited content.
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>The first level started and walked for two seconds.</summary>
    private HeadlessDriver Play()
    {
        // The caller owns the returned driver. Its world is entered here only until this method
        // returns, so each test enters it again.
        var d = new HeadlessDriver(root, 540, 960);
        using var _ = d.Enter();
        // Must come before the scene loads, so that progress kept elsewhere cannot pick another
        // level than the first.
        PlayerPrefs.ResetToMemory();
        d.LoadScene(GameInfo.FirstScene);
        d.RunSeconds(0.5f);
        // Play waits for this tap at the middle of the 540 wide screen; the hero walks only
        // afterwards.
        d.Tap(new Vector2(270, 400));
        d.RunSeconds(2f);
        Assert.True(Boy.Inst!.Walking);
        return d;
    }

    /// <summary>
    /// Reads a stripe that comes from the nested prefab Prefab/Track/Stripes20, so it shows whether
    /// an edit to that file reached the map.
    /// </summary>
    private static Color32 StripeColour() => GameObject.Find("StripesA0")!.Transform.Find("S0")!.GetComponent<MeshRenderer>()!.color;

    [Fact]
    public void An_edited_map_or_nested_prefab_restarts_the_level_with_it_and_nothing_of_the_old_one_stays()
    {
        using var d = Play();
        using var _ = d.Enter();
        var oldLevel = GameManger.Level;
        float walked = Boy.Inst!.Transform.Position.Z;
        Edit("Prefab/Map/map1.json", "\"MaxMoney\": 2000", "\"MaxMoney\": 2345");
        Edit("Prefab/Track/Stripes20.json", "#f7dde9", "#102030");
        Assert.Null(LiveReload.Apply(new[] { "Prefab/Map/map1.json", "Prefab/Track/Stripes20.json" }));
        d.Step(2);
        // Two frames are far too short to walk back, so a position more than one unit behind shows
        // that the level began anew.
        Assert.True(Boy.Inst!.Transform.Position.Z < walked - 1f, "the level started again from its start");
        d.RunSeconds(3f);
        Assert.NotSame(oldLevel, GameManger.Level);
        Assert.Equal(2345, Map.GetMaxMoney());
        Assert.Equal(new Color32(0x10, 0x20, 0x30), StripeColour());
        // A leftover from the old level would show up here as a second Boy or Map.
        Assert.Single(EngineObject.FindObjectsOfType<Boy>());
        Assert.Single(EngineObject.FindObjectsOfType<Map>());
        // No second tap was made: the restarted level goes on walking by itself.
        Assert.True(Boy.Inst!.Walking);
    }

    [Fact]
    public void A_broken_edit_is_one_error_line_and_the_level_plays_on_with_what_it_had()
    {
        using var d = Play();
        using var _ = d.Enter();
        var level = GameManger.Level;
        var colour = StripeColour();
        // Misspells the key, so the file is still valid JSON but names an unknown field.
        Edit("Prefab/Track/Stripes20.json", "\"color\": \"#f7dde9\"", "\"colour\": \"#102030\"");
        var error = LiveReload.Apply(new[] { "Prefab/Track/Stripes20.json" });
        Assert.NotNull(error);
        Assert.StartsWith("error: Prefab/Track/Stripes20", error, StringComparison.Ordinal);
        Assert.Contains("colour", error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error);
        float z = Boy.Inst!.Transform.Position.Z;
        d.RunSeconds(1f);
        Assert.Same(level, GameManger.Level);
        Assert.Equal(colour, StripeColour());
        Assert.True(Boy.Inst!.Transform.Position.Z > z + 0.5f, "he walks on");
        // the mended file is taken in as any good edit
        Edit("Prefab/Track/Stripes20.json", "\"colour\": \"#102030\"", "\"color\": \"#102030\"");
        // The earlier failure leaves nothing behind that blocks the same file; the new colour
        // arrives once its key is right.
        Assert.Null(LiveReload.Apply(new[] { "Prefab/Track/Stripes20.json" }));
        d.RunSeconds(0.5f);
        Assert.Equal(new Color32(0x10, 0x20, 0x30), StripeColour());
    }

    [Fact]
    public void An_edited_hud_is_built_again_over_the_same_play()
    {
        using var d = Play();
        using var _ = d.Enter();
        var level = GameManger.Level;
        var hud = LevelUI.Inst;
        float z = Boy.Inst!.Transform.Position.Z;
        var file = Path.Combine(root, "UI/LevelUI.json");
        // A trailing newline leaves the JSON's meaning as it was, so whatever changes afterwards
        // comes from rebuilding the screen and not from new content.
        File.AppendAllText(file, "\n");
        Assert.Null(LiveReload.Apply(new[] { "UI/LevelUI.json" }));
        d.RunSeconds(1f);
        Assert.Same(level, GameManger.Level);
        Assert.NotSame(hud, LevelUI.Inst);
        Assert.Single(EngineObject.FindObjectsOfType<LevelUI>());
        Assert.False(LevelUI.Inst!.ccclick!.ActiveSelf, "the start prompt stays away in a level already started");
        Assert.True(Boy.Inst!.Transform.Position.Z > z + 0.5f);
    }

    [Fact]
    public void An_edited_sound_swaps_into_the_source_playing_it_and_the_level_plays_on()
    {
        using var d = Play();
        using var _ = d.Enter();
        var level = GameManger.Level;
        // Finds the source by clip name and by its playing state, so the same search works before
        // and after the swap. Single fails if the music stopped or plays twice.
        AudioSource Music() => EngineObject.FindObjectsOfType<AudioSource>(true).Single(s => s.clip != null && s.clip.Name == "bg" && s.IsPlaying);
        var old = Music().clip!;
        File.Copy(Path.Combine(root, "Audio/click.wav"), Path.Combine(root, "Audio/bg.wav"), overwrite: true);
        Assert.Null(LiveReload.Apply(new[] { "Audio/bg.wav" }));
        d.RunSeconds(0.5f);
        var now = Music().clip!;
        Assert.NotSame(old, now);
        // The two files hold different sounds, so differing samples prove the new data was read
        // and not just wrapped in a new clip.
        Assert.NotEqual(old.Samples, now.Samples);
        Assert.Same(level, GameManger.Level);
    }

    /// <summary>
    /// The answer depends on the path alone, not on what is loaded: map3 asks for a restart even
    /// while the first level plays, and a text file in the map folder asks for nothing.
    /// </summary>
    [Theory]
    [InlineData("Prefab/Map/map3.json", LiveReload.Effect.RestartLevel)]
    [InlineData("Prefab/Item/Coin.json", LiveReload.Effect.RestartLevel)]
    [InlineData("SettingAsset.json", LiveReload.Effect.RestartLevel)]
    [InlineData("Atlas/UI.png", LiveReload.Effect.RestartLevel)]
    [InlineData("UI/LevelUI.json", LiveReload.Effect.SwapInPlace)]
    [InlineData("Audio/coin1.wav", LiveReload.Effect.SwapInPlace)]
    [InlineData("Prefab/Map/notes.txt", LiveReload.Effect.None)]
    public void What_an_edited_file_asks_of_the_running_game(string file, LiveReload.Effect effect) => Assert.Equal(effect, LiveReload.EffectOf(file));
}
