using Heartline.Desktop.Platform;

namespace Heartline.Desktop.Tests;

public class HalfRateTests
{
    [Fact]
    public void Halves_only_when_the_smallest_view_is_late_and_comes_back_once_frames_fit_with_room()
    {
        const double budget = 1000.0 / 60;
        var h = new HalfRate();
        Assert.Equal(1, h.Decide(30, budget, viewAtSmallest: false)); // the view can still shrink first
        Assert.Equal(1, h.Decide(14, budget, viewAtSmallest: true));  // fits
        Assert.Equal(2, h.Decide(20, budget, viewAtSmallest: true));  // late at the smallest view
        Assert.Equal(2, h.Decide(14, budget, viewAtSmallest: true));  // fits, but without room: holds
        Assert.Equal(2, h.Decide(14, budget, viewAtSmallest: false));
        Assert.Equal(1, h.Decide(10, budget, viewAtSmallest: true));  // room again: the full rate
    }
}
