/*
 * Checks how game events travel to the two analytics services and how AnalyticsRecorder keeps
 * them. FaceBookEvent queues events in a static list until its initialisation completes on a later
 * frame, then sends the activation followed by the queue; GameAnalyticsHelper reports level starts
 * and ends with the current LevelId. The recorder holds recent events in memory and writes one
 * JSON-lines file per service on a thread of its own, so a test calls Flush before it reads files
 * or looks for a write warning. Tests that set DataFolder put it back to null and then delete the
 * folder.
 */
using Heartline.Engine;

namespace Heartline.Game.Tests.framework;

public class AnalyticsTests
{
    private static List<string> AppEvents() =>
        AnalyticsRecorder.Events.Where(e => e.Service == AnalyticsEvent.AppEventsService).Select(e => e.Name).ToList();

    /// <summary>
    /// Adding the component asks for initialisation at once, but the result comes on a later frame,
    /// so callers step the driver before they expect events.
    /// </summary>
    private static FaceBookEvent Wake() => new GameObject("Analytics").AddComponent<FaceBookEvent>();

    [Fact]
    public void A_long_session_keeps_a_window_of_recent_events_and_rotates_the_files_keeping_one()
    {
        using var w = new TestWorld();
        var folder = Path.Combine(Path.GetTempPath(), "hl-analytics-" + Guid.NewGuid().ToString("N"));
        AnalyticsRecorder.DataFolder = folder;
        // Both limits are set very low so that 200 events overflow the window in memory and rotate
        // the file several times.
        AnalyticsRecorder.MaxEvents = 8;
        AnalyticsRecorder.MaxFileBytes = 1000;
        try
        {
            GameAnalyticsSdk.Initialize();
            for (int i = 0; i < 200; i++) GameAnalyticsSdk.NewProgressionEvent(GAProgressionStatus.Start, (1000 + i).ToString());
            // The window may run slightly over its limit of 8 before it is trimmed, hence a range
            // and not an exact count.
            Assert.InRange(AnalyticsRecorder.Events.Count, 8, 10);
            Assert.Equal("1199", AnalyticsRecorder.Events[^1].Parameters["progression01"]);
            AnalyticsRecorder.Flush(); // the files are written by a thread of their own

            var current = AnalyticsRecorder.FileFor(AnalyticsEvent.GameAnalyticsService, folder);
            var previous = AnalyticsRecorder.PreviousFileFor(AnalyticsEvent.GameAnalyticsService, folder);
            // Both sides are sorted because the order of GetFiles is not guaranteed. Exactly two
            // files may remain, however often rotation happened.
            Assert.Equal(new[] { previous, current }.Order(), Directory.GetFiles(folder).Order());
            Assert.InRange(new FileInfo(current).Length, 1, 1200);
            // A file is set aside only once it has reached 1000 bytes, and the line that crosses
            // the limit is written whole, which the margin up to 1200 allows for.
            Assert.InRange(new FileInfo(previous).Length, 1000, 1200);
            var lines = File.ReadAllLines(previous).Concat(File.ReadAllLines(current)).ToList();
            // Parsing each line shows that rotation does not cut a record in two.
            foreach (var line in lines) using (System.Text.Json.JsonDocument.Parse(line)) { }
            Assert.Contains("\"1199\"", lines[^1]);
        }
        finally
        {
            AnalyticsRecorder.DataFolder = null;
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Events_raised_before_initialisation_go_out_in_order_after_the_activation()
    {
        using var w = new TestWorld();
        // Raised before any component exists; the static list holds it until one wakes and
        // initialisation completes.
        FaceBookEvent.TrackEvent("first");
        Wake();
        FaceBookEvent.TrackLevelAchievedEvent(3);
        FaceBookEvent.TrackEvent("third", new Dictionary<string, object> { ["k"] = "v" });
        Assert.Empty(AppEvents());
        Assert.Equal(3, FaceBookEvent.list.Count);
        Assert.False(FaceBookEvent.IsFinish());

        w.Driver.Step(); // initialisation completes on a later frame
        Assert.True(FaceBookEvent.IsFinish());
        // The activation leads although it was raised by no caller, and the three queued events
        // follow in the order they were raised, whether or not they came before the wake.
        Assert.Equal(new[] { AppEventsSdk.ActivateAppEvent, "first", "fb_mobile_level_achieved", "third" }, AppEvents());
        Assert.Empty(FaceBookEvent.list);
        Assert.Equal("v", AnalyticsRecorder.Events[^1].Parameters["k"]);

        // Once initialised, an event goes out at once: no frame is stepped and the list stays
        // empty.
        FaceBookEvent.TrackEvent("after");
        Assert.Equal("after", AppEvents()[^1]);
        Assert.Empty(FaceBookEvent.list);
    }

    [Fact]
    public void Initialisation_completes_on_a_later_frame_not_the_one_that_asked()
    {
        using var w = new TestWorld();
        w.Driver.Step();
        var asker = new GameObject("Asker").AddComponent<WakeOnUpdate>();
        // The request is made in the middle of this frame. Completing within the same frame would
        // make IsFinish true too early, so it is checked both before and after the next step.
        w.Driver.Step(); // woken during this frame's Update
        Assert.True(asker.woke);
        Assert.False(FaceBookEvent.IsFinish());
        w.Driver.Step();
        Assert.True(FaceBookEvent.IsFinish());
    }

    private sealed class WakeOnUpdate : ScriptBehaviour
    {
        public bool woke;
        protected override void Update()
        {
            // Asks once only; a new component in each frame would blur which request was
            // completed.
            if (woke) return;
            woke = true;
            new GameObject("Late").AddComponent<FaceBookEvent>();
        }
    }

    [Fact]
    public void A_failed_initialisation_keeps_the_queue_and_a_later_wake_retries()
    {
        using var w = new TestWorld();
        AppEventsSdk.FailInitialization = true;
        FaceBookEvent.TrackEvent("a");
        Wake();
        // Several frames pass, so the empty result means failure and not a completion still on its
        // way.
        w.Driver.Step(3);
        FaceBookEvent.TrackEvent("b");
        FaceBookEvent.TrackAppActivateEvent();
        Assert.False(FaceBookEvent.IsFinish());
        Assert.Empty(AppEvents());
        // The activation raised above is not in the list: it is dropped while uninitialised,
        // whereas ordinary events are kept.
        Assert.Equal(new[] { "a", "b" }, FaceBookEvent.list.Select(i => i.Name));
        Assert.True(w.Logged(LogLevel.Info, "initialisation failed"));

        AppEventsSdk.FailInitialization = false;
        // Clearing the failure is not enough by itself; a newly woken component makes the second
        // attempt, which then sends the whole queue.
        Wake();
        w.Driver.Step();
        Assert.Equal(new[] { AppEventsSdk.ActivateAppEvent, "a", "b" }, AppEvents());
        Assert.Empty(FaceBookEvent.list);
    }

    [Fact]
    public void Activation_before_initialisation_is_dropped_and_a_wake_after_it_only_activates()
    {
        using var w = new TestWorld();
        FaceBookEvent.TrackAppActivateEvent();
        Assert.Empty(FaceBookEvent.list);
        Wake();
        w.Driver.Step();
        // A single activation, the one sent by initialisation. Had the earlier call been queued,
        // there would be two.
        Assert.Equal(new[] { AppEventsSdk.ActivateAppEvent }, AppEvents());

        FaceBookEvent.TrackAppActivateEvent();
        Assert.Equal(2, AppEvents().Count);

        // The SDK already up but the flag not set by us: a wake only signals activation.
        FaceBookEvent.facebookInitCalled = false;
        Wake();
        w.Driver.Step(2);
        // The count goes from 2 to 3, as the SDK is already up and this wake adds one activation
        // without initialising again.
        Assert.Equal(3, AppEvents().Count);
        // IsFinish follows the game's own flag, which this path leaves unset, not the state of the
        // SDK.
        Assert.False(FaceBookEvent.IsFinish());

        FaceBookEvent.facebookInitCalled = true;
        Wake();
        w.Driver.Step(2);
        // With the flag set, a further wake sends nothing, so the count stays at 3.
        Assert.Equal(3, AppEvents().Count);
    }

    [Fact]
    public void Standard_events_carry_their_parameters_with_the_right_kinds()
    {
        using var w = new TestWorld();
        Wake();
        w.Driver.Step();
        FaceBookEvent.TrackLevelAchievedEvent(12);
        var level = AnalyticsRecorder.Events[^1];
        Assert.Equal("fb_mobile_level_achieved", level.Name);
        // The level is passed as the number 12 but sent as text, while the tutorial's success
        // below is sent as an integer. IsType checks the kind, which comparing printed values
        // would miss.
        Assert.Equal("12", Assert.IsType<string>(level.Parameters["fb_level"]));

        FaceBookEvent.TrackTutorialCompleteEvent("t1", "steer");
        var tut = AnalyticsRecorder.Events[^1];
        Assert.Equal("fb_mobile_tutorial_completion", tut.Name);
        Assert.Equal(1, Assert.IsType<int>(tut.Parameters["fb_success"]));
        Assert.Equal(("t1", "steer"), (tut.Parameters["fb_content_id"], tut.Parameters["fb_content_type"]));

        FaceBookEvent.TrackPurchaseEvent(0.99f, "USD", "sku1", "Coins");
        var buy = AnalyticsRecorder.Events[^1];
        Assert.Equal(AppEventsSdk.PurchaseEvent, buy.Name);
        Assert.Equal((0.99f, "USD", "sku1", "Coins"), (buy.Parameters["_amount"], buy.Parameters["_currency"], buy.Parameters["fb_content_id"], buy.Parameters["fb_content_type"]));

        FaceBookEvent.TrackEvent("plain");
        // An event raised with no parameters carries an empty dictionary, so readers need no null
        // check.
        Assert.Empty(AnalyticsRecorder.Events[^1].Parameters);
    }

    [Fact]
    public void Queued_items_keep_the_caller_dictionary_by_reference()
    {
        using var w = new TestWorld();
        var p = new Dictionary<string, object> { ["a"] = 1 };
        FaceBookEvent.TrackEvent("e", p);
        // The queue does not copy the dictionary, so a caller that reuses or clears it before
        // initialisation changes the event that is sent.
        Assert.Same(p, FaceBookEvent.list[0].parameters);
        p["b"] = 2; // changed after raising: the queued item sees it
        Wake();
        w.Driver.Step();
        Assert.Equal(2, AnalyticsRecorder.Events[^1].Parameters["b"]);
    }

    [Theory]
    [InlineData(true, GAProgressionStatus.Complete)]
    [InlineData(false, GAProgressionStatus.Fail)]
    public void Level_end_reports_the_outcome_for_the_current_level(bool win, GAProgressionStatus status)
    {
        using var w = new TestWorld();
        GameAnalyticsHelper.Init();
        // Set directly, with no level loaded: the report takes its id from this static value at
        // the moment of the call.
        GameManger.LevelId = 1001;
        GameAnalyticsHelper.LevelEnd(win);
        var e = AnalyticsRecorder.Events[^1];
        Assert.Equal(AnalyticsEvent.GameAnalyticsService, e.Service);
        // The outcome is recorded twice, as the enum's number in statusCode and as its name in
        // status; the level id is text.
        Assert.Equal(((int)status, "1001"), (e.Parameters["statusCode"], e.Parameters["progression01"]));
        Assert.Equal(status.ToString(), e.Parameters["status"]);

        GameManger.LevelId = 1003;
        GameAnalyticsHelper.LevelStart();
        Assert.Equal(((int)GAProgressionStatus.Start, "1003"), (AnalyticsRecorder.Events[^1].Parameters["statusCode"], AnalyticsRecorder.Events[^1].Parameters["progression01"]));
    }

    [Fact]
    public void Init_creates_a_lasting_helper_object()
    {
        using var w = new TestWorld();
        GameAnalyticsHelper.Init();
        var go = GameObject.Find(GameAnalyticsHelper.ObjectName);
        Assert.True(go != null);
        Assert.True(go!.GetComponent<GameAnalyticsHelper>() != null);
        // The helper has to outlast scene changes, since it is created once by Init and levels are
        // reported afterwards.
        Assert.True(go.SurvivesSceneLoad);
        Assert.True(GameAnalyticsSdk.IsInitialized);
    }

    [Fact]
    public void Events_are_written_as_json_lines_one_file_per_service()
    {
        using var w = new TestWorld();
        var dir = Path.Combine(Path.GetTempPath(), "heartline-analytics-" + Guid.NewGuid().ToString("N"));
        AnalyticsRecorder.DataFolder = dir;
        try
        {
            Wake();
            // Lets initialisation complete, so the activation is written first and the level event
            // goes out directly after it.
            w.Driver.Step();
            FaceBookEvent.TrackLevelAchievedEvent(2);
            GameAnalyticsHelper.Init();
            GameManger.LevelId = 1001;
            GameAnalyticsHelper.LevelStart();
            AnalyticsRecorder.Flush();

            var app = File.ReadAllLines(AnalyticsRecorder.FileFor(AnalyticsEvent.AppEventsService, dir));
            var ga = File.ReadAllLines(AnalyticsRecorder.FileFor(AnalyticsEvent.GameAnalyticsService, dir));
            Assert.Equal(2, app.Length);
            Assert.Single(ga);
            Assert.Equal((byte)'{', File.ReadAllBytes(AnalyticsRecorder.FileFor(AnalyticsEvent.AppEventsService, dir))[0]); // no byte-order mark
            using var line = System.Text.Json.JsonDocument.Parse(app[1]);
            Assert.Equal("fb_mobile_level_achieved", line.RootElement.GetProperty("event").GetString());
            Assert.Equal("2", line.RootElement.GetProperty("parameters").GetProperty("fb_level").GetString());
            using var gaLine = System.Text.Json.JsonDocument.Parse(ga[0]);
            // Read back as a JSON number: 1 is the code of a level start.
            Assert.Equal(1, gaLine.RootElement.GetProperty("parameters").GetProperty("statusCode").GetInt32());
        }
        finally
        {
            AnalyticsRecorder.DataFolder = null;
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void An_unwritable_data_folder_keeps_the_event_in_memory_and_warns()
    {
        using var w = new TestWorld();
        // The file really exists, so creating a folder of that name must fail.
        var file = Path.GetTempFileName(); // a file where the folder should be
        AnalyticsRecorder.DataFolder = file;
        try
        {
            GameAnalyticsHelper.Init();
            GameAnalyticsHelper.LevelStart();
            // The event is kept in memory whatever becomes of its file.
            Assert.Single(AnalyticsRecorder.Events);
            AnalyticsRecorder.Flush(); // the failure is told on this thread
            Assert.True(w.Logged(LogLevel.Warning, "could not write game-analytics event 'progression' to "));
        }
        finally
        {
            AnalyticsRecorder.DataFolder = null;
            File.Delete(file);
        }
    }

    [Fact]
    public void Without_a_set_folder_events_go_beside_the_preference_file()
    {
        using var w = new TestWorld();
        var dir = Path.Combine(Path.GetTempPath(), "heartline-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A null folder means no files are written, and it is the starting state in a test
            // world.
            Assert.Null(AnalyticsRecorder.DataFolder); // in-memory store: in-memory events
            PlayerPrefs.UseBacking(new PreferenceFile(dir));
            // Nobody sets DataFolder here: it follows the preference file's folder, as a full
            // path, as soon as that backing is in use.
            Assert.Equal(Path.GetFullPath(dir), AnalyticsRecorder.DataFolder);
            GameAnalyticsHelper.Init();
            GameAnalyticsHelper.LevelStart();
            AnalyticsRecorder.Flush();
            Assert.Single(File.ReadAllLines(AnalyticsRecorder.FileFor(AnalyticsEvent.GameAnalyticsService, dir)));
        }
        finally
        {
            // The store goes back to memory before its folder is deleted.
            PlayerPrefs.ResetToMemory();
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}

/// <summary>
/// Checks the two ways of turning analytics off: a switch stored with the player's settings, and an
/// option that holds for the run and stores nothing. Either one stops recording both in memory and
/// on disk.
/// </summary>
public class AnalyticsSwitchTests
{
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]  // the player's switch, stored
    [InlineData(false, true, false)]  // the host's option for this run
    public void Off_by_the_switch_or_the_option_records_nothing_in_memory_or_on_disk(bool switchedOff, bool offForRun, bool recorded)
    {
        using var w = new TestWorld();
        var dir = Path.Combine(Path.GetTempPath(), "hl-analytics-off-" + Guid.NewGuid().ToString("N"));
        AnalyticsRecorder.DataFolder = dir;
        try
        {
            if (switchedOff) AnalyticsRecorder.SetSwitch(false);
            // Set before the first event and apart from the switch, so that the stored setting can
            // be shown to stay "1" in this case.
            AnalyticsRecorder.OffForRun = offForRun;
            GameAnalyticsHelper.Init();
            GameManger.LevelId = 1001;
            GameAnalyticsHelper.LevelStart();
            FaceBookEvent.TrackLevelAchievedEvent(2);
            AnalyticsRecorder.Flush();

            Assert.Equal(recorded, AnalyticsRecorder.Events.Count > 0);
            // The folder may not exist when nothing was recorded, and GetFiles would throw then,
            // so existence is tested first.
            Assert.Equal(recorded, Directory.Exists(dir) && Directory.GetFiles(dir).Length > 0);
            // the switch is a stored setting, like sound and music
            Assert.Equal(switchedOff ? "0" : "1", GameSetting.GetConfig(AnalyticsRecorder.SettingKey, "1"));
        }
        finally
        {
            AnalyticsRecorder.DataFolder = null;
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Switched_back_on_it_records_again()
    {
        using var w = new TestWorld();
        AnalyticsRecorder.SetSwitch(false);
        GameAnalyticsHelper.Init();
        GameManger.LevelId = 1001;
        GameAnalyticsHelper.LevelStart();
        // The event raised while switched off is dropped, not held back: after switching on, the
        // one recorded event is the second start.
        Assert.Empty(AnalyticsRecorder.Events);
        AnalyticsRecorder.SetSwitch(true);
        GameAnalyticsHelper.LevelStart();
        Assert.Single(AnalyticsRecorder.Events, e => e.Name == "progression");
    }
}
