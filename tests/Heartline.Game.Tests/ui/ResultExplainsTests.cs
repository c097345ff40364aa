/*
 * Plays whole ends of a level and reads back what the player would see and hear. Each test builds
 * a TestWorld, loads a level through LevelLoaded, then calls Show, which records an outcome in
 * LevelOutcome and opens GameResult on it. The steps pass state through statics such as
 * PlayerPrefs, GameManger and LevelOutcome, so their order counts: the level is loaded before an
 * outcome is recorded, and the outcome is recorded before the screen is created.
 */
using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>
/// The result screen tells what the end was: the ending's badge and stars, love against the goal, the money,
/// why a loss happened, the best ending kept for the level, and the closing words after the last level.
/// </summary>
public class ResultExplainsTests
{
    /// <summary>
    /// The level id goes into PlayerPrefs before Init, which takes no argument for it; the closing
    /// assert stops the test here if another level came up.
    /// </summary>
    private static void LevelLoaded(TestWorld w, int levelId = 1001)
    {
        Screen.SetSize(540, 960);
        EndingFixture.Canvas();
        GameAnalyticsSdk.Initialize();
        new GameObject("app").AddComponent<TovSound2D>(); // the sound player, as the application object has it
        PlayerPrefs.SetInt(UserData.LevelKey, levelId);
        GameManger.Init();
        w.Driver.Step();
        Assert.Equal(levelId, GameManger.LevelId);
    }

    /// <summary>
    /// GameResult.Create is told only win or loss, so the ending, love, goal and money must already
    /// be in LevelOutcome. FailReason.None is what makes it a win.
    /// </summary>
    private static GameResult Show(TestWorld w, Ending ending, FailReason reason, int love, int goal, int money)
    {
        LevelOutcome.Record(ending, reason, love, goal, money);
        var screen = GameResult.Create(reason == FailReason.None)!;
        w.Driver.Step();
        return screen;
    }

    /// <summary>
    /// Null for a label that is missing or inactive, so Assert.Null means the player sees no such
    /// line; an active label with empty text gives an empty string instead.
    /// </summary>
    private static string? Shown(Text? label) => label != null && label.GameObject.ActiveInHierarchy ? label.text : null;

    /// <summary>
    /// Columns: ending, reason, badge, reason line (null for none), third star dim, jingle clip.
    /// The star column is read for wins only.
    /// </summary>
    public static TheoryData<Ending, FailReason, string, string?, bool, string> Ends => new()
    {
        { Ending.Kiss, FailReason.None, "A KISS!", null, false, "win" },
        { Ending.Dance, FailReason.None, "A DANCE", null, true, "goodend" },
        { Ending.Kick, FailReason.ShortAtGate, "KICKED OUT", "Not enough love at the gate", false, "badend" },
        { Ending.WalkedAway, FailReason.LoveRanOut, "SHE WALKED AWAY", "Your love ran out", false, "badend" },
        { Ending.WalkedAway, FailReason.LoveRanOutOnRide, "SHE WALKED AWAY", "Your love ran out on the ride", false, "badend" },
        { Ending.WalkedAway, FailReason.LostTheWay, "SHE WALKED AWAY", "You walked past every gate", false, "badend" },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void Each_end_shows_its_badge_its_reason_love_against_goal_money_and_plays_its_jingle(
        Ending ending, FailReason reason, string badge, string? why, bool thirdStarDim, string jingle)
    {
        using var w = new TestWorld();
        LevelLoaded(w);
        // Love stays under the goal in the winning rows too, so the badge and jingle must follow
        // the recorded ending, not a comparison of 9 with 12.
        var screen = Show(w, ending, reason, love: 9, goal: 12, money: 750);

        Assert.Equal(badge, Shown(screen.ccending_Text));
        Assert.Equal(why, Shown(screen.ccreason_Text));
        Assert.Equal("9 / 12", Shown(screen.cclovetext_Text));
        Assert.Equal("750", Shown(screen.ccmoneytext_Text));
        Assert.Null(Shown(screen.ccclosing_Text));
        if (reason == FailReason.None) Assert.Equal(thirdStarDim, screen.ccstar3_Image!.color.A < 255);
        // A missing link between the last effect id and its clip gives null, which no row expects,
        // so silence fails the test.
        var jingle2 = TovSound2D.FindEffect(TovSound2D.Instance!.LastEffectId)?.Source?.clip?.Name;
        Assert.Equal(jingle, jingle2);
        Assert.True(TovSound2D.Instance.MusicDuck < 1f || TovSound2D.Instance.BackgroundSource!.clip == null);
    }

    [Fact]
    public void The_best_ending_is_kept_per_level_with_the_progress_and_a_kiss_earned_says_so()
    {
        using var w = new TestWorld();
        LevelLoaded(w);
        var screen = Show(w, Ending.Kick, FailReason.ShortAtGate, 3, 8, 0);
        Assert.Equal("NO WIN YET ON THIS LEVEL", Shown(screen.ccbest_Text));
        Assert.Equal((int)Ending.Kick, PlayerPrefs.GetInt(LevelOutcome.BestKey(1001), 0));

        // replays of the same level: a dance beats the kick, a kiss beats the dance, a later dance keeps the kiss
        (Ending ending, string best, Ending stored)[] plays =
        {
            (Ending.Dance, "NEW BEST: A DANCE", Ending.Dance),
            (Ending.Kiss, "NEW BEST: KISS!", Ending.Kiss),
            (Ending.Dance, "KISS EARNED", Ending.Kiss),
        };
        // Love, goal and money are the same in each pass, so only the ending can move the best.
        // The last pass records a dance while a kiss is stored, which tells the best apart from
        // the latest.
        foreach (var (ending, best, stored) in plays)
        {
            screen.Replay();
            w.Driver.Step(2);
            screen = Show(w, ending, FailReason.None, 10, 8, 0);
            Assert.Equal(best, Shown(screen.ccbest_Text));
            Assert.Equal(stored, LevelOutcome.BestOf(1001));
        }
        // another level keeps its own
        Assert.Equal(Ending.None, LevelOutcome.BestOf(1002));
    }

    [Fact]
    public void Winning_the_last_level_closes_the_round_and_next_brings_the_first_level_again()
    {
        using var w = new TestWorld();
        // Level ids run on from 1001, so the last is 1000 plus the count: 12 levels would end at
        // 1012.
        int last = 1000 + LevelTemplate.Lis().Count;
        LevelLoaded(w, last);
        var screen = Show(w, Ending.Kiss, FailReason.None, 20, 18, 1000);
        // Looked up once and read again after the second Show, which works only because the screen
        // object is reused.
        var title = TovUtils.FindGameObjectByNameInAllChildren(screen.GameObject, "@1004")!.GetComponent<Text>()!;
        Assert.Equal("ALL DONE!", title.text);
        Assert.Equal("Every level won! Level 1 comes round again", Shown(screen.ccclosing_Text));
        Assert.Equal("alldone", TovSound2D.FindEffect(TovSound2D.Instance!.LastEffectId)?.Source?.clip?.Name);

        // The level id must wrap to 1001 at once, before a frame is stepped.
        screen.Next();
        Assert.Equal(1001, GameManger.LevelId);
        w.Driver.Step(2);
        // the same screen, reused at the first level's end, is a plain victory again
        screen = Show(w, Ending.Kiss, FailReason.None, 20, 18, 1000);
        Assert.Equal("VICTORY", title.text);
        Assert.Null(Shown(screen.ccclosing_Text));
    }
}
