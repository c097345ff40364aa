using System.Globalization;
using System.Numerics;

namespace Heartline.Engine;

/// <summary>
/// Records a run as it is played: wraps the world's input device and, after each poll, writes what changed
/// since the frame before (pointer, touches, keys, gamepad, the window's size and focus, the frame's step).
/// The file is written as the run goes and handed to the disk every second, so a run that crashes leaves all
/// but its last moments; <see cref="Finish"/> writes its end and closing line. Frames allocate nothing.
/// </summary>
public sealed class RunRecorder : IInputSource, IDisposable
{
    private const int FlushEvery = 60;

    private readonly IInputSource? inner;
    private readonly TextWriter writer;
    private RunFormat.Checksum checksum = RunFormat.Checksum.Start();
    private char[] line = new char[256];
    private int length;
    private int idle;
    private bool finished;

    // what the last recorded frame held
    private Vector2 pointer;
    private bool held;
    private float stick;
    private readonly HashSet<KeyCode> keys = new();
    // touches as recorded: one at the pointer keeps no position of its own, so a held drag repeats nothing
    private readonly List<RecordedTouch> touches = new();
    private int width, height;
    private bool paused;
    private float step;

    /// <summary>Writes the header at once; <paramref name="inner"/> is the device the run reads (none: no input).</summary>
    public RunRecorder(IInputSource? inner, TextWriter writer, RunHeader header, string? path = null)
    {
        this.inner = inner;
        this.writer = writer;
        Path = path;
        Header = header;
        width = header.Width;
        height = header.Height;
        step = header.Step;
        foreach (var l in RunFormat.HeaderLines(header)) WriteLine(l);
        writer.Flush();
    }

