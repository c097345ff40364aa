using System.Numerics;

namespace Heartline.Engine.Tests.UI;

public class CanvasLetterboxTests
{
    [Theory]
    [InlineData(1200, 800, 800f / 1920f, 0f)]    // landscape window: pillars left and right
    [InlineData(540, 1500, 540f / 1080f, 1f)]    // tall window: bars above and below
    [InlineData(540, 960, 0.5f, 0f)]             // the reference shape: no bars
    public void Letterboxed_canvas_keeps_the_reference_shape_centred_and_clicks_land_where_drawn(int w, int h, float scale, float tallAxis)
    {
        using var driver = new HeadlessDriver(screenWidth: w, screenHeight: h);
        Canvas.KeepReferenceAspect = true;
        try
        {
            var canvas = UiFixture.NewCanvas();
            Assert.Equal(scale, canvas.ScaleFactor, 4);
            Assert.Equal(new Vector2(1080f, 1920f), canvas.Size);
            // the canvas's top-left corner element sits at the letterboxed corner, not the window's
            var corner = UiFixture.Rect("corner", canvas, new Vector2(50f, 1870f), new Vector2(100f, 100f));
            var rect = corner.ScreenRect;
            float left = (w - 1080f * scale) / 2f, bottom = (h - 1920f * scale) / 2f;
            Assert.Equal(left, rect.X, 2);
            Assert.Equal(bottom + 1820f * scale, rect.Y, 2);
            Assert.True(tallAxis == 0f ? bottom < 1f : left < 1f);

            var log = new List<string>();
            UiFixture.ButtonAt("play", canvas, new Vector2(540f, 960f), new Vector2(200f, 100f), log);
            driver.Tap(new Vector2(w / 2f, h / 2f));
            Assert.Equal(new[] { "play" }, log);
        }
        finally { Canvas.KeepReferenceAspect = false; }
    }
}
