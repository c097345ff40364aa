using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>
/// The shipped level played headless from the start prompt under the steering patterns players use, past the
/// end of the level and into the next: the level ends on its own in a bounded time, the player never leaves the
/// lanes, nothing is logged as an error, and the level its result button starts is clean.
/// </summary>
public class PlayPatternTests
{
    public enum Pattern { NoTouch, Random1, Random2, Random3, HardLeft, HardRight, ZigZag, LongHolds }

    private const int ScreenW = 540, ScreenH = 960;
    private const float FingerY = ScreenH * 0.4f; // clear of the HUD's and the pause menu's buttons
    private const float LaneTolerance = 0.05f;

    /// <summary>One finger on the screen, playing a pattern one frame at a time.</summary>
    private sealed class Finger
    {
        private readonly Pattern pattern;
        private readonly Random rng;
        private bool down;
        private float x = ScreenW * 0.5f, goal, speed;
        private int frame;

        public Finger(Pattern pattern)
        {
            this.pattern = pattern;
            rng = new Random(pattern switch { Pattern.Random1 => 1, Pattern.Random2 => 2, Pattern.Random3 => 3, _ => 0 });
        }

        public void Frame(ScriptedInput input)
        {
            int f = frame++;
            switch (pattern)
            {
                case Pattern.HardLeft:
                case Pattern.HardRight:
                    {
                        // From the centre to the window's edge in 20 frames, lift, press at the centre again.
                        int k = f % 22;
                        float edge = pattern == Pattern.HardLeft ? 0f : ScreenW;
                        if (k == 0) Press(input, ScreenW * 0.5f);
                        else if (k <= 20) Move(input, ScreenW * 0.5f + (edge - ScreenW * 0.5f) * k / 20f);
                        else Lift(input);
                        break;
                    }
                case Pattern.ZigZag:
                    // One long hold, swept across most of the width and back every two seconds.
                    if (!down) Press(input, ScreenW * 0.5f);
                    else Move(input, ScreenW * (0.5f + 0.45f * MathF.Sin(f * MathF.Tau / 120f)));
                    break;
                case Pattern.LongHolds:
                    {
                        // Seven-second holds held still across zone boundaries, with one short drag in the middle.
                        int k = f % 420;
                        float start = (f / 420) % 2 == 0 ? ScreenW * 0.3f : ScreenW * 0.7f;
                        if (k == 0) Press(input, start);
                        else if (k > 150 && k <= 180) Move(input, start + (ScreenW * 0.5f - start) * 2f * (k - 150) / 30f);
                        else if (k == 419) Lift(input);
                        break;
                    }
                case Pattern.Random1:
                case Pattern.Random2:
                case Pattern.Random3:
                    if (!down)
                    {
                        if (rng.Next(30) == 0) { Press(input, (float)rng.NextDouble() * ScreenW); NewGoal(); }
                    }
                    else if (rng.Next(45) == 0) Lift(input);
                    else
                    {
                        if (MathF.Abs(goal - x) < speed) NewGoal();
                        Move(input, x + MathF.Sign(goal - x) * speed);
                    }
                    break;
            }
        }

        private void NewGoal()
        {
            goal = (float)rng.NextDouble() * ScreenW;
            speed = 2f + (float)rng.NextDouble() * 30f;
        }

        private void Press(ScriptedInput input, float at)
        {
            x = at;
            down = true;
            input.PointerDown(new Vector2(x, FingerY));
        }

        private void Move(ScriptedInput input, float to)
        {
            x = Math.Clamp(to, 0f, ScreenW);
            input.PointerMove(new Vector2(x, FingerY));
        }

        public void Lift(ScriptedInput input)
        {
            if (!down) return;
            down = false;
            input.PointerUp();
        }
    }

