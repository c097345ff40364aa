/*
 * Checks that input and frame times written by RunRecorder come back unchanged through
 * RunRecording and RunPlayer. Record drives a scripted device through a recorder and takes a Look
 * after every step; Replay feeds the parsed file to a new world, takes the same looks, and the two
 * lists must be equal. Further tests bound the file's size, damage single lines and expect an
 * error with the right place, and count allocations while recording and replaying. The recorder or
 * player has to be Input.Source before the first step, and the text is read only after Finish.
 */
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Engine.Tests.Recording;

/// <summary>
/// A run recorded from a device and played back in a fresh world reads, frame for frame, as the device did:
/// pointer presses inside a frame, held drags, touches, keys held and tapped, the stick, window size and focus,
/// and frames of their own length. A damaged or truncated file is one error naming the file and the line.
/// </summary>
public class RunRecordingTests
{
    /// <summary>What the input model and the clock said in one frame.</summary>
    private readonly record struct Seen(PointerDrag Drag, bool Down, bool Up, string Keys, float Steer, int Touches, Vector2 Touch,
        int Width, int Height, bool Paused, float Delta, float Real);

    /// <summary>
    /// Reads the current world's static state, so it has to run after the step and while the driver
    /// is entered. Keys are joined into a string in enum order because records compare strings by
    /// content, whereas a list would compare by reference. Touch is the last one, so a second
    /// finger is seen when there are two.
    /// </summary>
    private static Seen Look()
    {
        var keys = string.Join(",", Enum.GetValues<KeyCode>().Where(Input.GetKey).Select(k => k.ToString()));
        return new Seen(Input.Drag, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), keys, Input.SteerAxis, Input.TouchCount,
            Input.TouchCount > 0 ? Input.GetTouch(Input.TouchCount - 1).Position : default, Screen.Width, Screen.Height, Application.IsPaused,
            Time.UnscaledDeltaTime, Time.RealtimeSinceStartup);
    }

    /// <summary>A device with everything a window reports, including a touch away from the pointer.</summary>
    private sealed class Device : IInputSource
    {
        /// <summary>
        /// Used for one poll and then cleared, so a frame's input cannot leak into the next.
        /// </summary>
        public Action<InputFrame>? Next;
        public void Poll(InputFrame frame) { Next?.Invoke(frame); Next = null; }
    }

    /// <summary>
    /// The spaces, slash and percent sign test how text is escaped in the file, and the preferences
    /// cover an int, a float and a string, each of which must come back with its type.
    /// </summary>
    private static RunHeader Header(int w = 540, int h = 960) => new()
    {
        Version = "1.2.3 test",
        Content = "abc",
        Scene = "Some Scene/With space",
        Level = 1004,
        Step = 1f / 60f,
        Seed = 7,
        Width = w,
        Height = h,
        Preferences = new Dictionary<string, object> { ["LevelId"] = 1004, ["volume"] = 0.25f, ["name with space"] = "a b%c" },
    };

    /// <summary>Drives 40 frames of varied input through a recorder; returns the file's text and what each frame saw.</summary>
    private static (string text, List<Seen> seen) Record()
    {
        using var driver = new HeadlessDriver(screenWidth: 540, screenHeight: 960);
        using var current = driver.Enter();
        var device = new Device();
        var writer = new StringWriter();
        var recorder = new RunRecorder(device, writer, Header());
        Input.Source = recorder;
        var seen = new List<Seen>();
        var held = new Held();
        // Runs one frame in a fixed order: host changes such as size or pause come before the
        // step, the held state is applied when the world polls, the frame's own input is added on
        // top of it, and the look is taken last.
        void Step(float dt, float real, Action<InputFrame>? input = null, Action? host = null)
        {
            host?.Invoke();
            device.Next = f =>
            {
                held.Apply(f);
                input?.Invoke(f);
            };
            driver.World.Step(dt, real);
            seen.Add(Look());
        }
        for (int i = 0; i < 40; i++)
        {
            // Frames 11 to 19 have growing lengths, 0.031 to 0.039 seconds, and the rest last
            // 1/60, so both changing and repeated lengths are recorded.
            float dt = i is > 10 and < 20 ? 0.02f + i * 0.001f : 1f / 60f;
            switch (i)
            {
                case 2: // a click inside one frame
                    // The held flag stays false here, so the press and the release exist only as
                    // edges, each with its own position.
                    Step(dt, dt, f => { f.PointerEdges.Add(new PointerEdge(true, new(100, 200))); f.PointerEdges.Add(new PointerEdge(false, new(101, 200))); });
                    break;
                // The press lasts until frame 26, so the keys, stall, resize and pause that follow
                // all happen during a drag.
                case 5: held.Pointer = new(120, 300); held.Down = true; Step(dt, dt); break;
                // The first move gives x = 127.5, and the damage test looks for the line starting
                // with that value. Changing the start or the stride breaks that test.
                case 6 or 7 or 8: held.Pointer += new Vector2(7.5f, 0f); Step(dt, dt); break;
                case 9: held.Keys.Add(KeyCode.Left); Step(dt, dt); break;
                case 12: Step(dt, dt, f => f.KeyTaps.Add(KeyCode.Space)); break;
                case 14: held.Stick = 0.75f; Step(dt, 0.4f); break; // a stall: real time apart from the clamped step
                case 16: Step(dt, dt, host: () => Screen.SetSize(800, 600)); break;
                // The pause lasts from frame 18 to 21. The world is still stepped, and those
                // frames count towards the 40.
                case 18: Step(dt, dt, host: () => Application.SetPaused(true)); break;
                case 22: Step(dt, dt, host: () => Application.SetPaused(false)); break;
                // The pointer is still down, so this second finger makes two touches in frames 24
                // and 25.
                case 24: held.Second = new(400, 50); Step(dt, dt); break;
                case 26: held.Down = false; held.Keys.Clear(); held.Stick = 0f; held.Second = null; Step(dt, dt); break;
                default: Step(dt, dt); break;
            }
        }
        recorder.Finish("run: the end");
        Assert.Equal(40, recorder.Frames);
        return (writer.ToString(), seen);
    }

    /// <summary>
    /// Input that lasts until the script changes it, in contrast to the edges and taps that are
    /// added for a single frame.
    /// </summary>
    private sealed class Held
    {
        public Vector2 Pointer;
        public bool Down;
        public float Stick;
        public Vector2? Second;
        public readonly HashSet<KeyCode> Keys = new();

        /// <summary>
        /// Writes the whole held state on every poll. KeysHeld is cleared first so that a key taken
        /// out of Keys counts as released; touches are only appended, which relies on the frame
        /// arriving with none.
        /// </summary>
        public void Apply(InputFrame f)
        {
            f.PointerPosition = Pointer;
            f.PointerHeld = Down;
            f.GamepadStickX = Stick;
            f.KeysHeld.Clear();
            foreach (var k in Keys) f.KeysHeld.Add(k);
            if (Down) f.Touches.Add(new Touch(0, Pointer, TouchPhase.Moved));
            if (Second is { } s) f.Touches.Add(new Touch(1, s, TouchPhase.Stationary));
        }
    }


    /// <summary>
    /// Plays a run in a new world that starts at the header's window size. BeforeStep comes before
    /// each step, hands out that frame's two times and returns false once the frames are used up.
    /// Nothing here resizes or pauses, so such changes can only come from the recording.
    /// </summary>
    private static List<Seen> Replay(RunRecording run)
    {
        using var driver = new HeadlessDriver(screenWidth: run.Header.Width, screenHeight: run.Header.Height);
        using var current = driver.Enter();
        var player = new RunPlayer(run);
        Input.Source = player;
        var seen = new List<Seen>();
        while (player.BeforeStep(out var dt, out var real))
        {
            driver.World.Step(dt, real);
            seen.Add(Look());
        }
        return seen;
    }

    /// <summary>
    /// The text ends with a newline, so Split leaves an empty last piece, which the range drops.
    /// </summary>
    private static RunRecording Parse(string text, string file = "runs/a.run") =>
        RunRecording.Parse(file, text.Split('\n')[..^1]);

    [Fact]
    public void A_replay_reads_every_frame_as_the_device_did_and_keeps_the_header()
    {
        var (text, live) = Record();
        var run = Parse(text);
        // Every field of every frame is compared, floats exactly, so a time or position rounded in
        // the file would fail here.
        Assert.Equal(live, Replay(run));
        Assert.Equal(40, run.FrameCount);
        Assert.Equal("run: the end", run.ClosingLine);
        var h = run.Header;
        Assert.Equal(("1.2.3 test", "abc", "Some Scene/With space", 1004, 1f / 60f, 7, 540, 960), (h.Version, h.Content, h.Scene, h.Level, h.Step, h.Seed, h.Width, h.Height));
        Assert.Equal(1004, h.Preferences["LevelId"]);
        Assert.Equal(0.25f, h.Preferences["volume"]);
        Assert.Equal("a b%c", h.Preferences["name with space"]);
        // the live run saw what the replay must reproduce
        Assert.Contains(live, s => s.Up && s.Drag.Position == new Vector2(101, 200)); // the release of the click inside one frame
        // Together with the lines around it, this guards against an empty success: two lists could
        // match without a pause, a resize, a second touch or a stick movement ever having taken
        // place.
        Assert.Contains(live, s => s.Paused);
        Assert.Contains(live, s => s.Width == 800);
        Assert.Contains(live, s => s.Touches == 2 && s.Touch == new Vector2(400, 50));
        Assert.Contains(live, s => s.Steer != 0f);
    }

    /// <summary>
    /// 3600 frames at about 60 a second make the minute. The limit of 50,000 characters leaves
    /// fewer than 14 per frame.
    /// </summary>
    [Fact]
    public void A_minute_of_dragging_at_an_uneven_frame_rate_stays_well_under_100_kilobytes()
    {
        using var driver = new HeadlessDriver(screenWidth: 540, screenHeight: 960);
        using var current = driver.Enter();
        var input = new ScriptedInput();
        var writer = new StringWriter();
        var recorder = new RunRecorder(input, writer, Header());
        Input.Source = recorder;
        input.PointerDown(new Vector2(270, 400));
        for (int i = 0; i < 3600; i++)
        {
            // the thumb sweeps left and right all minute; frames take 16.6 to 16.8 ms, as a paced window's do
            input.PointerMove(new Vector2(MathF.Round(270 + 200 * MathF.Sin(i * 0.05f)), 400)); // a mouse reports whole pixels
            input.NextFrame();
            // Cycles through 0.0166, 0.0167 and 0.0168, so no frame is as long as the one before
            // it.
            float dt = (166 + i % 3) / 10000f;
            driver.World.Step(dt, dt);
        }
        recorder.Finish("run: a minute");
        Assert.InRange(writer.ToString().Length, 1, 50_000);
    }

    public static TheoryData<string, string, string> Damage() => new()
    {
        // what is done to a good recording, the place the error names, and what it says
        { "cut after the frames began", "line 21", "truncated" },
        { "a frame's number changed", "line 39", "checksum does not match" },
        { "an unknown change", "line 14", "unreadable change 'z9'" },
        { "the end's count changed", "line 39", "counts 41 frames" },
        { "not a recording", "line 1", "not a recorded run" },
        { "a later format", "line 1", "format 2 is not one this build reads" },
        { "the header cut short", "line 6", "truncated" },
        { "a bad size", "line 8", "'size' wants a width and a height" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_truncated_recording_is_one_error_naming_the_file_and_the_line(string damage, string place, string says)
    {
        var text = Record().text;
        var lines = text.Split('\n')[..^1].ToList();
        int end = lines.FindIndex(l => l.StartsWith("end ", StringComparison.Ordinal));
        // A change to the script in Record or to the header that adds or removes a line moves the
        // places in Damage. This check fails first and shows why.
        Assert.Equal(38, end); // the cases below are placed on this file's lines
        switch (damage)
        {
            case "cut after the frames began": lines = lines.Take(20).ToList(); break;
            case "a frame's number changed":
                // Swaps the six characters of the old number and keeps the rest of the line. The
                // result can still be read, so the error appears only at the end line, where the
                // checksum is compared.
                int i = lines.FindIndex(l => l.StartsWith("x127.5", StringComparison.Ordinal));
                lines[i] = "x127.6" + lines[i][6..];
                break;
            case "an unknown change": lines[13] = "z9"; break;
            // Keeps the third word as it was, so only the count differs from the 40 frames
            // present.
            case "the end's count changed": lines[end] = "end 41 " + lines[end].Split(' ')[2]; break;
            case "not a recording": lines[0] = "hello"; break;
            case "a later format": lines[0] = "heartline-run 2"; break;
            case "the header cut short": lines = lines.Take(5).ToList(); break;
            case "a bad size": lines[7] = "size 540"; break;
        }
        var e = Assert.Throws<RecordingException>(() => RunRecording.Parse("runs/a.run", lines));
        Assert.Equal(place, e.Place);
        Assert.StartsWith($"runs/a.run: {place}: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(says, e.Message, StringComparison.Ordinal);
        // The error has to fit on one log line.
        Assert.DoesNotContain('\n', e.Message);
    }
}

/// <summary>Recording and replaying cost a frame nothing in allocations, held drags and key changes included.</summary>
[Collection(AllocationCounts.Name)]
public class RunRecordingAllocationTests
{
    /// <summary>
    /// Both halves run 200 frames to warm up and then measure the remaining 600. Parsing and
    /// reading the text happen outside the measured stretches, since those do allocate.
    /// </summary>
    [Fact]
    public void Recorded_and_replayed_frames_allocate_nothing()
    {
        // Room for 1,048,576 characters from the start, so the writer's buffer need not grow and
        // be counted against the recorder.
        var writer = new StringWriter(new System.Text.StringBuilder(1 << 20));
        string text;
        long recording, replaying;
        using (var driver = new HeadlessDriver(screenWidth: 540, screenHeight: 960))
        using (driver.Enter())
        {
            var input = new ScriptedInput();
            var recorder = new RunRecorder(input, writer, new RunHeader { Width = 540, Height = 960 });
            Input.Source = recorder;
            // Actions depend on the running index, so a second call carries on the same pattern.
            // The pointer is down for 60 of every 90 frames and the key for 20 of every 40; the
            // 200 warm-up frames therefore contain each kind of change at least once.
            void Frames(int n, int from)
            {
                for (int i = from; i < from + n; i++)
                {
                    if (i % 90 == 0) input.PointerDown(new Vector2(200, 300));
                    else if (i % 90 == 60) input.PointerUp();
                    else input.PointerMove(new Vector2(200 + i % 90, 300));
                    if (i % 40 == 0) input.KeyPress(KeyCode.Left);
                    if (i % 40 == 20) input.KeyRelease(KeyCode.Left);
                    input.NextFrame();
                    driver.World.Step(i % 7 == 0 ? 0.017f : 1f / 60f, 1f / 60f);
                }
            }
            Frames(200, 0); // warm: the first of everything
            // Counts this thread only, so work on other threads does not disturb the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(600, 200);
            recording = GC.GetAllocatedBytesForCurrentThread() - before;
            recorder.Finish("run: done");
            text = writer.ToString();
        }
        var run = RunRecording.Parse("a.run", text.Split('\n')[..^1]);
        using (var driver = new HeadlessDriver(screenWidth: 540, screenHeight: 960))
        using (driver.Enter())
        {
            var player = new RunPlayer(run);
            Input.Source = player;
            // The count is tested before BeforeStep. The other way round, a 201st call would take
            // a frame from the player without stepping the world.
            for (int i = 0; i < 200 && player.BeforeStep(out var dt, out var real); i++) driver.World.Step(dt, real);
            long before = GC.GetAllocatedBytesForCurrentThread();
            while (player.BeforeStep(out var dt, out var real)) driver.World.Step(dt, real);
            replaying = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Compared as a pair, so a failure shows both figures at once.
        Assert.Equal((0L, 0L), (recording, replaying));
    }
}
