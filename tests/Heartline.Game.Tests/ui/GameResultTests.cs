/*
 * Opens the result screen as won or failed and checks what it shows, the progress and analytics it
 * records, and where its buttons lead. LevelLoaded sets up the canvas, analytics and level
 * manager, GameResult.Create opens the screen, and Click taps a button where it stands on the
 * screen. Closing only hides the screen: GameResult.Inst becomes null while the same object waits
 * for the next Create. That reuse is why later tests check that nothing of an earlier outcome is
 * left on it.
 */
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>The result screen over the shipped level: outcome, progress, analytics and its buttons.</summary>
public class GameResultTests
{
    /// <summary>The game scene's canvas and the first level loaded by the level manager, as at boot.</summary>
    private static void LevelLoaded(TestWorld w)
    {
        Screen.SetSize(540, 960);
        // The canvas comes before Init, because the HUD made with the level needs one; without it
        // LevelUI.Inst would stay null.
        EndingFixture.Canvas();
        GameAnalyticsSdk.Initialize();
        GameManger.Init();
        w.Driver.Step();
        Assert.NotNull(LevelUI.Inst);
    }

    /// <summary>
    /// Loading a level may report a "Start", which is left out so that only outcomes count. The
    /// list is a snapshot, so call this again after further events.
    /// </summary>
    private static List<AnalyticsEvent> LevelEnds() =>
        AnalyticsRecorder.Events.Where(e => e.Name == "progression" && (string)e.Parameters["status"] != "Start").ToList();

    /// <summary>
    /// Taps the middle of the button's screen rectangle instead of calling Press, so a button that
    /// is missing, covered or out of place fails the test.
    /// </summary>
    private static void Click(TestWorld w, Button? button)
    {
        Assert.NotNull(button);
        var at = button!.GetComponent<RectTransform>()!.ScreenRect.Center;
        Assert.Same(button, EventSystem.SelectableAt(at)); // nothing covers it
        w.Driver.Tap(at);
    }

    [Fact]
    public void Winning_level_1001_stores_1002_reports_a_completed_level_and_next_loads_the_next_level()
    {
        using var w = new TestWorld();
        LevelLoaded(w);
        // Kept for comparison: loading creates a new map object, so a different reference later
        // proves that a level was loaded.
        var level = GameManger.Level;
        // Nothing is stored beforehand, so the 1002 found below comes from this win.
        Assert.False(PlayerPrefs.HasKey(UserData.LevelKey));
        var screen = GameResult.Create(true)!;
        Assert.Same(screen, GameResult.Inst);
        w.Driver.Step();

        // Compared with == because a destroyed engine object equals null there even if the
        // reference is still set.
        Assert.True(LevelUI.Inst == null);
        var end = Assert.Single(LevelEnds());
        Assert.Equal("Complete", end.Parameters["status"]);
        Assert.Equal("1001", end.Parameters["progression01"]);
        // Analytics name the level that ended, 1001, while the stored progress is already the next
        // one, 1002.
        Assert.Equal(1002, PlayerPrefs.GetInt(UserData.LevelKey));
        Assert.True(screen.ccwin!.ActiveSelf);
        Assert.False(screen.ccfail!.ActiveSelf);
        // A plain win offers next alone: the replay's background is off, its button cannot be
        // seen, and next stands centred at X 0.
        Assert.False(screen.ccwineplaybg!.ActiveSelf);
        Assert.False(screen.ccwinreplay!.ActiveInHierarchy);
        Assert.Equal(0f, screen.ccnextbg_RectTransform!.AnchoredPosition3D.X);
        Assert.Equal(0f, screen.ccnextbg_RectTransform.AnchoredPosition3D.Z);
        Assert.True(screen.ccConfetti_03_ParticleSystem!.IsPlaying);
        Assert.Equal("VICTORY", TovUtils.FindGameObjectByNameInAllChildren(screen.GameObject, "@1004")!.GetComponent<Text>()!.text);
        Assert.Equal("NEXT", TovUtils.FindGameObjectByNameInAllChildren(screen.GameObject, "@1005")!.GetComponent<Text>()!.text);

        Click(w, screen.ccnext_Button);
        Assert.True(GameResult.Inst == null);
        Assert.NotSame(level, GameManger.Level);
        Assert.Equal(1002, GameManger.LevelId);
        Assert.Equal("map2", GameManger.Level!.Name);
        // Inst is cleared by the tap itself; the hidden screen and the new HUD are checked one
        // frame later.
        w.Driver.Step();
        Assert.False(screen.GameObject.ActiveSelf, "the screen still shows");
        Assert.NotNull(LevelUI.Inst);
        // The new HUD writes its label in its first frame, so it needs one more step before the
        // text is read.
        w.Driver.Step();
        Assert.Equal("LEVEL 2", LevelUI.Inst!.cclevel_Text!.text);
    }

