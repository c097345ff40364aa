using Heartline.Engine;
using Heartline.Game;

namespace Heartline.Desktop;

/// <summary>
/// The host's recorded run: a run being recorded (to --record FILE, or in the window to the data folder's
/// recent runs) or a run played back from --replay FILE. It fits into the start (the recorder wraps the input
/// the host set up; a replay replaces the stored values, the size and the input), steps each frame (a replay
/// with the recorded step) and prints the closing line when the run ends.
/// </summary>
public sealed class RunSession : IDisposable
{
    private readonly string? recordPath;
    private readonly bool recent;
    private readonly string scene;
    private readonly bool fixedStep;
    /// <summary>The frames take the window's paced time (not --fixed-step, not headless), which a recording rounds.</summary>
    private readonly bool paced;
    private RunRecorder? recorder;

    private RunSession(string scene, bool fixedStep, bool paced, string? recordPath, bool recent, RunPlayer? player)
    {
        this.scene = scene;
        this.fixedStep = fixedStep;
        this.paced = paced;
        this.recordPath = recordPath;
        this.recent = recent;
        Player = player;
        // a digest of every content file goes into the recording's header: worked out beside the start, not in it
        if (player is null)
        {
            var root = Resources.Root;
            content = Task.Run(() => ContentFingerprint.Of(root));
        }
    }

    private readonly Task<string>? content;

    /// <summary>The recording played back, when replaying.</summary>
    public RunPlayer? Player { get; }
    public bool Replaying => Player is not null;
    /// <summary>The file this run is recorded to, once recording has begun.</summary>
    public string? RecordingPath => recorder?.Path;

    /// <summary>
    /// What the options ask for: a replay (the file read and checked now: a damaged one is a StartException of
    /// one line), a recording, the window's recent runs, or nothing (null) for other headless runs and --stats.
    /// </summary>
    public static RunSession? For(HostOptions options, string scene)
    {
        if (options.Replay is { } file)
        {
            RunRecording run;
            try { run = RunRecording.Load(file); }
            catch (RecordingException e) { throw new StartException(e.Message); }
            return new RunSession(run.Header.Scene, true, false, null, false, new RunPlayer(run));
        }
        bool paced = !options.FixedStep && !options.Headless;
        if (options.Record is { } path) return new RunSession(scene, options.FixedStep, paced, path, false, null);
        if (!options.Headless && !options.Stats) return new RunSession(scene, options.FixedStep, paced, null, true, null);
        return null;
    }

    /// <summary>The scene the run starts in (a replay's own).</summary>
    public string Scene => scene;

    /// <summary>The window size a replay was recorded at.</summary>
    public (int width, int height)? Size => Player is { } p ? (p.Recording.Header.Width, p.Recording.Header.Height) : null;

    /// <summary>
    /// The start's set-up: a replay uses none of the player's data (nothing is read or written there), so only
    /// a recorded or plain run runs the host's own.
    /// </summary>
    public void SetUp(Action hostSetUp)
    {
        if (!Replaying) hostSetUp();
        else if (RecordedRuns.Mismatch(Player!.Recording) is { } warning) Console.Error.WriteLine(warning);
    }

    /// <summary>After the host pointed the world at its screen and input: start recording it, or put the replay in its place.</summary>
    public void Prepare()
    {
        if (Player is { } player)
        {
            RecordedRuns.PrepareReplay(player);
            return;
        }
        int seed = fixedStep ? Program.FixedStepSeed : Random.Shared.Next();
        EngineWorld.Current.Random = new Random(seed);
        var header = RecordedRuns.Header(scene, DesktopHost.FixedStep, seed, content?.GetAwaiter().GetResult());
        string? path = recordPath;
        try
        {
            // the recent runs' folder is made here: a data folder that cannot hold it is no reason to stop
            path ??= RecentRuns.NewPath(RecentRuns.Folder(PlayerPrefs.Backing as PreferenceFile));
            if (path is null) return;
            recorder = RunRecorder.ToFile(path, Engine.Input.Source, header);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a recording the player did not ask for must never stop the game
            if (!recent) throw new StartException($"--record {path}: cannot write there: {e.Message}");
            Console.Error.WriteLine($"warning: the run is not recorded: {e.Message}");
            return;
        }
        Engine.Input.Source = recorder;
        // the crash report names the recording, ended where the run stopped so that it replays up to the fault
        CrashFacts.Provide("recording", CrashRecording);
    }

    /// <summary>
    /// One frame's step: a replay applies the recorded window changes and steps by the recorded time; false
    /// once its frames are spent (nothing is stepped then).
    /// </summary>
    public bool Step(EngineWorld world, float deltaTime, float realDelta)
    {
        if (Player is { } player)
        {
            if (!player.BeforeStep(out deltaTime, out realDelta)) return false;
        }
        else if (recorder is not null && paced)
        {
            // a paced frame's time in tenths of a millisecond repeats from frame to frame and is written short;
            // a fixed step stays exact, or recording it would change the run it records (16.7 ms for 16.67)
            deltaTime = RunRecorder.RoundFrameTime(deltaTime);
            realDelta = RunRecorder.RoundFrameTime(realDelta);
        }
        world.Step(deltaTime, realDelta);
        return true;
    }

    /// <summary>The run has ended: the recording gets its end, and the closing line is printed when asked.</summary>
    public void Finish(bool print)
    {
        var line = RecordedRuns.ClosingLine(Time.FrameCount);
        if (recorder is not null)
        {
            recorder.Finish(line);
            if (recent) RecentRuns.Prune(Path.GetDirectoryName(recorder.Path!)!);
        }
        if (!print) return;
        Console.WriteLine(line);
        if (Player is { } p && p.Recording.ClosingLine.Length > 0 && p.Recording.ClosingLine != line)
            Console.Error.WriteLine($"replay: {p.Recording.File} was recorded ending '{p.Recording.ClosingLine}'");
    }

    /// <summary>
    /// For a crash report: ends the recording where the run stopped (so it replays up to the fault) and names it.
    /// Null when nothing is recorded.
    /// </summary>
    public string? CrashRecording()
    {
        if (recorder is null) return null;
        try { recorder.Finish(RecordedRuns.ClosingLine(Time.FrameCount) + " (crashed)"); }
        catch (Exception e) when (e is not OutOfMemoryException) { return recorder.Path + " (could not be closed: " + e.Message + ")"; }
        return recorder.Path;
    }

    public void Dispose() => recorder?.Dispose();
}
