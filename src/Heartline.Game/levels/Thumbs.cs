using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>One way of playing: what the thumb does on the screen each frame of a bot's run.</summary>
public interface IThumb
{
    string Name { get; }
    /// <summary>True when it reads the camera's view (the run then looks for it every few frames).</summary>
    bool NeedsSight => false;
    void Frame(BotHand hand);
}

/// <summary>
/// The bot's hand on the screen: presses, drags and lets go of the pointer as a thumb does (never off the
/// screen; at the edge it lets go and takes hold again at the rest point), and tells where the hero stands in
/// his lane and which sideways line ahead adds up best.
/// </summary>
public sealed class BotHand
{
    private readonly HeadlessDriver driver;
    private bool held;
    private float pointerX;
    private bool regrip;

    /// <summary>A thumb at its quickest: 4% of the screen a frame.</summary>
    public const float QuickDrag = 0.035f;
    public const float LookAhead = 22f;

    public Boy Boy { get; }
    public Vector2 Rest { get; }
    public float Time { get; internal set; }
    public LevelSight Sight { get; internal set; } = null!;

    public BotHand(HeadlessDriver driver, Boy boy, Vector2 rest)
    {
        this.driver = driver;
        Boy = boy;
        Rest = rest;
        pointerX = rest.X;
    }

    /// <summary>Steering reaches him now: walking under control, or riding.</summary>
    public bool CanDrive => Boy.SittingOnCarrier || (Boy.CanSteer && Boy.Walking);

    /// <summary>The lane's usable bounds as sideways offsets from him (metres, right positive).</summary>
    public (float Lo, float Hi) Lane()
    {
        var here = Boy.Transform.Position;
        var right = RightOf(Boy.Transform);
        if (PosLimit.Inst is { leftPos: { } lp, rightPos: { } rp } && lp != null && rp != null)
            return (Vector3.Dot(lp.Position - here, right) + 0.3f, Vector3.Dot(rp.Position - here, right) - 0.3f);
        return (-2.6f, 2.6f);
    }

    /// <summary>Drags toward a sideways shift of 'metres', at most 'speed' of the screen width a frame; lets go when there.</summary>
    public void DragBy(float metres, float speed = QuickDrag)
    {
        if (regrip) { regrip = false; return; }
        float pixels = PixelsFor(metres);
        if (MathF.Abs(metres) <= 0.08f || pixels == 0f || !CanDrive)
        {
            Release();
            return;
        }
        if (!held) { pointerX = Rest.X; driver.Input.PointerDown(new Vector2(pointerX, Rest.Y)); held = true; }
        float next = Math.Clamp(pointerX + Math.Clamp(pixels, -speed * LevelBot.ScreenWidth, speed * LevelBot.ScreenWidth), 1f, LevelBot.ScreenWidth - 1f);
        if (next == pointerX) { Release(); regrip = true; return; } // the thumb reached the screen's edge
        pointerX = next;
        driver.Input.PointerMove(new Vector2(pointerX, Rest.Y));
    }

    /// <summary>Presses at the rest point (when not held) and moves the pointer by 'pixels'.</summary>
    public void Swipe(float pixels)
    {
        if (!held) { pointerX = Rest.X; driver.Input.PointerDown(new Vector2(pointerX, Rest.Y)); held = true; }
        pointerX = Math.Clamp(pointerX + pixels, 1f, LevelBot.ScreenWidth - 1f);
        driver.Input.PointerMove(new Vector2(pointerX, Rest.Y));
    }

    public void Release()
    {
        if (!held) return;
        driver.Input.PointerUp();
        held = false;
        pointerX = Rest.X;
    }

    /// <summary>The drag, in pixels, that moves him (or his carrier) sideways by 'metres'.</summary>
    private float PixelsFor(float metres)
    {
        float lane = PosLimit.GetDis();
        if (lane <= 0f) return 0f;
        if (Boy.SittingOnCarrier)
        {
            // the swing tilts rather than moves; car and motorbike move by the lane width × the drag's share
            var carrier = Boy.GetComponentInParent<Carrier>();
            if (carrier is Carrier_Qiuqian or null) return 0f;
            return metres / lane * LevelBot.ScreenWidth;
        }
        return metres / (lane * Steering.LanesPerScreenWidth) * LevelBot.ScreenWidth;
    }

