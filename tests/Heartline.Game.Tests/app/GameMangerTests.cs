/*
 * Checks how GameManger turns the stored LevelId into a level, loads that level's map and moves on
 * through NextLevel and Replay, including when the stored value, the table or a map is damaged.
 * The usual test opens a TestWorld, registers code-built maps, sets level rows and a stored value,
 * and then calls Init, since Init reads all of these. Results are read from GameManger's static
 * state, the live root objects, PlayerPrefs, the log and the recorded analytics events. A replaced
 * map goes at the end of the frame, so a test that counts maps after a switch steps the driver
 * first.
 */
using System.Globalization;
using Heartline.Engine;

namespace Heartline.Game.Tests.app;

public class GameMangerTests
{
    /// <summary>Sits in a test map and notes, as it wakes, the last level-start event that had been sent.</summary>
    private sealed class MapProbe : ScriptBehaviour
    {
        // per test thread: tests run in parallel, each on its own thread and world
        [ThreadStatic] private static List<string>? wokenPerThread;
        /// <summary>
        /// Created on first use, because an initializer on a ThreadStatic field runs for one thread
        /// alone and the others would find null.
        /// </summary>
        public static List<string> Woken => wokenPerThread ??= new();
        public string mapName = "";

        protected override void Awake()
        {
            // With no level event sent yet, last is the default value and its Service is null, so
            // the entry ends in "none"; otherwise it reads like map4@1004/Start.
            var last = AnalyticsRecorder.Events.LastOrDefault(e => e.Service == AnalyticsEvent.GameAnalyticsService);
            Woken.Add(mapName + "@" + (last.Service is null ? "none" : last.Parameters["progression01"] + "/" + last.Parameters["status"]));
        }
    }

    /// <summary>
    /// Registers one prefab per number, so Maps(1, 3) leaves map2 missing on purpose. The caller
    /// disposes the returned content, and must keep it alive while levels load.
    /// </summary>
    private static CodeContent Maps(params int[] numbers)
    {
        // The list belongs to the thread, not to the test, so entries from an earlier test on the
        // same thread are dropped here.
        MapProbe.Woken.Clear();
        var content = new CodeContent();
        foreach (var n in numbers)
        {
            // Declared inside the loop so that each callback captures its own name; the callback
            // may run long after the loop has ended.
            var name = "map" + n;
            content.AddPrefab("Prefab/Map/" + name, root => root.AddComponent<MapProbe>().mapName = name);
        }
        return content;
    }

    /// <summary>
    /// Pairs each level id with its map number, id minus 1000, which the tests rely on when they
    /// work out a map's name. The highest id becomes 1005.
    /// </summary>
    private static void FiveLevels() =>
        LevelTemplate.UseRows(("1001", 1), ("1002", 2), ("1003", 3), ("1004", 4), ("1005", 5));

    /// <summary>
    /// A destroyed object compares equal to null while references to it remain, so the null test
    /// leaves out maps that are already gone.
    /// </summary>
    private static List<GameObject> LiveMaps() =>
        World.Roots.Where(r => r != null && r.Name.StartsWith("map", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Null stands for a fresh install with no key at all. Values within 1001..1005 are taken as
    /// they are; anything below or above falls back to 1001, including 1006, the value stored after
    /// winning the last level.
    /// </summary>
    [Theory]
    [InlineData(null, 1001)]
    [InlineData(0, 1001)]
    [InlineData(1001, 1001)]
    [InlineData(1003, 1003)]
    [InlineData(1005, 1005)]
    [InlineData(1006, 1001)]
    [InlineData(99999, 1001)]
    [InlineData(-4, 1001)]
    [InlineData(500, 1001)]
    public void Init_with_five_rows_picks_the_level_from_the_stored_value(int? stored, int expected)
    {
        using var w = new TestWorld();
        using var maps = Maps(1, 2, 3, 4, 5);
        FiveLevels();
        // Left unset for null, so that the missing key itself is tested and not a stored zero,
        // which has its own case.
        if (stored is int s) PlayerPrefs.SetInt("LevelId", s);
        // Compared again after Init to show that choosing a level only reads progress, even when
        // the value was out of range.
        var before = PlayerPrefs.Snapshot();

        GameManger.Init();

        Assert.Equal(1005, GameManger.MaxLevelId);
        Assert.Equal(expected, GameManger.LevelId);
        Assert.Equal(before, PlayerPrefs.Snapshot());
        Assert.Equal(0, PlayerPrefs.SaveCount);
        // The id leads to the map through the table: 1003 gives map3, and a fallback to 1001 gives
        // map1. Single also proves that no second map was loaded.
        Assert.Equal("map" + (expected - 1000), Assert.Single(LiveMaps()).Name);
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), GameManger.levelTmp!.key);
    }

