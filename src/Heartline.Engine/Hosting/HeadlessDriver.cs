using System.Numerics;

namespace Heartline.Engine;

/// <summary>
/// Runs the engine without a window at a fixed step with scripted input: tests, the benchmark and
/// headless smoke runs use it. Real time advances with the fixed step, so runs are deterministic.
/// </summary>
public sealed class HeadlessDriver
{
    public const float DefaultStep = 1f / 60f;

    public ScriptedInput Input { get; } = new();
    public float StepSeconds { get; set; } = DefaultStep;

    /// <summary>Resets the world; the content folder is the default one unless given.</summary>
    public HeadlessDriver(string? contentRoot = null, int screenWidth = Screen.DefaultWidth, int screenHeight = Screen.DefaultHeight)
    {
        World.Reset();
        if (contentRoot is not null) Resources.Root = contentRoot;
        else Resources.UseDefaultRoot();
        Heartline.Engine.Input.Source = Input;
        Screen.SetSize(screenWidth, screenHeight);
    }

    public void LoadScene(string path) => SceneManager.LoadScene(path);

    /// <summary>Runs frames; stops early if the application asked to quit.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Application.QuitRequested; i++)
        {
            World.Step(StepSeconds, StepSeconds);
            World.Render();
        }
    }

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

    public GameObject? Find(string name) => GameObject.Find(name);
}