    /// <summary>Records to a new file (its folder is made if missing).</summary>
    public static RunRecorder ToFile(string path, IInputSource? inner, RunHeader header)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        return new RunRecorder(inner, new StreamWriter(stream) { AutoFlush = false }, header, path);
    }

    /// <summary>A frame time rounded to whole tenths of a millisecond, which a recording writes in a few digits.</summary>
    public static float RoundFrameTime(float seconds) => RunFormat.FromTicks((int)Math.Round(seconds * RunFormat.TicksPerSecond));

    public RunHeader Header { get; }
    /// <summary>The file recorded to, when there is one.</summary>
    public string? Path { get; }
    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }
    public bool Finished => finished;

    public void Poll(InputFrame frame)
    {
        inner?.Poll(frame);
        if (finished) return;
        Record(frame, EngineWorld.Current);
    }

    private void Record(InputFrame f, EngineWorld w)
    {
        length = 0;
        var t = w.time;
        if (t.UnscaledDeltaTime != step) { step = t.UnscaledDeltaTime; Seconds('s', step); }
        // real time is written only for a frame where it differs from the step (a clamped stall)
        if (t.RealDelta != step) Seconds('r', t.RealDelta);

        var s = w.screen;
        if (s.Width != width || s.Height != height)
        {
            width = s.Width; height = s.Height;
            Token('w'); Number(width); Append(','); Number(height);
        }
        if (w.app.IsPaused != paused) { paused = w.app.IsPaused; Token('f'); Append(paused ? '0' : '1'); }
        if (f.PointerPosition.X != pointer.X) { Token('x'); Number(f.PointerPosition.X); }
        if (f.PointerPosition.Y != pointer.Y) { Token('y'); Number(f.PointerPosition.Y); }
        pointer = f.PointerPosition;
        if (f.PointerHeld != held) { held = f.PointerHeld; Token('h'); Append(held ? '1' : '0'); }
        var edges = f.PointerEdges;
        for (int i = 0; i < edges.Count; i++)
        {
            Token('e'); Append(edges[i].Down ? '1' : '0'); Append(','); Number(edges[i].Position.X); Append(','); Number(edges[i].Position.Y);
        }
        if (!keys.SetEquals(f.KeysHeld))
        {
            keys.Clear();
            foreach (var k in f.KeysHeld) keys.Add(k);
            Token('k');
            Keys(keys);
        }
        if (f.KeyTaps.Count > 0) { Token('t'); Keys(f.KeyTaps); }
        if (f.GamepadStickX != stick && !(float.IsNaN(f.GamepadStickX) && float.IsNaN(stick)))
        {
            stick = f.GamepadStickX;
            Token('g'); Number(float.IsFinite(stick) ? stick : 0f);
        }
        if (!SameTouches(f.Touches, f.PointerPosition))
        {
            touches.Clear();
            foreach (var one in f.Touches) touches.Add(RecordedTouch.Of(one, f.PointerPosition));
            Token('T');
            if (touches.Count == 0) Append('-');
            for (int i = 0; i < touches.Count; i++)
            {
                var touch = touches[i];
                if (i > 0) Append(';');
                Number(touch.Id); Append(',');
                if (touch.AtPointer) Text("@,@");
                else { Number(touch.Position.X); Append(','); Number(touch.Position.Y); }
                Append(','); Append(RunFormat.PhaseLetter(touch.Phase));
            }
        }
        Frames++;
        if (length == 0) idle++;
        else
        {
            WriteIdle();
            WriteLine(line.AsSpan(0, length));
        }
        if (Frames % FlushEvery == 0) writer.Flush();
    }

    private bool SameTouches(List<Touch> now, Vector2 pointerAt)
    {
        if (now.Count != touches.Count) return false;
        for (int i = 0; i < now.Count; i++) if (RecordedTouch.Of(now[i], pointerAt) != touches[i]) return false;
        return true;
    }

    private void Keys(HashSet<KeyCode> set)
    {
        if (set.Count == 0) { Append('-'); return; }
        bool first = true;
        foreach (var k in set)
        {
            if (!first) Append(',');
            first = false;
            Text(KeyNames.Of(k));
        }
    }

    /// <summary>Ends the file: the frames, the checksum and the run's closing line. Later frames are not recorded.</summary>
    public void Finish(string closingLine)
    {
        if (finished) return;
        finished = true;
        WriteIdle();
        var end = $"end {Frames.ToString(CultureInfo.InvariantCulture)} {checksum.Text}";
        writer.Write(end);
        writer.Write('\n');
        writer.Write(closingLine);
        writer.Write('\n');
        writer.Flush();
    }

    public void Dispose()
    {
        if (!finished) writer.Flush();
        writer.Dispose();
    }

    private void WriteIdle()
    {
        if (idle == 0) return;
        Span<char> text = stackalloc char[12];
        text[0] = '.';
        idle.TryFormat(text[1..], out int n, default, CultureInfo.InvariantCulture);
        idle = 0;
        WriteLine(text[..(n + 1)]);
    }

    private void WriteLine(ReadOnlySpan<char> text)
    {
        checksum.Add(text);
        writer.Write(text);
        writer.Write('\n');
    }

    private void Token(char c)
    {
        if (length > 0) Append(' ');
        Append(c);
    }

    private void Append(char c)
    {
        Room(1);
        line[length++] = c;
    }

    private void Text(string s)
    {
        Room(s.Length);
        s.AsSpan().CopyTo(line.AsSpan(length));
        length += s.Length;
    }

    /// <summary>A frame time: in whole tenths of a millisecond when it is one ("s167"), exact otherwise ("s0.016666668").</summary>
    private void Seconds(char token, float seconds)
    {
        Token(token);
        double ticks = Math.Round(seconds * RunFormat.TicksPerSecond);
        if (ticks >= 0 && ticks < 1e6 && RunFormat.FromTicks((int)ticks) == seconds) Number((int)ticks);
        else Number(seconds);
    }

    private void Number(float v)
    {
        Room(32);
        v.TryFormat(line.AsSpan(length), out int n, default, CultureInfo.InvariantCulture);
        length += n;
    }

    private void Number(int v)
    {
        Room(16);
        v.TryFormat(line.AsSpan(length), out int n, default, CultureInfo.InvariantCulture);
        length += n;
    }

    private void Room(int more)
    {
        if (length + more > line.Length) Array.Resize(ref line, Math.Max(line.Length * 2, length + more));
    }
}
