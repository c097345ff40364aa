using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>How the bot plays a level.</summary>
public enum BotStrategy
{
    /// <summary>Taps start, then never touches the screen.</summary>
    Untouched,
    /// <summary>Steers toward the best love ahead and away from harm, seeing the whole level.</summary>
    Good,
    /// <summary>Steers toward the worst love ahead.</summary>
    Bad,
}

/// <summary>
/// Plays one level headless from the start prompt the way a player does, through the pointer: taps start, then
/// lets a thumb (<see cref="IThumb"/>) drag until the result screen opens or the time runs out. Every warning
/// or error the world logs during the run is kept with its outcome.
/// </summary>
public static class LevelBot
{
    public sealed record Outcome(int LevelId, string Player, bool ReachedResult, bool Won, string Ending, int Love, float Seconds)
    {
        /// <summary>Warnings and errors logged from the boot to the end of the run.</summary>
        public IReadOnlyList<string> Problems { get; init; } = [];
        /// <summary>The shortest time a harm was in the camera's view before the hero crossed its row (seconds).</summary>
        public float ShortestWarning { get; init; } = float.PositiveInfinity;
        public string WorstSeen { get; init; } = "";
        /// <summary>The level's last goal: the love the kiss asks for.</summary>
        public int KissGoal { get; init; }
        public bool Kissed => Won && Ending == "kiss";
    }

    /// <summary>Set to see where the hero is twice a second (diagnosis of a level that does not end).</summary>
    public static Action<string>? Trace;
    public const int ScreenWidth = 540, ScreenHeight = 960;

    public static IThumb ThumbFor(BotStrategy strategy) => strategy switch
    {
        BotStrategy.Good => new AimingThumb("good", +1f),
        BotStrategy.Bad => new AimingThumb("bad", -1f),
        _ => new PatternThumb("untouched", _ => null),
    };

    /// <summary>
    /// Plays the level from a fresh boot, in the given driver's world (left as the run ended, so a caller can
    /// play on past the result screen) or in one of its own, gone when it returns. The world is current only
    /// during the run: the current world after it is the one before.
    /// </summary>
    /// <param name="boot">Starts the game in place of loading the first scene (a recorded run starts as the host does).</param>
    /// <param name="until">Ends the run early, after the frame it first says true for.</param>
    public static Outcome Play(int levelId, BotStrategy strategy, HeadlessDriver? driver = null, float maxSeconds = 240f, string? contentRoot = null,
        Action<Boy>? everyFrame = null, Action? boot = null, Func<Boy, bool>? until = null) =>
        Play(levelId, ThumbFor(strategy), driver, maxSeconds, contentRoot, everyFrame, boot: boot, until: until);

    public static Outcome Play(int levelId, IThumb thumb, HeadlessDriver? driver = null, float maxSeconds = 240f, string? contentRoot = null,
        Action<Boy>? everyFrame = null, bool measureSight = false, Action? boot = null, Func<Boy, bool>? until = null)
    {
        using var own = driver is null ? new HeadlessDriver(contentRoot, ScreenWidth, ScreenHeight) : null;
        driver ??= own!;
        using var _ = driver.Enter(); // the run reads and steers the driver's own world
        var logged = new List<string>();
        void Listen(LogLevel level, string message)
        {
            if (level != LogLevel.Info) logged.Add($"{level.ToString().ToLowerInvariant()}: {message}");
        }
        Log.Offered += Listen;
        try
        {
            return Run(levelId, thumb, driver, maxSeconds, everyFrame, measureSight, boot, until) with { Problems = logged };
        }
        finally { Log.Offered -= Listen; }
    }

    private static Outcome Run(int levelId, IThumb thumb, HeadlessDriver driver, float maxSeconds, Action<Boy>? everyFrame, bool measureSight,
        Action? boot, Func<Boy, bool>? until)
    {
        Screen.SetSize(ScreenWidth, ScreenHeight);
        float step = driver.StepSeconds;
        PlayerPrefs.ResetToMemory();
        PlayerPrefs.SetInt(UserData.LevelKey, levelId);
        if (boot is not null) boot();
        else driver.LoadScene(GameInfo.FirstScene);
        float t = 0f;
        while ((Boy.Inst == null || LevelUI.Inst == null) && t < 5f) { driver.Step(); t += step; }
        var boy = Boy.Inst;
        if (boy == null || GameManger.LevelId != levelId) return new Outcome(levelId, thumb.Name, false, false, "no level", 0, t);

        var hand = new BotHand(driver, boy, new Vector2(ScreenWidth * 0.5f, ScreenHeight * 0.4f));
        driver.Tap(hand.Rest);
        t += 2 * step;
        var sight = new LevelSight(GameManger.Level!);
        bool look = thumb.NeedsSight || measureSight;
        hand.Sight = sight;
        int frame = 0;
        while (GameResult.Inst == null && t < maxSeconds)
        {
            hand.Time = t;
            if (look) sight.Look(boy, t, updateSight: frame % 3 == 0);
            thumb.Frame(hand);
            driver.Step();
            t += step;
            frame++;
            everyFrame?.Invoke(boy);
            if (until is not null && until(boy)) break;
            if (Trace != null && thumb.Name == "good" && frame % 30 == 0) Trace($"{t:0.0}s pos {boy.Transform.Position} yaw {boy.Transform.EulerAngles.Y:0} love {boy.loveValue} walk {boy.Walking} steer {boy.CanSteer} ride {boy.SittingOnCarrier} state {boy.state}");
        }
        var result = GameResult.Inst;
        bool reached = result != null;
        bool won = reached && result!.iswin;
        var outcome = new Outcome(levelId, thumb.Name, reached, won, reached ? EndingOf(boy) : "none", boy != null ? boy.loveValue : 0, t)
        {
            KissGoal = Map.Inst is { winValueList.Length: > 0 } map ? map.winValueList[^1] : 0,
        };
        if (!measureSight) return outcome;
        float warning = sight.ShortestWarning(out var worst);
        return outcome with { ShortestWarning = warning, WorstSeen = worst is null ? "" : LevelChecker.PathOf(worst.Transform, GameManger.Level!) };
    }

    /// <summary>"won (kiss), love 17, 41 s" and the like.</summary>
    public static string Describe(Outcome o) =>
        !o.ReachedResult ? $"no result in {o.Seconds:0} s" : $"{(o.Won ? "won" : "lost")} ({o.Ending}), love {o.Love}, {o.Seconds:0} s";

    /// <summary>What a level must show: the good run wins with a kiss or a dance, the others lose, all reach a result.</summary>
    public static List<string> Judge(IEnumerable<Outcome> runs)
    {
        var problems = new List<string>();
        foreach (var o in runs)
        {
            string who = $"level {o.LevelId}: the {o.Player} run";
            if (!o.ReachedResult) problems.Add($"{who} reached no result screen in {o.Seconds:0} s");
            else if (o.Player == "good" && !(o.Won && o.Ending is "kiss" or "dance")) problems.Add($"{who} did not win with a kiss or a dance: {Describe(o)}");
            else if (o.Player != "good" && o.Won) problems.Add($"{who} won: {Describe(o)}");
        }
        return problems;
    }

    /// <summary>How the level ended for him: the ending he plays, or the girlfriend walking away.</summary>
    private static string EndingOf(Boy? boy) =>
        boy == null ? "none" : RecordedRuns.Ending(boy) ?? boy.state.ToString().ToLowerInvariant();
}
