using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests.game;

public class SteeringTests
{
    [Fact]
    public void Following_a_drag_tracks_the_pointer_and_steers_only_while_the_clock_runs()
    {
        using var driver = new HeadlessDriver(screenWidth: 1000, screenHeight: 1000);
        using var current = driver.Enter();
        bool dragging = false;
        Vector3 last = default, now = default;
        float Follow() { Steering.FollowDrag(ref dragging, ref last, ref now, out float dx); return dx; }

        driver.PointerDown(new Vector2(100, 500));
        Assert.Equal(0f, Follow());
        Assert.True(dragging);
        driver.PointerMove(new Vector2(160, 500));
        Assert.Equal(60f, Follow());
        Time.TimeScale = 0f;
        driver.PointerMove(new Vector2(300, 500));
        Assert.Equal(0f, Follow());            // paused: followed, no step
        Assert.Equal(300f, last.X);
        Time.TimeScale = 1f;
        driver.PointerMove(new Vector2(310, 500));
        Assert.Equal(10f, Follow());           // no jump for the motion made during the pause
        driver.PointerUp();
        Follow();
        Assert.False(dragging);

        // a held steering key counts as a drag of 4/3 screen widths a second
        driver.Input.KeyPress(KeyCode.D);
        driver.Step();
        Assert.Equal(1000f * 4f / 3f / 60f, Follow(), 3);
    }
}
