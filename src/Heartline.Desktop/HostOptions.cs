using System.Globalization;

namespace Heartline.Desktop;

/// <summary>Command-line options of the desktop host.</summary>
public sealed class HostOptions
{
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>Frames (0-based) whose picture is saved too, beside the screenshot path with the frame in the name.</summary>
    public IReadOnlyList<int> ScreenshotFrames { get; private set; } = Array.Empty<int>();
    public string? DataDir { get; private set; }
    public bool FixedStep { get; private set; }
    public bool Headless { get; private set; }
    public bool Verbose { get; private set; }
    public bool Stats { get; private set; }
    /// <summary>Internal: --stats measures only the played level (allocation, steadiness), a quick check under load.</summary>
    public bool StatsPlay { get; private set; }
    public bool Help { get; private set; }

    /// <summary>The picture path for this frame: the last frame's screenshot, a frame asked for with --screenshot-at, or none.</summary>
    public string? ScreenshotFor(int frame, bool last)
    {
        if (ScreenshotPath is null) return null;
        foreach (var f in ScreenshotFrames)
        {
            if (f != frame) continue;
            var ext = Path.GetExtension(ScreenshotPath);
            return ScreenshotPath[..^ext.Length] + "-" + frame.ToString("D5", System.Globalization.CultureInfo.InvariantCulture) + ext;
        }
        return last ? ScreenshotPath : null;
    }
    /// <summary>Print the product name and version and exit.</summary>
    public bool Version { get; private set; }
    /// <summary>Nothing of the analytics is recorded in this run, whatever the pause menu's switch says.</summary>
    public bool NoAnalytics { get; private set; }
    /// <summary>Hidden: throws inside a frame, so the crash report can be tried.</summary>
    public bool CrashTest { get; private set; }
    public string? Scene { get; private set; }
    /// <summary>A scripted primary pointer in place of the mouse (see PointerScript).</summary>
    public string? Pointer { get; private set; }
    /// <summary>Record the run to this file.</summary>
    public string? Record { get; private set; }
    /// <summary>Play a recorded run back from this file.</summary>
    public string? Replay { get; private set; }
    /// <summary>Reload content files as they change on disk.</summary>
    public bool Watch { get; private set; }
    /// <summary>--size was given: the window keeps that size, and its place is neither restored nor stored.</summary>
    public bool SizeGiven { get; private set; }
    /// <summary>
    /// A player's run (no --size, no --frames): the window opens where it was left, fitted to the screen the first
    /// time, and its place is stored at the end. Scripted runs keep a fixed size so their screenshots repeat.
    /// </summary>
    public bool RemembersWindow => !SizeGiven && Frames is null && !Stats;
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    /// <summary>Internal: reports the first frame on standard output, for start-up timing.</summary>
    public bool FirstFrameProbe { get; private set; }

    public const string Usage = """
        Usage: Heartline [options]

          --scene PATH        start this scene (a resource path such as Demo/DemoScene, or a .json file
                              under assets/Resources) instead of the game's first scene
          --frames N          quit after N frames
          --screenshot PATH   save a PNG of the last frame before quitting
          --screenshot-at F,F...  also save frames F as PATH with -F before its extension
          --data-dir DIR      keep saved progress and settings in DIR
          --fixed-step        advance exactly 1/60 s per frame (deterministic runs)
          --headless          no window and no GPU: run the engine only (smoke runs)
          --size WxH          window size in pixels (default: as the window was left, at first the
                              largest 9:16 that fits the screen; 540x960 with --frames)
          --pointer SCRIPT    play the pointer from a script instead of the mouse, e.g.
                              "down 60 0.5 0.6; up 62; drag 90 150 0.5 0.6 0.8 0.6" (frames, then x y
                              as fractions of the window from its top-left, or pixels of a W×H
                              window after a first "size W H"; a drag stays pressed),
                              with or without --headless
          --record FILE       record the run (input, window changes, the start) to FILE
          --replay FILE       play a recorded run back, frame for frame, with or without --headless;
                              both print the run's closing line at the end
          --watch             reload a content file (map, prefab, UI screen, table, sound) when it
                              changes on disk; a broken edit shows its error and the game plays on
          --verbose           keep the engine log on even after the game switches it off
          --no-analytics      record no analytics events in this run (the pause menu has a switch too)
          --stats             measure rendering and start-up against plain raylib, print figures, quit
          --version           print the name and version and quit
          --help              show this help

        Controls: drag with the left mouse button (or touch), or hold Left/Right or A/D, or use a
        gamepad's left stick or d-pad to steer; Space/Enter (gamepad A) start and confirm; P, Escape or
        the corner button (gamepad Start) pause; Escape (gamepad B) goes back; F11 toggles full screen.
        """;

