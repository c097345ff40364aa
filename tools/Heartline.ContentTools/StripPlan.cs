using System.Globalization;
using System.Numerics;
using System.Text;
using Heartline.Engine;
using Heartline.Game;

namespace Heartline.ContentTools;

/// <summary>
/// `strip-plan LEVEL`: plays the level headless with the good bot and prints what the screenshot strips need to
/// play it again in the window: line 1 the bot's pointer as a `--pointer` script, line 2 its key moments as
/// `name:frame` pairs (start, first pickup, the girl chosen, each ride, the choice doors, the finale, the ending, the result
/// screen), line 3 the run's closing line at the last moment, which the window's run must end with too.
/// The run starts as the window's does (its first scene, the fixed step's seed, frame 0 the first step) and
/// the script carries every press, move and release at the frame and pixel the game saw it, so the window
/// at 540×960 plays the very same run; tools/screenshot-strips runs the window with it and compares the lines.
/// </summary>
public static class StripPlan
{
    /// <summary>The seed of a window's run at a fixed step (the host's FixedStepSeed).</summary>
    private const int FixedStepSeed = 1;

    public static int Run(string resourcesRoot, string[] args)
    {
        if (args.Length != 1 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int level))
        {
            Console.Error.WriteLine("usage: strip-plan LEVEL");
            return 2;
        }
        Log.Enabled = false;
        using var driver = new HeadlessDriver(resourcesRoot, LevelBot.ScreenWidth, LevelBot.ScreenHeight);
        using var _ = driver.Enter();
        EngineWorld.Current.Random = new Random(FixedStepSeed);
        var hand = new ScriptCapture(driver.Input, LevelBot.ScreenWidth, LevelBot.ScreenHeight);
        Input.Source = hand;
        var moments = new List<(string name, int frame)>();
        bool girl = false, finale = false, ended = false, result = false, riding = false, picked = false, started = false, doors = false;
        int rides = 0, love = 0, money = 0, resultAt = -1;

        void Each(Boy boy)
        {
            int f = hand.Frame;
            if (!started)
            {
                started = true; // the bot tapped start the two frames before
                moments.Add(("start", f + 30));
                (love, money) = (boy.loveValue, boy.MoneyValue);
            }
            if (!picked && (boy.loveValue != love || boy.MoneyValue != money)) { picked = true; moments.Add(("pickup", f + 8)); }
            if (!girl && boy.girl != null) { girl = true; moments.Add(("girl", f + 40)); }
            if (!doors && GameManger.Level is { } at && Array.Find(at.GetComponentsInChildren<DoorChange>(true), g => !g.Used) is { } gate
                && Vector3.Dot(gate.Transform.Position - boy.Transform.Position, gate.Transform.Forward) < 1.2f)
            {
                doors = true; // the couple right at the post between the doors
                moments.Add(("doors", f));
            }
            if (boy.SittingOnCarrier && !riding) moments.Add(($"ride{++rides}", f + 50));
            riding = boy.SittingOnCarrier;
            if (!finale && GameManger.Level is { } lv && Array.Exists(lv.GetComponentsInChildren<CheakState>(true), g => g.Used))
            {
                finale = true;
                moments.Add(("finale", f + 20));
            }
            if (!ended && boy.state is Peaple.State.Kiss or Peaple.State.Dance or Peaple.State.Defeat or Peaple.State.Kick)
            {
                ended = true;
                moments.Add(("ending", f + 70));
            }
            if (!result && GameResult.Inst != null) { result = true; resultAt = f; }
        }

        var outcome = LevelBot.Play(level, BotStrategy.Good, driver, everyFrame: Each, boot: () => RunScenarios.Boot(driver));
        if (!outcome.ReachedResult)
        {
            Console.Error.WriteLine($"strip-plan: level {level}: {LevelBot.Describe(outcome)}");
            return 1;
        }
        int last = resultAt + 150;
        moments.Add(("result", last));
        driver.Input.PointerUp();
        while (hand.Frame < last) driver.Step();
        Console.WriteLine(hand.Script);
        Console.WriteLine(string.Join(" ", moments.Select(m => $"{m.name}:{m.frame}")));
        Console.WriteLine(RecordedRuns.ClosingLine(Time.FrameCount));
        return 0;
    }

    /// <summary>
    /// Passes the bot's input on and writes it down as a pointer script in the bot's own pixels ("size W H"
    /// first): each press and release where it happened, then where the pointer is when it moved, at the
    /// frame (the count of polls from 0) the game read it.
    /// </summary>
    private sealed class ScriptCapture(IInputSource inner, int width, int height) : IInputSource
    {
        private readonly StringBuilder script = new(string.Create(CultureInfo.InvariantCulture, $"size {width} {height}"));
        private bool held;
        private Vector2 at;

        public int Frame { get; private set; } = -1;
        public string Script => script.ToString();

        public void Poll(InputFrame f)
        {
            inner.Poll(f);
            Frame++;
            if (f.KeysHeld.Count > 0 || f.KeyTaps.Count > 0) throw new InvalidOperationException($"frame {Frame}: a pointer script cannot carry keys");
            foreach (var e in f.PointerEdges) Pointer(e.Down, e.Position);
            // a device without edges: its held state tells
            if (f.PointerHeld != held) Pointer(f.PointerHeld, f.PointerPosition);
            if (held && f.PointerPosition != at) Add("move", f.PointerPosition);
        }

        private void Pointer(bool down, Vector2 p)
        {
            if (down == held) return;
            if (down) Add("down", p);
            else
            {
                if (p != at) Add("move", p);
                script.Append(CultureInfo.InvariantCulture, $"; up {Frame}");
            }
            held = down;
        }

        private void Add(string step, Vector2 p)
        {
            at = p;
            // pixels from the top left, the script's way; "R" so they read back to the same float
            script.Append(CultureInfo.InvariantCulture, $"; {step} {Frame} {p.X.ToString("R", CultureInfo.InvariantCulture)} {(height - p.Y).ToString("R", CultureInfo.InvariantCulture)}");
        }
    }
}
