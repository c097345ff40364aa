using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>The shipped game played headless: boot, press start through the UI, steer.</summary>
public class WholeRunTests
{
    [Fact]
    public void Boot_press_start_and_drag_right_for_a_second_steers_him_right_inside_the_lane_and_along()
    {
        using var w = new TestWorld();
        Screen.SetSize(540, 960);
        w.Driver.LoadScene(GameInfo.FirstScene);
        w.Driver.Step(30);

        var boy = Boy.Inst;
        Assert.True(boy != null, "no player after boot");
        var ui = LevelUI.Inst;
        Assert.True(ui != null, "no HUD after boot");
        Assert.Equal("LEVEL 1", ui!.cclevel_Text!.text);
        var start = boy!.Transform.Position;
        w.Driver.Step(30);
        Assert.Equal(start, boy.Transform.Position);   // waiting for the start button

        // The start button, found by the UI ray cast at the centre of the screen.
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f);
        Assert.Same(ui.ccclick_Button, EventSystem.SelectableAt(centre));
        w.Driver.Tap(centre);
        Assert.False(LevelUI.IsFirstIn);
        Assert.True(boy.Walking);
        Assert.False(ui.ccstartbg!.ActiveSelf);

        // Drag right by a third of the screen over one second.
        w.Driver.Drag(centre, centre + new Vector2(Screen.Width / 3f, 0), 60);
        w.Driver.PointerUp();
        var end = boy.Transform.Position;
        var lane = PosLimit.Inst!;
        Assert.True(end.X > 0.5f, $"x {end.X}");
        Assert.True(end.X <= lane.rightPos!.Position.X + 1e-3f, $"x {end.X} beyond the lane");
        Assert.True(end.Z > start.Z + 4f, $"z {end.Z}");
        Assert.Equal(Peaple.State.Walk, boy.state);

