using System.Numerics;

namespace Heartline.Engine.Tests.UI;

public class CanvasFitTests
{
    [Theory]
    [InlineData(540, 960, 0.5f)]                    // the reference shape: the design as drawn
    [InlineData(1280, 720, 0.6f)]                   // wide: held down so 1200 units of height fit
    [InlineData(420, 1300, 0.51325f)]               // tall: the blend of both ratios
    [InlineData(2560, 720, 0.6f)]                   // very wide: still 1200 units of height
    public void The_canvas_covers_the_window_with_edges_where_the_window_has_them(int w, int h, float scale)
    {
        using var driver = new HeadlessDriver(screenWidth: w, screenHeight: h);
        using var current = driver.Enter();
        var canvas = UiFixture.NewCanvas();
        canvas.minimumSize = new Vector2(720f, 1200f);
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(new Vector2(w, h), canvas.Size * canvas.ScaleFactor);
        Assert.True(canvas.Size.Y >= 1200f - 0.01f && canvas.Size.X >= 720f - 0.01f);

        // a stretched mask covers every pixel of the window
        var mask = UiFixture.Rect("mask", canvas, Vector2.Zero, Vector2.Zero);
        mask.anchorMin = Vector2.Zero; mask.anchorMax = Vector2.One;
        var all = mask.ScreenRect;
        Assert.Equal(0f, all.X, 2); Assert.Equal(0f, all.Y, 2);
        Assert.Equal(w, all.Width, 2); Assert.Equal(h, all.Height, 2);

        // an element anchored to the top edge touches the window's top, whatever its shape
        var top = UiFixture.Rect("top", canvas, Vector2.Zero, new Vector2(400f, 100f));
        top.anchorMin = top.anchorMax = new Vector2(0.5f, 1f);
        top.pivot = new Vector2(0.5f, 1f);
        Assert.Equal(h, top.ScreenRect.Y + top.ScreenRect.Height, 2);
        Assert.Equal(400f * scale, top.ScreenRect.Width, 1);

        // a centred button is hit where it is drawn
        var log = new List<string>();
        var play = UiFixture.ButtonAt("play", canvas, Vector2.Zero, new Vector2(200f, 100f), log);
        var rt = play.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        driver.Tap(new Vector2(w / 2f, h / 2f));
        Assert.Equal(new[] { "play" }, log);
    }
}
