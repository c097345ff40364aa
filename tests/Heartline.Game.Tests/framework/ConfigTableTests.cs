/*
 * Checks the level, sound and text tables and the Common helpers that turn text keys into words on
 * screen. xUnit builds a new instance of the class for each test, so the constructor enters a
 * fresh world and Dispose leaves it again. Tests that read the log or load a prefab open a
 * TestWorld of their own on top. Rows set with UseRows belong to the world that is current at the
 * time, which keeps one test's rows out of the next.
 */
using Heartline.Engine;

namespace Heartline.Game.Tests.framework;

public sealed class ConfigTableTests : IDisposable
{
    // the tables belong to a world: every test reads them from a fresh one
    private readonly HeadlessDriver driver = new();
    /// <summary>
    /// Kept so that Dispose can leave the world that the constructor entered.
    /// </summary>
    private readonly EngineWorld.CurrentScope entered;

    public ConfigTableTests() => entered = driver.Enter();

    public void Dispose()
    {
        // Reverse of the set-up order: the world stops being current before the driver that owns
        // it is disposed.
        entered.Dispose();
        driver.Dispose();
    }

    [Fact]
    public void The_tables_are_built_once_for_the_worlds_on_one_content_store_read_only_and_a_worlds_own_rows_stay_its_own()
    {
        var levels = LevelTemplate.Dic();
        var sounds = SoundTemplate.Dic();
        var texts = StringsTemplate.Dic();
        // The second world is current just inside this block. When it ends, the scope is left
        // first, then the driver is disposed, and the outer world is current again.
        using (var other = new HeadlessDriver())
        using (other.Enter())
        {
            // Compares references, not contents: a second world must reuse the table already
            // built, not build an equal one.
            Assert.Same(levels, LevelTemplate.Dic());
            Assert.Same(sounds, SoundTemplate.Dic());
            Assert.Same(texts, StringsTemplate.Dic());
            // a world given rows of its own reads them; the others keep the shipped ones
            LevelTemplate.UseRows(("1001", 1), ("1002", 1));
            Assert.Equal(2, LevelTemplate.Lis().Count);
        }
        // Back in the outer world the full table is still there, so the two rows set above did not
        // leak out.
        Assert.Equal(LevelTemplate.Levels, LevelTemplate.Lis().Count);
        // The cast reaches the mutating members of the shared table. Since several worlds read one
        // instance, a successful Add or Remove would change the rows for them all.
        Assert.Throws<NotSupportedException>(() => ((IDictionary<string, StringsTemplate>)texts).Add("@9999", new StringsTemplate()));
        Assert.Throws<NotSupportedException>(() => ((IDictionary<string, LevelTemplate>)levels).Remove("1001"));
    }

    [Fact]
    public void Level_table_has_its_rows_in_order_each_on_its_own_map_found_by_an_integer_part()
    {
        using var w = new TestWorld();
        var all = LevelTemplate.Lis();
        int first = GameManger.FirstLevelId, last = first + LevelTemplate.Levels - 1;
        // Pairs each key with its map number: n = 1 gives ("1001", 1), n = 2 gives ("1002", 2).
        // Comparing whole sequences checks order, count and gaps in one go.
        Assert.Equal(Enumerable.Range(1, LevelTemplate.Levels).Select(n => ((first + n - 1).ToString(), n)), all.Select(r => (r.key, r.map)));
        var row = LevelTemplate.Tem(first);
        Assert.NotNull(row);
        Assert.Equal(("1001", 1), (row.key, row.map));
        // The number and the string are two ways to the same row object.
        Assert.Same(row, LevelTemplate.Tem("1001"));
        Assert.Same(row, LevelTemplate.Dic()["1001"]);
        Assert.Equal(LevelTemplate.Levels, LevelTemplate.Tem(last)!.map);
        // One past either end of the table gives null, not an exception.
        Assert.Null(LevelTemplate.Tem(last + 1));
        Assert.Null(LevelTemplate.Tem(1000));
    }

