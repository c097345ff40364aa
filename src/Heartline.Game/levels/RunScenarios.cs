using System.Globalization;
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// The runs the repository keeps as recordings, each played here from its description: every level steered
/// by the good bot, and the nasty ones (a restart while a payout is counted, a finger held through the zones
/// that take and give back the steering, a pause during a ride). A test replays the files and compares their
/// closing lines; when a change to play is meant, <see cref="RecordAll"/> makes them again.
/// </summary>
public static class RunScenarios
{
    public sealed record Scenario(string Name, int LevelId, Action<HeadlessDriver> Play);

    public const int ScreenWidth = 540, ScreenHeight = 960;
    /// <summary>Seconds every run goes on after the event it is about, so what leaks from it shows.</summary>
    public const float After = 3f;
    public const string Extension = ".run";

    public static IReadOnlyList<Scenario> All()
    {
        var list = new List<Scenario>();
        foreach (var row in LevelTemplate.Lis())
        {
            int id = int.Parse(row.key, CultureInfo.InvariantCulture);
            list.Add(new Scenario($"level{id}", id, d => { LevelBot.Play(id, BotStrategy.Good, d, maxSeconds: 180f, boot: () => Boot(d)); d.RunSeconds(After); }));
        }
        list.Add(new Scenario("restart-mid-payout", GameManger.FirstLevelId, RestartMidPayout));
        list.Add(new Scenario("drag-held-across-zones", GameManger.FirstLevelId, DragHeldAcrossZones));
        list.Add(new Scenario("pause-during-ride", GameManger.FirstLevelId, PauseDuringRide));
        return list;
    }

    /// <summary>The level table, read in a short-lived world of its own.</summary>
    public static IReadOnlyList<Scenario> AllInOwnWorld()
    {
        using var tables = new HeadlessDriver();
        using var _ = tables.Enter();
        return All();
    }

    /// <summary>
    /// Plays a scenario in a fresh world, recording it as the host records a run (its start, every frame's
    /// input), and ends the file with the closing line; returns that line.
    /// </summary>
    /// <param name="header">Changes the header written (a test makes a recording as another build would).</param>
    public static string Record(Scenario scenario, TextWriter writer, Func<RunHeader, RunHeader>? header = null)
    {
        using var driver = new HeadlessDriver(screenWidth: ScreenWidth, screenHeight: ScreenHeight);
        using var _ = driver.Enter();
        PlayerPrefs.ResetToMemory();
        PlayerPrefs.SetInt(UserData.LevelKey, scenario.LevelId);
        const int seed = 1;
        EngineWorld.Current.Random = new Random(seed);
        var head = RecordedRuns.Header(GameInfo.FirstScene, driver.StepSeconds, seed);
        using var recorder = new RunRecorder(driver.Input, writer, header is null ? head : header(head));
        Input.Source = recorder;
        scenario.Play(driver);
        var line = RecordedRuns.ClosingLine(Time.FrameCount);
        recorder.Finish(line);
        return line;
    }

