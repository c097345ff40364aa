/*
 * Plays pointer scripts, steps separated by semicolons, and checks what the game sees. Each Poll
 * advances the script by one frame, counted from 0, and fills the InputFrame with the held state,
 * the position and the press or release edges. Scripts measure y from the top, as fractions of the
 * screen or as pixels after a size step, while the results are screen pixels with y from the
 * bottom. Later tests feed scripts through Input.Source and through a whole headless run.
 */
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
        // The drag starts at 0.2 * 500 = 100 across and (1 - 0.25) * 1000 = 750 up. Frame 5 is
        // halfway, at 200, and frame 6 reaches 300.
        Assert.Equal((true, new Vector2(100, 750)), seen[4]);
        Assert.Equal((true, new Vector2(200, 750)), seen[5]);
        Assert.Equal((true, new Vector2(300, 750)), seen[6]);
        // A drag has no release of its own: two frames after its end the pointer is still held
        // there, until an up step.
        Assert.Equal((true, new Vector2(300, 750)), seen[8]);
    }

    [Theory]
    [InlineData(540, 960, 1f)]   // the plan's own size: its very pixels
    [InlineData(1080, 1920, 2f)] // another window: scaled
    public void A_press_that_moves_within_its_frame_presses_where_it_began_and_sized_pixels_scale(int width, int height, float k)
    {
        // what a finger does, and what a planned bot run needs to play back the same: pressed at 270, already
        // at 251.1 when the frame is read; the next frame's motion counts from the press
        using var driver = new HeadlessDriver(screenWidth: width, screenHeight: height);
        using var current = driver.Enter();
        var script = PointerScript.Parse("size 540 960; down 1 270 576; move 1 251.1 576; move 2 232.2 576; up 3", null);
        var f = new InputFrame();
        var seen = new List<(bool Held, Vector2 At, PointerEdge[] Edges)>();
        // The same InputFrame is filled on each poll, so the edges are copied out before the next
        // one.
        for (int i = 0; i < 4; i++) { script.Poll(f); seen.Add((f.PointerHeld, f.PointerPosition, f.PointerEdges.ToArray())); }
        Assert.Empty(seen[0].Edges);
        // Press and move both fall in frame 1: the edge keeps the press at 270 while the position
        // is already 251.1. The height is 960 - 576 = 384, and k scales both.
        Assert.Equal(new PointerEdge(true, new Vector2(270, 384) * k), Assert.Single(seen[1].Edges));
        Assert.Equal((true, new Vector2(251.1f, 384) * k), (seen[1].Held, seen[1].At));
        Assert.Empty(seen[2].Edges);
        Assert.Equal(new PointerEdge(false, new Vector2(232.2f, 384) * k), Assert.Single(seen[3].Edges));
        Assert.False(seen[3].Held);

        // Parsed afresh, because the first script has already been played. Step(2) then covers
        // frames 0 and 1, and the next step plays the move of frame 2.
        Input.Source = PointerScript.Parse("size 540 960; down 1 270 576; move 1 251.1 576; move 2 232.2 576; up 3", null);
        driver.Step(2);
        Assert.True(Input.Drag.Started);
        driver.Step();
        // Motion counts from the press: 232.2 - 270 = -37.8, or -75.6 in the doubled window.
        // Counting from 251.1 would lose the first half of it.
        Assert.Equal((232.2f - 270f) * k, Input.Drag.Delta.X, 3);
    }

    [Theory]
    [InlineData("down 1 0.5", "wants 3 numbers")]
    [InlineData("jump 3", "unknown step 'jump'")]
    [InlineData("drag 5 5 0 0 1 1", "must end after it starts")]
    [InlineData("move x 0.1 0.1", "expected a number")]
    [InlineData("size 0 960", "at least 1×1")]
    [InlineData("down 1 0 0; size 540 960", "must come first, once")]
    public void Bad_scripts_are_refused_with_the_step_named(string script, string reason)
    {
        // Goes through HostOptions so that a bad script is refused while the options are read,
        // before a run starts.
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(new[] { "--pointer", script }));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Headless_the_same_script_taps_start_and_drags_him_right()
    {
        // The tap at frame 60 starts him. The drag ends at 170, just past the last of the 170
        // frames, so he is still being steered when the run stops.
        var options = HostOptions.Parse(new[] { "--headless", "--frames", "170", "--pointer", "down 60 0.5 0.6; up 62; drag 100 170 0.5 0.6 0.78 0.6" });
        using var driver = new HeadlessDriver(); // its preferences stay in memory
        using var current = driver.Enter();
        Assert.Equal(0, HeadlessHost.Run(options, Heartline.Game.GameInfo.FirstScene, driver));
        var boy = Heartline.Game.Boy.Inst;
        Assert.True(boy != null && boy.Walking, "the scripted tap did not start him");
        Assert.True(boy!.Transform.Position.X > 0.5f, $"the scripted drag did not steer him: {boy.Transform.Position}");
    }
}
