/*
 * Measures what steady UI frames cost and whether they allocate, then does the same for audio and
 * particles. Run builds a canvas, feeds it a scripted pointer and takes three figures in turn:
 * whole frames, direct ray casts and draw list builds. It then hands over to RunAudioAndParticles,
 * which works in a second world while the first is still open. Each measurement follows the same
 * order: warm up, read the thread's byte counter, loop, read it again, and only then format the
 * line, whose strings would otherwise be counted.
 */
using System.Diagnostics;
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Bench;

/// <summary>UI pointer dispatch over a canvas of about 50 elements: time per frame and bytes allocated once warm.</summary>
internal static class UiBenchmarks
{
    private const float Step = 1f / 60f;

    /// <summary>Presses and releases over a button every few frames, holding in between, with no allocation.</summary>
    private sealed class TapSource : IInputSource
    {
        public Vector2 At;
        private int frame;
        public void Poll(InputFrame f)
        {
            // The cycle is six polls long: the remainders 0, 1 and 2 hold the pointer and 3, 4 and
            // 5 release it, while the x offset of 0 to 2 moves it on every poll.
            frame++;
            f.PointerPosition = At + new Vector2(frame % 3, 0);
            f.PointerHeld = frame % 6 < 3;
        }
    }

    public static void Run()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>();
        int clicks = 0, elements = 0;
        // Five panels of a background, a label and eight buttons with images: 5 × 10 = 50 elements.
        for (int p = 0; p < 5; p++)
        {
            var panel = Add(canvasGo.Transform, $"panel{p}", new Vector2(540, 200 + p * 350), new Vector2(1000, 300));
            panel.GameObject.AddComponent<Image>();
            var label = Add(panel.Transform, "label", new Vector2(500, 260), new Vector2(600, 60));
            label.GameObject.AddComponent<Text>().text = "LEVEL 1";
            elements += 2;
            for (int b = 0; b < 8; b++)
            {
                var rt = Add(panel.Transform, $"b{b}", new Vector2(70 + b * 120, 120), new Vector2(100, 100));
                rt.GameObject.AddComponent<Image>();
                // The handler captures just the shared counter, so its delegate is made once here
                // and a click itself allocates nothing.
                rt.GameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
                elements++;
            }
        }
        // In y, the panel's centre 200 less half its height 150 is its bottom edge, and 120 is the
        // button's centre above that. In x, the panel starts at 540 - 500 = 40, so the button
        // spans 60 to 160 and the pointer's 70 to 72 stays inside.
        var source = new TapSource { At = new Vector2(70, 200 - 150 + 120) }; // over the first panel's first button
        Input.Source = source;

        WarmUp(() => World.Step(Step, Step));
        const int frames = 60_000;
        // Leaves out the warm-up's clicks. At six polls a cycle, 60,000 frames hold about 10,000
        // presses; a printed count near zero would mean the pointer misses the button.
        int clicksBefore = clicks;
        // The stopwatch is an object, so it is created before the byte counter is read.
        var sw = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) World.Step(Step, Step);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        sw.Stop();
        Console.WriteLine($"ui: pointer dispatch over {elements} elements, pressed or released every frame: " +
            $"{sw.Elapsed.TotalMilliseconds * 1000.0 / frames:F2} µs per frame (frame included) {Targets.AtMost(sw.Elapsed.TotalMilliseconds * 1000.0 / frames, 20, " µs")}, {bytes} bytes over {frames:N0} frames {Targets.Zero(bytes)}, {clicks - clicksBefore} clicks");

        var hits = new List<RaycastResult>(64);
        // One call ahead of the reading keeps first-use allocations out, and both loops below
        // reuse their list for the same reason.
        EventSystem.RaycastAll(source.At, hits);
        before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        // The time printed is for the pair of calls, not for each.
        for (int i = 0; i < frames; i++) { EventSystem.RaycastAll(source.At, hits); EventSystem.IsPointerOverUI(); }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"ui: ray cast all + pointer-over test: {sw.Elapsed.TotalMilliseconds * 1000.0 / frames:F2} µs {Targets.AtMost(sw.Elapsed.TotalMilliseconds * 1000.0 / frames, 40, " µs")}, {bytes} bytes over {frames:N0} calls {Targets.Zero(bytes)}");

        var items = new List<UIDrawItem>(64);
        var canvas = canvasGo.GetComponent<Canvas>()!;
        canvas.GetDrawList(items);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) canvas.GetDrawList(items);
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"ui: draw list of {items.Count} items: {bytes} bytes over {frames:N0} builds {Targets.Zero(bytes)}");
        RunAudioAndParticles();
    }

    /// <summary>Steady frames with looping music, effects restarting, one-shots and a looping confetti system.</summary>
    private static void RunAudioAndParticles()
    {
        using var world = new HeadlessDriver();
        using var current = world.Enter();
        var host = new GameObject("Sound");
        host.AddComponent<AudioListener>();
        var music = host.AddComponent<AudioSource>();
        music.clip = AudioClip.CreateSilent("bg", 30f);
        music.loop = true;
        music.Play();
        var effects = new AudioSource[8];
        var hit = AudioClip.CreateSilent("hit", 0.25f);
        for (int i = 0; i < effects.Length; i++) { effects[i] = host.AddComponent<AudioSource>(); effects[i].clip = hit; }
        var ps = new GameObject("Confetti").AddComponent<ParticleSystem>();
        ps.looping = true;
        ps.burstCount = 60;
        ps.rateOverTime = 40f;
        ps.maxParticles = 200;
        ps.Play();

        void Frame(int i)
        {
            // Each source comes up every 8 frames. The 0.05 s delay and 0.25 s clip last about 18
            // frames, so a started source is passed over at 8 and 16 and restarted at 24.
            var fx = effects[i % effects.Length];
            if (!fx.IsPlaying) fx.PlayDelayed(0.05f);
            if (i % 30 == 0) music.PlayOneShot(hit, 0.5f);
            World.Step(Step, Step);
        }

        int warm = 0;
        WarmUp(() => Frame(warm++));
        const int frames = 60_000;
        var sw = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) Frame(i);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        sw.Stop();
        Console.WriteLine($"audio+particles: 9 sources, one-shots, {ps.ParticleCount} confetti particles: " +
            $"{sw.Elapsed.TotalMilliseconds * 1000.0 / frames:F2} µs per frame (frame included) {Targets.AtMost(sw.Elapsed.TotalMilliseconds * 1000.0 / frames, 15, " µs")}, {bytes} bytes over {frames:N0} frames {Targets.Zero(bytes)}");
    }

    /// <summary>Runs long enough for the JIT's tiering to settle, so its own allocations stay out of the figures.</summary>
    private static void WarmUp(Action frame)
    {
        // The clock is read once per 100 frames, so at least 100 run and the last batch may
        // overrun the 400 ms.
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 400) for (int i = 0; i < 100; i++) frame();
    }

    private static RectTransform Add(Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors on the parent's lower left corner, the position counts from that
        // corner and sizeDelta is the full size.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = centre;
        rt.sizeDelta = size;
        return rt;
    }
}
