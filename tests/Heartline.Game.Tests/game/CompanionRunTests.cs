/*
 * Plays the first scene headless from the opening tap and checks who travels with the player at
 * set distances along z. Each test boots through Start, then alternates RunTo, which steps frames
 * until a given z, with assertions on the player, the two candidates, the rival or the camera.
 * RunTo takes no step for a z already passed, so checkpoints have to stay in ascending track
 * order. One test never steers after the tap; the other drags right before the choice and again
 * before the rival.
 */
using System.Numerics;
using Heartline.Engine;
using static Heartline.Game.Peaple;

namespace Heartline.Game.Tests.game;

/// <summary>The shipped level played headless through the girlfriend's choice, the bridge and the rival.</summary>
public class CompanionRunTests
{
    /// <summary>
    /// Sets the screen size before anything else because the tap, and the drags in the tests, are
    /// computed as shares of it. Asserting Walking here makes a tap that failed to start the run
    /// show up at once, not later as a player stuck in RunTo.
    /// </summary>
    private static Boy Start(TestWorld w)
    {
        Screen.SetSize(540, 960);
        w.Driver.LoadScene(GameInfo.FirstScene);
        w.Driver.Step(30);
        w.Driver.Tap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f));
        var boy = Boy.Inst!;
        Assert.True(boy.Walking);
        return boy;
    }

    /// <summary>
    /// Gives up after 3600 frames, a minute at 60 frames a second, and then reports where he
    /// stands. He can end slightly past z, by up to one frame's travel.
    /// </summary>
    private static void RunTo(TestWorld w, Boy boy, float z)
    {
        for (int i = 0; i < 60 * 60 && boy.Transform.Position.Z < z; i++) w.Driver.Step();
        Assert.True(boy.Transform.Position.Z >= z, $"stuck at {boy.Transform.Position}");
    }

    [Fact]
    public void Walking_the_centre_line_he_takes_the_left_candidate_and_the_couple_walks_on_over_the_bridge()
    {
        using var w = new TestWorld();
        var boy = Start(w);
        var choice = EngineObject.FindObjectOfType<ChooseGirl>()!;
        var left = choice.girlLeft!;
        var right = choice.girlRight!;
        Assert.Equal(State.Greet_Start, left.state);
        Assert.True(left.Love!.ActiveSelf);

        RunTo(w, boy, 56f);
        Assert.Same(left, boy.girl); // on the line: the left one
        Assert.Same(boy, left.boy);
        Assert.Null(right.boy);
        Assert.Equal(State.RunHigh, left.state);
        Assert.False(left.Love.ActiveSelf);
        Assert.True(CameraManager.HasGirl);

        RunTo(w, boy, 100f);
        Assert.True(boy.CanSteer);
        Assert.False(boy.IsDead);
        Assert.Same(left, boy.girl);
        Assert.True(left.Transform.IsChildOf(boy.Transform), "she rides with him");
        // Being his child does not prove she is near, since a child can have a large local offset,
        // so the distance is checked too.
        Assert.True(Vector3.Distance(left.Transform.Position, boy.Transform.Position) < 2.5f);
        Assert.NotEqual(State.SadWalk, left.state);
        Assert.InRange(boy.Transform.Position.X, -2.3f, 2.3f);

        // The bridge's end: walked to the middle of its exit, steering back once off it.
        RunTo(w, boy, 102f);
        Assert.False(boy.CanSteer);
        RunTo(w, boy, 110f);
        Assert.True(boy.CanSteer);
        Assert.Same(left, boy.girl);
    }

    [Fact]
    public void Steering_right_at_the_choice_takes_the_bride_and_the_rival_further_on_clings_then_leaves()
    {
        using var w = new TestWorld();
        var boy = Start(w);
        var choice = EngineObject.FindObjectOfType<ChooseGirl>()!;
        RunTo(w, boy, 48f);
        var at = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.6f);
        // A quarter of the 540 wide screen is 135 pixels to the right. The drag starts at z 48 so
        // that he is already on the right side when the pick is checked at z 57.
        w.Driver.Drag(at, at + new Vector2(Screen.Width * 0.25f, 0), 20);
        w.Driver.PointerUp();
        RunTo(w, boy, 57f);
        Assert.Same(choice.girlRight, boy.girl);
        Assert.IsType<Bride>(boy.girl);

        // Past the bridge, steer onto the rival's side.
        RunTo(w, boy, 110f);
        w.Driver.Drag(at, at + new Vector2(Screen.Width * 0.2f, 0), 15);
        w.Driver.PointerUp();
        var rival = EngineObject.FindObjectOfType<Rival>()!;
        RunTo(w, boy, 114f);
        Assert.True(rival.HasTakenPlayer, $"missed the rival at x {boy.Transform.Position.X}");
        // Read once she has caught him, so the later comparison covers only the time she clings.
        int love = boy.loveValue;
        Assert.True(boy.lecher!.ActiveSelf);
        Assert.True(boy.girl!.angry!.ActiveSelf);
        w.Driver.RunSeconds(2.2f);
        Assert.Null(boy.rival);
        Assert.False(boy.lecher.ActiveSelf);
        Assert.True(boy.loveValue <= love, "she cost him love");
        // If his love ran out meanwhile he may be dead, and then nothing is claimed about who is
        // with him.
        if (!boy.IsDead) Assert.Same(choice.girlRight, boy.girl);
    }
}
