/*
 * Feeds keys, gamepad and stick to the headless driver, along with clicks and taps that begin and
 * end between two frames. The steering tests hold an input for a counted number of frames, at 60
 * to the second, and compare the X of the boy or the car with the distance that time should give.
 * The click tests queue their input before stepping, then check that press and release arrive in
 * turn and that nothing stays pressed.
 */
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>Keyboard and gamepad steering, and clicks shorter than a frame.</summary>
public class DesktopControlsTests
{
    /// <summary>
    /// Each name except "stick" is parsed as a KeyCode. Hold mirrors it for the left, so one row
    /// covers both directions.
    /// </summary>
    public static TheoryData<string> SteerRight => new() { "Right", "D", "GamepadRight", "stick" };

    private static void Hold(HeadlessDriver d, string how, bool right, bool down)
    {
        // The stick has no key to release; letting go means setting it back to 0, whichever side
        // it was on.
        if (how == "stick") { d.Input.Stick(down ? (right ? 1f : -1f) : 0f); return; }
        var key = Enum.Parse<KeyCode>(how);
        // Names other than Right and D fall through to GamepadLeft, so a new key in SteerRight
        // needs an arm of its own here.
        if (!right) key = key switch { KeyCode.Right => KeyCode.Left, KeyCode.D => KeyCode.A, _ => KeyCode.GamepadLeft };
        if (down) d.Input.KeyPress(key); else d.Input.KeyRelease(key);
    }

    [Theory]
    [MemberData(nameof(SteerRight))]
    public void A_steering_key_or_the_stick_held_for_0_6_s_crosses_the_lane_and_the_lane_limits_cut_it(string how)
    {
        using var w = new TestWorld();
        Screen.SetSize(540, 960);
        PlayerFixture.Lane(-2f, 2f);
        var boy = PlayerFixture.Boy();
        boy.Speed = 0f;
        var d = w.Driver;

        // held left for 0.6 s from the centre: half a lane in 0.3 s, then held at the left bound
        Hold(d, how, right: false, down: true);
        // The lane is 4 wide and is crossed in 0.6 s, so 18 frames (0.3 s) cover 2, from 0 to the
        // bound at -2.
        d.Step(18);
        Assert.Equal(-2f, boy.Transform.Position.X, 3);
        d.Step(18);
        Assert.Equal(-2f, boy.Transform.Position.X, 3);
        Hold(d, how, right: false, down: false);
        // One frame between the two holds lets the release take effect before the other side is
        // pressed.
        d.Step();

        // 0.6 s to the right crosses the whole lane; held on, the right bound holds him
        Hold(d, how, right: true, down: true);
        d.Step(18);
        // Halfway from -2 he is at 0, held by no bound, so the tolerance is wider than at the lane
        // limits.
        Assert.Equal(0f, boy.Transform.Position.X, 2);
        d.Step(18);
        Assert.Equal(2f, boy.Transform.Position.X, 3);
        d.Step(30);
        Assert.Equal(2f, boy.Transform.Position.X, 3);
        Hold(d, how, right: true, down: false);
        d.Step(10);
        Assert.Equal(2f, boy.Transform.Position.X, 3);
    }

    [Fact]
    public void A_small_stick_deflection_inside_the_dead_zone_does_not_steer_and_control_off_stops_keys_too()
    {
        using var w = new TestWorld();
        PlayerFixture.Lane(-2f, 2f);
        var boy = PlayerFixture.Boy();
        boy.Speed = 0f;
        w.Driver.Input.Stick(0.15f);
        // Half a second at full steering would take him to the bound, so staying at 0 shows the
        // deflection was ignored.
        w.Driver.Step(30);
        Assert.Equal(0f, boy.Transform.Position.X, 5);

        boy.SetNoOpEnable(false);
        w.Driver.Input.KeyPress(KeyCode.Right);
        w.Driver.Step(30);
        Assert.Equal(0f, boy.Transform.Position.X, 5);
    }