    [Fact]
    public void Failing_reports_a_failed_level_stores_nothing_and_replay_reloads_the_same_level()
    {
        using var w = new TestWorld();
        LevelLoaded(w);
        var level = GameManger.Level;
        var screen = GameResult.Create(false)!;
        w.Driver.Step();

        Assert.True(LevelUI.Inst == null);
        // Single also guards against the same outcome being reported twice.
        Assert.Equal("Fail", Assert.Single(LevelEnds()).Parameters["status"]);
        Assert.False(PlayerPrefs.HasKey(UserData.LevelKey));
        Assert.True(screen.ccfail!.ActiveSelf);
        Assert.False(screen.ccwin!.ActiveSelf);
        Assert.Equal("FAILED", TovUtils.FindGameObjectByNameInAllChildren(screen.GameObject, "@1002")!.GetComponent<Text>()!.text);
        Assert.Equal(2, screen.ccfailreplay_Button!.onClick.ListenerCount); // the replay and its click sound

        Click(w, screen.ccfailreplay_Button);
        Assert.True(GameResult.Inst == null);
        // A new map object under the same id means the level was reloaded, not resumed.
        Assert.NotSame(level, GameManger.Level);
        Assert.Equal(1001, GameManger.LevelId);
    }

    [Fact]
    public void A_second_request_keeps_the_first_outcome_and_closing_twice_is_harmless()
    {
        using var w = new TestWorld();
        // The screen needs only a canvas to open, so no level is loaded here.
        EndingFixture.Canvas();
        var first = GameResult.Create(false)!;
        // While a screen is open, Create returns it and ignores the new argument: iswin stays
        // false and one outcome is reported.
        Assert.Same(first, GameResult.Create(true));
        w.Driver.Step();
        Assert.False(first.iswin);
        Assert.Single(LevelEnds());
        GameResult.Close();
        GameResult.Close();
        w.Driver.Step();
        Assert.False(first.GameObject.ActiveSelf);
        Assert.True(GameResult.Inst == null);
        // the hidden screen is the one the next request shows, once
        Assert.Same(first, GameResult.Create(true));
        // The argument true includes inactive children, so a hidden duplicate would be counted
        // too.
        Assert.Single(GameObject.Find("Canvas")!.GetComponentsInChildren<GameResult>(true));
    }

    [Fact]
    public void Without_a_canvas_no_screen_opens_and_a_warning_names_it()
    {
        using var w = new TestWorld();
        // Create returns null instead of throwing when there is no canvas.
        Assert.Null(GameResult.Create(true));
        Assert.True(w.Logged(LogLevel.Warning, "'Canvas'"));
        Assert.True(GameResult.Inst == null);
    }

    [Fact]
    public void Accessors_reach_every_element_of_the_shipped_screen()
    {
        using var w = new TestWorld();
        EndingFixture.Canvas();
        // The accessors are read straight after Create, with no frame in between.
        var s = GameResult.Create(true)!;
        Assert.Same(s.GameObject, s.ccGameResult);
        Assert.NotNull(s.ccGameResult_RectTransform);
        Assert.NotNull(s.ccmask_Image);
        Assert.NotNull(s.ccfailreplaybg_Image);
        Assert.NotNull(s.ccsign_Image);
        Assert.NotNull(s.ccwinreplay_Button);
        Assert.NotNull(s.cceffect_RectTransform);
        foreach (var ps in new[] { s.cclahua3_ParticleSystem, s.ccshu_ParticleSystem, s.cctui_ParticleSystem, s.ccsanjiao_ParticleSystem,
                     s.ccConfetti_05_ParticleSystem, s.ccConfetti_03_ParticleSystem, s.ccConfetti_04_ParticleSystem })
            Assert.NotNull(ps);
        Assert.Same(s.cclahua3Transform, s.cclahua3_Transform);
        Assert.NotNull(s.ccshu_ParticleSystemRenderer);
    }