    [Fact]
    public void Sound_table_starts_with_the_game_rows_and_every_row_is_a_well_formed_one_shot_but_the_music()
    {
        var rows = SoundTemplate.Lis();
        string[] first =
        {
            "Common:button", "Common:close", "BGM:bg", "SFX:run", "SFX:badend", "SFX:goodend", "SFX:dajia",
            "SFX:huanzhuang", "SFX:yun", "SFX:start", "SFX:stop", "SFX:win", "SFX:1001gou", "SFX:1001chi",
            "SFX:1001koushao", "SFX:1001qiaomen", "SFX:1001suo", "SFX:1002yinyue_qing", "SFX:1002yinyue_luan",
            "SFX:1003huo", "SFX:1003tizi", "SFX:1003zhaoxiang",
        };
        // Compares just the leading rows, so new rows may be added after these, but not before or
        // between them.
        Assert.Equal(first, rows.Take(first.Length).Select(r => r.key));
        foreach (var r in rows.Take(first.Length))
        {
            Assert.Equal(("", "", 0f, 0f, 1f), (r.MutexSoundID, r.MutexAndStopSoundID, r.MutexGapTime, r.Delay, r.Volume));
            var name = r.key.Split(':')[1];
            // The clip is named like the second part of the key, with one exception: SFX:stop
            // plays click.
            Assert.Equal(r.key == "SFX:stop" ? "click" : name, r.Name);
        }
        // rows added by the recipe: a group and a name, clips named, no exclusion lists, a sane volume and gap
        foreach (var r in rows)
        {
            Assert.Equal(2, r.key.Split(':').Length);
            Assert.Equal(r.key == "BGM:bg", r.IsLoop);
            // Name can list several clips separated by colons, so each part is checked. A stray
            // colon would leave an empty name.
            Assert.All(r.Name.Split(':'), n => Assert.NotEmpty(n));
            Assert.InRange(r.Volume, 0.05f, 1f);
            Assert.InRange(r.MutexGapTime, 0f, 1f);
        }
    }

    [Theory]
    [InlineData(new object[] { "SFX" }, "SFX:run")]
    [InlineData(new object[] { "SF" }, null)]
    [InlineData(new object[] { "SFX", "run" }, "SFX:run")]
    [InlineData(new object[] { "SFX", "ru" }, null)]
    [InlineData(new object[] { "Common" }, "Common:button")]
    [InlineData(new object[] { "BGM", "bg", "x" }, null)]
    [InlineData(new object[0], "Common:button")]
    public void Sound_listing_matches_whole_key_parts(object[] parts, string? first)
    {
        // No parts at all lists the whole table. A part must match in full, so "SF" finds nothing,
        // and more parts than a key has, as in BGM, bg, x, find nothing either.
        var rows = SoundTemplate.Lis(parts);
        // the rows whose leading parts are exactly these, in table order
        var wanted = SoundTemplate.Dic().Keys.Where(k =>
        {
            var have = k.Split(':');
            return have.Length >= parts.Length && parts.Select(p => p.ToString()).SequenceEqual(have.Take(parts.Length));
        });
        // The expected keys are worked out here by splitting each key, independently of Lis, and
        // must come in the same table order.
        Assert.Equal(wanted, rows.Select(r => r.key));
        if (first is null) Assert.Empty(rows);
        else Assert.Equal(first, rows[0].key);
    }

    [Fact]
    public void Listing_returns_a_new_list_each_time()
    {
        var a = SoundTemplate.Lis("SFX");
        int count = a.Count;
        // Clearing the returned list must not touch the table, or the next listing would come back
        // shorter.
        a.Clear();
        Assert.Equal(count, SoundTemplate.Lis("SFX").Count);
        // Without this, a group with no rows would pass the comparison above with 0 equal to 0.
        Assert.NotEqual(0, count);
    }

    [Fact]
    public void Exact_lookup_joins_parts_with_the_separator()
    {
        var byParts = SoundTemplate.Tem("SFX", "stop");
        Assert.NotNull(byParts);
        Assert.Same(byParts, SoundTemplate.Tem("SFX:stop"));
        Assert.Equal("click", byParts.Name);
        // Unlike Lis, Tem wants the whole key: a group name alone, or a key with one part too
        // many, gives null.
        Assert.Null(SoundTemplate.Tem("SFX"));
        Assert.Null(SoundTemplate.Tem("SFX", "stop", ""));
        Assert.Null(SoundTemplate.Tem("nothing"));
        // A call with no parts is a caller's mistake and throws, whereas an unknown key is a
        // normal miss and gives null.
        Assert.Throws<ArgumentException>(() => SoundTemplate.Tem());
        Assert.Throws<ArgumentException>(() => StringsTemplate.Tem());
    }

    [Fact]
    public void Text_table_starts_with_the_game_texts_and_the_pause_menu_texts_and_keys_keep_their_form()
    {
        var rows = StringsTemplate.Lis();
        var texts = rows.Take(24).Select(r => (r.key, r.text));
        Assert.Equal(new[]
        {
            ("@1001", "TAP TO START"), ("@1002", "FAILED"), ("@1003", "REPLAY"), ("@1004", "VICTORY"),
            ("@1005", "NEXT"), ("@1006", "LEVEL"), ("@1007", "HOBO"), ("@1008", "POOR"), ("@1009", "DECENT"),
            ("@1010", "RICH"), ("@1011", "SUGAR"),
            ("@1012", "PAUSED"), ("@1013", "RESUME"), ("@1014", "RESTART LEVEL"), ("@1015", "SOUND"),
            ("@1016", "MUSIC"), ("@1017", "VIBRATION"), ("@1018", "QUIT"), ("@1019", "Quit the game?"),
            ("@1020", "YES"), ("@1021", "NO"), ("@1022", "ON"), ("@1023", "OFF"),
            ("@1024", "Level {0} could not be loaded"),
        }, texts);
        // later rows (result screen, title, hints) may grow; every key stays "@" and four digits, with a text
        Assert.All(rows, r => Assert.Matches("^@[0-9]{4}$", r.key));
        // The key is passed as the message, so a failure names the row without text.
        Assert.All(rows, r => Assert.False(string.IsNullOrWhiteSpace(r.text), r.key));
    }