    [Fact]
    public void A_held_key_steers_a_ridden_car_inside_the_carrier_bounds()
    {
        using var w = new TestWorld();
        var f = RideFixture.Make();
        var car = f.Carrier<Carrier_Car>(3f, speed: 6f);
        // The key is pressed only once he is seated, so the steering goes to the car.
        f.StepUntilSeated(w.Driver);
        w.Driver.Input.KeyPress(KeyCode.Right);
        w.Driver.Step(12); // 0.2 s: the lane width 5.2 × 4/3 × 0.2
        // This is about 1.39, still short of the 1.8 bound, so it measures the speed and not the
        // limit.
        Assert.Equal(5.2f * 4f / 3f * 0.2f, car.Transform.Position.X, 2);
        // Another second at that speed would cover about 6.9, so the bound is what stops the car.
        w.Driver.Step(60);
        Assert.Equal(1.8f, car.Transform.Position.X, 3); // lane ±2.6 less its half width 0.8
        Assert.Equal(1.8f, f.lane.HorizontalDis, 3);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_a_click_on_the_start_prompt()
    {
        using var w = new TestWorld();
        Screen.SetSize(540, 960);
        w.Driver.LoadScene(GameInfo.FirstScene);
        w.Driver.Step(30);
        var boy = Boy.Inst!;
        var at = new Vector2(270, 400);

        // Both events are queued before a step, so the driver has to spread them over two frames
        // for the game to see each one.
        w.Driver.Input.PointerDown(at);
        w.Driver.Input.PointerUp();
        w.Driver.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(LevelUI.IsFirstIn); // the release comes on the next frame
        w.Driver.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(LevelUI.IsFirstIn);
        Assert.True(boy.Walking);

        // he walks on; nothing stays pressed and no drag is left over
        float x = boy.Transform.Position.X, z = boy.Transform.Position.Z;
        w.Driver.RunSeconds(2f);
        Assert.True(boy.Transform.Position.Z > z + 5f);
        Assert.Equal(x, boy.Transform.Position.X, 3);
        Assert.Null(EventSystem.Pressed);
        Assert.False(boy.IsMouseDowm);
    }

    [Fact]
    public void Two_quick_clicks_in_one_frame_arrive_as_two_clicks_in_turn()
    {
        using var w = new TestWorld();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("button");
        go.Transform.SetParent(canvas.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        // Anchors on opposite corners stretch the button over the canvas, so the click point needs
        // no conversion.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        w.Driver.Step();

        var at = new Vector2(100, 100);
        for (int i = 0; i < 2; i++) { w.Driver.Input.PointerDown(at); w.Driver.Input.PointerUp(); }
        // Two clicks are four events; at one event a frame they take four steps, and six leave
        // some room.
        w.Driver.Step(6);
        Assert.Equal(2, clicks);
        Assert.False(Input.GetMouseButton(0));
    }

    [Fact]
    public void Space_taps_start_the_run_and_press_the_result_screens_button()
    {
        using var w = new TestWorld();
        Screen.SetSize(540, 960);
        w.Driver.LoadScene(GameInfo.FirstScene);
        w.Driver.Step(30);
        // a tap shorter than a frame
        w.Driver.Input.KeyTap(KeyCode.Space);
        w.Driver.Step();
        Assert.False(LevelUI.IsFirstIn);
        Assert.True(Boy.Inst!.Walking);

        var first = Boy.Inst;
        // The failed result screen gets two frames before Enter is tapped, which has to press its
        // replay button.
        GameResult.Create(false);
        w.Driver.Step(2);
        w.Driver.Input.KeyTap(KeyCode.Enter);
        w.Driver.Step(2);
        Assert.Null(GameResult.Inst);
        // The reference itself is still set; the engine's == reports a destroyed object as null,
        // which Assert.Null would not see.
        Assert.True(first == null, "the failed level is still there");
        w.Driver.RunSeconds(2f);
        // Exactly one map and one boy means the replay replaced the failed level instead of adding
        // a second.
        Assert.Single(EngineObject.FindObjectsOfType<Map>());
        Assert.Single(EngineObject.FindObjectsOfType<Boy>());
        // He walks without another tap, because the start prompt belongs to the first level of a
        // run.
        Assert.True(Boy.Inst!.Walking);
    }
}
