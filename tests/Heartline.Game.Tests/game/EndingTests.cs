/*
 * Checks how a level ends for the player: the kiss, dance and kick scenes, and the failure that
 * leads to the result screen. Most tests build a couple with EndingFixture, call FailedAction or
 * change his love, then step the driver and read positions, headings, states and the camera. Those
 * fixture characters have no animator, so each action they take is logged as a warning, which the
 * tests read back as an ordered list. For the same reason the kick's animation calls are made by
 * hand, except in the last test, where the shipped prefabs play them.
 */
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>The player's ending scenes, the kick's steps and the failure routine.</summary>
public class EndingTests
{
    /// <summary>
    /// Placed above and behind the origin, where the fixtures put the player unless told otherwise.
    /// CameraManager is what moves it, both when following and in the endings.
    /// </summary>
    private static GameObject Camera()
    {
        var cam = new GameObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 6, -6.4f);
        cam.AddComponent<Heartline.Engine.Camera>();
        cam.AddComponent<CameraManager>();
        return cam;
    }

    /// <summary>The point shows well inside the middle of the view (not at an edge, not behind the camera).</summary>
    private static void InFrame(GameObject cam, Vector3 point, string what)
    {
        // X and Y are pixels, made into fractions of the screen below; Z is the depth in front of
        // the camera.
        var p = cam.GetComponent<Heartline.Engine.Camera>()!.WorldToScreenPoint(point);
        float x = p.X / Screen.Width, y = p.Y / Screen.Height;
        // Depth is part of the test because a point behind the camera can still give a plausible X
        // and Y. On a screen 500 wide, X must lie between 100 and 400.
        Assert.True(p.Z > 1f && x > 0.2f && x < 0.8f && y > 0.15f && y < 0.85f, $"{what} is out of frame: ({x:F2}, {y:F2}) at depth {p.Z:F2}");
    }

    /// <summary>
    /// Degrees about the vertical axis: 0 looks along +z, the walking direction, and 90 along +x,
    /// where the scenes place her.
    /// </summary>
    private static float Heading(Component c) => c.Transform.EulerAngles.Y;

    [Fact]
    public void Each_ending_starts_its_scene_in_order_then_moves_the_camera()
    {
        // (action, expected actions of him and her in order, whether the camera frames the couple)
        var cases = new (Peaple.State Action, string[] Order, bool CloseUp)[]
        {
            (Peaple.State.Kiss, new[] { "Girl Kiss", "Boy Kiss" }, true),
            (Peaple.State.Dance, new[] { "Boy Dance", "Girl Dance" }, true),
            (Peaple.State.Kick, new[] { "Girl Idle", "Boy Defeat" }, true),
            (Peaple.State.Idle, Array.Empty<string>(), false),
        };
        foreach (var c in cases)
        {
            // A fresh world for each case keeps the characters and log of one ending out of the
            // next.
            using var w = new TestWorld();
            var cam = Camera();
            var boy = EndingFixture.Player(10);
            var girl = EndingFixture.Girl(boy);
            // Lets the camera settle into following before its position is taken as the baseline
            // for the close-up.
            w.Driver.Step(2);
            var camAt = cam.Transform.Position;
            var boyAt = boy.Transform.Position;
            // Drops what was logged while setting up and walking, so the list below holds just
            // what the ending sets.
            w.Lines.Clear();

            boy.FailedAction(c.Action);
            // Compared before any step, so the scene must set its actions within the call itself
            // and in this order: she acts first for the kiss and the kick, he does for the dance.
            Assert.Equal(c.Order, EndingFixture.Actions(w));
            Assert.True(CameraManager.Target == null, $"{c.Action}: the camera still follows");
            // Long enough for the camera's move to finish; the checks below are on its end
            // position.
            w.Driver.RunSeconds(1.6f);
            var moved = cam.Transform.Position;
            if (c.CloseUp)
            {
                // Both of them large in the middle of the view, the camera closer than it followed.
                InFrame(cam, boy.Transform.Position + new Vector3(0, 1, 0), $"{c.Action}: he");
                InFrame(cam, girl.Transform.Position + new Vector3(0, 1, 0), $"{c.Action}: she");
                Assert.True(Vector3.Distance(moved, boy.Transform.Position) < Vector3.Distance(camAt, boyAt), $"{c.Action}: no close-up");
                Assert.True(moved.Y > 1.5f, $"{c.Action}: the camera sank into the ground");
            }
            else Assert.Equal(camAt.Y - 2f, moved.Y, 2); // no scene: the plain pull-back

            if (c.Action == Peaple.State.Idle)
            {
                // No scene: he keeps walking (the gate has set his in-gate speed), she stays on him.
                Assert.True(boy.Walking);
                Assert.True(boy.Transform.Position.Z > boyAt.Z + 1f);
                Assert.Same(boy.Transform, girl.Transform.Parent);
            }
            else
            {
                Assert.False(boy.Walking, $"{c.Action}: he walks on");
                // She must have no parent, otherwise his turns and moves in the scene would carry
                // her along.
                Assert.True(girl.Transform.Parent == null, $"{c.Action}: she is still on him");
            }
        }
    }

    [Fact]
    public void Kiss_and_dance_turn_him_toward_her_and_place_her_beside_him_off_his_body()
    {
        // Each row holds the action, his final heading, her distance along +x from him, and her
        // turn. The turn is a final heading for the kiss but is added to her current heading for
        // the dance.
        foreach (var (action, turn, herOffset, herTurn) in new[] { (Peaple.State.Kiss, 90f, 0.8f, -90f), (Peaple.State.Dance, 135f, 2f, -135f) })
        {
            using var w = new TestWorld();
            var boy = EndingFixture.Player(10, new Vector3(1, 0, 5));
            var girl = EndingFixture.Girl(boy);
            w.Driver.Step();
            // Taken after the step, because he walks during it and the scene is laid out from
            // where he stands when it starts.
            var at = boy.Transform.Position;
            float herHeading = Heading(girl);
            boy.FailedAction(action);
            w.Driver.RunSeconds(0.5f);

            Assert.Equal(Mathf.Repeat(turn, 360f), Mathf.Repeat(Heading(boy), 360f), 1);
            // Exact equality: he turns on the spot and must not drift at all during the scene.
            Assert.Equal(at, boy.Transform.Position);
            // The kiss also lifts her by 0.154; in the dance she stays at his height.
            var expected = at + Vector3.UnitX * herOffset + (action == Peaple.State.Kiss ? new Vector3(0, 0.154f, 0) : Vector3.Zero);
            Assert.True(Vector3.Distance(expected, girl.Transform.Position) < 1e-3f, $"{action}: she is at {girl.Transform.Position}");
            // Starting from a heading of 0, the dance gives -135, which Repeat turns into 225. The
            // kiss gives -90, read as 270, whatever her heading was.
            float wantHer = action == Peaple.State.Kiss ? herTurn : herHeading + herTurn;
            Assert.Equal(Mathf.Repeat(wantHer, 360f), Mathf.Repeat(Heading(girl), 360f), 1);
            Assert.Equal(action, girl.state);
        }
    }

    [Fact]
    public void The_kick_faces_the_couple_then_runs_on_the_animation_calls()
    {
        using var w = new TestWorld();
        var boy = EndingFixture.Player(10);
        var girl = EndingFixture.Girl(boy);
        w.Driver.Step();
        var at = boy.Transform.Position;

        boy.FailedAction(Peaple.State.Kick);
        w.Driver.RunSeconds(0.5f);
        // He steps 0.35 back and she stands 1.5 to the other side, which leaves 1.85 between them
        // for the kick.
        Assert.Equal(at.X - 0.35f, boy.Transform.Position.X, 3);
        Assert.Equal(at.X + 1.5f, girl.Transform.Position.X, 3);
        Assert.Equal(at.Z, girl.Transform.Position.Z, 3);
        Assert.Equal(90f, Heading(boy), 1);
        // 270 looks along -x, so she faces him while he faces her at 90.
        Assert.Equal(270f, Mathf.Repeat(Heading(girl), 360f), 1);
        Assert.Equal(Peaple.State.Defeat, boy.state);
        Assert.Equal(Peaple.State.Idle, girl.state);

        // The steps the animations call, in the order they play.
        boy.GirlKick();
        Assert.Equal(Peaple.State.Kick, girl.state);
        boy.GirlKickBoyFinish();
        Assert.Equal(Peaple.State.Kick, boy.state);
        // In play his kicked clip makes this call; here it starts the spin that the next checks
        // follow.
        boy.BoyKickRotation();
        w.Driver.RunSeconds(0.75f);
        float midway = Mathf.Repeat(Heading(boy), 360f);
        // The spin goes backwards from 90 through 0 to 300, a turn of 150 degrees. Going the other
        // way would pass through values between 90 and 300, which this rejects.
        Assert.True(midway < 90f || midway > 300f, $"heading {midway} halfway through the spin");
        w.Driver.RunSeconds(0.8f);
        // By 1.55 s after the call the spin must be complete.
        Assert.Equal(300f, Mathf.Repeat(Heading(boy), 360f), 1);
    }

    [Fact]
    public void GirlKick_does_nothing_once_he_has_failed_or_without_a_girlfriend()
    {
        using var w = new TestWorld();
        var boy = EndingFixture.Player(10);
        boy.GirlKick(); // no girlfriend: nothing to do, nothing thrown
        var girl = EndingFixture.Girl(boy);
        // Puts her in a known state, so the last check can show that the call left it untouched.
        girl.SetIdle();
        boy.IsDead = true;
        boy.GirlKick();
        Assert.Equal(Peaple.State.Idle, girl.state);
    }

    [Fact]
    public void Love_running_out_with_a_girlfriend_turns_him_sends_her_off_and_opens_the_failure_after_3_s()
    {
        using var w = new TestWorld();
        EndingFixture.Canvas();
        // The canvas has to exist before this line, because the map creates the HUD only if it
        // finds one. The LevelUI check below confirms that it did.
        var map = EndingFixture.Level(8);
        var cam = Camera();
        var boy = EndingFixture.Player(2, level: map);
        var girl = EndingFixture.Girl(boy);
        w.Driver.Step(2);
        var camAt = cam.Transform.Position;
        Assert.NotNull(LevelUI.Inst);
        w.Lines.Clear();

        // Love of 2 less 5 falls below zero, which must end his run during the call: the flags
        // below are read without a step.
        boy.SetLoveValue(-5);
        Assert.True(boy.IsDead);
        Assert.False(boy.CanSteer);
        Assert.False(boy.Walking);
        // The love change may set other actions as well, so only these two are kept, and his
        // defeat must come before her walking off.
        Assert.Equal(new[] { "Boy Defeat", "Girl SadWalk" }, EndingFixture.Actions(w).Where(a => a.EndsWith("Defeat", StringComparison.Ordinal) || a.EndsWith("SadWalk", StringComparison.Ordinal)));
        Assert.True(CameraManager.Target == null);

        // Stops just short of the 3 s delay, so that the result screen can be shown to be still
        // closed.
        w.Driver.RunSeconds(2.9f);
        Assert.Equal(90f, Heading(boy), 1);
        Assert.True(Vector3.Distance(boy.Transform.Position, girl.Transform.Position) > 2f, "she did not walk away");
        InFrame(cam, boy.Transform.Position + new Vector3(0, 1, 0), "the defeated hero");
        Assert.True(boy.money == null || !boy.money.GameObject.ActiveSelf, "the money bar shows in the close-up");
        Assert.True(GameResult.Inst == null, "the result screen opened early");

        // Now 3.1 s in all, just past the delay.
        w.Driver.RunSeconds(0.2f);
        var screen = GameResult.Inst;
        Assert.True(screen != null, "no result screen after 3 s");
        Assert.False(screen!.iswin);
        // The failure panel is checked one frame after the screen has appeared, which gives the
        // screen a step to set itself up.
        w.Driver.Step();
        Assert.True(screen.ccfail!.ActiveSelf);
        Assert.True(LevelUI.Inst == null, "the HUD stayed");
    }

    [Fact]
    public void A_player_who_gets_past_every_check_gate_without_an_ending_fails_the_level()
    {
        using var w = new TestWorld();
        EndingFixture.Canvas();
        // Two goals to go with the two gates placed below.
        var map = EndingFixture.Level(8, 8);
        var first = EndingFixture.CheckGate(20f, Peaple.State.Kick, parent: map.Transform);
        var last = EndingFixture.CheckGate(36f, Peaple.State.Kiss, justWin: true, parent: map.Transform);
        // Walking beside the gates, as a player who left the track does: they never see him.
        var boy = EndingFixture.Player(12, new Vector3(9, 0, 0), level: map);
        EndingFixture.Girl(boy);
        // Seven units past the last gate he must still be alive and the gates unused; the failure
        // has to follow within another second of walking.
        EndingFixture.StepUntil(w.Driver, () => boy.Transform.Position.Z > 36f + 7f, 10f, "beside the last gate");
        Assert.False(first.Used || last.Used);
        Assert.False(boy.IsDead);
        EndingFixture.StepUntil(w.Driver, () => boy.IsDead, 1f, "the failure");
        Assert.False(boy.Walking);
        Assert.True(w.Logged(LogLevel.Warning, "past every check gate"));
        // The usual 3 s delay before the result screen, with half a second to spare.
        EndingFixture.StepUntil(w.Driver, () => GameResult.Inst != null, 3.5f, "the failure screen");
        Assert.False(GameResult.Inst!.iswin);
    }

    [Fact]
    public void GameOver_opens_nothing_when_the_level_goes_first()
    {
        using var w = new TestWorld();
        EndingFixture.Canvas();
        var map = EndingFixture.Level(8);
        var boy = EndingFixture.Player(2, level: map);
        EndingFixture.Girl(boy);
        w.Driver.Step();
        boy.SetLoveValue(-2);
        w.Driver.RunSeconds(1f);
        // The player is a child of the map, so he goes with it, and the wait running on him must
        // not open a screen afterwards. The check comes 4 s after the love change, well past the
        // delay.
        EngineObject.Destroy(map.GameObject); // the level is replaced within the 3 s
        w.Driver.RunSeconds(3f);
        Assert.True(GameResult.Inst == null);

        // The routine itself, run on a live player, opens the screen with its outcome after its time.
        var other = EndingFixture.Player(5);
        // Run on a player outside the destroyed level, with a win and a short delay to show that
        // both arguments are honoured: closed at 0.45 s, open at 0.55 s.
        other.StartCoroutine(other.GameOver(true, 0.5f));
        w.Driver.RunSeconds(0.45f);
        Assert.True(GameResult.Inst == null);
        w.Driver.RunSeconds(0.1f);
        Assert.True(GameResult.Inst!.iswin);
    }

    [Fact]
    public void With_the_shipped_couple_the_kick_plays_through_on_the_animations_alone()
    {
        using var w = new TestWorld();
        // The shipped prefabs bring the animators that the fixture characters lack, so no step of
        // the kick is called by the test itself.
        var boy = EngineObject.Instantiate(Resources.Load<GameObject>("Prefab/Character/Boy")!).GetComponent<Boy>()!;
        var girl = EngineObject.Instantiate(Resources.Load<GameObject>("Prefab/Character/Girl")!, new Vector3(1, 0, 0), Quaternion.Identity).GetComponent<Girl>()!;
        boy.StartGame();
        w.Driver.Step(2);
        girl.Choose(boy);
        // She has to finish joining him before the ending starts, as she would have in a played
        // level.
        w.Driver.RunSeconds(0.5f);

        boy.FailedAction(Peaple.State.Kick);
        w.Driver.RunSeconds(0.4f);
        Assert.Equal(Peaple.State.Idle, girl.state);
        Assert.Equal(Peaple.State.Defeat, boy.state);
        // His defeated pose calls GirlKick, her kick's landing calls his GirlKickBoyFinish, his kicked clip spins him.
        EndingFixture.StepUntil(w.Driver, () => girl.state == Peaple.State.Kick, 2f, "her kick");
        // Each wait allows 2 s, and they run in sequence, so his reaction is looked for only after
        // her kick has begun.
        EndingFixture.StepUntil(w.Driver, () => boy.state == Peaple.State.Kick, 2f, "the kick landing");
        w.Driver.RunSeconds(2.6f); // he lands, then spins
        Assert.Equal(300f, Mathf.Repeat(Heading(boy), 360f), 1); // 90 toward her, then 150 back
    }
}
