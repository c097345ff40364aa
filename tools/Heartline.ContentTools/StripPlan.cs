using System.Globalization;
using System.Text;
using Heartline.Engine;
using Heartline.Game;

namespace Heartline.ContentTools;

/// <summary>
/// `strip-plan LEVEL`: plays the level headless with the good bot at the window's size and prints what the
/// screenshot strips need to play it again in the window: line 1 the bot's pointer as a `--pointer` script,
/// line 2 its key moments as `name:frame` pairs (start, first pickup, the girl chosen, each ride, the finale,
/// the ending, the result screen). tools/screenshot-strips runs the window with them.
/// </summary>
public static class StripPlan
{
    public static int Run(string resourcesRoot, string[] args)
    {
        if (args.Length < 1 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int level))
        {
            Console.Error.WriteLine("usage: strip-plan LEVEL [WIDTHxHEIGHT]");
            return 2;
        }
        Log.Enabled = false;
        using var driver = new HeadlessDriver(resourcesRoot, 540, 960);
        var script = new StringBuilder();
        var moments = new List<(string name, int frame)>();
        bool held = false, started = false, girl = false, finale = false, ended = false, result = false;
        int rides = 0, love = 0, money = 0, resultAt = -1;
        bool riding = false, picked = false;
        Vector2Key last = default;
        string F(float v) => v.ToString("0.000", CultureInfo.InvariantCulture);

        void Each(Boy boy)
        {
            int f = Time.FrameCount;
            if (!started)
            {
                started = true;
                // the bot tapped start the two frames before its first steered frame
                script.Append(CultureInfo.InvariantCulture, $"down {f - 2} 0.5 0.6; up {f - 1}");
                moments.Add(("start", f + 30));
                (love, money) = (boy.loveValue, boy.MoneyValue);
            }
            var p = Input.MousePosition;
            var at = new Vector2Key(p.X / Screen.Width, 1f - p.Y / Screen.Height);
            bool down = Input.GetMouseButton(0);
            if (down && !held) script.Append(CultureInfo.InvariantCulture, $"; down {f} {F(at.X)} {F(at.Y)}");
            else if (down && at != last) script.Append(CultureInfo.InvariantCulture, $"; move {f} {F(at.X)} {F(at.Y)}");
            else if (!down && held) script.Append(CultureInfo.InvariantCulture, $"; up {f}");
            (held, last) = (down, at);

            if (!picked && (boy.loveValue != love || boy.MoneyValue != money)) { picked = true; moments.Add(("pickup", f + 8)); }
            if (!girl && boy.girl != null) { girl = true; moments.Add(("girl", f + 40)); }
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

        var outcome = LevelBot.Play(level, BotStrategy.Good, driver, everyFrame: Each);
        if (!outcome.ReachedResult)
        {
            Console.Error.WriteLine($"strip-plan: level {level}: {LevelBot.Describe(outcome)}");
            return 1;
        }
        if (held) script.Append(CultureInfo.InvariantCulture, $"; up {resultAt}");
        moments.Add(("result", resultAt + 150));
        Console.WriteLine(script.ToString());
        Console.WriteLine(string.Join(" ", moments.Select(m => $"{m.name}:{m.frame}")));
        return 0;
    }

    private readonly record struct Vector2Key(float X, float Y);
}