    /// <summary>
    /// The sideways shift (metres, right positive) toward the line ahead whose things add up best (sign +1) or
    /// worst (-1). 'seen' gives where the player believes a thing stands, or null for one he does not know of.
    /// </summary>
    public float BestShift(float sign, Func<SightTarget, Vector3?> seen)
    {
        var me = Boy.Transform;
        var here = me.Position;
        var right = RightOf(me);
        var fwd = new Vector3(-right.Z, 0f, right.X);
        var (lo, hi) = Lane();
        float best = 0f, bestScore = float.NegativeInfinity;
        for (float c = MathF.Floor(lo * 5f) / 5f; c <= hi + 1e-3f; c += 0.2f)
        {
            if (c < lo - 1e-3f) continue;
            float score = -0.02f * MathF.Abs(c);
            foreach (var target in Sight.Targets)
            {
                if (seen(target) is not { } at) continue;
                var d = at - here;
                float ahead = Vector3.Dot(d, fwd);
                if (ahead < 0.3f || ahead > LookAhead || !target.Live()) continue;
                float lateral = Vector3.Dot(d, right);
                if (MathF.Abs(lateral - c) < target.Reach) score += sign * target.Value / (1f + ahead / 5f);
            }
            if (score > bestScore + 1e-4f) { bestScore = score; best = c; }
        }
        return best;
    }

    private static Vector3 RightOf(Transform t)
    {
        var f = Vector3.Normalize(new Vector3(t.Forward.X, 0f, t.Forward.Z));
        return new Vector3(f.Z, 0f, -f.X);
    }
}

/// <summary>
/// Sees the whole level and steers toward the best (or worst) line ahead, choosing again ten times a second,
/// as quick as a thumb goes.
/// </summary>
public sealed class AimingThumb : IThumb
{
    private static readonly Func<SightTarget, Vector3?> Everything = t => t.Transform.Position;
    private readonly Planner planner = new();
    // made once: a run's frames leave no garbage of the bot's own for the collector to stop a counted frame for
    private readonly Func<float> bestShift;
    private BotHand? hand;

    public AimingThumb(string name, float sign)
    {
        Name = name;
        bestShift = () => hand!.BestShift(sign, Everything);
    }

    public string Name { get; }

    public void Frame(BotHand hand)
    {
        this.hand = hand;
        planner.Steer(hand, true, bestShift, BotHand.QuickDrag);
    }
}

/// <summary>Where a thumb means the hero to be across his lane, chosen now and then and held in between.</summary>
internal sealed class Planner
{
    private float next;
    private float planned = float.NaN; // an offset from the lane's centre

    public void Steer(BotHand hand, bool looking, Func<float> bestShift, float speed)
    {
        var (lo, hi) = hand.Lane();
        float centre = (lo + hi) * 0.5f;
        if (looking && hand.Time >= next)
        {
            next = hand.Time + 0.1f;
            planned = bestShift() - centre;
        }
        if (float.IsNaN(planned)) { hand.Release(); return; }
        float shift = planned + centre;
        hand.DragBy(MathF.Abs(shift) < 0.15f ? 0f : shift, speed);
    }
}

/// <summary>
/// Holds the hero at a share of the lane that depends on time alone (-1 the left edge, +1 the right, null no
/// touch): the mindless ways of playing.
/// </summary>
public sealed class PatternThumb(string name, Func<float, float?> share) : IThumb
{
    public string Name => name;

    public void Frame(BotHand hand)
    {
        if (share(hand.Time) is not { } s) { hand.Release(); return; }
        var (lo, hi) = hand.Lane();
        float centre = (lo + hi) * 0.5f, half = (hi - lo) * 0.5f;
        hand.DragBy(centre + s * half);
    }
}

/// <summary>Swipes toward one side again and again on a beat, whatever is ahead.</summary>
public sealed class SwipeThumb(string name, float direction, float period) : IThumb
{
    private const int SwipeFrames = 8;
    private int frame;
    public string Name => name;

    public void Frame(BotHand hand)
    {
        int beat = Math.Max(SwipeFrames + 2, (int)(period * 60f));
        int f = frame++ % beat;
        if (f < SwipeFrames) hand.Swipe(direction * 0.06f * LevelBot.ScreenWidth);
        else hand.Release();
    }
}

/// <summary>
/// A player of some skill (0..1): sees only what the camera shows, reads it only so far ahead and acts on it a
/// reaction time later, misjudges
/// where things stand by an amount, drags at a finite speed and now and then looks away. Every trait follows
/// from the skill; the seed picks the misjudgements and the lapses.
/// </summary>
public sealed class HumanThumb : IThumb
{
    private readonly Random rng;
    private readonly Dictionary<SightTarget, (float NoticedAt, float Across, float Along)> known = new();
    private readonly Func<SightTarget, Vector3?> believed;
    private readonly Planner planner = new();
    private readonly Func<float> bestShift;
    private float nextLapse, lapseEnds = float.NegativeInfinity;
    private BotHand? hand;

