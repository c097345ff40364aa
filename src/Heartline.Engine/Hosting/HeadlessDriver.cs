using System.Numerics;

namespace Heartline.Engine;

/// <summary>
/// Runs the engine without a window at a fixed step with scripted input: tests, the benchmark and
/// headless smoke runs use it. It owns a fresh world; making it does not make that world current: stepping
/// does for the step, and <see cref="Enter"/> does for a scope (<c>using var _ = driver.Enter();</c>), so
/// several drivers can be stepped side by side. Real time advances with the fixed step, so runs are deterministic.
/// </summary>
public sealed class HeadlessDriver : IDisposable
{
    public const float DefaultStep = 1f / 60f;

    public ScriptedInput Input { get; } = new();
    public float StepSeconds { get; set; } = DefaultStep;

    /// <summary>The world this driver owns.</summary>
    public EngineWorld World { get; }

    /// <summary>A new world on the default content folder unless one is given; the current world stays as it was.</summary>
    public HeadlessDriver(string? contentRoot = null, int screenWidth = Screen.DefaultWidth, int screenHeight = Screen.DefaultHeight)
    {
        World = new EngineWorld();
        using var _ = World.Enter();
        if (contentRoot is not null) Resources.Root = contentRoot;
        Heartline.Engine.Input.Source = Input;
        Screen.SetSize(screenWidth, screenHeight);
    }

    /// <summary>Makes this driver's world current on the calling thread until the scope ends.</summary>
    public EngineWorld.CurrentScope Enter() => World.Enter();

    public void LoadScene(string path)
    {
        using var _ = World.Enter();
        SceneManager.LoadScene(path);
    }

    /// <summary>Runs frames; stops early if the application asked to quit.</summary>
    public void Step(int frames = 1)
    {
        var app = World.app;
        for (int i = 0; i < frames && !app.QuitRequested; i++)
        {
            World.Step(StepSeconds, StepSeconds);
            World.Render();
        }
    }

    /// <summary>Destroys the world's objects; a scope still open on it then leaves no world current.</summary>
    public void Dispose() => World.Dispose();

    /// <summary>Runs frames until the given game time has passed.</summary>
    public void RunSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / StepSeconds - 1e-4f)));

    /// <summary>Presses the primary pointer at a point (pixels, origin bottom left) and runs a frame.</summary>
    public void PointerDown(Vector2 at) { Input.PointerDown(at); Step(); }
    public void PointerMove(Vector2 to) { Input.PointerMove(to); Step(); }
    public void PointerUp() { Input.PointerUp(); Step(); }

    /// <summary>Press and release at a point over two frames, as a tap.</summary>
    public void Tap(Vector2 at) { PointerDown(at); PointerUp(); }

    /// <summary>Drags horizontally by dx pixels over a number of frames, starting from 'from'. Leaves the pointer held.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        PointerDown(from);
        for (int i = 1; i <= frames; i++) PointerMove(Vector2.Lerp(from, to, i / (float)frames));
    }

    public void KeyTap(KeyCode key) { Input.KeyPress(key); Step(); Input.KeyRelease(key); Step(); }

    public GameObject? Find(string name)
    {
        using var _ = World.Enter();
        return GameObject.Find(name);
    }
}