    /// <summary>Records every scenario into the folder (side by side, each in its own world); returns "name: closing line" for each.</summary>
    public static IReadOnlyList<string> RecordAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var scenarios = AllInOwnWorld();
        var lines = new string[scenarios.Count];
        Parallel.For(0, scenarios.Count, i =>
        {
            var s = scenarios[i];
            using var file = new StreamWriter(Path.Combine(folder, s.Name + Extension));
            lines[i] = $"{s.Name}: {Record(s, file)}";
        });
        foreach (var old in Directory.GetFiles(folder, "*" + Extension))
            if (!scenarios.Any(s => s.Name == Path.GetFileNameWithoutExtension(old))) File.Delete(old);
        return lines;
    }

    /// <summary>The host's start: the first scene and the scene it hands over to, before frame 0.</summary>
    public static void Boot(HeadlessDriver driver)
    {
        SceneManager.LoadScene(GameInfo.FirstScene);
        driver.World.LoadPendingScene();
    }

    /// <summary>The good bot until a timed love pickup is counting, then the pause menu's Restart; the new level is left alone.</summary>
    private static void RestartMidPayout(HeadlessDriver d)
    {
        bool Paying(Boy _) => GameManger.Level is { } level && level.GetComponentsInChildren<Imte_LoveValue_Time>().Any(p => p.Paying);
        var o = LevelBot.Play(GameManger.FirstLevelId, BotStrategy.Good, d, maxSeconds: 180f, boot: () => Boot(d), until: Paying);
        if (o.ReachedResult || !Paying(Boy.Inst!)) throw new InvalidOperationException($"{o.LevelId}: no timed love pickup paid out before the end");
        d.Input.PointerUp();
        d.KeyTap(KeyCode.P);
        d.RunSeconds(0.3f);
        var old = GameManger.Level;
        if (PauseMenu.Inst is not { IsOpen: true, restartButton: { } restart }) throw new InvalidOperationException("P opened no pause menu with a Restart button");
        d.Tap(restart.GetComponent<RectTransform>()!.ScreenRect.Center);
        if (GameManger.Level == old) throw new InvalidOperationException("the pause menu's Restart did not start the level again");
        d.RunSeconds(After + 2f);
    }

    /// <summary>Start, then one finger pressed all the way, sweeping slowly left and right, through every zone and ride to the result.</summary>
    private static void DragHeldAcrossZones(HeadlessDriver d)
    {
        Boot(d);
        d.RunSeconds(0.5f);
        var start = new Vector2(ScreenWidth * 0.5f, ScreenHeight * 0.4f);
        d.Tap(start);
        d.Input.PointerDown(start);
        for (int frame = 0; frame < 150 * 60 && GameResult.Inst == null; frame++)
        {
            d.Input.PointerMove(start + new Vector2(MathF.Round(120f * MathF.Sin(frame * 0.02f)), 0f));
            d.Step();
        }
        if (GameResult.Inst == null) throw new InvalidOperationException("the held finger never reached the result screen");
        d.RunSeconds(After);
        d.Input.PointerUp();
        d.Step();
    }

    /// <summary>
    /// A player's hand rather than a bot's: taps start, then, drawn from a seeded sequence, rests, drags of
    /// uneven length left and right that end in a release, quick flicks, and stretches of the arrow keys,
    /// until the result screen and some seconds past it.
    /// </summary>
    public static Scenario HumanLike(int levelId, int seed) => new($"human{levelId}", levelId, d =>
    {
        var random = new Random(seed);
        Boot(d);
        d.RunSeconds(0.5f + (float)random.NextDouble());
        var start = new Vector2(ScreenWidth * 0.5f, ScreenHeight * 0.4f);
        d.Tap(start);
        int frames = 0;
        while (GameResult.Inst == null && frames < 150 * 60)
        {
            int length = random.Next(10, 50);
            switch (random.Next(4))
            {
                case 0: // a rest
                    d.Step(length);
                    break;
                case 1 or 2: // a drag, or a flick when short, then the finger lifts
                    var from = start + new Vector2(random.Next(-150, 150), random.Next(-80, 80));
                    var to = from + new Vector2(random.Next(-260, 260), random.Next(-20, 20));
                    d.Input.PointerDown(from);
                    for (int i = 1; i <= length; i++)
                    {
                        d.Input.PointerMove(Vector2.Lerp(from, to, i / (float)length));
                        d.Step();
                    }
                    d.Input.PointerUp();
                    d.Step();
                    length++;
                    break;
                default: // the arrow keys
                    var key = random.Next(2) == 0 ? KeyCode.Left : KeyCode.Right;
                    d.Input.KeyPress(key);
                    d.Step(length);
                    d.Input.KeyRelease(key);
                    break;
            }
            frames += length;
        }
        d.RunSeconds(After);
    });

    /// <summary>The good bot, paused with P for two seconds the moment he first rides (his finger still on the screen), then resumed.</summary>
    private static void PauseDuringRide(HeadlessDriver d)
    {
        int pausedAt = -1;
        LevelBot.Play(GameManger.FirstLevelId, BotStrategy.Good, d, maxSeconds: 180f, boot: () => Boot(d), everyFrame: boy =>
        {
            int now = Time.FrameCount;
            if (pausedAt < 0 && boy.SittingOnCarrier) { pausedAt = now; d.Input.KeyTap(KeyCode.P); }
            else if (pausedAt >= 0 && now == pausedAt + 120) d.Input.KeyTap(KeyCode.P);
        });
        if (pausedAt < 0) throw new InvalidOperationException("the good bot never rode in level 1001");
        d.RunSeconds(After);
    }
}