    [Fact]
    public void A_damaged_stored_value_below_the_first_level_is_reported_and_plays_1001()
    {
        using var w = new TestWorld();
        using var maps = Maps(1);
        PlayerPrefs.SetInt("LevelId", -4);
        GameManger.Init();
        Assert.Equal(1001, GameManger.LevelId);
        Assert.Equal("map1", Assert.Single(LiveMaps()).Name);
        Assert.True(w.Logged(LogLevel.Warning, "stored progress -4 is not a level id"));
        Assert.Equal(-4, PlayerPrefs.GetInt("LevelId")); // nothing rewritten until the next win
    }

    /// <summary>
    /// A win stores the id after the one just won, so with five rows 1005 + 1 = 1006 is expected
    /// and passes without a warning. From 1007 on, the table cannot explain the value, so it is
    /// reported. Both play 1001 and leave the stored value alone.
    /// </summary>
    [Theory]
    [InlineData(1007, true)]  // beyond the table: a newer build's progress, or a hand edit
    [InlineData(999999, true)]
    [InlineData(1006, false)] // the last level won: starting over is the rule, not damage
    public void A_stored_value_beyond_the_last_level_is_reported_and_plays_1001(int stored, bool reported)
    {
        using var w = new TestWorld();
        using var maps = Maps(1, 2, 3, 4, 5);
        FiveLevels();
        PlayerPrefs.SetInt("LevelId", stored);
        GameManger.Init();
        Assert.Equal(1001, GameManger.LevelId);
        Assert.Equal(reported, w.Logged(LogLevel.Warning, $"stored progress {stored} lies beyond the last level 1005"));
        Assert.Equal(stored, PlayerPrefs.GetInt("LevelId"));
    }

    [Fact]
    public void Fresh_install_with_the_shipped_table_loads_map1_and_writes_nothing()
    {
        using var w = new TestWorld();
        using var maps = Maps(1);
        GameManger.Init();
        // The last id is worked out from the row count, so this holds for however many levels the
        // shipped table has: with five rows, 1001 + 5 - 1 = 1005.
        Assert.Equal((GameManger.FirstLevelId + LevelTemplate.Levels - 1, 1001), (GameManger.MaxLevelId, GameManger.LevelId));
        Assert.Equal(1, GameManger.levelTmp!.map);
        Assert.Equal("map1", Assert.Single(LiveMaps()).Name);
        Assert.Same(GameManger.Level, LiveMaps()[0]);
        Assert.Empty(PlayerPrefs.Snapshot());
        Assert.Equal(0, PlayerPrefs.SaveCount);
    }

    [Fact]
    public void Both_progress_values_read_the_one_LevelId_key()
    {
        using var w = new TestWorld();
        // Both share one key but not one default: with nothing stored, the level to play reads
        // 1001 while the highest level passed reads 0. Once a value is stored, the two agree.
        Assert.Equal((1001, 0), (UserData.LevelId.GetInt(), UserData.PassMaxLevelId.GetInt()));
        UserData.FinishLevel(1002);
        Assert.Equal(1, PlayerPrefs.SaveCount);
        Assert.Equal(new Dictionary<string, object> { ["LevelId"] = 1002 }, PlayerPrefs.Snapshot());
        Assert.Equal((1002, 1002), (UserData.LevelId.GetInt(), UserData.PassMaxLevelId.GetInt()));
        Assert.Equal(("LevelId", "LevelId"), (UserData.LevelId.value, UserData.PassMaxLevelId.value));
    }

    [Fact]
    public void After_winning_the_only_level_next_and_a_restart_both_play_1001()
    {
        using var w = new TestWorld();
        using var maps = Maps(1);
        LevelTemplate.UseRows(("1001", 1));
        GameManger.Init();
        var first = GameManger.Level;
        // Stands in for the win itself: progress is stored here as 1002, and neither NextLevel nor
        // Init writes it later.
        UserData.FinishLevel(GameManger.LevelId + 1);
        Assert.Equal(1002, PlayerPrefs.GetInt("LevelId"));

        // 1001 + 1 = 1002 lies past the single row, so the next level wraps round to 1001 and
        // loads a second copy of map1.
        GameManger.NextLevel();
        Assert.Equal(1001, GameManger.LevelId);
        Assert.True(first != null); // the old map goes at the end of the frame
        w.Driver.Step();
        // The reference is still held, but the engine's comparison reports a destroyed object as
        // null.
        Assert.True(first == null);
        Assert.True(GameManger.Level != null);
        Assert.Single(LiveMaps());

        // A new run reads 1002, above the last level, and plays 1001.
        GameManger.Init();
        Assert.Equal(1001, GameManger.LevelId);
        Assert.Equal(1002, PlayerPrefs.GetInt("LevelId"));
    }

