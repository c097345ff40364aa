using Heartline.Desktop.Rendering;

namespace Heartline.Desktop.Tests;

public class RenderScaleTests
{
    private static float Run(RenderScale s, double ms, int windows)
    {
        for (int i = 0; i < windows * RenderScale.Window; i++) s.Add(ms, 16.7);
        return s.Scale;
    }

    [Fact]
    public void Slow_frames_step_the_view_down_to_its_floor_and_quick_ones_back_to_full_size()
    {
        var s = new RenderScale();
        Assert.Equal(1f, Run(s, 12.0, 3));              // fits: stays sharp
        Assert.Equal(0.9f, Run(s, 20.0, 1), 3);         // one window over budget: one step
        Assert.Equal(RenderScale.Lowest, Run(s, 40.0, 10), 3); // never below the floor
        Assert.Equal(RenderScale.Lowest, Run(s, 12.0, 2), 3);  // between the thresholds: holds
        Assert.Equal(1f, Run(s, 5.0, 10), 3);           // plenty of room: back up, never past full size
    }

    [Fact]
    public void A_few_slow_frames_in_a_window_do_not_change_the_scale()
    {
        var s = new RenderScale();
        for (int i = 0; i < RenderScale.Window; i++) s.Add(i < RenderScale.Window / 3 ? 60.0 : 10.0, 16.7);
        Assert.Equal(1f, s.Scale); // the median decides, not a hitch
    }
}
