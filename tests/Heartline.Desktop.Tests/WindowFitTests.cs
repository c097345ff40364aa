using Heartline.Desktop.Platform;

namespace Heartline.Desktop.Tests;

public class WindowFitTests
{
    private static readonly PixelRect Laptop = new(0, 0, 1366, 768);
    // a 1920x1080 monitor to the right of it, with a task bar of 40 at the bottom
    private static readonly PixelRect Right = new(1366, 0, 1920, 1040);

    [Theory]
    [InlineData(0, 0, 1366, 768, 405, 720)]     // the 960-high default would run off a 768-high screen
    [InlineData(0, 0, 1920, 1040, 558, 992)]   // a task bar takes 40
    [InlineData(0, 0, 3840, 2160, 1188, 2112)]
    [InlineData(0, 0, 600, 300, 180, 320)]      // never below the minimum
    public void The_first_window_is_the_largest_portrait_that_fits_the_work_area(int x, int y, int w, int h, int width, int height)
    {
        var (fw, fh) = WindowFit.LargestPortrait(new PixelRect(x, y, w, h));
        Assert.Equal((width, height), (fw, fh));
        if (h >= 400) Assert.True(fh + WindowFit.TitleBar + WindowFit.Frame <= h && fw + 2 * WindowFit.Frame <= w);
    }

    public static TheoryData<WindowState, PixelRect, int> Restores => new()
    {
        // where it was left, on the second monitor
        { new WindowState(1500, 100, 540, 960, 1, false, false), new PixelRect(1500, 100, 540, 960), 1 },
        // that monitor is gone: on the first, centred, shrunk to fit, its shape kept
        { new WindowState(1500, 100, 540, 960, 1, true, false), new PixelRect(480, 44, 405, 720), 0 },
        // its title bar above the top of the screen could not be grabbed: centred
        { new WindowState(100, 10, 360, 640, 0, false, false), new PixelRect(503, 84, 360, 640), 0 },
        // moved off the right edge but for a sliver: centred
        { new WindowState(1330, 100, 360, 640, 0, false, false), new PixelRect(503, 84, 360, 640), 0 },
        // half off the left edge, still grabbable: kept there
        { new WindowState(-150, 100, 360, 640, 0, false, false), new PixelRect(-150, 100, 360, 640), 0 },
    };

    [Theory]
    [MemberData(nameof(Restores))]
    public void A_stored_window_comes_back_where_it_was_or_safely_on_a_monitor_that_is_there(WindowState stored, PixelRect area, int monitor)
    {
        var monitors = stored.Monitor == 1 && !stored.FullScreen ? new[] { Laptop, Right } : new[] { Laptop };
        Assert.Equal((area, monitor), WindowFit.Restore(stored, monitors));
    }

    [Theory]
    [InlineData("200,100,360,640,1,1,0")]
    [InlineData("-1366,-20,540,960,0,0,1")]
    public void The_stored_text_reads_back_as_written(string text) =>
        Assert.Equal(text, WindowState.Parse(text)!.Format());

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("200,100,360,640,1,1")]       // a field short
    [InlineData("200,100,360,640,1,1,0,9")]   // one too many
    [InlineData("200,100,10,640,0,0,0")]      // smaller than a window can be
    [InlineData("200,100,360,640,-1,0,0")]
    [InlineData("200,100,360,640,0,2,0")]
    [InlineData("2e2,100,360,640,0,0,0")]
    public void Damaged_stored_text_is_ignored_and_the_window_is_fitted_afresh(string? text) =>
        Assert.Null(WindowState.Parse(text));
}
