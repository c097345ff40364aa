using System.Numerics;
using Heartline.Engine;
using Xunit.Abstractions;

namespace Heartline.Game.Tests;

/// <summary>
/// map1 played headless as players do: no touch at all after the tap, careless drags left and right, and
/// steering well (toward the hearts, away from broken hearts and the rival). The level must need the player.
/// </summary>
public class Map1PlayTests
{
    private readonly ITestOutputHelper output;
    public Map1PlayTests(ITestOutputHelper output) => this.output = output;

    internal enum Pattern { None, Careless, Good }

    internal readonly record struct Outcome(bool Won, Peaple.State Ending, int Love, int Money, float Z);

    [Fact]
    public void Untouched_it_is_never_kissed_careless_it_seldom_is_and_good_steering_wins_the_kiss()
    {
        var none = Play(Pattern.None, 0);
        output.WriteLine($"none: {none}");
        var careless = new Outcome[8];
        for (int seed = 1; seed <= careless.Length; seed++)
        {
            careless[seed - 1] = Play(Pattern.Careless, seed);
            output.WriteLine($"careless {seed}: {careless[seed - 1]}");
        }
        var good = Play(Pattern.Good, 0);
        output.WriteLine($"good: {good}");

        // Untouched he loses (she leaves him, or the first gate kicks him), never kissed.
        Assert.False(none.Won, $"the untouched run won: {none}");
        Assert.NotEqual(Peaple.State.Kiss, none.Ending);
        // Careless drags left and right may be lucky now and then; the kiss stays rare for them.
        int wins = careless.Count(c => c.Won);
        int kisses = careless.Count(c => c.Ending == Peaple.State.Kiss);
        Assert.True(kisses * 4 <= careless.Length, $"careless runs kiss too often ({kisses} of {careless.Length})");
        Assert.True(wins * 2 <= careless.Length, $"careless runs win too often ({wins} of {careless.Length})");
        Assert.True(good.Won && good.Ending == Peaple.State.Kiss, $"good steering did not win the kiss: {good}");
    }

    /// <summary>Boots the game, taps start and plays the pattern until the result screen opens (at most 100 s).</summary>
    internal static Outcome Play(Pattern pattern, int seed)
    {
        using var w = new TestWorld();
        Screen.SetSize(540, 960);
        w.Driver.LoadScene(GameInfo.FirstScene);
        w.Driver.Step(30);
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f);
        w.Driver.Tap(centre);
        var boy = Boy.Inst!;
        var rng = new Random(seed);
        float pointerX = centre.X;
        bool down = false;
        float targetX = 0f;
        int frame = 0;
        Peaple.State ending = Peaple.State.None;
        for (; frame < 6000 && GameResult.Inst == null; frame++)
        {
            if (pattern != Pattern.None && boy != null)
            {
                if (pattern == Pattern.Careless && frame % 40 == 0) targetX = (float)(rng.NextDouble() * 5.0 - 2.5);
                if (pattern == Pattern.Good) targetX = BestLane(boy);
                float x = boy.Transform.Position.X;
                float lane = MathF.Max(PosLimit.GetDis(), 1f);
                float want = Math.Clamp(targetX - x, -0.25f, 0.25f);
                float pixels = want / (lane * Steering.LanesPerScreenWidth) * Screen.Width;
                if (!down || pointerX + pixels < 20f || pointerX + pixels > Screen.Width - 20f)
                {
                    if (down) w.Driver.Input.PointerUp();
                    pointerX = centre.X;
                    w.Driver.Input.PointerDown(new Vector2(pointerX, centre.Y));
                    down = true;
                }
                else
                {
                    pointerX += pixels;
                    w.Driver.Input.PointerMove(new Vector2(pointerX, centre.Y));
                }
            }
            w.Driver.Step();
            if (boy != null && ending == Peaple.State.None && !boy.Walking && boy.state is Peaple.State.Kiss or Peaple.State.Dance or Peaple.State.Defeat or Peaple.State.Kick)
                ending = boy.state;
        }
        var screen = GameResult.Inst;
        Assert.True(screen != null, $"{pattern} {seed}: no result after {frame} frames, at z {boy?.Transform.Position.Z}");
        var result = new Outcome(screen!.iswin, ending == Peaple.State.Kick ? Peaple.State.Defeat : ending, boy!.loveValue, boy.MoneyValue, boy.Transform.Position.Z);
        // after the result nothing of the run goes on: the hero stays where the ending left him
        var at = boy.Transform.Position;
        w.Driver.RunSeconds(3f);
        Assert.True(Vector3.Distance(at, boy.Transform.Position) < 12f, $"{pattern}: he walked on after the result");
        return result;
    }

    /// <summary>The lane a good player heads for: the most love in the next stretch, the least harm.</summary>
    private static float BestLane(Boy boy)
    {
        var me = boy.Transform.Position;
        float best = me.X, bestScore = float.NegativeInfinity;
        for (float x = -2.4f; x <= 2.41f; x += 0.3f)
        {
            float score = -0.02f * MathF.Abs(x - me.X);
            foreach (var item in EngineObject.FindObjectsOfType<Item_LoveValue>())
                score += Worth(me, x, item.Transform.Position, item.value);
            foreach (var item in EngineObject.FindObjectsOfType<Imte_LoveValue_Time>())
                score += Worth(me, x, item.Transform.Position, item.value);
            foreach (var item in EngineObject.FindObjectsOfType<GetMoney>())
                score += Worth(me, x, item.Transform.Position, 0.3f);
            foreach (var gate in EngineObject.FindObjectsOfType<DoorChange>())
            {
                if (gate.Used) continue;
                if (gate.LeftDoor?.door is { } l) score += Worth(me, x, l.Position, gate.LeftDoor.loveValue, 1.6f);
                if (gate.RightDoor?.door is { } r) score += Worth(me, x, r.Position, gate.RightDoor.loveValue, 1.6f);
            }
            foreach (var rival in EngineObject.FindObjectsOfType<Rival>())
                if (rival.boy == null) score += Worth(me, x, rival.Transform.Position, -10f, 1.2f);
            if (score > bestScore + 1e-3f) { bestScore = score; best = x; }
        }
        return best;
    }

    private static float Worth(Vector3 me, float x, Vector3 at, float value, float reach = 0.9f)
    {
        float dz = at.Z - me.Z;
        if (dz < 0.5f || dz > 14f || MathF.Abs(at.X - x) > reach) return 0f;
        return value / (1f + dz * 0.2f);
    }
}
