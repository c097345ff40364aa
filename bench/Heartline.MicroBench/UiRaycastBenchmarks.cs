using System.Numerics;
using BenchmarkDotNet.Attributes;
using Heartline.Engine;

namespace Heartline.MicroBench;

/// <summary>The UI ray cast: every raycast target under a point of a canvas of about 50 elements, topmost first.</summary>
public class UiRaycastBenchmarks
{
    private readonly List<RaycastResult> hits = new(64);
    private Vector2 overButton, overNothing;

    private HeadlessDriver? driver;
    private EngineWorld.CurrentScope entered; // the case runs inside its world, from set-up to clean-up

    [GlobalSetup]
    public void Setup()
    {
        driver = new HeadlessDriver();
        entered = driver.Enter();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        // five panels stacked up the screen, each a background, a label and a row of eight buttons
        for (int p = 0; p < 5; p++)
        {
            var panel = Element(canvas.Transform, $"panel{p}", new Vector2(0.05f, p * 0.2f), new Vector2(0.95f, p * 0.2f + 0.16f));
            panel.AddComponent<Image>();
            Element(panel.Transform, "label", new Vector2(0.2f, 0.7f), new Vector2(0.8f, 0.95f)).AddComponent<Text>().text = "LEVEL 1";
            for (int b = 0; b < 8; b++)
            {
                var button = Element(panel.Transform, $"b{b}", new Vector2(b / 8f + 0.01f, 0.1f), new Vector2((b + 1) / 8f - 0.01f, 0.6f));
                button.AddComponent<Image>();
                button.AddComponent<Button>();
            }
        }
        overButton = new Vector2(60, 80);    // the first button of the bottom panel
        overNothing = new Vector2(540, 1900); // above every panel
        EventSystem.RaycastAll(overButton, hits);
        if (hits.Count == 0) throw new InvalidOperationException("the ray cast over a button hits nothing: the layout is off");
    }

    // in-process runs make a world per case; each goes when its case ends
    [GlobalCleanup]
    public void Cleanup()
    {
        entered.Dispose();
        driver?.Dispose();
    }

    // An element stretched between two anchor points of its parent (fractions of its rectangle).
    private static GameObject Element(Transform parent, string name, Vector2 from, Vector2 to)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = from;
        rect.anchorMax = to;
        rect.sizeDelta = Vector2.Zero;
        return go;
    }

    [Benchmark(Description = "ray cast over a button")]
    public int OverButton()
    {
        EventSystem.RaycastAll(overButton, hits);
        return hits.Count;
    }

    [Benchmark(Description = "ray cast over empty screen")]
    public int OverNothing()
    {
        EventSystem.RaycastAll(overNothing, hits);
        return hits.Count;
    }
}