    /// <summary>
    /// Watches the player against the current lane's bounds every frame. Inside (within a tolerance) is the rule;
    /// the one exception is a narrower lane taking over while he stands beyond its bounds (the funnel before the
    /// bridge): then he may never move further out and must be back inside within a second and a half.
    /// </summary>
    private sealed class LaneWatch
    {
        private const int MaxFramesOutside = 90;
        private PosLimit? lane;
        private float last;
        private int framesOutside;
        public string? Fault;

        public void Check(string phase)
        {
            var boy = Boy.Inst;
            var current = PosLimit.Inst;
            if (Fault != null || boy == null || current == null || current.leftPos == null || current.rightPos == null) return;
            var at = boy.Transform.Position;
            float outside = MathF.Max(-Api.GetHorizontalDis(current.leftPos, at), Api.GetHorizontalDis(current.rightPos, at));
            bool newLane = !ReferenceEquals(current, lane);
            lane = current;
            string where = $"{phase}: {outside:F2} outside '{current.Name}' at {at}, frame {Time.FrameCount}";
            if (outside <= LaneTolerance) framesOutside = 0;
            else if (!newLane && (framesOutside == 0 || outside > last + 1e-3f)) Fault = "left the lane, " + where;
            else if (++framesOutside > MaxFramesOutside) Fault = "stayed outside the lane, " + where;
            last = outside;
        }
    }

    private static void Step(TestWorld w, Finger? finger, LaneWatch lanes, string phase)
    {
        finger?.Frame(w.Driver.Input);
        w.Driver.Step();
        lanes.Check(phase);
    }

    private static void Boot(TestWorld w, int level = GameManger.FirstLevelId)
    {
        Screen.SetSize(ScreenW, ScreenH);
        PlayerPrefs.SetInt(UserData.LevelKey, level);
        w.Driver.LoadScene(GameInfo.FirstScene);
        w.Driver.Step(10);
        w.Driver.Tap(new Vector2(ScreenW * 0.5f, FingerY)); // the start prompt
        Assert.True(Boy.Inst != null && Boy.Inst.Walking, "the start prompt did not start him");
    }

