using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>How the bot plays a level.</summary>
public enum BotStrategy
{
    /// <summary>Taps start, then never touches the screen.</summary>
    Untouched,
    /// <summary>Steers toward the best love ahead and away from harm.</summary>
    Good,
    /// <summary>Steers toward the worst love ahead.</summary>
    Bad,
}

/// <summary>
/// Plays one level headless from the start prompt the way a player does, through the pointer: taps start, then
/// drags toward the lateral line whose pickups, doors and rivals ahead add up best (or worst), and runs until the
/// result screen opens or the time runs out.
/// </summary>
public static class LevelBot
{
    public sealed record Outcome(int LevelId, BotStrategy Strategy, bool ReachedResult, bool Won, string Ending, int Love, float Seconds);

    /// <summary>What the bot sees ahead of the hero: a thing, its love value and how near he must pass to get it.</summary>
    private readonly record struct Target(Transform Transform, int Value, float Reach, Func<bool> Live);

    private const float LookAhead = 22f;

    /// <summary>Set to see where the hero is twice a second (diagnosis of a level that does not end).</summary>
    public static Action<string>? Trace;
    private const int ScreenWidth = 540, ScreenHeight = 960;

    /// <summary>
    /// Plays the level from a fresh boot, in the given driver's world (left as the run ended, so a caller can
    /// play on past the result screen) or in one of its own, gone when it returns. The world is current only
    /// during the run: the current world after it is the one before.
    /// </summary>
    /// <param name="boot">Starts the game in place of loading the first scene (a recorded run starts as the host does).</param>
    /// <param name="until">Ends the run early, after the frame it first says true for.</param>
    public static Outcome Play(int levelId, BotStrategy strategy, HeadlessDriver? driver = null, float maxSeconds = 240f, string? contentRoot = null,
        Action<Boy>? everyFrame = null, Action? boot = null, Func<Boy, bool>? until = null)
    {
        using var own = driver is null ? new HeadlessDriver(contentRoot, ScreenWidth, ScreenHeight) : null;
        driver ??= own!;
        using var _ = driver.Enter(); // the run reads and steers the driver's own world
        Screen.SetSize(ScreenWidth, ScreenHeight);
        float step = driver.StepSeconds;
        PlayerPrefs.ResetToMemory();
        PlayerPrefs.SetInt(UserData.LevelKey, levelId);
        if (boot is not null) boot();
        else driver.LoadScene(GameInfo.FirstScene);
        float t = 0f;
        while ((Boy.Inst == null || LevelUI.Inst == null) && t < 5f) { driver.Step(); t += step; }
        var boy = Boy.Inst;
        if (boy == null || GameManger.LevelId != levelId) return new Outcome(levelId, strategy, false, false, "no level", 0, t);

        var start = new Vector2(ScreenWidth * 0.5f, ScreenHeight * 0.4f);
        driver.Tap(start);
        t += 2 * step;
        var targets = strategy == BotStrategy.Untouched ? new List<Target>() : Gather(GameManger.Level!);
        bool held = false;
        float pointerX = start.X;
        while (GameResult.Inst == null && t < maxSeconds)
        {
            if (strategy != BotStrategy.Untouched)
            {
                float want = Aim(boy, targets, strategy);
                float pixels = PixelsFor(boy, want);
                if (MathF.Abs(want) > 0.08f && pixels != 0f && CanDrive(boy))
                {
                    if (!held) { driver.Input.PointerDown(new Vector2(pointerX, start.Y)); held = true; }
                    // a quick thumb, not a teleport: at most 4% of the screen a frame
                    pointerX += Math.Clamp(pixels, -0.04f * ScreenWidth, 0.04f * ScreenWidth);
                    driver.Input.PointerMove(new Vector2(pointerX, start.Y));
                }
                else if (held) { driver.Input.PointerUp(); held = false; pointerX = start.X; }
            }
            driver.Step();
            t += step;
            everyFrame?.Invoke(boy);
            if (until is not null && until(boy)) break;
            if (Trace != null && (int)(t / step) % 30 == 0) Trace($"{t:0.0}s pos {boy.Transform.Position} yaw {boy.Transform.EulerAngles.Y:0} love {boy.loveValue} walk {boy.Walking} steer {boy.CanSteer} ride {boy.SittingOnCarrier} state {boy.state}");
        }
        var result = GameResult.Inst;
        bool reached = result != null;
        bool won = reached && result!.iswin;
        return new Outcome(levelId, strategy, reached, won, reached ? EndingOf(boy) : "none", boy != null ? boy.loveValue : 0, t);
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
            string who = $"level {o.LevelId}: the {o.Strategy.ToString().ToLowerInvariant()} run";
            if (!o.ReachedResult) problems.Add($"{who} reached no result screen in {o.Seconds:0} s");
            else if (o.Strategy == BotStrategy.Good && !(o.Won && o.Ending is "kiss" or "dance")) problems.Add($"{who} did not win with a kiss or a dance: {Describe(o)}");
            else if (o.Strategy != BotStrategy.Good && o.Won) problems.Add($"{who} won: {Describe(o)}");
        }
        return problems;
    }

    private static bool CanDrive(Boy boy) => boy.SittingOnCarrier || (boy.CanSteer && boy.Walking);

    /// <summary>The drag, in pixels, that moves him (or his carrier) sideways by 'metres'.</summary>
    private static float PixelsFor(Boy boy, float metres)
    {
        float lane = PosLimit.GetDis();
        if (lane <= 0f) return 0f;
        if (boy.SittingOnCarrier)
        {
            // the swing tilts rather than moves; car and motorbike move by the lane width × the drag's share
            var carrier = boy.GetComponentInParent<Carrier>();
            if (carrier is Carrier_Qiuqian or null) return 0f;
            return metres / lane * ScreenWidth;
        }
        return metres / (lane * Steering.LanesPerScreenWidth) * ScreenWidth;
    }

    private static List<Target> Gather(GameObject level)
    {
        var list = new List<Target>();
        foreach (var item in level.GetComponentsInChildren<Item_LoveValue>(true))
        {
            var go = item.GameObject;
            list.Add(new Target(item.Transform, item.value, 0.85f, () => go.ActiveInHierarchy));
        }
        foreach (var timed in level.GetComponentsInChildren<Imte_LoveValue_Time>(true))
        {
            var passed = false;
            var tr = timed.Transform;
            list.Add(new Target(tr, timed.value, 0.9f, () => !passed));
        }
        foreach (var gate in level.GetComponentsInChildren<DoorChange>(true))
        {
            var g = gate;
            if (gate.LeftDoor?.door is { } l) list.Add(new Target(l, gate.LeftDoor.loveValue, 1.4f, () => !g.Used));
            if (gate.RightDoor?.door is { } r) list.Add(new Target(r, gate.RightDoor.loveValue, 1.4f, () => !g.Used));
        }
        foreach (var rival in level.GetComponentsInChildren<Rival>(true))
        {
            var b = rival;
            int cost = rival.DeductLoveValue * Math.Max(1, (int)rival.FollowTime);
            list.Add(new Target(rival.Transform, cost, 1.3f, () => !b.HasTakenPlayer));
        }
        return list;
    }

    /// <summary>The sideways shift (metres, right positive) toward the best (or worst) line ahead.</summary>
    private static float Aim(Boy boy, List<Target> targets, BotStrategy strategy)
    {
        var me = boy.Transform;
        var here = me.Position;
        var fwd = Vector3.Normalize(new Vector3(me.Forward.X, 0f, me.Forward.Z));
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        float lo = -2.6f, hi = 2.6f;
        if (PosLimit.Inst is { leftPos: { } lp, rightPos: { } rp })
        {
            lo = Vector3.Dot(lp.Position - here, right) + 0.3f;
            hi = Vector3.Dot(rp.Position - here, right) - 0.3f;
        }
        float sign = strategy == BotStrategy.Good ? 1f : -1f;
        float best = 0f, bestScore = float.NegativeInfinity;
        for (float c = MathF.Floor(lo * 5f) / 5f; c <= hi + 1e-3f; c += 0.2f)
        {
            if (c < lo - 1e-3f) continue;
            float score = -0.02f * MathF.Abs(c);
            foreach (var target in targets)
            {
                var d = target.Transform.Position - here;
                float ahead = Vector3.Dot(d, fwd);
                if (ahead < 0.3f || ahead > LookAhead || !target.Live()) continue;
                float lateral = Vector3.Dot(d, right);
                if (MathF.Abs(lateral - c) < target.Reach) score += sign * target.Value / (1f + ahead / 5f);
            }
            if (score > bestScore + 1e-4f) { bestScore = score; best = c; }
        }
        return best;
    }

    /// <summary>How the level ended for him: the ending he plays, or the girlfriend walking away.</summary>
    private static string EndingOf(Boy? boy) =>
        boy == null ? "none" : RecordedRuns.Ending(boy) ?? boy.state.ToString().ToLowerInvariant();
}