        // The camera follows: still behind him, on his side of the track.
        var cam = GameObject.Find("Main Camera")!.Transform.Position;
        Assert.True(cam.Z < end.Z && cam.Z > start.Z - 10f, $"camera z {cam.Z}");
        Assert.True(cam.X > 0.2f, $"camera x {cam.X}");
    }

    [Fact]
    public void A_replay_puts_the_camera_back_and_the_new_player_walks_at_once_without_a_prompt()
    {
        using var w = new TestWorld();
        Screen.SetSize(540, 960);
        w.Driver.LoadScene(GameInfo.FirstScene);
        w.Driver.Step(30);
        var cam = GameObject.Find("Main Camera")!.Transform;
        var rest = cam.Position;
        w.Driver.Tap(new Vector2(270, 400));
        w.Driver.RunSeconds(2f);
        Assert.NotEqual(rest, cam.Position);

        var first = Boy.Inst;
        GameManger.Replay();
        Assert.Equal(rest, cam.Position);
        w.Driver.Step();
        var boy = Boy.Inst!;
        Assert.NotSame(first, boy);
        Assert.True(first == null);
        Assert.True(boy.Walking);
        Assert.False(LevelUI.Inst!.ccstartbg!.ActiveSelf);
        // Following starts on the resting pose: no jump on the first followed frames.
        w.Driver.Step(2);
        Assert.True(Vector3.Distance(rest, cam.Position) < 0.5f, $"camera jumped to {cam.Position}");
        w.Driver.RunSeconds(1f);
        Assert.True(boy.Transform.Position.Z > 4f);
    }

    [Fact]
    public void Held_to_the_right_he_is_led_onto_the_narrow_bridge_and_kept_inside_its_lane()
    {
        using var w = new TestWorld();
        Screen.SetSize(540, 960);
        w.Driver.LoadScene(GameInfo.FirstScene);
        w.Driver.Step(10);
        w.Driver.Tap(new Vector2(270, 400));
        var boy = Boy.Inst!;
        // Pull hard right, keep holding and walk on to the middle of the bridge.
        w.Driver.Drag(new Vector2(100, 400), new Vector2(540, 400), 20);
        Assert.Equal(2.6f, boy.Transform.Position.X, 2);
        float maxX = 0f;
        while (boy.Transform.Position.Z < 84f)
        {
            w.Driver.Step();
            if (boy.Transform.Position.Z > 63f) maxX = MathF.Max(maxX, boy.Transform.Position.X);
        }
        // The rails of the funnel and the bridge slid him onto the deck (half width 2.2).
        Assert.InRange(maxX, 1.5f, 2.0f);
        Assert.Equal(3.4f, PosLimit.GetDis(), 3);
        // The next bit of drag to the right puts him on the bridge's right bound.
        w.Driver.PointerMove(new Vector2(530, 400));
        w.Driver.PointerMove(new Vector2(540, 400));
        Assert.Equal(1.7f, boy.Transform.Position.X, 3);
        // A left drag on the bridge stops at its left bound.
        w.Driver.PointerUp();
        w.Driver.Drag(new Vector2(540, 400), new Vector2(0, 400), 20);
        Assert.Equal(-1.7f, boy.Transform.Position.X, 2);
    }

    [Fact]
    public void The_cameras_resting_pose_is_its_first_follow_goal_and_every_lane_zone_spans_the_track()
    {
        using var w = new TestWorld();
        w.Driver.LoadScene(GameInfo.FirstScene);
        w.Driver.Step(10);
        var cam = GameObject.Find("Main Camera")!.Transform;
        Assert.Same(Boy.Inst!.Transform, CameraManager.Target);
        Assert.True(Vector3.Distance(cam.Position, CameraManager.GoalPosition) < 1e-3f, $"goal {CameraManager.GoalPosition} vs rest {cam.Position}");
        Assert.Equal(cam.EulerAngles.Y, CameraManager.GoalAngles.Y, 3);

        var zones = GameManger.Level!.GetComponentsInChildren<PosLimit>();
        Assert.True(zones.Length >= 2);
        foreach (var z in zones)
        {
            var box = z.GetComponent<BoxCollider>();
            Assert.True(box != null && box.isTrigger, $"{z.Name} has no trigger");
            var across = z.rightPos!.Position - z.leftPos!.Position;
            Assert.True(Vector3.Dot(Vector3.Normalize(across), z.leftPos.Right) > 0.99f, $"{z.Name}: markers do not face across the track");
            Assert.True(z.Dis > 2f, $"{z.Name}: lane {z.Dis}");
        }
    }

    /// <summary>
    /// A level from its start prompt with a finger down from frame 100: kept down, or lifted at frame liftAt and
    /// pressed again five frames later; from frame moveAt it moves a fifth of the screen right over 20 frames.
    /// The hero's sideways place in the lane on each frame from moveAt - 5, and on each frame whether he can steer
    /// and whether he rides.
    /// </summary>
    private static (List<float> x, List<(bool steers, bool rides)> states) HeldThroughARide(int level, int? liftAt, int moveAt, int frames)
    {
        using var w = new TestWorld();
        Screen.SetSize(540, 960);
        PlayerPrefs.SetInt(UserData.LevelKey, level);
        w.Driver.LoadScene(GameInfo.FirstScene);
        w.Driver.Step(10);
        w.Driver.Tap(new Vector2(270, 384));
        var boy = Boy.Inst!;
        var input = w.Driver.Input;
        float x = 270f;
        var xs = new List<float>();
        var states = new List<(bool, bool)>();
        for (int frame = 12; frame < frames && GameResult.Inst == null; frame++)
        {
            if (frame == 100) input.PointerDown(new Vector2(x, 384));
            if (frame == liftAt) input.PointerUp();
            if (frame == liftAt + 5) input.PointerDown(new Vector2(x, 384));
            if (frame >= moveAt && frame < moveAt + 20) input.PointerMove(new Vector2(x += 5.4f, 384));
            w.Driver.Step();
            states.Add((boy.CanSteer, boy.SittingOnCarrier));
            if (frame < moveAt - 5) continue;
            // riding, the carrier carries him; its place is where the couple goes
            var at = boy.SittingOnCarrier ? boy.Transform.Parent!.Position : boy.Transform.Position;
            xs.Add(Api.GetHorizontalDis(PosLimit.Inst!.leftPos!, at));
        }
        return (xs, states);
    }

    [Fact]
    public void A_finger_kept_down_through_a_ride_steers_when_steering_returns_as_a_new_press_does()
    {
        // the first level (levels are re-laid now and then) where a finger held at the centre since frame 100
        // rides a carrier, and the frame steering comes back after the ride
        int level = 0, back = -1;
        foreach (var row in Heartline.Game.Tests.levels.LevelBotTests.Levels())
        {
            level = row;
            var (_, states) = HeldThroughARide(level, null, int.MaxValue, 3600);
            bool rode = false;
            for (int i = 100 - 12; i < states.Count && back < 0; i++)
            {
                if (states[i].rides) rode = true;
                else if (rode && states[i].steers) back = i + 12;
            }
            if (back > 0) break;
        }
        Assert.True(back > 0, "in no level does a finger held at the centre ride a carrier and steer again");

        var (held, _) = HeldThroughARide(level, null, back + 5, back + 200);
        var (pressed, _) = HeldThroughARide(level, back - 10, back + 5, back + 200);
        for (int i = 0; i < held.Count; i++)
            Assert.True(MathF.Abs(held[i] - pressed[i]) < 1e-3f,
                $"level {level}, frame {back + i}: held he is {held[i]:0.000} into the lane, lifted and pressed again {pressed[i]:0.000}");
        Assert.True(held[^1] - held[0] > 0.5f, $"the drag right after steering came back at frame {back} moved him from {held[0]:0.00} to {held[^1]:0.00}");
    }
}