    /// <summary>Plays until the result screen has its buttons wired; the level must end on its own.</summary>
    private static GameResult PlayToResult(TestWorld w, Finger? finger, LaneWatch lanes, float seconds)
    {
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames && GameResult.Inst == null; i++) Step(w, finger, lanes, "level");
        var screen = GameResult.Inst;
        Assert.True(screen != null, $"no result screen within {seconds} s; the player is at {Boy.Inst?.Transform.Position}");
        finger?.Lift(w.Driver.Input);
        Step(w, null, lanes, "result");
        return screen!;
    }

    /// <summary>Taps the screen's button through the UI ray cast, as a player does.</summary>
    private static void Press(TestWorld w, GameResult screen)
    {
        var button = screen.iswin ? screen.ccnext_Button : screen.ccfailreplay_Button;
        Assert.True(button != null && button.IsActiveAndEnabled, "the result screen shows no button");
        var at = button!.GetComponent<RectTransform>()!.ScreenRect.Center;
        Assert.Same(button, EventSystem.SelectableAt(at));
        var level = GameManger.Level;
        w.Driver.Tap(at);
        Assert.True(GameResult.Inst == null, "the result screen stayed");
        Assert.NotSame(level, GameManger.Level);
    }

    /// <summary>What must hold of a level started a while ago by the result button: nothing of the old one in it.</summary>
    private static void AssertCleanNewLevel(Boy? boyBefore)
    {
        var boys = EngineObject.FindObjectsOfType<Boy>(includeInactive: true);
        Assert.Single(boys);
        Assert.Same(Boy.Inst, boys[0]);
        Assert.NotSame(boyBefore, boys[0]);
        var boy = boys[0];
        Assert.True(GameResult.Inst == null, "a result screen opened in the new level");
        Assert.True(boy.Transform.Position.Z > 20f, $"the new player is at {boy.Transform.Position}");
        var level = GameManger.Level!;
        Assert.Same(level.Transform, boy.Transform.Root);
        foreach (var gate in level.GetComponentsInChildren<CheakState>(true)) Assert.False(gate.Used, $"check gate {gate.Name} used");
        foreach (var gate in level.GetComponentsInChildren<DoorChange>(true)) Assert.False(gate.Used, $"choice gate {gate.Name} used");
        foreach (var gate in level.GetComponentsInChildren<DownDoor>(true)) Assert.False(gate.Used, $"set-down gate {gate.Name} used");
        foreach (var zone in level.GetComponentsInChildren<GetDownCarry>(true)) Assert.False(zone.Used, $"drop-off {zone.Name} used");
        var hud = LevelUI.Inst;
        Assert.True(hud != null, "no HUD in the new level");
        Assert.Equal(boy.loveValue / (float)Map.GetMaxValue(), hud!.ccprogresss_Image!.fillAmount, 4);
        Assert.Equal("LEVEL " + (GameManger.LevelId - 1000), hud.cclevel_Text!.text);
    }


    // ---- a run compared with a fresh start of its level ----

    /// <summary>Frames of a new run compared with a fresh start of the same level.</summary>
    private const int ComparedFrames = 8 * 60;

    /// <summary>What one frame of a run shows: the hero's values, the HUD, the companions' poses and the camera.</summary>
    private static List<(string what, string value)> Look()
    {
        var look = new List<(string, string)>();
        var boy = Boy.Inst;
        if (boy == null) { look.Add(("hero", "none")); return look; }
        static string V(Vector3 v) => $"({v.X:0.000}, {v.Y:0.000}, {v.Z:0.000})";
        look.Add(("hero love", boy.loveValue.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        look.Add(("hero money", boy.MoneyValue.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        look.Add(("hero form", boy.CurrentForm.ToString()));
        look.Add(("hero action", boy.state.ToString()));
        look.Add(("hero at", V(boy.Transform.Position)));
        look.Add(("hero turned", V(boy.Transform.EulerAngles)));
        var hud = LevelUI.Inst;
        look.Add(("HUD bar", hud == null ? "none" : $"{hud.ccprogresss_Image!.fillAmount:0.0000}"));
        look.Add(("HUD level", hud == null ? "none" : hud.cclevel_Text!.text));
        var level = GameManger.Level;
        if (level != null)
        {
            foreach (var girl in level.GetComponentsInChildren<Girl>(true))
                look.Add(($"{girl.Name}", $"{girl.state} bride {girl.IsBride} at {V(girl.Transform.Position)} under {girl.Transform.Parent?.Name}"));
            foreach (var rival in level.GetComponentsInChildren<Rival>(true))
                look.Add(($"{rival.Name}", $"{rival.state} at {V(rival.Transform.Position)} under {rival.Transform.Parent?.Name}"));
        }
        var cam = GameObject.Find("Main Camera");
        look.Add(("camera", cam == null ? "none" : $"{V(cam.Transform.Position)} turned {V(cam.Transform.EulerAngles)}"));
        return look;
    }

    /// <summary>Steps the frames of a new run, the finger playing its pattern from the run's first frame, and looks at each.</summary>
    private static List<List<(string, string)>> Watch(TestWorld w, Pattern pattern, LaneWatch lanes, string phase)
    {
        var finger = pattern == Pattern.NoTouch ? null : new Finger(pattern);
        var frames = new List<List<(string, string)>> { Look() };
        for (int i = 1; i < ComparedFrames; i++)
        {
            Step(w, finger, lanes, phase);
            frames.Add(Look());
        }
        finger?.Lift(w.Driver.Input);
        return frames;
    }

    /// <summary>
    /// The same level started fresh in a world of its own, loaded the way the run's was (a button pressed in a
    /// frame's input phase: a result screen's replay a few frames after the start prompt), under the same input.
    /// </summary>
    private static List<List<(string, string)>> FreshStart(int level, Pattern pattern, bool fromThePauseMenu)
    {
        using var fresh = new TestWorld();
        Boot(fresh, level);
        // loaded the way the run's level was, so the frames line up (the pause menu's restart comes in a frame
        // whose clock stood still)
        if (fromThePauseMenu) RestartFromThePauseMenu(fresh);
        else
        {
            var screen = GameResult.Create(false)!;
            fresh.Driver.Step(2);
            fresh.Driver.Tap(screen.ccfailreplay_Button!.GetComponent<RectTransform>()!.ScreenRect.Center);
        }
        Assert.Equal(level, GameManger.LevelId);
        return Watch(fresh, pattern, new LaneWatch(), "fresh start");
    }

    /// <summary>Names the first frame and value in which the run differs from the fresh start.</summary>
    private static void AssertLikeAFreshStart(List<List<(string what, string value)>> run, List<List<(string what, string value)>> fresh, string after)
    {
        for (int f = 0; f < run.Count; f++)
        {
            var a = run[f];
            var b = fresh[f];
            for (int i = 0; i < Math.Max(a.Count, b.Count); i++)
            {
                var x = i < a.Count ? a[i] : ("(nothing)", "");
                var y = i < b.Count ? b[i] : ("(nothing)", "");
                Assert.True(x == y, $"after {after}, frame {f} of the new run: {x.Item1} is {x.Item2}, in a fresh start {y.Item1} is {y.Item2}");
            }
        }
    }

    public static TheoryData<int, Pattern> LevelsAndPatterns()
    {
        var data = new TheoryData<int, Pattern>();
        foreach (var level in Heartline.Game.Tests.levels.LevelBotTests.Levels())
            foreach (var pattern in Enum.GetValues<Pattern>()) data.Add(level, pattern);
        return data;
    }

    /// <summary>Restarts the level from the pause overlay, as a player does: P, then the restart button.</summary>
    private static void RestartFromThePauseMenu(TestWorld w)
    {
        w.Driver.Input.KeyTap(KeyCode.P);
        w.Driver.Step();
        var menu = PauseMenu.Inst!;
        Assert.True(menu.IsOpen, "the pause key opened no overlay");
        var level = GameManger.Level;
        w.Driver.Tap(menu.restartButton!.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.NotSame(level, GameManger.Level);
    }

    [Theory]
    [MemberData(nameof(LevelsAndPatterns))]
    public void The_level_ends_on_its_own_and_a_restart_and_its_button_start_it_as_fresh(int level, Pattern pattern)
    {
        using var w = new TestWorld();
        Boot(w, level);
        var finger = pattern == Pattern.NoTouch ? null : new Finger(pattern);
        var lanes = new LaneWatch();

        // a restart from the pause menu in the middle of things: a few frames after his love changes (a pickup
        // paying out, a gate, a rival), past a moment of its own for each pattern; then the same input from then
        // on as in a fresh start of the level
        int earliest = (6 + 3 * (int)pattern) * 60, restartAt = int.MaxValue, i = 0, lastChange = int.MinValue;
        for (int love = Boy.Inst!.loveValue; i < restartAt && i < 120 * 60 && GameResult.Inst == null; i++)
        {
            Step(w, finger, lanes, "level");
            if (Boy.Inst!.loveValue != love)
            {
                // a second change within half a second is a change still going on (a timed heart paying out)
                bool ongoing = i - lastChange < 30;
                if (restartAt == int.MaxValue && i >= earliest && (ongoing || i >= earliest + 20 * 60)) restartAt = i + 5;
                lastChange = i;
            }
            love = Boy.Inst!.loveValue;
        }
        if (GameResult.Inst == null)
        {
            finger?.Lift(w.Driver.Input);
            var boyBefore = Boy.Inst;
            RestartFromThePauseMenu(w);
            var restarted = Watch(w, pattern, lanes, "restarted level");
            AssertCleanNewLevel(boyBefore);
            AssertLikeAFreshStart(restarted, FreshStart(level, pattern, fromThePauseMenu: true), $"a restart {restartAt / 60f:0.0} s in, just after a change of his love");
            finger = pattern == Pattern.NoTouch ? null : new Finger(pattern);
        }

        var screen = PlayToResult(w, finger, lanes, 150f);
        var before = Boy.Inst;
        Assert.Single(LevelEnds());
        Press(w, screen);
        // the finger goes on playing in the new level for 8 s, as it would in a fresh start of that level
        int next = GameManger.LevelId;
        var run = Watch(w, pattern, lanes, "next level");
        AssertCleanNewLevel(before);
        Assert.Single(LevelEnds()); // the old level ended once; nothing of it ended the new one
        AssertLikeAFreshStart(run, FreshStart(next, pattern, fromThePauseMenu: false), screen.iswin ? "the win's next level" : "the loss's replay");

        Assert.DoesNotContain(w.Lines, l => l.Level == LogLevel.Error);
        Assert.False(w.Logged(LogLevel.Warning, "past every check gate"), "the level ended only by the runaway guard");
    }

    [Theory]
    [InlineData(Pattern.NoTouch)]
    [InlineData(Pattern.Random1)]
    [InlineData(Pattern.Random2)]
    [InlineData(Pattern.Random3)]
    [InlineData(Pattern.HardLeft)]
    [InlineData(Pattern.HardRight)]
    [InlineData(Pattern.ZigZag)]
    [InlineData(Pattern.LongHolds)]
    public void The_first_level_ends_on_its_own_inside_the_lanes(Pattern pattern)
    {
        using var w = new TestWorld();
        Boot(w);
        var finger = pattern == Pattern.NoTouch ? null : new Finger(pattern);
        var lanes = new LaneWatch();
        var screen = PlayToResult(w, finger, lanes, 120f);
        Press(w, screen);
        Watch(w, pattern, lanes, "next level");
        Assert.True(lanes.Fault == null, lanes.Fault);
    }

    private static List<AnalyticsEvent> LevelEnds() =>
        AnalyticsRecorder.Events.Where(e => e.Name == "progression" && (string)e.Parameters["status"] != "Start").ToList();

    /// <summary>All the objects in the scene, counted through the tree.</summary>
    private static int CountObjects()
    {
        int n = 0;
        foreach (var root in World.Roots) n += root.GetComponentsInChildren<Transform>(true).Length;
        return n;
    }

    [Fact]
    public void Twenty_replays_leave_the_number_of_objects_and_frame_scripts_flat()
    {
        using var w = new TestWorld();
        Boot(w);
        var lanes = new LaneWatch();
        var screen = PlayToResult(w, null, lanes, 120f);
        int? objects = null;
        (int, int, int)? scripts = null;
        for (int replay = 1; replay <= 20; replay++)
        {
            var boyBefore = Boy.Inst;
            Press(w, screen);
            // Three seconds of play with the same drags each time: pickups, effects and tweens under way.
            var finger = new Finger(Pattern.Random1);
            for (int i = 0; i < 3 * 60; i++) Step(w, finger, lanes, $"replay {replay}");
            finger.Lift(w.Driver.Input);
            w.Driver.Step();
            Assert.Single(EngineObject.FindObjectsOfType<Boy>(includeInactive: true));
            Assert.NotSame(boyBefore, Boy.Inst);
            int count = CountObjects();
            var frameScripts = World.Stats;
            objects ??= count;
            scripts ??= frameScripts;
            Assert.True(objects == count, $"replay {replay}: {count} objects, first replay {objects}");
            Assert.Equal(scripts, frameScripts);
            screen = GameResult.Create(false)!;
            w.Driver.Step();
        }
        Assert.DoesNotContain(w.Lines, l => l.Level == LogLevel.Error);
    }
}