    [Fact]
    public void When_the_next_level_cannot_load_the_screen_stays_says_why_and_offers_a_replay()
    {
        using var w = new TestWorld();
        // Each row pairs a level id with a map number. The rows are replaced before LevelLoaded,
        // so the level manager starts with a next level whose map is missing.
        LevelTemplate.UseRows(("1001", 1), ("1002", 99)); // no map99
        LevelLoaded(w);
        var level = GameManger.Level;
        var screen = GameResult.Create(true)!;
        w.Driver.Step();
        Assert.False(screen.ccloadfail!.ActiveSelf);

        Click(w, screen.ccnext_Button);
        // A failed load must change nothing: the screen, the level object and the level id all
        // stay as they were.
        Assert.Same(screen, GameResult.Inst);
        Assert.Same(level, GameManger.Level);
        Assert.Equal(1001, GameManger.LevelId);
        Assert.True(screen.ccloadfail.ActiveInHierarchy);
        // The first line gives the number the player knows, 2 for id 1002; the second repeats the
        // reason that is logged.
        Assert.Equal("Level 2 could not be loaded\nthe map 'Prefab/Map/map99' of level 1002 was not found", screen.ccloadfail_Text!.text);
        Assert.True(w.Logged(LogLevel.Warning, "the map 'Prefab/Map/map99' of level 1002 was not found"));
        // Three seconds leave time for anything delayed to close the screen or hide next.
        w.Driver.RunSeconds(3f);
        Assert.Same(screen, GameResult.Inst);
        Assert.True(screen.ccnext!.ActiveInHierarchy);

        // The replay beside it is the way on: the level starts again and the screen goes.
        Click(w, screen.ccwinreplay_Button);
        Assert.True(GameResult.Inst == null);
        Assert.NotSame(level, GameManger.Level);
        w.Driver.RunSeconds(1f);
        Assert.Equal(1001, GameManger.LevelId);
        Assert.NotNull(LevelUI.Inst);
    }

    [Fact]
    public void The_reused_screen_shows_the_new_levels_outcome_and_nothing_of_the_last_one()
    {
        using var w = new TestWorld();
        LevelTemplate.UseRows(("1001", 1), ("1002", 99), ("1003", 2)); // no map99
        LevelLoaded(w);
        var screen = GameResult.Create(true)!;
        w.Driver.Step();
        // This leaves the screen with a load failure and a visible replay, the state the later
        // outcomes must not show.
        Click(w, screen.ccnext_Button); // level 1002 does not load: the failure shows, the replay beside next too
        Assert.True(screen.ccloadfail!.ActiveInHierarchy);
        Assert.True(screen.ccwineplaybg!.ActiveSelf);
        Click(w, screen.ccwinreplay_Button);
        Assert.True(GameResult.Inst == null);
        w.Driver.RunSeconds(2f);
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.NotNull(LevelUI.Inst);

        // the replayed level fails: the same screen, built before, shows the failure and nothing of the win
        AnalyticsRecorder.Clear();
        // A reused screen shows its outcome within Create, so no step is needed here. The recorder
        // was cleared first, so the single end found below belongs to this failure and not to the
        // earlier win.
        Assert.Same(screen, GameResult.Create(false));
        Assert.True(screen.ccfail!.ActiveInHierarchy);
        Assert.False(screen.ccwin!.ActiveSelf);
        Assert.False(screen.ccloadfail.ActiveSelf);
        Assert.Equal("Fail", Assert.Single(LevelEnds()).Parameters["status"]);
        // Run on for a while, so that anything left over from the win would have time to appear.
        w.Driver.RunSeconds(3f);
        Assert.Same(screen, GameResult.Inst);
        Assert.False(screen.ccwin.ActiveSelf);
        Assert.True(LevelUI.Inst == null);

        // and a win after it centres next again, the replay beside it hidden
        Click(w, screen.ccfailreplay_Button);
        w.Driver.RunSeconds(2f);
        Assert.Same(screen, GameResult.Create(true));
        Assert.True(screen.ccwin.ActiveInHierarchy);
        Assert.False(screen.ccfail.ActiveSelf);
        Assert.False(screen.ccwineplaybg.ActiveSelf);
        Assert.Equal(0f, screen.ccnextbg_RectTransform!.AnchoredPosition3D.X);
        Assert.True(screen.ccConfetti_03_ParticleSystem!.IsPlaying);
        Assert.Equal(2, screen.ccnext_Button!.onClick.ListenerCount); // next and its click sound, wired once
        w.Driver.RunSeconds(3f);
        Assert.Same(screen, GameResult.Inst);
        // Next was not pressed after this win, so the level id has not moved on.
        Assert.Equal(1001, GameManger.LevelId);
    }
}
