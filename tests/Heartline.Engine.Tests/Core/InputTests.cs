/*
 * Feeds Input from scripted devices and checks what a script would read on each frame. A source's
 * Poll fills an InputFrame, either with pointer edges that carry their own positions or with just
 * a held flag; keys and the stick go through driver.Input instead. Readings are taken after
 * driver.Step, because a step moves the input state on by one frame.
 */
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Engine.Tests.Core;

public class InputTests
{
    private sealed class Device : IInputSource
    {
        /// <summary>
        /// Good for one poll: Poll clears it after use, so the same edges are not reported again on
        /// later frames.
        /// </summary>
        public Action<InputFrame>? Next;
        public void Poll(InputFrame frame) { Next?.Invoke(frame); Next = null; }
    }

    [Fact]
    public void Edges_reported_between_frames_come_out_one_per_frame_in_order_and_held_follows_them()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var device = new Device();
        Input.Source = device;
        var a = new Vector2(10, 20);
        var b = new Vector2(30, 40);
        // two clicks inside one frame, the device no longer held at the poll
        device.Next = f =>
        {
            f.PointerEdges.Add(new PointerEdge(true, a));
            f.PointerEdges.Add(new PointerEdge(false, a));
            f.PointerEdges.Add(new PointerEdge(true, b));
            f.PointerEdges.Add(new PointerEdge(false, b));
            f.PointerPosition = new Vector2(99, 99);
        };
        var seen = new List<(bool down, bool held, bool up, Vector2 at)>();
        // Four queued edges need four frames, one each, with the position stored in the edge; the
        // fifth frame shows the device's own (99, 99).
        for (int i = 0; i < 5; i++)
        {
            driver.Step();
            seen.Add((Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0), Input.MousePosition));
        }
        Assert.Equal(new[]
        {
            (true, true, false, a), (false, false, true, a), (true, true, false, b), (false, false, true, b),
            (false, false, false, new Vector2(99, 99)), // the queue empty, the device's own position again
        }, seen);
    }

    [Fact]
    public void A_device_without_edges_is_read_from_its_held_state_and_a_lost_release_is_made_good()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        bool held = true;
        // Reports no edges, so Input has to find them by comparing held with the frame before:
        // false to true is a down, true to false an up. The lambda captures the variable, so
        // changing held below changes the next poll.
        Input.Source = new FuncSource(f => { f.PointerHeld = held; f.PointerPosition = new Vector2(5, 5); });
        driver.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new PointerDrag(true, true, false, new Vector2(5, 5), Vector2.Zero), Input.Drag);
        held = false;
        driver.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
    }

    private sealed class FuncSource(Action<InputFrame> fill) : IInputSource
    {
        public void Poll(InputFrame frame) => fill(frame);
    }

    [Fact]
    public void A_key_tap_inside_one_frame_is_down_and_held_on_one_frame_and_up_on_the_next()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        // Press and release both happen before a single step; the release is put off to the next
        // frame so that a script polling once per frame cannot miss the tap.
        driver.Input.KeyTap(KeyCode.Escape);
        driver.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        driver.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape));
        driver.Step();
        Assert.False(Input.GetKeyUp(KeyCode.Escape));
    }

    /// <summary>
    /// Left and D cancel out to 0, while Right with a full stick stays at 1 and is not summed to 2.
    /// A stick at 0.6 gives 0.5, so the travel beyond the dead zone is rescaled, and NaN counts as
    /// no input.
    /// </summary>
    [Theory]
    // keys held, stick, expected axis
    [InlineData("Right", 0f, 1f)]
    [InlineData("Left,D", 0f, 0f)]
    [InlineData("", 0.1f, 0f)]      // inside the dead zone
    [InlineData("", 0.6f, 0.5f)]
    [InlineData("", -1.4f, -1f)]    // a stick past its range is full, not more
    [InlineData("Right", 1f, 1f)]
    [InlineData("", float.NaN, 0f)]
    public void The_steering_axis_joins_keys_d_pad_and_stick(string keys, float stick, float axis)
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        // RemoveEmptyEntries lets the rows without keys skip the loop; otherwise Enum.Parse would
        // be handed an empty name and throw.
        foreach (var k in keys.Split(',', StringSplitOptions.RemoveEmptyEntries)) driver.Input.KeyPress(Enum.Parse<KeyCode>(k));
        driver.Input.Stick(stick);
        driver.Step();
        Assert.Equal(axis, Input.SteerAxis, 4);
    }
}