    [Fact]
    public void NextLevel_advances_wraps_past_the_last_row_and_stores_nothing()
    {
        using var w = new TestWorld();
        using var maps = Maps(1, 2, 3, 4, 5);
        FiveLevels();
        PlayerPrefs.SetInt("LevelId", 1004);
        GameManger.Init();
        // Taken after Init, so the later comparison covers the three NextLevel calls.
        int saves = PlayerPrefs.SaveCount;

        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            GameManger.NextLevel();
            // Lets the replaced map go; before the frame ends, the old and the new map would both
            // be counted.
            w.Driver.Step();
            seen.Add(GameManger.LevelId);
            Assert.Equal("map" + (GameManger.LevelId - 1000), Assert.Single(LiveMaps()).Name);
        }
        // From 1004 the steps are 1005, then past the last row back to 1001, then 1002. The stored
        // value stays 1004 because moving on is not a win.
        Assert.Equal(new[] { 1005, 1001, 1002 }, seen);
        Assert.Equal(saves, PlayerPrefs.SaveCount);
        Assert.Equal(1004, PlayerPrefs.GetInt("LevelId"));
    }

    [Fact]
    public void Replay_loads_a_fresh_copy_of_the_same_level_and_stores_nothing()
    {
        using var w = new TestWorld();
        using var maps = Maps(1, 2, 3, 4, 5);
        FiveLevels();
        PlayerPrefs.SetInt("LevelId", 1003);
        GameManger.Init();
        w.Driver.Step();
        // Kept to tell a fresh copy from the old one: both are called map3, so the name alone
        // could not show that Replay loaded anything.
        var before = GameManger.Level;

        GameManger.Replay();
        w.Driver.Step();

        Assert.Equal(1003, GameManger.LevelId);
        Assert.True(before == null);
        Assert.True(GameManger.Level != null);
        Assert.Equal("map3", Assert.Single(LiveMaps()).Name);
        Assert.Equal(0, PlayerPrefs.SaveCount);
    }

    [Fact]
    public void Each_load_reports_the_level_start_with_its_id_before_the_map_wakes()
    {
        using var w = new TestWorld();
        using var maps = Maps(1, 2, 3, 4, 5);
        FiveLevels();
        GameAnalyticsHelper.Init();
        PlayerPrefs.SetInt("LevelId", 1004);

        GameManger.Init();
        GameManger.NextLevel();
        GameManger.NextLevel();
        GameManger.Replay();

        // The probe writes its entry while the map wakes, so an entry naming its own level proves
        // the event went out first. Were the event sent afterwards, the list would begin with
        // map4@none and map5@1004/Start. Replay counts as a start too, hence 1001 twice.
        Assert.Equal(new[] { "map4@1004/Start", "map5@1005/Start", "map1@1001/Start", "map1@1001/Start" }, MapProbe.Woken);
        var starts = AnalyticsRecorder.Events.Select(e => e.Parameters["progression01"]).ToArray();
        Assert.Equal(new object[] { "1004", "1005", "1001", "1001" }, starts);
    }

    [Fact]
    public void A_missing_map_keeps_the_current_level_and_its_id()
    {
        using var w = new TestWorld();
        using var maps = Maps(1, 2); // map3 is missing
        LevelTemplate.UseRows(("1001", 1), ("1002", 2), ("1003", 3));
        PlayerPrefs.SetInt("LevelId", 1002);
        GameManger.Init();
        var current = GameManger.Level;
        // A level that fails to load must not be reported as started, so the count has to stay the
        // same across the failed NextLevel.
        int events = AnalyticsRecorder.Events.Count;

        // A missing map is an ordinary failure here: NextLevel returns false and leaves the reason
        // in LoadError, while the level, its id and its table row all stay as they were.
        Assert.False(GameManger.NextLevel());
        Assert.Equal("the map 'Prefab/Map/map3' of level 1003 was not found", GameManger.LoadError);
        w.Driver.Step();

        // Checked after a frame, since a map marked for destruction would still look alive before
        // it.
        Assert.True(current != null);
        Assert.Same(current, GameManger.Level);
        Assert.Equal(1002, GameManger.LevelId);
        Assert.Equal("2", GameManger.levelTmp!.map.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(events, AnalyticsRecorder.Events.Count);
        Assert.True(w.Logged(LogLevel.Warning, "the map 'Prefab/Map/map3' of level 1003 was not found; keeping level 1002"));

        // The id did not move on with the failed load, so this call tries 1003 again and does not
        // skip ahead or wrap.
        GameManger.NextLevel(); // 1003 again fails, still 1002
        Assert.Equal(1002, GameManger.LevelId);
    }

    [Fact]
    public void A_missing_first_map_is_a_content_error_not_an_empty_window()
    {
        using var w = new TestWorld();
        using var maps = Maps(); // no maps at all
        // At the first load there is no current level to keep, so the missing map that NextLevel
        // answers with false is thrown from Init, naming the prefab path.
        var e = Assert.Throws<ContentException>(GameManger.Init);
        Assert.Equal("Prefab/Map/map1", e.File);
        Assert.Contains("missing: the map of level 1001", e.Message);
        Assert.True(GameManger.Level == null);
    }

    [Fact]
    public void A_broken_map_stops_with_its_content_error_before_the_current_level_is_touched()
    {
        using var w = new TestWorld();
        using var maps = Maps(1);
        // Registers map2 as present but failing when it is built. Unlike a missing map, this is
        // thrown through NextLevel to the caller, with the current level still in place.
        maps.Add("Prefab/Map/map2", () => throw new ContentException("map2.json", "root/Floor", "unknown component type 'Flor'"));
        LevelTemplate.UseRows(("1001", 1), ("1002", 2));
        GameManger.Init();
        var current = GameManger.Level;
        var e = Assert.Throws<ContentException>(() => GameManger.NextLevel());
        Assert.Contains("unknown component type 'Flor'", e.Message);
        Assert.Same(current, GameManger.Level);
        Assert.True(current != null);
    }

    [Fact]
    public void A_map_whose_effect_manager_lacks_its_templates_stops_the_load_naming_file_and_object()
    {
        using var w = new TestWorld();
        using var maps = Maps(1);
        maps.AddPrefab("Prefab/Map/map2", root =>
        {
            // The manager sits on a child, so the expected place is that object's name, while the
            // file is the prefab's path.
            var effects = new GameObject("Effects");
            effects.Transform.SetParent(root.Transform);
            effects.AddComponent<EffectManager>();
        });
        LevelTemplate.UseRows(("1001", 1), ("1002", 2));
        GameManger.Init();
        var current = GameManger.Level;
        var e = Assert.Throws<ContentException>(() => GameManger.NextLevel());
        Assert.Equal("Prefab/Map/map2", e.File);
        Assert.Equal("Effects", e.Place);
        Assert.Contains("no MoneyEffect and RingEffect template", e.Message);
        Assert.Same(current, GameManger.Level);
    }

    [Fact]
    public void A_gap_in_the_level_rows_keeps_the_current_level()
    {
        using var w = new TestWorld();
        using var maps = Maps(1, 3);
        // The highest id comes from the row count, 1001 + 2 - 1 = 1002, not from the last row's
        // id. NextLevel therefore asks for 1002 without wrapping, finds no row and stays on 1001;
        // level 1003 is not reached.
        LevelTemplate.UseRows(("1001", 1), ("1003", 3)); // MaxLevelId 1002, which has no row
        GameManger.Init();
        var current = GameManger.Level;
        GameManger.NextLevel();
        Assert.Equal(1001, GameManger.LevelId);
        Assert.Same(current, GameManger.Level);
        Assert.True(w.Logged(LogLevel.Warning, "level 1002 has no row in the level table; keeping level 1001"));
    }

    /// <summary>Notes where the camera stands when a map wakes.</summary>
    private sealed class CameraProbe : ScriptBehaviour
    {
        // per test thread: tests run in parallel, each on its own thread and world
        [ThreadStatic] private static List<System.Numerics.Vector3>? seenPerThread;
        public static List<System.Numerics.Vector3> Seen => seenPerThread ??= new();
        /// <summary>
        /// Looks the camera up by name, so the test must create an object called Camera before any
        /// map with this probe loads.
        /// </summary>
        protected override void Awake() => Seen.Add(GameObject.Find("Camera")!.Transform.Position);
    }

    [Fact]
    public void Each_load_puts_the_camera_back_at_rest_before_the_map_wakes()
    {
        using var w = new TestWorld();
        using var content = new CodeContent();
        content.AddPrefab("Prefab/Map/map1", root => root.AddComponent<CameraProbe>());
        CameraProbe.Seen.Clear();
        var camera = new GameObject("Camera");
        // Set before CameraManager is added, so the component starts out with the camera already
        // at the position expected at each load.
        camera.Transform.Position = new System.Numerics.Vector3(0, 7, -9);
        camera.AddComponent<CameraManager>();

        GameManger.Init();
        camera.Transform.Position = new System.Numerics.Vector3(3, 2, 40); // followed the player down the track
        GameManger.Replay();

        // One entry comes from Init and one from Replay. Had the camera been moved back after the
        // map woke, the second would read (3, 2, 40).
        Assert.Equal(new[] { new System.Numerics.Vector3(0, 7, -9), new System.Numerics.Vector3(0, 7, -9) }, CameraProbe.Seen);
    }
}