    [Fact]
    public void GetString_by_key_by_number_and_with_arguments()
    {
        using var w = new TestWorld();
        Assert.Equal("LEVEL", Common.GetString("@1006"));
        Assert.Equal("LEVEL", Common.GetString(1006));
        Assert.Equal("SUGAR", Common.GetString(1011));
        // An argument the text has no placeholder for is ignored.
        Assert.Equal("TAP TO START", Common.GetString("@1001", 5));
        // Has to come before the unknown key below, which does log a warning.
        Assert.False(w.Logged(LogLevel.Warning, "GetString"));

        // An unknown key is returned as it stands, so the screen shows the key instead of nothing.
        Assert.Equal("@1999", Common.GetString("@1999"));
        Assert.True(w.Logged(LogLevel.Warning, "no text for key '@1999'"));
    }

    [Fact]
    public void GetString_fills_composite_placeholders_from_the_row_text()
    {
        using var w = new TestWorld();
        // The shipped texts carry no placeholders; a test row shows the arguments land in order.
        StringsTemplate.UseRows(("@9001", "{1} of {0}"));
        // Arguments go by index, not by position in the text: {1} is 2 and {0} is 10.
        Assert.Equal("2 of 10", Common.GetString("@9001", 10, 2));
    }

    /// <summary>
    /// Builds a small screen in code with one element per case: a key under an inactive panel, an
    /// inactive key, an active key, a name that is no key, and a key without a row. An element's
    /// name is its text key.
    /// </summary>
    private static CodeContent TestScreen()
    {
        var content = new CodeContent();
        content.AddPrefab("UI/Test", root =>
        {
            root.AddComponent<RectTransform>();
            GameObject Child(string name, Transform parent, string text)
            {
                var go = new GameObject(name);
                go.Transform.SetParent(parent, false);
                go.AddComponent<RectTransform>();
                go.AddComponent<Text>().text = text;
                return go;
            }
            var panel = new GameObject("Panel");
            panel.Transform.SetParent(root.Transform, false);
            // The panel is switched off, not its child, so the child is inactive just through its
            // parent.
            panel.SetActive(false);
            Child("@1001", panel.Transform, "placeholder");
            Child("level", root.Transform, "LEVEL ?");
            Child("@1005", root.Transform, "n");
            Child("@9999", root.Transform, "kept");
            Child("@1004", root.Transform, "v").SetActive(false);
        });
        return content;
    }

    [Fact]
    public void InstantiateDump_fills_text_keys_inactive_ones_too_and_leaves_other_texts()
    {
        using var w = new TestWorld();
        using var content = TestScreen();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();

        var ui = Common.InstantiateDump("UI/Test", canvas);

        Assert.True(ui != null);
        Assert.Same(canvas.Transform, ui!.Transform.Parent);
        // Paths start at the new screen's root. A missing element or Text throws here and fails
        // the test.
        string TextOf(string path) => ui.Transform.Find(path)!.GameObject.GetComponent<Text>()!.text;
        Assert.Equal("TAP TO START", TextOf("Panel/@1001"));
        // Filling in the text must not switch the hidden panel on.
        Assert.False(ui.Transform.Find("Panel/@1001")!.GameObject.ActiveInHierarchy);
        Assert.Equal("VICTORY", TextOf("@1004"));
        Assert.Equal("NEXT", TextOf("@1005"));
        Assert.Equal("LEVEL ?", TextOf("level"));
        // A key with no row leaves the placeholder text alone, and the warning names both the
        // prefab and the element.
        Assert.Equal("kept", TextOf("@9999"));
        Assert.True(w.Logged(LogLevel.Warning, "'UI/Test' has a text element '@9999' with no row"));
    }

    [Fact]
    public void InstantiateDump_of_a_missing_asset_returns_null()
    {
        using var w = new TestWorld();
        using var content = TestScreen();
        // The store holds a different prefab, so this covers a wrong path, not an empty store.
        Assert.Null(Common.InstantiateDump("UI/Nothing", new GameObject("Canvas")));
    }
}
