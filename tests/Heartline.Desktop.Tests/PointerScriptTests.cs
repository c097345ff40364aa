using System.Numerics;
using Heartline.Desktop;
using Heartline.Desktop.Platform;
using Heartline.Engine;

namespace Heartline.Desktop.Tests;

public class PointerScriptTests
{
    [Fact]
    public void A_tap_then_a_drag_play_frame_by_frame_and_the_drag_stays_pressed()
    {
        using var driver = new HeadlessDriver(screenWidth: 500, screenHeight: 1000);
        using var current = driver.Enter();
        var script = PointerScript.Parse("down 1 0.5 0.5; up 2; drag 4 6 0.2 0.25 0.6 0.25", null);
        var f = new InputFrame();
        var seen = new List<(bool Held, Vector2 At)>();
        for (int i = 0; i < 9; i++) { script.Poll(f); seen.Add((f.PointerHeld, f.PointerPosition)); }
        Assert.False(seen[0].Held);
        Assert.Equal((true, new Vector2(250, 500)), seen[1]);
        Assert.False(seen[2].Held);
        Assert.Equal((true, new Vector2(100, 750)), seen[4]);
        Assert.Equal((true, new Vector2(200, 750)), seen[5]);
        Assert.Equal((true, new Vector2(300, 750)), seen[6]);
        Assert.Equal((true, new Vector2(300, 750)), seen[8]);
    }

    [Theory]
    [InlineData("down 1 0.5", "wants 3 numbers")]
    [InlineData("jump 3", "unknown step 'jump'")]
    [InlineData("drag 5 5 0 0 1 1", "must end after it starts")]
    [InlineData("move x 0.1 0.1", "expected a number")]
    public void Bad_scripts_are_refused_with_the_step_named(string script, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(new[] { "--pointer", script }));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Headless_the_same_script_taps_start_and_drags_him_right()
    {
        var options = HostOptions.Parse(new[] { "--headless", "--frames", "170", "--pointer", "down 60 0.5 0.6; up 62; drag 100 170 0.5 0.6 0.78 0.6" });
        using var driver = new HeadlessDriver(); // its preferences stay in memory
        using var current = driver.Enter();
        Assert.Equal(0, HeadlessHost.Run(options, Heartline.Game.GameInfo.FirstScene, driver));
        var boy = Heartline.Game.Boy.Inst;
        Assert.True(boy != null && boy.Walking, "the scripted tap did not start him");
        Assert.True(boy!.Transform.Position.X > 0.5f, $"the scripted drag did not steer him: {boy.Transform.Position}");
    }
}