    /// <summary>A replay opens its window at the size it was recorded at.</summary>
    public void UseSize(int width, int height) { Width = width; Height = height; SizeGiven = true; }

    /// <summary>Parses arguments; throws ArgumentException with a one-line reason on a bad option.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // --option=value is the same as --option value
            string? inline = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }
            string Value()
            {
                if (inline is not null)
                {
                    if (inline.Length == 0) throw new ArgumentException($"option {a} needs a value");
                    var given = inline;
                    inline = null;
                    return given;
                }
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"option {a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--frames":
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        throw new ArgumentException($"--frames wants a whole number of at least 1, not '{v}'");
                    o.Frames = n;
                    break;
                case "--screenshot": o.ScreenshotPath = Value(); break;
                case "--screenshot-at":
                    {
                        var list = new List<int>();
                        foreach (var part in Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                        {
                            if (!int.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int f))
                                throw new ArgumentException($"--screenshot-at wants frame numbers separated by commas, not '{part}'");
                            list.Add(f);
                        }
                        o.ScreenshotFrames = list;
                        break;
                    }
                case "--data-dir": o.DataDir = Heartline.Engine.DataFolder.CheckName(Value(), "--data-dir"); break;
                case "--scene": o.Scene = Value(); break;
                case "--pointer": o.Pointer = Value(); Platform.PointerScript.Parse(o.Pointer, null); break;
                case "--size":
                    var s = Value();
                    var parts = s.Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 64 || h < 64 || w > 16384 || h > 16384)
                        throw new ArgumentException($"--size wants WIDTHxHEIGHT such as 540x960, not '{s}'");
                    o.Width = w; o.Height = h; o.SizeGiven = true;
                    break;
                case "--record": o.Record = Value(); break;
                case "--replay": o.Replay = Value(); break;
                case "--watch": o.Watch = true; break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--headless": o.Headless = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--stats": o.Stats = true; break;
                case "--stats-play": o.Stats = o.StatsPlay = true; break;
                case "--help" or "-h" or "-?": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--no-analytics": o.NoAnalytics = true; break;
                case "--crash-test": o.CrashTest = true; break;
                case "--probe-first-frame": o.FirstFrameProbe = true; break;
                default: throw new ArgumentException($"unknown option '{a}' (try --help)");
            }
            if (inline is not null) throw new ArgumentException($"option {a} takes no value ('{args[i]}')");
        }
        if (o.ScreenshotFrames.Count > 0 && o.ScreenshotPath is null) throw new ArgumentException("--screenshot-at needs --screenshot PATH to name its pictures");
        if (o.Headless && o.ScreenshotPath is not null) throw new ArgumentException("--screenshot needs a window; it cannot be used with --headless");
        if (o.Record is not null && o.Replay is not null) throw new ArgumentException("--record and --replay cannot be used together");
        if (o.Replay is not null && o.Pointer is not null) throw new ArgumentException("--replay plays its recorded input; it cannot be used with --pointer");
        if (o.Replay is not null && o.Scene is not null) throw new ArgumentException("--replay starts the recorded run's own scene; it cannot be used with --scene");
        if (o.Watch && o.Replay is not null) throw new ArgumentException("--watch changes what a replay plays; it cannot be used with --replay");
        if (o.Stats && (o.Record is not null || o.Replay is not null)) throw new ArgumentException("--stats cannot be used with --record or --replay");
        if (o.Headless && o.Stats) throw new ArgumentException("--stats measures drawing; it cannot be used with --headless");
        return o;
    }
}