    public float Skill { get; }
    /// <summary>Seconds from a thing coming into view to acting on it.</summary>
    public float Reaction { get; }
    /// <summary>How far ahead he reads the road (metres): what is in view but further on, he has not taken in yet.</summary>
    public float Attention { get; }
    /// <summary>His quickest drag, as a share of the screen width a frame.</summary>
    public float DragSpeed { get; }
    /// <summary>The spread of his misjudgement of where a thing stands (metres).</summary>
    public float Misjudge { get; }
    /// <summary>How often he looks away (times a second) and for how long at most (seconds).</summary>
    public float LapseRate { get; }
    public float LapseLength { get; }

    public string Name { get; }
    public bool NeedsSight => true;

    public HumanThumb(float skill, int seed)
    {
        Skill = Math.Clamp(skill, 0f, 1f);
        float clumsy = 1f - Skill;
        Reaction = 0.3f + 0.7f * clumsy;
        Attention = 10f + 15f * Skill;
        DragSpeed = BotHand.QuickDrag * (0.12f + 0.88f * Skill * Skill);
        Misjudge = 0.1f + 0.9f * clumsy;
        LapseRate = 0.3f * clumsy;
        LapseLength = 0.5f + 1.0f * clumsy;
        Name = $"skill {Skill:0.##} seed {seed}";
        rng = new Random(seed * 7919 + (int)(Skill * 1000f));
        nextLapse = NextLapseGap();
        believed = Believed;
        bestShift = () => hand!.BestShift(+1f, believed);
    }

    private float NextLapseGap() => LapseRate <= 0f ? float.PositiveInfinity : (float)(-Math.Log(1.0 - rng.NextDouble()) / LapseRate);

    private float Normal() => (float)(Math.Sqrt(-2.0 * Math.Log(1.0 - rng.NextDouble())) * Math.Cos(2.0 * Math.PI * rng.NextDouble()));

    private Vector3? Believed(SightTarget t)
    {
        if (!known.TryGetValue(t, out var k) || hand!.Time - k.NoticedAt < Reaction) return null;
        var tr = hand.Boy.Transform;
        var f = Vector3.Normalize(new Vector3(tr.Forward.X, 0f, tr.Forward.Z));
        var right = new Vector3(f.Z, 0f, -f.X);
        return t.Transform.Position + right * k.Across + f * k.Along;
    }

    public void Frame(BotHand hand)
    {
        this.hand = hand;
        float now = hand.Time;
        if (now >= nextLapse)
        {
            lapseEnds = now + LapseLength * (0.5f + 0.5f * (float)rng.NextDouble());
            nextLapse = lapseEnds + NextLapseGap();
        }
        bool looking = now >= lapseEnds;
        if (looking)
        {
            var here = hand.Boy.Transform.Position;
            foreach (var t in hand.Sight.Targets)
                if (!float.IsNaN(t.SeenAt) && !known.ContainsKey(t) && Vector3.DistanceSquared(t.Transform.Position, here) < Attention * Attention)
                    known[t] = (now, Normal() * Misjudge, Normal() * Misjudge * 1.5f);
        }
        planner.Steer(hand, looking, bestShift, DragSpeed);
    }
}

/// <summary>The ways of playing without looking that no level may reward with a kiss.</summary>
public static class Mindless
{
    public static IEnumerable<IThumb> All()
    {
        yield return new PatternThumb("no touch", _ => null);
        yield return new PatternThumb("hold left edge", _ => -1f);
        yield return new PatternThumb("hold right edge", _ => +1f);
        yield return new SwipeThumb("swipe left again and again", -1f, 1.5f);
        yield return new SwipeThumb("swipe right again and again", +1f, 1.5f);
        yield return new PatternThumb("hold a third across", _ => -1f / 3f);
        yield return new PatternThumb("hold two thirds across", _ => 1f / 3f);
        foreach (float beat in new[] { 2f, 3f, 5f })
            yield return new PatternThumb($"weave every {beat:0} s", t => MathF.Sin(t * MathF.Tau / beat));
        foreach (float beat in new[] { 1f, 2f, 4f })
            yield return new PatternThumb($"alternate edges every {beat:0} s", t => (int)MathF.Floor(t / beat) % 2 == 0 ? -1f : 1f);
        for (int seed = 1; seed <= 5; seed++)
            yield return new PatternThumb($"random drags, seed {seed}", RandomShares(seed));
    }

    /// <summary>Whether a pattern is one that should lose outright, not only miss the kiss.</summary>
    public static bool ShouldLose(string name) => name is "no touch" or "hold left edge" or "hold right edge";

    private static Func<float, float?> RandomShares(int seed)
    {
        var rng = new Random(seed);
        float until = 0f, share = 0f;
        return t =>
        {
            if (t >= until)
            {
                share = (float)(rng.NextDouble() * 2.0 - 1.0);
                until = t + 0.3f + (float)rng.NextDouble() * 2.2f;
            }
            return share;
        };
    }
}
